namespace Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    private int left, right, top, bottom;

    // A padding is changed in place (group.Padding.Left = 8), so its own setters mark the layout.
    public int Left { get => left; set => UiModule.Set(ref left, value); }
    public int Right { get => right; set => UiModule.Set(ref right, value); }
    public int Top { get => top; set => UiModule.Set(ref top, value); }
    public int Bottom { get => bottom; set => UiModule.Set(ref bottom, value); }

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
