namespace Engine;

/// <summary>Scene-wide drawing settings: ambient light, fog, sky colour, quality level.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; }
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }
    public static float FogDensity { get; set; }
    public static Color SkyColor { get; set; }

    /// <summary>
    /// The sky drawn behind cameras that clear to the sky; none clears to <see cref="SkyColor"/>. The desktop
    /// draws it as a gradient: the material's colour overhead, "_HorizonColor" (else the sky colour) at the
    /// horizon and "_GroundColor" (else the horizon's) below it.
    /// </summary>
    public static Material? Skybox { get; set; }

    /// <summary>The quality levels a host offers, lowest first.</summary>
    public static string[] QualityNames { get; } = { "Low", "Medium", "High", "Ultra" };

    public static int QualityLevel { get; set; }

    /// <summary>
    /// 4× multisampling of the window's drawing. Off by default: under a software rasteriser it doubles the cost of
    /// every pixel. A desktop host reads it once, when it creates its window, so set it before the window opens.
    /// </summary>
    public static bool Multisampling { get; set; }

    public static event Action? QualityChanged;

    public static void SetQualityLevel(int level)
    {
        QualityLevel = Math.Clamp(level, 0, QualityNames.Length - 1);
        QualityChanged?.Invoke();
    }

    internal static void Reset()
    {
        AmbientLight = new Color(0.35f, 0.37f, 0.42f);
        Fog = false;
        FogColor = new Color(0.7f, 0.75f, 0.8f);
        FogStart = 50f;
        FogEnd = 300f;
        FogDensity = 0.01f;
        SkyColor = new Color(0.53f, 0.72f, 0.9f);
        Skybox = null;
        Shader.GlobalMaximumLOD = Shader.DefaultMaximumLOD;
        QualityLevel = 2;
        Multisampling = false;
        QualityChanged = null;
        Renderer.ResetAll();
        Light.ResetAll();
        Camera.ResetAll();
    }
}
