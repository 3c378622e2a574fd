using System.Numerics;

namespace Engine;

/// <summary>
/// Screen-space rectangles, lines and text queued for this frame and drawn over the 3D scene.
/// Coordinates are pixels with the origin at the top left, as GUI rectangles are.
/// </summary>
public static class Draw2D
{
    public enum Kind { Rect, RectOutline, Line, Text }

    public readonly record struct Command(Kind Kind, Rect Rect, Color Color, string? Text, float Size, int Layer, TextAlign Align);

    private static List<Command> Queue => EngineRuntime.Current.Render.Commands2D;

    public static IReadOnlyList<Command> Commands => Queue;

    /// <summary>The backend's text measure (width and height of a string at a size); headless uses an estimate.</summary>
    public static Func<string, float, Vector2> MeasureText { get => EngineRuntime.Current.Render.MeasureText; set => EngineRuntime.Current.Render.MeasureText = value; }

    internal static Vector2 Estimate(string text, float size) => new(text.Length * size * 0.55f, size);

    public static void Rect(Rect r, Color c, int layer = 0) => Queue.Add(new Command(Kind.Rect, r, c, null, 0, layer, TextAlign.Left));

    public static void RectOutline(Rect r, Color c, float thickness = 1f, int layer = 0) => Queue.Add(new Command(Kind.RectOutline, r, c, null, thickness, layer, TextAlign.Left));

    public static void Line(Vector2 a, Vector2 b, Color c, float thickness = 1f, int layer = 0) =>
        Queue.Add(new Command(Kind.Line, new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), c, null, thickness, layer, TextAlign.Left));

    /// <summary>Text whose box starts at (x, y); alignment is within <paramref name="width"/> when given.</summary>
    public static void Text(string text, float x, float y, float size, Color c, TextAlign align = TextAlign.Left, float width = 0f, int layer = 0) =>
        Queue.Add(new Command(Kind.Text, new Rect(x, y, width, size), c, text, size, layer, align));

    internal static void EndFrame() => Queue.Clear();
}
