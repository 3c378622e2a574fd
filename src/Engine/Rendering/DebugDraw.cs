using System.Numerics;

namespace Engine;

/// <summary>Lines drawn over the scene for a time (a zero duration shows a line for one frame).</summary>
public static class DebugDraw
{
    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, float Until);

    private static readonly List<Line> lines = new();

    /// <summary>Whether the desktop host draws debug lines (and colliders, where the physics layer adds them).</summary>
    public static bool Visible { get; set; } = true;

    public static IReadOnlyList<Line> Lines => lines;

    internal static void Reset() => lines.Clear();

    internal static void AddLine(Vector3 a, Vector3 b, Color c, float duration)
    {
        lines.Add(new Line(a, b, c, duration <= 0f ? float.NegativeInfinity : Time.FrameTime + duration));
    }

    internal static void EndFrame()
    {
        if (lines.Count > 0) lines.RemoveAll(static l => l.Until <= Time.FrameTime);
    }
}
