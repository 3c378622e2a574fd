/*
 * Holds keys sorted by time, with equal times in insertion order after AddKey, and Evaluate relies
 * on that order to find the segment around a time.
 */
namespace Engine.Animation;

/// <summary>A value over time through keys joined by cubic Hermite segments; clamped outside the keys.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys.AddRange(keys);
        this.keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public Keyframe[] Keys => keys.ToArray();

    public int Length => keys.Count;

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe k)
    {
        // The new key goes in front of the first later one, so with times 0, 1, 1, 2 a key at 1
        // lands at index 3.
        int i = keys.FindIndex(x => x.Time > k.Time);
        if (i < 0) i = keys.Count;
        keys.Insert(i, k);
        return i;
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Both facing tangents equal the slope, which makes the cubic a straight line: from (0, 0)
        // to (2, 4) time 1 gives 2. Equal times would divide by zero and take slope 0.
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // The checks above leave a time strictly between the first and last key, so the walk stops
        // inside the list.
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
