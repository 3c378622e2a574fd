/*
 * Serves the engine's texture operations through the graphics library, with TextureCache turning
 * engine textures into GPU ones. The desktop host installs it as the graphics backend at start and
 * removes it at shutdown. Copying and reading both flush the pending draw batch first, so queued
 * drawing lands before the pixels are used.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Copies into render textures and reads pixels back on the GPU.</summary>
internal sealed unsafe class DesktopTextureBackend : ITextureBackend
{
    public void Blit(Texture source, RenderTexture target)
    {
        var src = TextureCache.Texture(source);
        var dst = TextureCache.Target(target);
        if (src.Id == 0 || dst.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(dst);
        // A copy, not a blend: the target takes the source's alpha as it is.
        Rlgl.DisableColorBlend();
        // Drawing into a target puts the top of the picture in the texture's last row; the
        // negative source height cancels that and keeps the source's row order.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        // The quad is only queued until this flush, so blending must stay off until it has run.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Rows count from the bottom, both in y and in the output, which must hold width * height * 4
    /// bytes. Returns false when there is no target or image to read.
    /// </summary>
    public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba)
    {
        Rlgl.DrawRenderBatchActive();
        Image image;
        bool topDown;
        if (source is null)
        {
            image = Raylib.LoadImageFromScreen();
            topDown = true;
        }
        else
        {
            var target = TextureCache.Target(source);
            if (target.Id == 0) return false;
            image = Raylib.LoadImageFromTexture(target.Texture);
            topDown = false;
        }
        try
        {
            if (image.Data == null) return false;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var data = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (int row = 0; row < height; row++)
            {
                int sy = y + row;
                // A screen image has its top row first: at height 720, row 0 from the bottom is
                // image row 719.
                if (topDown) sy = image.Height - 1 - sy;
                var dst = rgba.Slice(row * width * 4, width * 4);
                if (sy < 0 || sy >= image.Height) { dst.Clear(); continue; }
                // Columns past the right edge are zeroed: x 90 and width 20 on a 100-pixel image
                // copy 10 pixels and clear 10.
                int cols = Math.Clamp(image.Width - x, 0, width);
                data.Slice((sy * image.Width + x) * 4, cols * 4).CopyTo(dst);
                dst[(cols * 4)..].Clear();
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Create(RenderTexture texture) => TextureCache.Target(texture);

    public bool IsCreated(RenderTexture texture) => TextureCache.HasTarget(texture);

    public void Release(RenderTexture texture) => TextureCache.Release(texture);
}
