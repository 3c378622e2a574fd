using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine;

/// <summary>
/// Reads PNG, JPG, BMP, TGA and GIF images and writes PNG. Pixels go in and out as RGBA bytes
/// with the bottom row first, the way textures keep them. The decoding library reads whatever
/// it is given: it reads missing bytes as zeros, skips checksums, paints palette indexes past the
/// palette's end black and allocates whatever size a header declares. This layer adds what a
/// texture needs on top: the size caps, checked on the header before any pixel is allocated;
/// truncated and damaged files refused; and every failure as an error string, never an exception.
/// </summary>
internal static class ImageCodec
{
    /// <summary>Largest pixel count read, so a tiny file cannot ask for gigabytes.</summary>
    public const long MaxPixels = 1L << 26;

    private const string Unknown = "not an image this engine reads (PNG, JPG, BMP, TGA or GIF)";

    // The decoder keeps its failure reason in a static field, so two threads decoding at once
    // (web textures arrive on pool threads) could swap each other's reasons.
    private static readonly Lock DecoderLock = new();

    /// <summary>A decoded image: RGBA bytes, bottom row first; whether the file carried any transparency.</summary>
    public readonly record struct Image(int Width, int Height, byte[] Rgba, bool HasAlpha);

    private enum Format { Png, Jpg, Bmp, Tga, Gif }

    public static bool TryDecode(ReadOnlySpan<byte> data, out Image image, out string error)
    {
        image = default;
        if (Sniff(data) is not { } format)
        {
            error = Unknown;
            return false;
        }
        var png = default(PngChunks.Summary);
        if (format == Format.Png && !PngChunks.Check(data, out png, out error)) return false;
        string kind = format.ToString().ToUpperInvariant();
        var bytes = data.ToArray();
        lock (DecoderLock)
        {
            using var stream = new WatchedStream(bytes);
            ImageResult result;
            try
            {
                if (ImageInfo.FromStream(stream) is not { } header)
                {
                    error = $"the {kind} header is unreadable";
                    return false;
                }
                if (header.Width <= 0 || header.Height <= 0)
                {
                    error = $"the {kind} image has no pixels";
                    return false;
                }
                if (header.Width > Texture.MaxSize || header.Height > Texture.MaxSize || (long)header.Width * header.Height > MaxPixels)
                {
                    error = $"the {kind} image is too large ({header.Width}×{header.Height})";
                    return false;
                }
                stream.Rewind();
                result = ImageResult.FromStream(stream, ReadComponents.RedGreenBlueAlpha);
                if (stream.Overran)
                {
                    error = $"the {kind} image data is truncated";
                    return false;
                }
                if (result.Width != header.Width || result.Height != header.Height || result.Data.Length != (long)header.Width * header.Height * 4)
                {
                    error = $"the {kind} image does not match its header";
                    return false;
                }
                if (png.UsesPalette && PaletteOverrun(bytes, png.PaletteCount) is { } overrun)
                {
                    error = overrun;
                    return false;
                }
            }
            // The library throws its own failures as InvalidOperationException, but damaged data can
            // also trip it up in ways it never meant to throw (an index out of range, say).
            catch (Exception e)
            {
                error = $"the {kind} image data is corrupt ({e.Message})";
                return false;
            }
            error = "";
            FlipRows(result.Data, result.Width, result.Height);
            bool hasAlpha = result.SourceComp is ReadComponents.GreyAlpha or ReadComponents.RedGreenBlueAlpha || png.HasTransparency;
            image = new Image(result.Width, result.Height, result.Data, hasAlpha);
            return true;
        }
    }

    /// <summary>
    /// Why a palette image cannot be shown when one of its pixels points past the palette, or
    /// null. The library reads such pixels as black without a word; decoding once more with a
    /// palette whose every entry is its own index as grey shows the indexes themselves.
    /// </summary>
    private static string? PaletteOverrun(byte[] png, int paletteCount)
    {
        if (paletteCount >= 256) return null;
        var ramp = new byte[256 * 3];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = (byte)(i / 3);
        var indexes = ImageResult.FromMemory(PngChunks.WithPalette(png, ramp), ReadComponents.Grey).Data;
        byte highest = 0;
        foreach (byte index in indexes) highest = Math.Max(highest, index);
        return highest < paletteCount ? null : $"the PNG image uses palette entry {highest} of {paletteCount}";
    }

    /// <summary>
    /// Which reader the data is for. The decoding library would also take a few formats the engine
    /// does not offer; a TGA has no signature, so it is told by its header's map and image type.
    /// </summary>
    private static Format? Sniff(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngChunks.Signature)) return Format.Png;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return Format.Jpg;
        if (data.StartsWith("BM"u8)) return Format.Bmp;
        if (data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8)) return Format.Gif;
        if (data.Length >= 18 && data[1] is 0 or 1 && data[2] is 1 or 2 or 3 or 9 or 10 or 11) return Format.Tga;
        return null;
    }

    /// <summary>A PNG of RGBA bytes (bottom row first); without alpha the file is RGB.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha)
    {
        int channels = withAlpha ? 4 : 3;
        var topFirst = new byte[width * height * channels];
        for (int y = 0; y < height; y++)
        {
            var src = rgba.Slice((height - 1 - y) * width * 4, width * 4);
            var dst = topFirst.AsSpan(y * width * channels, width * channels);
            if (withAlpha)
            {
                src.CopyTo(dst);
                continue;
            }
            for (int x = 0; x < width; x++) src.Slice(x * 4, 3).CopyTo(dst.Slice(x * 3, 3));
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(topFirst, width, height, withAlpha ? WriteComponents.RedGreenBlueAlpha : WriteComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    /// <summary>Turns top-row-first pixels (the files' order) into bottom-row-first (the textures') in place.</summary>
    private static void FlipRows(byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        var swap = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * stride, stride);
            var b = rgba.AsSpan(bottom * stride, stride);
            a.CopyTo(swap);
            b.CopyTo(a);
            swap.CopyTo(b);
        }
    }

    /// <summary>
    /// The file as the decoder reads it, noting when it asks for bytes past the end: the decoder
    /// itself reads those as zeros and goes on, so a cut-off file would come out with a grey or
    /// black bottom instead of an error. A skip past the end stops at the end, or the decoder's
    /// test for the end of the data would never come true and it would wait for a marker forever.
    /// Going back to the start (it does, between format probes) clears the note.
    /// </summary>
    private sealed class WatchedStream(byte[] data) : MemoryStream(data, writable: false)
    {
        public bool Overran { get; private set; }

        public void Rewind()
        {
            Position = 0;
            Overran = false;
        }

        public override int ReadByte()
        {
            int b = base.ReadByte();
            if (b < 0) Overran = true;
            return b;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = base.Read(buffer, offset, count);
            if (n < count) Overran = true;
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            int n = base.Read(buffer);
            if (n < buffer.Length) Overran = true;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            long at = base.Seek(offset, origin);
            if (at == 0) Overran = false;
            if (at <= Length) return at;
            Overran = true;
            return base.Seek(0, SeekOrigin.End);
        }
    }
}
