namespace Engine.Physics;

/// <summary>
/// Tyre grip against slip: rises to the extremum, falls to the asymptote and stays there; scaled by stiffness.
/// Below the extremum slip the tyre holds with the extremum grip (it does not creep).
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The curve's value at a slip (its sign ignored), before stiffness.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (s <= ExtremumSlip) return ExtremumSlip > 0f ? ExtremumValue * s / ExtremumSlip : ExtremumValue;
        if (s >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) return AsymptoteValue;
        float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        t = t * t * (3f - 2f * t);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
    }

    /// <summary>The grip limit at a slip: the extremum grip while holding, the curve once sliding past the extremum.</summary>
    internal readonly float Grip(float slip)
    {
        float s = MathF.Abs(slip);
        float v = s <= ExtremumSlip ? ExtremumValue : Evaluate(s);
        return MathF.Max(0f, v * Stiffness);
    }
}
