namespace Engine;

/// <summary>A light; the desktop backend shades with the brightest directional light and the ambient colour.</summary>
public sealed class Light : Behaviour
{

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public static IReadOnlyList<Light> All => EngineRuntime.Current.Render.Lights;

    public override void OnEnable() => EngineRuntime.Current.Render.Lights.Add(this);

    public override void OnDisable() => EngineRuntime.Current.Render.Lights.Remove(this);

    /// <summary>The brightest enabled directional light, or none.</summary>
    public static Light? MainDirectional()
    {
        Light? best = null;
        foreach (var l in EngineRuntime.Current.Render.Lights)
            if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }
}
