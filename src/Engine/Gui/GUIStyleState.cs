namespace Engine.Gui;

/// <summary>How a style looks in one state: background and text colours.</summary>
public sealed class GUIStyleState
{
    public Color Background { get; set; } = Color.Clear;

    public Color TextColor { get; set; } = Color.White;

    public GUIStyleState() { }

    public GUIStyleState(Color background, Color text)
    {
        Background = background;
        TextColor = text;
    }
}
