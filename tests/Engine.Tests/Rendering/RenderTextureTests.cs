/*
 * Exercises render textures through the calls a game would make. Graphics.Blit fills a target and
 * leaves it active, and Texture2D.ReadPixels then reads from whatever target is active, so the
 * blit must come before the read. The pool tests follow temporaries through GetTemporary and
 * ReleaseTemporary. The last tests load image files through Resources, whose static root is
 * swapped for the length of a test, and draw a loaded photo into a target.
 */
namespace Engine.Tests.Rendering;

/// <summary>Render textures without a window: the pool, the active target, copies in and reads back out.</summary>
public sealed class RenderTextureTests : EngineTest
{
    /// <summary>
    /// Gives each pixel a colour that tells its place, with an alpha that also varies by column:
    /// (2, 1) holds (20, 10, 7, 102). A copy that shifts, flips or drops alpha therefore shows up
    /// in a comparison.
    /// </summary>
    private static Texture2D Gradient(int w, int h)
    {
        var tex = new Texture2D(w, h, TextureFormat.RGBA32, false);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, Color.FromBytes((byte)(x * 10), (byte)(y * 10), 7, (byte)(100 + x)));
        tex.Apply();
        return tex;
    }

    [Fact]
    public void ReleasedTemporariesAreReusedOnlyForTheSameSettings()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a); // a second release must not hand it out twice
        Assert.Equal(1, RenderTexture.PooledCount);
        // The pooled texture matches in size but not in colour space here, nor in the third
        // argument on the next line, so both requests must make new textures and leave it in the
        // pool for the exact match that follows.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.Default, RenderTextureReadWrite.Linear));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 24));
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        // The pool is empty again at this point, so an equal request has to produce another
        // texture while the first is still in use.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32));
        RenderTexture.ReleaseTemporary(new RenderTexture(64, 32)); // not a temporary: ignored
        Assert.Equal(0, RenderTexture.PooledCount);
    }

    [Fact]
    public void ThePoolKeepsAFewAndDestroysTheOldest()
    {
        // Sizes run from 1 × 1 upwards so no request can reuse another's texture, and the list
        // holds them all before the first release. Releasing two more than the pool's limit must
        // then push out the first two released.
        var made = Enumerable.Range(1, RenderTexture.MaxPooled + 2).Select(i => RenderTexture.GetTemporary(i, i)).ToList();
        made.ForEach(RenderTexture.ReleaseTemporary);
        Assert.Equal(RenderTexture.MaxPooled, RenderTexture.PooledCount);
        Assert.False(made[0].IsAlive);
        Assert.False(made[1].IsAlive);
        Assert.True(made[^1].IsAlive);
        // An engine reset empties the pool, so temporaries do not carry over into the next run.
        EngineRuntime.Reset();
        Assert.Equal(0, RenderTexture.PooledCount);
    }

    [Fact]
    public void BlitCopiesPixelsAndMakesTheTargetActive()
    {
        var source = Gradient(4, 3);
        var target = new RenderTexture(4, 3);
        Graphics.Blit(source, target);
        Assert.Same(target, RenderTexture.Active);
        var read = new Texture2D(4, 3, TextureFormat.RGBA32, false);
        // Names no source: the pixels come from the target that the blit has just made active.
        read.ReadPixels(new Rect(0, 0, 4, 3), 0, 0);
        Assert.Equal(source.GetPixels32(), read.GetPixels32());

        // A target of another size is filled by stretching: each target pixel takes the nearest source pixel.
        var big = new RenderTexture(8, 6);
        Graphics.Blit(source, big);
        var stretched = new Texture2D(8, 6, TextureFormat.RGBA32, false);
        stretched.ReadPixels(new Rect(0, 0, 8, 6), 0, 0);
        // The scale is 2 both ways, so target pixel (7, 5) falls in source pixel (3, 2), and (3,
        // 1) in (1, 0).
        Assert.Equal(source.GetPixel32(3, 2), stretched.GetPixel32(7, 5));
        Assert.Equal(source.GetPixel32(1, 0), stretched.GetPixel32(3, 1));
    }

    [Fact]
    public void ReadPixelsTakesABlockAndPlacesItInTheTexture()
    {
        var source = Gradient(6, 5);
        Graphics.Blit(source, new RenderTexture(6, 5));
        var into = new Texture2D(4, 4, TextureFormat.RGB24, false);
        // Columns 2 to 4 land in columns 1 to 3, and rows 1 to 3 would land in rows 2 to 4 of a
        // texture whose last row is 3. Source pixel (4, 2) thus ends at (3, 3).
        into.ReadPixels(new Rect(2, 1, 3, 3), 1, 2); // the top row of the block falls off the texture
        // The source's alpha here is 102, but an RGB24 texture reads back as opaque.
        Assert.Equal(source.GetPixel32(2, 1) with { A = 255 }, into.GetPixel32(1, 2));
        Assert.Equal(source.GetPixel32(4, 2) with { A = 255 }, into.GetPixel32(3, 3));
        Assert.Equal(new Color32(0, 0, 0, 255), into.GetPixel32(0, 0));
    }

    [Fact]
    public void ReadingOutsideTheTargetOrWithoutOneIsAnErrorThatChangesNothing()
    {
        var into = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        // No target is active yet, so the read logs an error and returns without throwing.
        into.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("no screen to read"));
        RenderTexture.Active = new RenderTexture(4, 4);
        // The block spans 3 to 5 on both axes of a target 4 wide and high. A partial overlap is
        // refused as a whole, so even the one pixel that exists is not copied.
        into.ReadPixels(new Rect(3, 3, 2, 2), 0, 0);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("lies outside the 4×4 render target"));
        Assert.All(into.GetPixels32(), c => Assert.Equal(default, c));
    }

    [Fact]
    public void ADestroyedTargetIsNoLongerActive()
    {
        var rt = new RenderTexture(2, 2);
        RenderTexture.Active = rt;
        EngineObject.DestroyImmediate(rt);
        // Assigning the destroyed texture again must not bring it back: the active target still
        // reads as null.
        RenderTexture.Active = rt;
        Assert.Null(RenderTexture.Active);
        Assert.Throws<ObjectDisposedException>(() => Graphics.Blit(new Texture2D(2, 2), rt));
    }

    /// <summary>Runs a test with the resources folder pointed at an empty one of its own.</summary>
    private void WithOwnResources(Action<string> test)
    {
        // The root is shared by the whole process, so it is put back in the finally block even
        // when an assertion in the test throws.
        var oldRoot = Resources.Root;
        try
        {
            Resources.Root = Path.Combine(DataDir, "res");
            test(Resources.Root);
        }
        finally
        {
            Resources.Root = oldRoot;
        }
    }

    [Fact]
    public void TexturesLoadFromTheResourcesFolderByPath() => WithOwnResources(root =>
    {
        Directory.CreateDirectory(Path.Combine(root, "MobileResources"));
        var png = new Texture2D(3, 2, TextureFormat.RGBA32, false);
        png.SetPixel(2, 1, Color.Green);
        File.WriteAllBytes(Path.Combine(root, "MobileResources", "stick.png"), png.EncodeToPNG());
        File.WriteAllText(Path.Combine(root, "MobileResources", "broken.png"), "not an image");

        // The path is relative to the root and may leave out the extension; the loaded texture is
        // named after the file without it.
        var loaded = Resources.Load<Texture2D>("MobileResources/stick");
        Assert.NotNull(loaded);
        Assert.Equal(("stick", 3, 2), (loaded.Name, loaded.Width, loaded.Height));
        Assert.Equal(Color.Green, loaded.GetPixel(2, 1));
        Assert.NotNull(Resources.Load<Texture>("MobileResources/stick.png"));

        Assert.Null(Resources.Load<Texture2D>("MobileResources/missing"));
        Assert.Null(Resources.Load<Texture2D>("MobileResources/broken"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("\"MobileResources/broken\" is not a readable image"));
        // This path leads back to the real stick.png, because the root folder is called res. The
        // null therefore comes from refusing a path that climbs out, not from a missing file; the
        // absolute path below is refused too.
        Assert.Null(Resources.Load<Texture2D>("../res/MobileResources/stick"));
        Assert.Null(Resources.Load<Texture2D>(Path.Combine(root, "MobileResources", "stick.png")));
    });

    [Fact]
    public void AJpgFromTheResourcesFolderLoadsAndDraws() => WithOwnResources(root =>
    {
        Directory.CreateDirectory(Path.Combine(root, "Textures"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Rendering", "Images", "rgb.jpg"), Path.Combine(root, "Textures", "photo.jpg"));

        var photo = Resources.Load<Texture2D>("Textures/photo");
        Assert.NotNull(photo);
        Assert.Equal(("photo", 6, 5, TextureFormat.RGB24), (photo.Name, photo.Width, photo.Height, photo.Format));
        // The file's top-right pixel is (200, 15, 0): the texture's row 4, counted from the bottom.
        var corner = photo.GetPixel32(5, 4);
        // JPEG is lossy, so the colour is checked within a tolerance. The comparison after the
        // blit can be exact because both sides start from the same decoded pixels.
        Assert.True(System.Math.Abs(corner.R - 200) < 12 && corner.G < 30 && corner.B < 12, corner.ToString());

        var target = new RenderTexture(6, 5);
        Graphics.Blit(photo, target);
        var drawn = new Texture2D(6, 5, TextureFormat.RGB24, false);
        drawn.ReadPixels(new Rect(0, 0, 6, 5), 0, 0);
        Assert.Equal(photo.GetPixels32(), drawn.GetPixels32());
    });
}
