namespace Engine;

/// <summary>How a line's or trail's texture runs along it: once over the whole length, or repeated per world unit.</summary>
public enum LineTextureMode
{
    Stretch = 0,
    Tile = 1,
}
