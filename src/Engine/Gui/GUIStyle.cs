/*
 * Holds the colours, font settings and spacing of a control, and computes from them how much room
 * its content needs. CalcSize measures text and image without wrapping, while CalcHeight estimates
 * the height at a given width and falls back to CalcSize when wrapping is off. Styles are mutable,
 * so the copy constructor is the way to vary one without touching its source.
 */
using Engine.UI;

namespace Engine.Gui;

/// <summary>Looks and metrics of a kind of control.</summary>
public sealed class GUIStyle
{
    public string Name { get; set; }

    public GUIStyleState Normal { get; set; } = new();
    public GUIStyleState Hover { get; set; } = new();
    public GUIStyleState Active { get; set; } = new();
    public GUIStyleState OnNormal { get; set; } = new();

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    public RectOffset Padding { get; set; } = new(4, 4, 2, 2);

    public RectOffset Margin { get; set; } = new(4, 4, 2, 2);

    public bool WordWrap { get; set; }

    /// <summary>
    /// Zero or less means not fixed: CalcSize then works from the content. A positive value
    /// replaces content and padding together.
    /// </summary>
    public float FixedWidth { get; set; }

    public float FixedHeight { get; set; }

    /// <summary>Corner radius of the background box.</summary>
    public float Rounding { get; set; } = 3f;

    public GUIStyle(string name = "style") => Name = name;

    /// <summary>
    /// Makes new state and offset objects instead of sharing them, so recolouring the hover state
    /// of the copy leaves the source unchanged.
    /// </summary>
    public GUIStyle(GUIStyle other)
    {
        Name = other.Name;
        Normal = new GUIStyleState(other.Normal.Background, other.Normal.TextColor);
        Hover = new GUIStyleState(other.Hover.Background, other.Hover.TextColor);
        Active = new GUIStyleState(other.Active.Background, other.Active.TextColor);
        OnNormal = new GUIStyleState(other.OnNormal.Background, other.OnNormal.TextColor);
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        Padding = new RectOffset(other.Padding.Left, other.Padding.Right, other.Padding.Top, other.Padding.Bottom);
        Margin = new RectOffset(other.Margin.Left, other.Margin.Right, other.Margin.Top, other.Margin.Bottom);
        WordWrap = other.WordWrap;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        Rounding = other.Rounding;
    }

    /// <summary>
    /// Builds a new style on each read, so changes made to one result do not reach the next caller.
    /// </summary>
    public static GUIStyle None => new("none") { Padding = new RectOffset(), Margin = new RectOffset(), Rounding = 0f };

    /// <summary>Size of content drawn in this style, padding included.</summary>
    public System.Numerics.Vector2 CalcSize(GUIContent content)
    {
        var m = Font.Default.MeasureString(content.Text ?? "", FontSize, FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
        float w = FixedWidth > 0 ? FixedWidth : m.X + Padding.Horizontal;
        // Empty text still gets one font size of height: with size 14 and vertical padding 4, at
        // least 18.
        float h = FixedHeight > 0 ? FixedHeight : MathF.Max(m.Y * Font.Default.LineHeight, FontSize) + Padding.Vertical;
        // An image can raise the height but adds nothing to the width.
        if (content.Image is not null && FixedHeight <= 0) h = MathF.Max(h, content.Image.Size.Y + Padding.Vertical);
        return new System.Numerics.Vector2(w, h);
    }

    public float CalcHeight(GUIContent content, float width)
    {
        if (!WordWrap) return CalcSize(content).Y;
        var probe = Font.Default.MeasureString(content.Text ?? "", FontSize, false);
        // At least 1, so a width smaller than the padding cannot cause a division by zero or a
        // negative line count.
        float inner = MathF.Max(1f, width - Padding.Horizontal);
        // Text measuring 250 in an inner width of 100 gives 3 lines, and one line break in it
        // makes 4; empty text counts as 1.
        int lines = Math.Max(1, (int)MathF.Ceiling(probe.X / inner) + (content.Text ?? "").Count(c => c == '\n'));
        return lines * FontSize * Font.Default.LineHeight + Padding.Vertical;
    }
}
