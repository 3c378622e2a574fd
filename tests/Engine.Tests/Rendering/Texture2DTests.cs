/*
 * Checks how a CPU texture stores, bounds and reports its pixels, with rows counted from the
 * bottom. Numbered builds textures whose pixels hold their own coordinates, so a read shows which
 * pixel it came from. Edits change memory at once, while Version moves on Apply or Reinitialize.
 */
namespace Engine.Tests.Rendering;

/// <summary>Reading and writing the pixels of a CPU texture.</summary>
public sealed class Texture2DTests
{
    private static Texture2D Numbered(int w, int h)
    {
        var tex = new Texture2D(w, h, TextureFormat.RGBA32, false);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, 0));
        return tex;
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, 5, -1, 1, 2)]
    [InlineData(TextureWrapMode.Repeat, -1, 3, 3, 0)]
    [InlineData(TextureWrapMode.Clamp, 5, -1, 3, 0)]
    [InlineData(TextureWrapMode.Clamp, -7, 9, 0, 2)]
    [InlineData(TextureWrapMode.Mirror, 4, -1, 3, 0)]
    [InlineData(TextureWrapMode.Mirror, -1, 3, 0, 2)]
    public void ReadsOutsideTheTextureFollowTheWrapMode(TextureWrapMode wrap, int x, int y, int expectX, int expectY)
    {
        // For a width of 4 and a height of 3, Repeat takes (5, -1) to (1, 2), Clamp takes it to
        // (3, 0), and Mirror reflects (4, -1) to (3, 0), repeating the edge pixel.
        var tex = Numbered(4, 3);
        tex.WrapMode = wrap;
        Assert.Equal(new Color32((byte)expectX, (byte)expectY, 0), tex.GetPixel32(x, y));
    }

    [Fact]
    public void BlocksReadAndWriteRowByRowFromTheBottom()
    {
        var tex = Numbered(4, 3);
        var block = tex.GetPixels(1, 1, 2, 2);
        Assert.Equal(new Color32[] { new(1, 1, 0), new(2, 1, 0), new(1, 2, 0), new(2, 2, 0) }, block.Select(c => (Color32)c).ToArray());
        tex.SetPixels(2, 0, 2, 1, new[] { Color.Red, Color.Blue });
        Assert.Equal(Color.Red, tex.GetPixel(2, 0));
        Assert.Equal(Color.Blue, tex.GetPixel(3, 0));
        // Starting at column 3 with width 2 needs column 4, which a texture 4 wide lacks. The next
        // two calls pass arrays one element short, 3 for 4 pixels and 11 for 12.
        Assert.Throws<ArgumentException>(() => tex.GetPixels(3, 0, 2, 1));
        Assert.Throws<ArgumentException>(() => tex.SetPixels(0, 0, 2, 2, new Color[3]));
        Assert.Throws<ArgumentException>(() => tex.SetPixels32(new Color32[11]));
    }

    [Fact]
    public void AnOpaqueFormatKeepsAlphaWhateverIsWritten()
    {
        var tex = new Texture2D(2, 2, TextureFormat.RGB24, false);
        // A new opaque texture starts as black with full alpha, not as the all-zero pixel an
        // RGBA32 one holds.
        Assert.Equal(new Color32(0, 0, 0, 255), tex.GetPixel32(1, 1));
        tex.SetPixel(0, 0, new Color(1, 0, 0, 0.2f));
        tex.SetPixels32(new Color32[] { new(1, 2, 3, 0), new(1, 2, 3, 0), new(1, 2, 3, 0), new(1, 2, 3, 0) });
        Assert.All(tex.GetPixels32(), c => Assert.Equal(new Color32(1, 2, 3, 255), c));
    }

    [Fact]
    public void ApplyAndReinitializeMarkTheImageForUpload()
    {
        var tex = Numbered(4, 3);
        int v = tex.Version;
        tex.SetPixel(0, 0, Color.White);
        Assert.Equal(v, tex.Version); // edits wait for Apply
        tex.Apply();
        Assert.NotEqual(v, tex.Version);
        v = tex.Version;
        // Resizing needs no Apply: it changes the version itself and clears the old pixels.
        Assert.True(tex.Reinitialize(8, 2));
        Assert.Equal((8, 2), (tex.Width, tex.Height));
        Assert.NotEqual(v, tex.Version);
        Assert.All(tex.GetPixels32(), c => Assert.Equal(default, c));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    [InlineData(Texture.MaxSize + 1, 1)]
    public void ImpossibleSizesAreRefused(int w, int h)
    {
        // The constructor refuses zero, negative and oversized sides, so no object with such a
        // size comes to exist.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(w, h));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(w, h));
    }

    [Fact]
    public void MipmapCountFollowsTheLargerSide()
    {
        // Halving the larger side gives 64, 32, 16, 8, 4, 2, 1, which is seven levels; side 20
        // alone would give five. Without mipmaps the count is 1.
        Assert.Equal(7, new Texture2D(64, 20).MipmapCount);
        Assert.Equal(1, new Texture2D(64, 20, TextureFormat.RGBA32, false).MipmapCount);
    }
}
