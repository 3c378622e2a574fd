/*
 * Checks that Texture2D reads PNG, JPG, BMP, TGA and GIF data correctly, refuses damaged data with
 * a reason, and writes PNGs it can read back. Expected pixels are computed from x and y counted
 * from the top by Px and Grey, while a texture counts its rows from the bottom, so the comparisons
 * read row H - 1 - y. Broken input comes from fixtures, from good files cut or flipped in memory,
 * or from BlankPng and JpgDeclaring. A refused load must return false and leave the texture as it
 * was.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Engine.Tests.Rendering;

/// <summary>
/// Reading image files into textures and writing PNG. The fixture files come from independent
/// writers (make_fixtures.py and make_fixtures.sh beside them): 6 × 5 pixels, and in the PNGs row
/// r from the top filtered with filter r.
/// </summary>
public sealed class ImageFileTests
{
    /// <summary>
    /// At this size Px stays within a byte: the last pixel, x 5 and y 4, gives 228, 215, 220 and
    /// alpha 130. A larger size could make the casts wrap.
    /// </summary>
    private const int W = 6, H = 5;

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Png", name));

    private static byte[] Other(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Images", name));

    /// <summary>The fixtures' pixel at x and y counted from the top.</summary>
    private static Color32 Px(int x, int y) =>
        new((byte)(x * 40 + y * 7), (byte)(y * 50 + x * 3), (byte)(x * y * 11), (byte)(200 - x * 10 - y * 5));

    /// <summary>
    /// Puts the red value of Px in all three channels. The result has to be opaque, because it is
    /// compared with pixels of RGB24 textures, whose alpha reads as 255.
    /// </summary>
    private static Color32 Grey(int x, int y)
    {
        var p = Px(x, y);
        return new Color32(p.R, p.R, p.R);
    }

    /// <summary>
    /// Each row gives a file, the format the loader has to choose and the expected pixel. Files
    /// that carry transparency of some kind, be it a channel, a palette with alpha or a key colour,
    /// must become RGBA32, the others RGB24.
    /// </summary>
    public static TheoryData<string, TextureFormat, Func<int, int, Color32>> ColourTypes => new()
    {
        { "gray.png", TextureFormat.RGB24, Grey },
        { "gray_alpha.png", TextureFormat.RGBA32, (x, y) => Grey(x, y) with { A = Px(x, y).A } },
        { "rgb.png", TextureFormat.RGB24, (x, y) => Px(x, y) with { A = 255 } },
        { "rgba.png", TextureFormat.RGBA32, Px },
        { "palette.png", TextureFormat.RGBA32, (x, y) =>
            {
                // The index counts along the rows from 0 to 29, so each pixel uses its own palette
                // entry. Only the first ten entries are translucent: entry 9 has alpha 219, entry
                // 10 is opaque.
                int i = (x + y * W) % 30;
                return new Color32((byte)(i * 8), (byte)(255 - i * 8), (byte)(i * 3), (byte)(i < 10 ? 255 - i * 4 : 255));
            } },
        { "rgb_key.png", TextureFormat.RGBA32, (x, y) => Px(x, y) with { A = (byte)(x == 0 && y == 0 ? 0 : 255) } },
        // 16-bit channels keep their high byte.
        { "depth16.png", TextureFormat.RGB24, (x, y) => Px(x, y) with { A = 255 } },
    };

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void EveryColourTypeDecodesThroughAllFiveFilters(string file, TextureFormat format, Func<int, int, Color32> expected)
    {
        // The starting size differs from the fixture's, so the size check below also proves that
        // loading resizes the texture.
        var tex = new Texture2D(2, 2);
        Assert.True(tex.TryLoadImage(Fixture(file), out var error), error);
        Assert.Equal((W, H, format), (tex.Width, tex.Height, tex.Format));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Assert.Equal(expected(x, y), tex.GetPixel32(x, H - 1 - y)); // the file's top row is the texture's last
    }

    [Fact]
    public void PaethTiesOnFlatRunsDecodeExactly()
    {
        var raw = Fixture("noise.rgba");
        var tex = new Texture2D(1, 1);
        Assert.True(tex.TryLoadImage(Fixture("noise.png"), out var error), error);
        Assert.Equal((32, 32), (tex.Width, tex.Height));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The raw file holds four bytes per pixel, row by row from the top: x 3, y 2
                // starts at byte (2 * 32 + 3) * 4 = 268.
                int i = (y * 32 + x) * 4;
                Assert.Equal(new Color32(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]), tex.GetPixel32(x, 31 - y));
            }
    }

    /// <summary>File, texture format, largest difference per channel allowed (JPG is lossy), expected pixel.</summary>
    public static TheoryData<string, TextureFormat, int, Func<int, int, Color32>> OtherFormats => new()
    {
        { "rgb.jpg", TextureFormat.RGB24, 12, (x, y) => Px(x, y) with { A = 255 } },
        { "gray.jpg", TextureFormat.RGB24, 6, Grey },
        { "rgb.bmp", TextureFormat.RGB24, 0, (x, y) => Px(x, y) with { A = 255 } },
        // A TGA keeps its rows in the order its header says: both orders must come out the same way up.
        { "rgba_bottom_up.tga", TextureFormat.RGBA32, 0, Px },
        { "rgba_top_down.tga", TextureFormat.RGBA32, 0, Px },
        { "adam7.png", TextureFormat.RGBA32, 0, Px },
        // A GIF always decodes with alpha, even when no colour of it is transparent.
        { "rgb.gif", TextureFormat.RGBA32, 0, (x, y) => Px(x, y) with { A = 255 } },
    };

    [Theory]
    [MemberData(nameof(OtherFormats))]
    public void OtherFormatsAndInterlacedPngDecodeTheRightWayUp(string file, TextureFormat format, int tolerance, Func<int, int, Color32> expected)
    {
        var tex = new Texture2D(2, 2);
        Assert.True(tex.TryLoadImage(Other(file), out var error), error);
        Assert.Equal((W, H, format), (tex.Width, tex.Height, tex.Format));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                Color32 want = expected(x, y), got = tex.GetPixel32(x, H - 1 - y);
                // Bytes are subtracted as int, so a negative difference does not wrap. The worst
                // channel decides: 100 against 109 is off by 9, which passes a tolerance of 12 but
                // not one of 6.
                int off = new[] { want.R - got.R, want.G - got.G, want.B - got.B, want.A - got.A }.Max(d => System.Math.Abs(d));
                Assert.True(off <= tolerance, $"pixel {x},{y} from the top: {got}, expected {want}");
            }
    }

    /// <summary>
    /// A grey PNG of the given size, checksums right, whose data holds a single black row: enough
    /// for a one-row image, and for a larger one nothing should read past the header anyway.
    /// </summary>
    private static byte[] BlankPng(int width, int height)
    {
        // The PNG header is width, height, then five single bytes. Only the bit depth of 8 is set;
        // the zeros left in the rest mean greyscale, standard compression and filtering, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        using var idat = new MemoryStream();
        // The zlib stream has to be closed before idat is read, since closing writes its last
        // block and checksum; leaveOpen keeps idat usable after that. The width + 1 zeros are one
        // filter byte for "none" and a row of black pixels.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(new byte[width + 1]);
        using var png = new MemoryStream();
        // The fixed PNG signature comes first; the chunks follow it in the order of the list
        // below.
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, body) in new[] { ("IHDR", header), ("IDAT", idat.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            // Type and body are joined because a chunk's checksum covers both, while the length
            // written before them counts the body alone.
            var typeAndBody = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            var word = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
            png.Write(word);
            png.Write(typeAndBody);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.HashToUInt32(typeAndBody));
            png.Write(word);
        }
        return png.ToArray();
    }

    /// <summary>The JPG fixture declaring another size in its frame header; the pixel data is that of 6 × 5.</summary>
    private static byte[] JpgDeclaring(int width, int height)
    {
        // The file is read anew on each call, so patching this array in place affects no other
        // test.
        var jpg = Other("rgb.jpg");
        // FF C0 marks the baseline frame header. Two marker bytes, two length bytes and one
        // precision byte precede the height, which therefore sits at offset 5, with the width at
        // 7, both big-endian.
        int sof = jpg.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
        BinaryPrimitives.WriteUInt16BigEndian(jpg.AsSpan(sof + 5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(jpg.AsSpan(sof + 7), (ushort)width);
        return jpg;
    }

    /// <summary>
    /// Each row gives a label for the failure message, the data, and a fragment the error must
    /// contain. BlankPng's oversized images have correct checksums, so only their declared size is
    /// wrong: one exceeds the side limit with a single row, the other declares 16384 × 4097 =
    /// 67,125,248 pixels.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "bad zlib stream", Fixture("bad_zlib.png"), "PNG image data is corrupt" },
        { "zlib preset dictionary", Fixture("zlib_dict.png"), "PNG image data is corrupt" },
        { "too little pixel data", Fixture("short_data.png"), "PNG image data is corrupt" },
        { "marked interlaced, laid out plain", Fixture("interlaced.png"), "PNG image data is corrupt" },
        { "unknown row filter", Fixture("bad_filter.png"), "PNG image data is corrupt (invalid filter)" },
        { "index past the palette", Fixture("bad_index.png"), "palette entry 5 of 2" },
        { "wider than a texture", BlankPng(Texture.MaxSize + 1, 1), $"too large ({Texture.MaxSize + 1}×1)" },
        { "more pixels than the cap", BlankPng(16384, 4097), "too large (16384×4097)" },
        { "JPG cut off in its pixel data", Other("truncated.jpg"), "JPG image data is truncated" },
        { "JPG declaring a huge size", JpgDeclaring(16000, 16000), "JPG image is too large (16000×16000)" },
        { "JPG declaring more rows than it has", JpgDeclaring(6, 500), "JPG image data is corrupt" },
        { "not an image", "not an image"u8.ToArray(), "not an image this engine reads" },
        { "a format offered by no engine call", "8BPS\0\u0001\0\0\0\0\0\0\0\u0003\0\0\0\u0005\0\0\0\u0006\0\u0008\0\u0003"u8.ToArray(), "not an image this engine reads" },
        { "nothing", [], "not an image this engine reads" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableImagesAreRefusedWithTheReason(string what, byte[] data, string reason)
    {
        // The size of 3 × 2 and the one red pixel are witnesses: if a refused load had resized or
        // overwritten the texture, the checks below would show it.
        var tex = new Texture2D(3, 2);
        tex.SetPixel(1, 1, Color.Red);
        Assert.False(tex.TryLoadImage(data, out var error), what);
        Assert.Contains(reason, error);
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(1, 1));
        // LoadImage must refuse the same data too; it reports no reason.
        Assert.False(tex.LoadImage(data));
    }

    [Fact]
    public void EveryTruncationAndEveryFlippedByteOfAPngFailsWithoutAThrow()
    {
        var good = Fixture("rgba.png");
        var tex = new Texture2D(1, 1);
        // Starts at zero bytes and stops one short of the whole file, so every cut here really
        // loses something.
        for (int length = 0; length < good.Length; length++)
            Assert.False(tex.TryLoadImage(good.AsSpan(0, length), out _), $"accepted the first {length} bytes");
        for (int i = 0; i < good.Length; i++)
        {
            var bad = (byte[])good.Clone();
            // Flips a single bit, which a CRC-32 always notices within a chunk's type and data.
            // Flips in the signature, the lengths and the checksums themselves have to be refused
            // as well.
            bad[i] ^= 0x10;
            Assert.False(tex.TryLoadImage(bad, out var error), $"accepted a flip at byte {i}");
            Assert.False(string.IsNullOrEmpty(error));
        }
        Assert.Equal((1, 1), (tex.Width, tex.Height));
    }

    /// <summary>File, and how many bytes at its end hold no pixels (a GIF's closing byte), so cutting them loses nothing.</summary>
    public static TheoryData<string, int> Cuttable => new()
    {
        { "rgb.jpg", 0 },
        { "gray.jpg", 0 },
        { "rgb.bmp", 0 },
        { "rgba_bottom_up.tga", 0 },
        { "rgba_top_down.tga", 0 },
        { "rgb.gif", 1 },
    };

    [Theory]
    [MemberData(nameof(Cuttable))]
    public void EveryCutOfAnotherFormatFailsWithoutAThrow(string file, int tail)
    {
        var good = Other(file);
        var tex = new Texture2D(1, 1);
        // Stops before the tail, because a file lacking only those last bytes still has all its
        // pixels and may load. For the GIF the longest refused cut is therefore two bytes short.
        for (int length = 0; length < good.Length - tail; length++)
            Assert.False(tex.TryLoadImage(good.AsSpan(0, length), out _), $"accepted the first {length} bytes");
        Assert.Equal((1, 1), (tex.Width, tex.Height));
        // The counterpart to the loop: without its tail the file does load, so the refusals came
        // from the missing pixels. It has to run after the size check, since it resizes tex.
        Assert.True(tex.TryLoadImage(good.AsSpan(0, good.Length - tail), out var error), error);
    }

    [Fact]
    public void DamagedFilesNeverThrow()
    {
        // JPG, BMP, TGA and GIF carry no checksum, so a flipped byte may still decode; it must never throw.
        var tex = new Texture2D(1, 1);
        foreach (var file in new[] { "rgb.jpg", "rgb.bmp", "rgba_bottom_up.tga", "rgb.gif" })
        {
            var good = Other(file);
            // Damages one byte at a time in a fresh copy, in four ways: lowest bit, a middle bit,
            // highest bit, and all bits.
            for (int i = 0; i < good.Length; i++)
                foreach (byte flip in new byte[] { 0x01, 0x10, 0x80, 0xFF })
                {
                    var bad = (byte[])good.Clone();
                    bad[i] ^= flip;
                    // Both outcomes are allowed, but a refusal must give a reason and an accepted
                    // image must hold between 1 and MaxPixels pixels, even if the flip hit a size
                    // field.
                    if (!tex.TryLoadImage(bad, out var error)) Assert.False(string.IsNullOrEmpty(error));
                    else Assert.InRange(tex.Width * tex.Height, 1, ImageCodec.MaxPixels);
                }
        }
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 6)]
    [InlineData(TextureFormat.RGB24, 2)]
    public void EncodedImagesReadBackPixelForPixel(TextureFormat format, int colourType)
    {
        var tex = new Texture2D(37, 23, format, false);
        var colours = new Color32[37 * 23];
        // Gives neighbouring pixels different values, so swapped rows or columns would show. Index
        // 100 is column 26 of row 2 and gets red 188 (700 wrapped to a byte), green 22, blue 130
        // and alpha 155.
        for (int i = 0; i < colours.Length; i++)
            colours[i] = new Color32((byte)(i * 7), (byte)(i / 37 * 11), (byte)(i % 37 * 5), (byte)(255 - i % 200));
        tex.SetPixels32(colours);
        var png = tex.EncodeToPNG();
        // Byte 25 of a PNG is its colour type, after 8 bytes of signature, 8 of chunk length and
        // type, 8 of size and 1 of bit depth. Type 6 is RGB with alpha, type 2 is RGB alone.
        Assert.Equal(colourType, png[25]);
        var back = new Texture2D(1, 1);
        Assert.True(back.TryLoadImage(png, out var error), error);
        Assert.Equal((37, 23, format), (back.Width, back.Height, back.Format));
        // Compares with what tex returns, not with colours, because an RGB24 texture does not keep
        // the alpha it was given.
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
        if (format == TextureFormat.RGB24) Assert.All(back.GetPixels32(), c => Assert.Equal(255, c.A));
    }
}
