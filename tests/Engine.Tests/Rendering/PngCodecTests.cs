/*
 * Decodes PNG fixtures into small CPU textures and compares them with colours computed from a
 * formula, then runs the encoder's output back through the decoder. Px gives the expected colour
 * for file coordinates, whose rows count from the top, so comparisons flip y before reading the
 * texture. The failure tests feed damaged or unsupported data to TryLoadImage and expect false, a
 * message and an unchanged texture.
 */
namespace Engine.Tests.Rendering;

/// <summary>
/// Reading and writing PNG images. The fixture files come from an independent writer (see
/// make_fixtures.py beside them): 6 × 5 pixels, row r from the top filtered with filter r.
/// </summary>
public sealed class PngCodecTests
{
    private const int W = 6, H = 5;

    /// <summary>
    /// Reads from the test's output directory, so a fixture has to be copied there by the build
    /// before a test can open it.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Png", name));

    /// <summary>The fixtures' pixel at x and y counted from the top.</summary>
    private static Color32 Px(int x, int y) =>
        new((byte)(x * 40 + y * 7), (byte)(y * 50 + x * 3), (byte)(x * y * 11), (byte)(200 - x * 10 - y * 5));

    /// <summary>
    /// Pairs a fixture with the format the decoder should choose and its expected pixels. Images
    /// with an alpha channel, palette transparency or a colour key become RGBA32; the others become
    /// RGB24 and read back with alpha 255.
    /// </summary>
    public static TheoryData<string, TextureFormat, Func<int, int, Color32>> ColourTypes => new()
    {
        { "gray.png", TextureFormat.RGB24, (x, y) => { var p = Px(x, y); return new Color32(p.R, p.R, p.R); } },
        { "gray_alpha.png", TextureFormat.RGBA32, (x, y) => { var p = Px(x, y); return new Color32(p.R, p.R, p.R, p.A); } },
        { "rgb.png", TextureFormat.RGB24, (x, y) => Px(x, y) with { A = 255 } },
        { "rgba.png", TextureFormat.RGBA32, Px },
        { "palette.png", TextureFormat.RGBA32, (x, y) =>
            {
                // Six columns by five rows give indices 0 to 29, one palette entry per pixel.
                // Pixel (0, 2) has i = 12 and expects (96, 159, 36, 255); entries from 10 upwards
                // are opaque.
                int i = (x + y * W) % 30;
                return new Color32((byte)(i * 8), (byte)(255 - i * 8), (byte)(i * 3), (byte)(i < 10 ? 255 - i * 4 : 255));
            } },
        { "rgb_key.png", TextureFormat.RGBA32, (x, y) => Px(x, y) with { A = (byte)(x == 0 && y == 0 ? 0 : 255) } },
    };

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void EveryColourTypeDecodesThroughAllFiveFilters(string file, TextureFormat format, Func<int, int, Color32> expected)
    {
        // Starts at 2 × 2 so that the size check below proves the load resized the texture.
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
                // Four bytes per pixel, rows from the top: x = 3, y = 2 starts at (2 * 32 + 3) * 4
                // = 268.
                int i = (y * 32 + x) * 4;
                Assert.Equal(new Color32(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]), tex.GetPixel32(x, 31 - y));
            }
    }

    [Theory]
    [InlineData("interlaced.png", "interlaced PNG images are not supported")]
    [InlineData("depth16.png", "bit depth 16 are not supported")]
    [InlineData("bad_zlib.png", "image data is corrupt")]
    [InlineData("zlib_dict.png", "image data is corrupt")]
    [InlineData("short_data.png", "image data is truncated")]
    [InlineData("bad_filter.png", "unknown row filter 7")]
    [InlineData("bad_index.png", "palette entry 5 of 2")]
    public void UnreadableImagesAreRefusedWithTheReason(string file, string reason)
    {
        var tex = new Texture2D(3, 2);
        // A marker pixel: finding it red after the failed load shows that the old contents
        // survived, not just the size.
        tex.SetPixel(1, 1, Color.Red);
        Assert.False(tex.TryLoadImage(Fixture(file), out var error));
        Assert.Contains(reason, error);
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(1, 1));
        Assert.False(tex.LoadImage(Fixture(file)));
    }

    [Fact]
    public void EveryTruncationAndEveryFlippedByteFailsWithoutAThrow()
    {
        var good = Fixture("rgba.png");
        var tex = new Texture2D(1, 1);
        for (int length = 0; length < good.Length; length++)
            Assert.False(tex.TryLoadImage(good.AsSpan(0, length), out _), $"accepted the first {length} bytes");
        for (int i = 0; i < good.Length; i++)
        {
            // Flips a fresh copy, so one byte differs from the good file in each round and damage
            // does not add up.
            var bad = (byte[])good.Clone();
            bad[i] ^= 0x10;
            Assert.False(tex.TryLoadImage(bad, out var error), $"accepted a flip at byte {i}");
            Assert.False(string.IsNullOrEmpty(error));
        }
        Assert.Equal((1, 1), (tex.Width, tex.Height));
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 6)]
    [InlineData(TextureFormat.RGB24, 2)]
    public void EncodedImagesReadBackPixelForPixel(TextureFormat format, int colourType)
    {
        var tex = new Texture2D(37, 23, format, false);
        var colours = new Color32[37 * 23];
        // The index runs to 850, so red wraps at 256 while the other channels stay in range: i =
        // 40 gives (24, 11, 15, 215).
        for (int i = 0; i < colours.Length; i++)
            colours[i] = new Color32((byte)(i * 7), (byte)(i / 37 * 11), (byte)(i % 37 * 5), (byte)(255 - i % 200));
        tex.SetPixels32(colours);
        var png = tex.EncodeToPNG();
        // Byte 25 is the header's colour type: 8 signature bytes, 4 of length, 4 of chunk name, 4
        // each of width and height, then 1 of bit depth.
        Assert.Equal(colourType, png[25]);
        var back = new Texture2D(1, 1);
        Assert.True(back.TryLoadImage(png, out var error), error);
        Assert.Equal((37, 23, format), (back.Width, back.Height, back.Format));
        // Compares with what the texture stored, not with the input array, because RGB24 has
        // already dropped the varying alpha.
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
        if (format == TextureFormat.RGB24) Assert.All(back.GetPixels32(), c => Assert.Equal(255, c.A));
    }
}
