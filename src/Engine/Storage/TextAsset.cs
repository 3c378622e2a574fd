/*
 * Holds a piece of text with its name, both fixed at construction; ToString gives the text.
 */
namespace Engine;

/// <summary>A text resource.</summary>
public sealed class TextAsset
{
    public string Name { get; }

    public string Text { get; }

    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public override string ToString() => Text;
}
