using System.Numerics;

namespace Engine;

/// <summary>
/// Lines drawn over the scene for a time (a zero duration shows a line for one frame). They are a developer's aid:
/// hidden until <see cref="ToggleKey"/> (F3) shows them, so a player never sees them. Lines of an overlay that has
/// its own switch (the collider drawing) show whenever that overlay adds them.
/// </summary>
public static class DebugDraw
{
    /// <param name="Overlay">Added by an overlay with its own switch: drawn whether or not debug lines are shown.</param>
    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, float Until, bool Overlay = false);

    private static readonly List<Line> lines = new();

    /// <summary>Whether debug lines are drawn (lines of switched-on overlays are drawn either way).</summary>
    public static bool Visible { get; set; }

    public static KeyCode ToggleKey { get; set; } = KeyCode.F3;

    /// <summary>Every line added and not yet expired; a host draws those <see cref="Shows"/> accepts.</summary>
    public static IReadOnlyList<Line> Lines => lines;

    /// <summary>Whether a host draws the line now.</summary>
    public static bool Shows(in Line line) => Visible || line.Overlay;

    internal static void Reset()
    {
        lines.Clear();
        Visible = false;
        ToggleKey = KeyCode.F3;
    }

    /// <summary>Before the frame's updates, so whatever draws only while lines show sees the switch at once.</summary>
    internal static void FrameUpdate()
    {
        if (Input.GetKeyDown(ToggleKey)) Visible = !Visible;
    }

    internal static void AddLine(Vector3 a, Vector3 b, Color c, float duration) => Add(a, b, c, duration, false);

    /// <summary>A line of an overlay that has its own switch.</summary>
    internal static void AddOverlayLine(Vector3 a, Vector3 b, Color c) => Add(a, b, c, 0f, true);

    private static void Add(Vector3 a, Vector3 b, Color c, float duration, bool overlay)
    {
        lines.Add(new Line(a, b, c, duration <= 0f ? float.NegativeInfinity : Time.FrameTime + duration, overlay));
    }

    internal static void EndFrame()
    {
        if (lines.Count > 0) lines.RemoveAll(static l => l.Until <= Time.FrameTime);
    }
}
