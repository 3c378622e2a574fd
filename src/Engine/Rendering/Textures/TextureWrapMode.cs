namespace Engine;

/// <summary>What a texture shows outside 0..1 (and what a pixel read outside its size returns).</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}
