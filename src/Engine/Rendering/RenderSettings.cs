namespace Engine;

/// <summary>Scene-wide drawing settings: ambient light, fog, sky colour, quality level.</summary>
public static class RenderSettings
{
    private static RenderState S => EngineRuntime.Current.Render;

    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static Color SkyColor { get => S.SkyColor; set => S.SkyColor = value; }

    /// <summary>
    /// The sky drawn behind cameras that clear to the sky; none clears to <see cref="SkyColor"/>. The desktop
    /// draws it as a gradient: the material's colour overhead, "_HorizonColor" (else the sky colour) at the
    /// horizon and "_GroundColor" (else the horizon's) below it.
    /// </summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }

    /// <summary>The quality levels a host offers, lowest first.</summary>
    public static string[] QualityNames { get; } = { "Low", "Medium", "High", "Ultra" };

    public static int QualityLevel { get => S.QualityLevel; set => S.QualityLevel = value; }

    /// <summary>
    /// 4× multisampling of the window's drawing. Off by default: under a software rasteriser it doubles the cost of
    /// every pixel. A desktop host reads it once, when it creates its window, so set it before the window opens.
    /// </summary>
    public static bool Multisampling { get => S.Multisampling; set => S.Multisampling = value; }

    public static event Action? QualityChanged
    {
        add => S.QualityChanged += value;
        remove => S.QualityChanged -= value;
    }

    public static void SetQualityLevel(int level)
    {
        var s = S;
        s.QualityLevel = Math.Clamp(level, 0, QualityNames.Length - 1);
        s.QualityChanged?.Invoke();
    }

}
