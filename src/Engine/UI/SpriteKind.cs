namespace Engine.UI;

/// <summary>How a sprite's pixels are made: procedurally or from an image file.</summary>
public enum SpriteKind
{
    Solid,
    Rounded,
    Circle,
    Gradient,
    Texture,
}
