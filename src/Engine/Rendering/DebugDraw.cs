using System.Numerics;

namespace Engine;

/// <summary>
/// Lines and filled quads drawn over the scene for a time (a zero duration shows one for one frame), and solid
/// meshes shown for the frame they were added in. They are a developer's aid: lines and quads stay hidden until
/// <see cref="ToggleKey"/> (F3) shows them, so a player never sees them. Lines of an overlay that has its own
/// switch (the collider drawing) show whenever that overlay adds them, and so do solids, which only such
/// overlays add.
/// </summary>
public static class DebugDraw
{
    /// <param name="Overlay">Added by an overlay with its own switch: drawn whether or not debug lines are shown.</param>
    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, float Until, bool Overlay = false);

    /// <summary>A filled quad with corners in order around its edge, blended by its colour's alpha and seen from both sides.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color, float Until);

    /// <summary>A mesh drawn flat in one colour at a world placement.</summary>
    public readonly record struct Solid(Mesh Mesh, Matrix4x4 World, Color Color);

    private static RenderState S => EngineRuntime.Current.Render;

    /// <summary>Whether debug lines and fills are drawn (lines of switched-on overlays are drawn either way).</summary>
    public static bool Visible { get => S.DebugVisible; set => S.DebugVisible = value; }

    public static KeyCode ToggleKey { get => S.DebugToggleKey; set => S.DebugToggleKey = value; }

    /// <summary>Every line added and not yet expired; a host draws those <see cref="Shows"/> accepts.</summary>
    public static IReadOnlyList<Line> Lines => S.DebugLines;

    /// <summary>Every fill added and not yet expired; a host draws them while <see cref="Visible"/>.</summary>
    public static IReadOnlyList<Quad> Quads => S.DebugQuads;

    public static IReadOnlyList<Solid> Solids => S.DebugSolids;

    /// <summary>Whether a host draws the line now.</summary>
    public static bool Shows(in Line line) => Visible || line.Overlay;

    /// <summary>Before the frame's updates, so whatever draws only while lines show sees the switch at once.</summary>
    internal static void FrameUpdate()
    {
        if (Input.GetKeyDown(ToggleKey)) Visible = !Visible;
    }

    internal static void AddLine(Vector3 a, Vector3 b, Color c, float duration) => S.DebugLines.Add(new Line(a, b, c, Until(duration)));

    /// <summary>A line of an overlay that has its own switch.</summary>
    internal static void AddOverlayLine(Vector3 a, Vector3 b, Color c) => S.DebugLines.Add(new Line(a, b, c, Until(0f), true));

    internal static void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float duration) =>
        S.DebugQuads.Add(new Quad(a, b, c, d, color, Until(duration)));

    internal static void AddMesh(Mesh mesh, Matrix4x4 world, Color c) => S.DebugSolids.Add(new Solid(mesh, world, c));

    internal static void EndFrame()
    {
        var s = S;
        if (s.DebugLines.Count > 0) s.DebugLines.RemoveAll(static l => l.Until <= Time.FrameTime);
        if (s.DebugQuads.Count > 0) s.DebugQuads.RemoveAll(static q => q.Until <= Time.FrameTime);
        s.DebugSolids.Clear();
    }

    private static float Until(float duration) => duration <= 0f ? float.NegativeInfinity : Time.FrameTime + duration;
}
