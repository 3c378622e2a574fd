namespace Engine;

/// <summary>A light; the desktop backend shades with the brightest directional light and the ambient colour.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> all = new();

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public static IReadOnlyList<Light> All => all;

    public override void OnEnable() => all.Add(this);

    public override void OnDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    /// <summary>The brightest enabled directional light, or none.</summary>
    public static Light? MainDirectional()
    {
        Light? best = null;
        foreach (var l in all)
            if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }
}
