using System.Numerics;

namespace Game.Character.Utils;

/// <summary>
/// Blend curves shared by the camera modes, the parameter-set blend and the camera effects.
/// Every blend is (1 - s) * a + s * b with the weight s of its curve; nothing clamps t,
/// so callers may extrapolate on purpose.
/// </summary>
public static class Interpolation
{
    public static float Lerp(float a, float b, float t) => Blend(a, b, t);

    public static float LerpS(float a, float b, float t) => Blend(a, b, SmoothStep(t));
    public static Vector2 LerpS(Vector2 a, Vector2 b, float t) => Blend(a, b, SmoothStep(t));
    public static Vector3 LerpS(Vector3 a, Vector3 b, float t) => Blend(a, b, SmoothStep(t));

    public static float LerpS2(float a, float b, float t) => Blend(a, b, FastRise(t));
    public static Vector2 LerpS2(Vector2 a, Vector2 b, float t) => Blend(a, b, FastRise(t));
    public static Vector3 LerpS2(Vector3 a, Vector3 b, float t) => Blend(a, b, FastRise(t));

    public static float LerpS3(float a, float b, float t) => Blend(a, b, Reverse(t));
    public static Vector2 LerpS3(Vector2 a, Vector2 b, float t) => Blend(a, b, Reverse(t));
    public static Vector3 LerpS3(Vector3 a, Vector3 b, float t) => Blend(a, b, Reverse(t));

    /// <summary>Weight t^n, taken through exp/ln like the rest of the camera maths (so t = 0 gives 0 for n &gt; 0).</summary>
    public static float LerpExpN(float a, float b, float t, float n) => Blend(a, b, MathF.Exp(n * MathF.Log(t)));

    public static Vector3 Cubic(Vector3 y0, Vector3 y1, Vector3 y2, Vector3 y3, float t)
    {
        var a0 = y3 - y2 - y0 + y1;
        var a1 = y0 - y1 - a0;
        var a2 = y2 - y0;
        float t2 = t * t;
        return a0 * (t2 * t) + a1 * t2 + a2 * t + y1;
    }

    /// <summary>Catmull-Rom spline with tension 0.5 running from p1 (t = 0) to p2 (t = 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return p0 * (-0.5f * t3 + t2 - 0.5f * t)
             + p1 * (1.5f * t3 - 2.5f * t2 + 1f)
             + p2 * (-1.5f * t3 + 2f * t2 + 0.5f * t)
             + p3 * (0.5f * t3 - 0.5f * t2);
    }

    /// <summary>Cubic ease in and out of the change c from b over the duration d, at time t.</summary>
    public static float EaseInOutCubic(float t, float b, float c, float d)
    {
        float u = t / (d / 2f);
        if (u < 1f)
            return c / 2f * u * u * u + b;
        u -= 2f;
        return c / 2f * (u * u * u + 2f) + b;
    }

    internal static float SmoothStep(float t) => 3f * t * t - 2f * t * t * t;
    internal static float FastRise(float t) => t + t * t - t * t * t;
    internal static float Reverse(float t) => 1f - t - t * t + t * t * t;

    private static float Blend(float a, float b, float s) => (1f - s) * a + s * b;
    private static Vector2 Blend(Vector2 a, Vector2 b, float s) => (1f - s) * a + s * b;
    private static Vector3 Blend(Vector3 a, Vector3 b, float s) => (1f - s) * a + s * b;
}
