namespace Engine.UI;

/// <summary>A piece of text with one style, as the rich-text tags leave it; <see cref="Link"/> is the id of the link it lies in, if any.</summary>
public readonly record struct TextRun(string Text, Color Color, bool HasColor, bool Bold, bool Italic, float Size, string? Link = null);
