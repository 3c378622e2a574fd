namespace Engine;

/// <summary>
/// An image the GPU can show. Pixels, where the engine keeps them, are RGBA bytes with the
/// bottom row first (pixel 0,0 is the lower-left corner).
/// </summary>
public abstract class Texture : EngineObject
{
    /// <summary>Largest width or height of a texture.</summary>
    public const int MaxSize = 16384;

    private byte[]? pixels;

    private protected Texture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = GetType().Name;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public virtual int MipmapCount => 1;

    /// <summary>Changes whenever the image the GPU should show changes (a new size, an applied edit).</summary>
    internal int Version { get; private set; }

    /// <summary>The CPU copy of the pixels, made blank on first use.</summary>
    internal byte[] Pixels => pixels ??= new byte[Width * Height * 4];

    internal bool HasPixels => pixels is not null;

    private protected void MarkChanged() => Version++;

    /// <summary>Takes a new size; the old pixels are dropped, or replaced by <paramref name="newPixels"/>.</summary>
    private protected void SetSize(int width, int height, byte[]? newPixels = null)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        pixels = newPixels;
        MarkChanged();
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a width and height from 1 to {MaxSize} (got {width}×{height})");
    }

    /// <summary>Copies pixels from a source image to this one, stretched to fit by nearest pixel (a straight copy at the same size).</summary>
    internal void CopyFrom(Texture source)
    {
        var src = source.Pixels;
        var dst = Pixels;
        if (source.Width == Width && source.Height == Height)
        {
            src.AsSpan().CopyTo(dst);
        }
        else
        {
            for (int y = 0; y < Height; y++)
            {
                int sy = (int)((y + 0.5f) * source.Height / Height);
                for (int x = 0; x < Width; x++)
                {
                    int sx = (int)((x + 0.5f) * source.Width / Width);
                    src.AsSpan((sy * source.Width + sx) * 4, 4).CopyTo(dst.AsSpan((y * Width + x) * 4, 4));
                }
            }
        }
        MarkChanged();
    }
}
