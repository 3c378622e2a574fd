using Engine.Animation;

namespace Engine;

/// <summary>
/// A particle value: one constant, a random pick between two constants, a curve over a 0..1 time, or a
/// random pick between two curves. Each particle keeps its own pick (the lerp) for its whole life.
/// </summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode Mode { get; set; }
    public float ConstantMin { get; set; }
    public float ConstantMax { get; set; }
    public AnimationCurve? CurveMin { get; set; }
    public AnimationCurve? CurveMax { get; set; }
    public float CurveMultiplier { get; set; }

    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        ConstantMin = constant;
        ConstantMax = constant;
        CurveMin = null;
        CurveMax = null;
        CurveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max) : this(min)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve) : this(0f)
    {
        Mode = ParticleSystemCurveMode.Curve;
        CurveMultiplier = multiplier;
        CurveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max) : this(0f)
    {
        Mode = ParticleSystemCurveMode.TwoCurves;
        CurveMultiplier = multiplier;
        CurveMin = min;
        CurveMax = max;
    }

    /// <summary>The single value of a constant curve (the upper one of two constants).</summary>
    public float Constant
    {
        get => ConstantMax;
        set { ConstantMin = value; ConstantMax = value; }
    }

    public AnimationCurve? Curve
    {
        get => CurveMax;
        set => CurveMax = value;
    }

    /// <summary>The value at <paramref name="time"/> (0..1) for a particle whose pick is <paramref name="lerp"/> (0..1).</summary>
    public readonly float Evaluate(float time, float lerp = 1f) => Mode switch
    {
        ParticleSystemCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * lerp,
        ParticleSystemCurveMode.Curve => CurveMultiplier * (CurveMax?.Evaluate(time) ?? 0f),
        ParticleSystemCurveMode.TwoCurves => CurveMultiplier * Mathx.Lerp(CurveMin?.Evaluate(time) ?? 0f, CurveMax?.Evaluate(time) ?? 0f, lerp),
        _ => ConstantMax,
    };

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
