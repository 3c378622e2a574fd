namespace Engine;

/// <summary>
/// What a host with a GPU does for textures: copies into render textures and reads them back.
/// Without one (headless) the engine does the same on its CPU copies.
/// </summary>
public interface ITextureBackend
{
    /// <summary>Draws the whole of a texture over the whole of a render texture.</summary>
    void Blit(Texture source, RenderTexture target);

    /// <summary>
    /// Reads a block of a render texture (null: the screen) into RGBA bytes, bottom row first.
    /// False when there is nothing to read.
    /// </summary>
    bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba);

    void Create(RenderTexture texture);

    bool IsCreated(RenderTexture texture);

    void Release(RenderTexture texture);
}
