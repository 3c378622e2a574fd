namespace Engine;

/// <summary>
/// A colour that runs over 0..1 through colour keys and, separately, alpha keys. Outside the first and
/// last key it holds their value; a new gradient is opaque white throughout.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };
    private float[] colorTimes = { 0f, 1f };
    private float[] alphaTimes = { 0f, 1f };

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>The colour keys in time order (a copy).</summary>
    public GradientColorKey[] ColorKeys
    {
        get => colorKeys.ToArray();
        set
        {
            colorKeys = Sorted(value, k => k.Time, new GradientColorKey(Color.White, 0f));
            colorTimes = colorKeys.Select(k => k.Time).ToArray();
        }
    }

    /// <summary>The alpha keys in time order (a copy).</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => alphaKeys.ToArray();
        set
        {
            alphaKeys = Sorted(value, k => k.Time, new GradientAlphaKey(1f, 0f));
            alphaTimes = alphaKeys.Select(k => k.Time).ToArray();
        }
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>The colour at <paramref name="time"/>; allocates nothing.</summary>
    public Color Evaluate(float time)
    {
        float t = Mathx.Clamp01(time);
        int ci = Segment(colorTimes, t, out float cf);
        int ai = Segment(alphaTimes, t, out float af);
        var a = colorKeys[ci].Color;
        var b = colorKeys[Math.Min(ci + 1, colorKeys.Length - 1)].Color;
        float alphaA = alphaKeys[ai].Alpha;
        float alphaB = alphaKeys[Math.Min(ai + 1, alphaKeys.Length - 1)].Alpha;
        Color rgb;
        float alpha;
        if (Mode == GradientMode.Fixed)
        {
            rgb = cf > 0f ? b : a;
            alpha = af > 0f ? alphaB : alphaA;
        }
        else
        {
            rgb = Color.Lerp(a, b, cf);
            alpha = alphaA + (alphaB - alphaA) * af;
        }
        return rgb with { A = alpha };
    }

    /// <summary>The key at or before <paramref name="t"/> and how far <paramref name="t"/> is towards the next one.</summary>
    private static int Segment(float[] times, float t, out float fraction)
    {
        fraction = 0f;
        if (t <= times[0]) return 0;
        for (int i = 0; i + 1 < times.Length; i++)
        {
            float t0 = times[i], t1 = times[i + 1];
            if (t > t1) continue;
            fraction = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return i;
        }
        return times.Length - 1;
    }

    private static T[] Sorted<T>(T[]? keys, Func<T, float> time, T fallback)
    {
        if (keys is null || keys.Length == 0) return new[] { fallback };
        return keys.OrderBy(time).ToArray();
    }
}
