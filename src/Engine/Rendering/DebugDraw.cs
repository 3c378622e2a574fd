using System.Numerics;

namespace Engine;

/// <summary>
/// Lines and filled quads drawn over the scene for a time (a zero duration shows one for one
/// frame), and solid meshes shown for the frame they were added in.
/// </summary>
public static class DebugDraw
{
    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, float Until);

    /// <summary>A filled quad with corners in order around its edge, blended by its colour's alpha and seen from both sides.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color, float Until);

    /// <summary>A mesh drawn flat in one colour at a world placement.</summary>
    public readonly record struct Solid(Mesh Mesh, Matrix4x4 World, Color Color);

    private static readonly List<Line> lines = new();
    private static readonly List<Quad> quads = new();
    private static readonly List<Solid> solids = new();

    /// <summary>Whether the desktop host draws debug lines and fills (and colliders, where the physics layer adds them).</summary>
    public static bool Visible { get; set; } = true;

    public static IReadOnlyList<Line> Lines => lines;

    public static IReadOnlyList<Quad> Quads => quads;

    public static IReadOnlyList<Solid> Solids => solids;

    internal static void Reset()
    {
        lines.Clear();
        quads.Clear();
        solids.Clear();
    }

    internal static void AddLine(Vector3 a, Vector3 b, Color c, float duration) => lines.Add(new Line(a, b, c, Until(duration)));

    internal static void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float duration) =>
        quads.Add(new Quad(a, b, c, d, color, Until(duration)));

    internal static void AddMesh(Mesh mesh, Matrix4x4 world, Color c) => solids.Add(new Solid(mesh, world, c));

    internal static void EndFrame()
    {
        if (lines.Count > 0) lines.RemoveAll(static l => l.Until <= Time.FrameTime);
        if (quads.Count > 0) quads.RemoveAll(static q => q.Until <= Time.FrameTime);
        solids.Clear();
    }

    private static float Until(float duration) => duration <= 0f ? float.NegativeInfinity : Time.FrameTime + duration;
}
