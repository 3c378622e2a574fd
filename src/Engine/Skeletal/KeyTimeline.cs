namespace Engine.Skeletal;

/// <summary>What a timeline drives.</summary>
internal enum KeyTarget
{
    BoneRotate,
    BoneTranslate,
    BoneScale,
    SlotColor,
}

/// <summary>Keys of one property of one bone or slot: times, values (stride per key) and the curve to the next key.</summary>
internal sealed class KeyTimeline
{
    public KeyTimeline(KeyTarget target, int index, float[] times, float[] values, KeyCurve[] curves)
    {
        Target = target;
        Index = index;
        Times = times;
        Values = values;
        Curves = curves;
        Stride = times.Length == 0 ? 1 : values.Length / times.Length;
    }

    public KeyTarget Target { get; }

    /// <summary>The bone or slot index.</summary>
    public int Index { get; }

    public float[] Times { get; }
    public float[] Values { get; }
    public KeyCurve[] Curves { get; }
    public int Stride { get; }

    /// <summary>The value of one component at a time; clamped to the first and last keys.</summary>
    public float Evaluate(float time, int component)
    {
        var times = Times;
        int n = times.Length;
        if (n == 0) return 0f;
        if (time <= times[0]) return Values[component];
        if (time >= times[n - 1]) return Values[(n - 1) * Stride + component];
        int i = 1;
        while (times[i] < time) i++;
        float t0 = times[i - 1], t1 = times[i];
        float a = Values[(i - 1) * Stride + component], b = Values[i * Stride + component];
        float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        u = Shape(Curves[i - 1], u);
        return a + (b - a) * u;
    }

    private static float Shape(KeyCurve curve, float u) => curve switch
    {
        KeyCurve.Stepped => 0f,
        KeyCurve.Smooth => u * u * (3f - 2f * u),
        KeyCurve.EaseOut => 1f - (1f - u) * (1f - u) * (1f - u),
        KeyCurve.EaseIn => u * u * u,
        _ => u,
    };
}
