/*
 * Plain mutable data with no logic of its own: static members such as Renderer.All and
 * Shader.GlobalMaximumLOD reach it through EngineRuntime.Current.Render, so they follow whichever
 * runtime is current.
 */
namespace Engine;

/// <summary>What a runtime draws with: the scene-wide settings, the live cameras, lights and renderers, the debug drawing, the frame's 2D commands and the temporary textures.</summary>
internal sealed class RenderState
{
    public Color AmbientLight = new(0.35f, 0.37f, 0.42f);
    public bool Fog;
    public Color FogColor = new(0.7f, 0.75f, 0.8f);
    public float FogStart = 50f;
    public float FogEnd = 300f;
    public float FogDensity = 0.01f;
    public Color SkyColor = new(0.53f, 0.72f, 0.9f);
    public Material? Skybox;
    public int QualityLevel = 2;
    public bool Multisampling;
    public Action? QualityChanged;
    /// <summary>
    /// Starts at int.MaxValue, which limits nothing; Shader.GlobalMaximumLOD reads and writes this
    /// field.
    /// </summary>
    public int GlobalMaximumLOD = Shader.DefaultMaximumLOD;

    /// <summary>
    /// Renderers add and remove themselves as their objects turn active or inactive, guarded by a
    /// private flag that direct edits here would leave out of step. Disabled ones stay listed, so
    /// check IsVisible.
    /// </summary>
    public readonly List<Renderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<Camera> Cameras = new();

    public readonly List<DebugDraw.Line> DebugLines = new();
    public readonly List<DebugDraw.Quad> DebugQuads = new();
    public readonly List<DebugDraw.Solid> DebugSolids = new();
    public bool DebugVisible;
    public KeyCode DebugToggleKey = KeyCode.F3;

    public readonly List<Draw2D.Command> Commands2D = new();
    public Func<string, float, System.Numerics.Vector2> MeasureText = Draw2D.Estimate;

    public readonly List<RenderTexture> PooledTextures = new();
    public RenderTexture? ActiveTexture;
}
