namespace Engine.UI;

/// <summary>A laid-out piece of text in its box: x from the left, y from the top, in canvas units; the link it lies in, if any.</summary>
internal readonly record struct TextPiece(string Text, float X, float Top, float Width, float Size, Color Color, bool HasColor, bool Bold, bool Italic, int FirstChar, int Line = 0, string? Link = null);
