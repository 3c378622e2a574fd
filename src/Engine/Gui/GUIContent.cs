using Engine.UI;

namespace Engine.Gui;

/// <summary>What a control shows: text, an image or both, and a tooltip.</summary>
public sealed class GUIContent
{
    public static readonly GUIContent None = new("");

    public string Text { get; set; }

    public Sprite? Image { get; set; }

    public string Tooltip { get; set; }

    public GUIContent(string text = "", Sprite? image = null, string tooltip = "")
    {
        Text = text;
        Image = image;
        Tooltip = tooltip;
    }

    public static implicit operator GUIContent(string text) => new(text);
}
