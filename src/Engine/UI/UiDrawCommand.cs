using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One drawing step of the UI. Points are screen pixels with the origin at the top left
/// (P0 lower-left, P1 upper-left, P2 upper-right, P3 lower-right of the image as seen).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Color Color;

    /// <summary>Quads: the sprite (null draws a solid colour).</summary>
    public Sprite? Sprite;

    /// <summary>Quads of a raw image: the texture shown.</summary>
    public Texture? Texture;

    /// <summary>Part of the image shown, in 0..1 (x, y from the bottom left).</summary>
    public Rect Uv;

    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>Screen pixels per sprite pixel for sliced borders and rounded corners.</summary>
    public float PixelScale;

    public Material? Material;

    /// <summary>Text runs: the characters, their size in screen pixels and style.</summary>
    public string? Text;
    public float FontSize;
    public bool Bold;
    public bool Italic;

    /// <summary>Clip commands: the rectangle in top-left screen pixels.</summary>
    public Rect Clip;
    public bool HasClip;
}
