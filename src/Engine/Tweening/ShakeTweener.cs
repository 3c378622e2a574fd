using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes a vector around where it was: jumps to random offsets within the strength, vibrato times a second,
/// smaller as it ends when fading out, and returns to the start at the end.
/// </summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector3 origin;
    private Vector3[] points = Array.Empty<Vector3>();

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        this.getter = getter;
        this.setter = setter;
        this.duration = MathF.Max(0f, duration);
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Mathx.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    public Vector3 Origin => origin;

    protected override void Startup()
    {
        origin = getter();
        int count = Math.Max(2, (int)MathF.Ceiling(vibrato * duration));
        points = new Vector3[count + 1];
        float angle = Rand.Range(0f, 360f);
        for (int i = 0; i < count; i++)
        {
            float k = fadeOut ? 1f - (float)i / count : 1f;
            // Each jump turns away from the last by about half a turn, varied by the randomness.
            angle += 180f + Rand.Range(-randomness, randomness);
            float a = angle * Mathx.Deg2Rad;
            float b = (angle * 0.7f + 45f) * Mathx.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(a), MathF.Cos(a) * MathF.Sin(b));
            points[i] = dir * strength * k;
        }
        points[count] = Vector3.Zero;
    }

    protected override void ApplyPosition(float position, int loopIndex, bool backwards)
    {
        if (points.Length == 0) return;
        if (duration <= 0f || position >= duration) { setter(origin); return; }
        float f = position / duration * (points.Length - 1);
        int i = Math.Min((int)f, points.Length - 2);
        var offset = Vector3.Lerp(i == 0 ? Vector3.Zero : points[i - 1], points[i], f - i);
        setter(origin + offset);
    }
}
