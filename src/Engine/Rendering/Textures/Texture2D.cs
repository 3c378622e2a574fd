namespace Engine;

/// <summary>
/// A texture whose pixels live on the CPU, read and written by the game. Edits show on screen
/// after <see cref="Apply"/>. Coordinates start at the lower-left pixel.
/// </summary>
public sealed class Texture2D : Texture
{
    private bool mipChain;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true)
    {
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height, format, mipChain, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain, bool linear) : base(width, height)
    {
        Format = format;
        this.mipChain = mipChain;
        Linear = linear;
        if (!HasAlpha) FillOpaque();
    }

    public TextureFormat Format { get; private set; }

    /// <summary>The colours are linear rather than sRGB.</summary>
    public bool Linear { get; }

    /// <summary>The pixels stay readable; the engine always keeps its CPU copy.</summary>
    public bool IsReadable => true;

    public override int MipmapCount => mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(Width, Height))) : 1;

    private bool HasAlpha => Format != TextureFormat.RGB24;

    private void FillOpaque()
    {
        var p = Pixels;
        for (int i = 3; i < p.Length; i += 4) p[i] = 255;
    }

    /// <summary>Makes the edits since the last call show on the GPU.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => MarkChanged();

    /// <summary>A new size and blank pixels, keeping the format.</summary>
    public bool Reinitialize(int width, int height) => Reinitialize(width, height, Format, mipChain);

    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        SetSize(width, height);
        Format = format;
        mipChain = hasMipMap;
        if (!HasAlpha) FillOpaque();
        return true;
    }

    // ---- pixels ----

    /// <summary>The pixel at x, y; coordinates outside the texture wrap or clamp by <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        int i = Index(Wrap(x, Width), Wrap(y, Height));
        var p = Pixels;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    private void SetPixel32(int x, int y, Color32 c) => Write(Index(Wrap(x, Width), Wrap(y, Height)), c);

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        var p = Pixels;
        for (int row = 0; row < blockHeight; row++)
        {
            for (int col = 0; col < blockWidth; col++)
            {
                int i = Index(x + col, y + row);
                result[row * blockWidth + col] = Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
            }
        }
        return result;
    }

    public Color32[] GetPixels32()
    {
        var p = Pixels;
        var result = new Color32[Width * Height];
        for (int i = 0; i < result.Length; i++) result[i] = new Color32(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"{blockWidth * blockHeight} colours are needed for a {blockWidth}×{blockHeight} block, got {colors.Length}", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                Write(Index(x + col, y + row), colors[row * blockWidth + col]);
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < Width * Height)
            throw new ArgumentException($"{Width * Height} colours are needed, got {colors.Length}", nameof(colors));
        for (int i = 0; i < Width * Height; i++) Write(i * 4, colors[i]);
    }

    private void Write(int i, Color32 c)
    {
        var p = Pixels;
        p[i] = c.R; p[i + 1] = c.G; p[i + 2] = c.B;
        p[i + 3] = HasAlpha ? c.A : (byte)255;
    }

    private int Index(int x, int y) => (y * Width + x) * 4;

    private int Wrap(int v, int size) => WrapMode switch
    {
        TextureWrapMode.Clamp => Math.Clamp(v, 0, size - 1),
        TextureWrapMode.Mirror => MirrorIndex(v, size),
        _ => ((v % size) + size) % size,
    };

    private static int MirrorIndex(int v, int size)
    {
        int period = size * 2;
        int m = ((v % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentException($"The block {x},{y} {w}×{h} lies outside the {Width}×{Height} texture");
    }

    // ---- files ----

    /// <summary>
    /// Replaces size and pixels with a PNG, JPG, BMP, TGA or GIF image. False, with the texture
    /// unchanged, when the data is not an image this engine reads.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false) => TryLoadImage(data, out _);

    /// <summary>As <see cref="LoadImage"/>, saying why the data could not be read.</summary>
    public bool TryLoadImage(ReadOnlySpan<byte> data, out string error)
    {
        if (!ImageCodec.TryDecode(data, out var image, out error)) return false;
        SetSize(image.Width, image.Height, image.Rgba);
        Format = image.HasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        return true;
    }

    /// <summary>A texture made from image data (PNG, JPG, BMP, TGA or GIF), or null with the reason when it cannot be read.</summary>
    public static Texture2D? FromImage(ReadOnlySpan<byte> data, out string error, string? name = null)
    {
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        if (!texture.TryLoadImage(data, out error)) return null;
        if (name is not null) texture.Name = name;
        return texture;
    }

    /// <summary>The pixels as a PNG file (RGB when the format has no alpha).</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Width, Height, Pixels, HasAlpha);

    // ---- render targets ----

    /// <summary>
    /// Copies a block of the active render texture (<see cref="RenderTexture.Active"/>, or the
    /// screen when none is) into this texture with its lower-left corner at destX, destY. The part
    /// that falls outside this texture is dropped; <see cref="Apply"/> shows it on the GPU.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int sx = (int)MathF.Floor(source.X), sy = (int)MathF.Floor(source.Y);
        int w = (int)MathF.Round(source.Width), h = (int)MathF.Round(source.Height);
        var active = RenderTexture.Active;
        int srcW = active?.Width ?? Screen.Width, srcH = active?.Height ?? Screen.Height;
        if (w <= 0 || h <= 0) return;
        if (sx < 0 || sy < 0 || sx + w > srcW || sy + h > srcH)
        {
            Debug.LogError($"ReadPixels: the block {sx},{sy} {w}×{h} lies outside the {srcW}×{srcH} render target");
            return;
        }
        // Only the part that lands inside this texture is read.
        int x0 = Math.Max(0, destX), y0 = Math.Max(0, destY);
        int x1 = Math.Min(Width, destX + w), y1 = Math.Min(Height, destY + h);
        if (x1 <= x0 || y1 <= y0) return;
        int cw = x1 - x0, ch = y1 - y0;
        var block = new byte[cw * ch * 4];
        if (!Graphics.ReadActive(sx + (x0 - destX), sy + (y0 - destY), cw, ch, block)) return;
        var p = Pixels;
        for (int row = 0; row < ch; row++)
        {
            block.AsSpan(row * cw * 4, cw * 4).CopyTo(p.AsSpan(Index(x0, y0 + row), cw * 4));
            if (!HasAlpha) for (int i = 0; i < cw; i++) p[Index(x0 + i, y0 + row) + 3] = 255;
        }
    }
}
