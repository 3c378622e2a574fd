/*
 * Exercises the texture helpers on small generated images and a local web server. Checker supplies
 * sources with known pixels, and the copy tests compare size and pixels while watching the
 * engine's shared render-target state. Log messages are collected from construction until Dispose,
 * because a failed download returns null and reports its reason only through the log.
 */
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Utils;

/// <summary>The texture helpers: readable copies, blank copies and downloads.</summary>
public sealed class HelperTextureTests : EngineTest
{
    private readonly List<string> logs = new();

    public HelperTextureTests() => Debug.MessageLogged += OnLog;

    /// <summary>
    /// Takes the same lock as the reading test, so a message logged from another thread can't
    /// change the list while it is being searched.
    /// </summary>
    private void OnLog(LogLevel level, string text)
    {
        lock (logs) logs.Add(text);
    }

    public override void Dispose()
    {
        // Unsubscribed before the base class tears down, so messages logged during that teardown
        // are not collected.
        Debug.MessageLogged -= OnLog;
        base.Dispose();
    }

    /// <summary>
    /// Neighbouring pixels differ in every channel, including an alpha of 0.25, so a copy that
    /// drops transparency or alters colours is noticed.
    /// </summary>
    private static Texture2D Checker(int w, int h)
    {
        var tex = new Texture2D(w, h, TextureFormat.RGBA32, false);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1, 0.5f, 0, 0.25f) : Color.Blue);
        tex.Apply();
        return tex;
    }

    [Fact]
    public void AReadableCopyHoldsTheSourcePixelsAndRestoresTheActiveTarget()
    {
        var source = Checker(5, 3);
        // An active target other than null, to show that the helper puts back what it found and
        // doesn't just clear it.
        var before = new RenderTexture(8, 8);
        RenderTexture.Active = before;

        var copy = Helper.GetTextureReadable(source);

        Assert.NotSame(source, copy);
        Assert.Equal((5, 3), (copy.Width, copy.Height));
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
        Assert.Same(before, RenderTexture.Active);
        // The temporary went back to the pool: the same request gets it again.
        Assert.Equal(1, RenderTexture.PooledCount);
        // The request must match the helper's own in size, depth, format and colour space to
        // receive the pooled texture; the count falling from 1 to 0 proves that it did.
        var temp = RenderTexture.GetTemporary(5, 3, 0, RenderTextureFormat.Default, RenderTextureReadWrite.Linear);
        Assert.Equal(0, RenderTexture.PooledCount);
        RenderTexture.ReleaseTemporary(temp);

        // A render texture's image can be copied the same way.
        var target = new RenderTexture(5, 3);
        Graphics.Blit(source, target);
        RenderTexture.Active = null;
        Assert.Equal(source.GetPixels32(), Helper.GetTextureReadable(target).GetPixels32());
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void ABlankCopyHasTheSizeButNotThePixels()
    {
        var source = Checker(6, 4);
        var blank = Helper.ToTexture2D(source);
        Assert.NotSame(source, blank);
        Assert.Equal((6, 4, TextureFormat.RGBA32, 1), (blank.Width, blank.Height, blank.Format, blank.MipmapCount));
        // The default colour has all four channels at zero, so nothing of the checker pattern was
        // carried over.
        Assert.All(blank.GetPixels32(), c => Assert.Equal(default, c));
        var fromTarget = Helper.ToTexture2D(new RenderTexture(9, 7));
        Assert.Equal((9, 7), (fromTarget.Width, fromTarget.Height));
    }

    [Fact]
    public async Task AWebTextureArrivesOrIsNothingWithTheErrorAndTheAddressLogged()
    {
        using var server = new LoopbackImageServer();

        var texture = await Helper.LoadTextureFromWeb(server.BaseUrl + "tiny.png");
        Assert.NotNull(texture);
        Assert.Equal(server.Tiny.GetPixels32(), texture.GetPixels32());

        // Both failures, a 404 and a scheme that is refused, come back as null instead of an
        // exception.
        string missing = server.BaseUrl + "missing.png";
        Assert.Null(await Helper.LoadTextureFromWeb(missing));
        Assert.Null(await Helper.LoadTextureFromWeb("file:///etc/hostname"));
        lock (logs)
        {
            // The log line joins the error text and the requested address with ", URL:".
            Assert.Contains("HTTP/1.1 404 Not Found, URL:" + missing, logs);
            Assert.Contains(logs, l => l.StartsWith("Unsupported URL scheme \"file\"") && l.EndsWith(", URL:file:///etc/hostname"));
        }
    }
}
