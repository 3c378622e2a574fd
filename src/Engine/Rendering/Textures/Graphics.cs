namespace Engine;

/// <summary>Copies between textures, on the GPU when the host has one.</summary>
public static class Graphics
{
    /// <summary>The host's GPU side; null when headless.</summary>
    public static ITextureBackend? Backend { get; set; }

    /// <summary>Copies a texture over the whole of a render texture (stretched), which becomes <see cref="RenderTexture.Active"/>.</summary>
    public static void Blit(Texture source, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (!source.IsAlive || !target.IsAlive) throw new ObjectDisposedException(source.IsAlive ? target.Name : source.Name, "Blit of a destroyed texture");
        if (Backend is not null) Backend.Blit(source, target);
        else if (!ReferenceEquals(source, target)) target.CopyFrom(source);
        RenderTexture.Active = target;
    }

    /// <summary>Reads a block of the active render texture (or the screen) into RGBA bytes, bottom row first.</summary>
    internal static bool ReadActive(int x, int y, int width, int height, Span<byte> rgba)
    {
        var active = RenderTexture.Active;
        if (Backend is not null) return Backend.ReadPixels(active, x, y, width, height, rgba);
        if (active is null)
        {
            Debug.LogError("ReadPixels: there is no screen to read without a window; make a render texture active first");
            return false;
        }
        var p = active.Pixels;
        for (int row = 0; row < height; row++)
            p.AsSpan(((y + row) * active.Width + x) * 4, width * 4).CopyTo(rgba.Slice(row * width * 4, width * 4));
        return true;
    }
}
