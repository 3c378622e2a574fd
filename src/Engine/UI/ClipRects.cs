namespace Engine.UI;

/// <summary>Rectangle helpers shared by the UI, the GUI and their drawing.</summary>
internal static class ClipRects
{
    /// <summary>The overlap of two rectangles (empty, never negative, when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Contains with the far edges included, as a hit test on a rect's border counts.</summary>
    public static bool ContainsInclusive(this Rect r, System.Numerics.Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
