/*
 * Builds a full set of control styles in the constructor, mostly from four colours shared between
 * them: panel, control at rest, hover and pressed. Whatever an initialiser leaves out keeps the
 * default from GUIStyle, such as font size 14 or a clear background for an unset state. Each skin
 * creates its own style objects, so editing a style in one skin leaves other skins as they were.
 */
using Engine.UI;

namespace Engine.Gui;

/// <summary>The styles of every kind of control; the default skin is a dark translucent one.</summary>
public sealed class GUISkin
{
    public GUIStyle Box { get; set; }
    public GUIStyle Label { get; set; }
    public GUIStyle Button { get; set; }
    public GUIStyle Toggle { get; set; }
    public GUIStyle TextField { get; set; }
    public GUIStyle Window { get; set; }
    public GUIStyle HorizontalSlider { get; set; }
    public GUIStyle HorizontalSliderThumb { get; set; }
    public GUIStyle VerticalSlider { get; set; }
    public GUIStyle VerticalSliderThumb { get; set; }
    public GUIStyle ScrollView { get; set; }

    public GUISkin()
    {
        var panel = new Color(0.1f, 0.1f, 0.12f, 0.8f);
        var control = new Color(0.28f, 0.3f, 0.34f, 0.95f);
        var hover = new Color(0.36f, 0.38f, 0.44f, 0.95f);
        var active = new Color(0.2f, 0.45f, 0.8f, 1f);
        Box = new GUIStyle("box") { Normal = new(panel, Color.White), Alignment = Engine.UI.TextAnchor.UpperCenter };
        // Wrapping makes CalcHeight depend on the width given, so a long label grows downwards.
        Label = new GUIStyle("label") { Padding = new(2, 2, 1, 1), WordWrap = true, Rounding = 0f };
        Button = new GUIStyle("button") { Normal = new(control, Color.White), Hover = new(hover, Color.White), Active = new(active, Color.White), Alignment = Engine.UI.TextAnchor.MiddleCenter };
        // Offsets run left, right, top, bottom: the 22 insets content from the left edge. OnNormal
        // reuses the pressed colour.
        Toggle = new GUIStyle("toggle") { Normal = new(control, Color.White), Hover = new(hover, Color.White), Active = new(active, Color.White), OnNormal = new(active, Color.White), Padding = new(22, 4, 2, 2) };
        TextField = new GUIStyle("textfield") { Normal = new(new Color(0.05f, 0.05f, 0.06f, 0.95f), Color.White), Hover = new(new Color(0.08f, 0.08f, 0.1f, 0.95f), Color.White), Active = new(new Color(0.02f, 0.02f, 0.03f, 1f), Color.White) };
        // Here the 22 is the top offset, which keeps content below the top strip of the window.
        Window = new GUIStyle("window") { Normal = new(panel, Color.White), Alignment = Engine.UI.TextAnchor.UpperCenter, Padding = new(6, 6, 22, 6), FontStyle = Engine.UI.FontStyle.Bold };
        // Only the height is fixed, so CalcSize returns 12 for it whatever the content; the
        // vertical track fixes its width instead.
        HorizontalSlider = new GUIStyle("horizontalslider") { Normal = new(new Color(0.05f, 0.05f, 0.06f, 0.9f), Color.White), FixedHeight = 12f };
        HorizontalSliderThumb = new GUIStyle("horizontalsliderthumb") { Normal = new(control, Color.White), Hover = new(hover, Color.White), Active = new(active, Color.White), FixedWidth = 12f, FixedHeight = 12f };
        VerticalSlider = new GUIStyle("verticalslider") { Normal = new(new Color(0.05f, 0.05f, 0.06f, 0.9f), Color.White), FixedWidth = 12f };
        VerticalSliderThumb = new GUIStyle("verticalsliderthumb") { Normal = new(control, Color.White), Hover = new(hover, Color.White), Active = new(active, Color.White), FixedWidth = 12f, FixedHeight = 12f };
        ScrollView = new GUIStyle("scrollview") { Normal = new(Color.Clear, Color.White), Padding = new RectOffset() };
    }
}
