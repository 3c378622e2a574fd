/*
 * Checks how `TextureRequest` ends: with a decoded texture, or with a result kind and an error
 * text. xUnit builds a new instance for each test case, so each has its own loopback server, which
 * `Dispose` shuts down afterwards. Tests set limits such as `MaxBytes` and `Timeout` first, send
 * the request, then wait in `Finish` before reading the outcome.
 */
using Engine.Networking;

namespace Engine.Tests.Networking;

/// <summary>Image downloads against a server on the loopback address.</summary>
public sealed class TextureRequestTests : IDisposable
{
    private readonly LoopbackImageServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Polls until the request is done and hands the same object back, so the call can sit inside a
    /// `using` declaration. The 20 second deadline turns a request that hangs into a failed test.
    /// </summary>
    private static TextureRequest Finish(TextureRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request never finished");
            Thread.Sleep(5);
        }
        return request;
    }

    [Fact]
    public void AnImageArrivesDecoded()
    {
        using var request = Finish(TextureRequest.Get(server.BaseUrl + "tiny.png").SendWebRequest());
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.NotNull(request.Texture);
        // The texture takes its name from the last part of the address without the extension.
        Assert.Equal("tiny", request.Texture.Name);
        Assert.Equal(server.Tiny.GetPixels32(), request.Texture.GetPixels32());
        // A request is good for one send, even after it has succeeded.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
    }

    [Theory]
    [InlineData("missing.png", WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData("text", WebRequestResult.DataProcessingError, "Failed to decode the image: not an image this engine reads (PNG, JPG, BMP, TGA or GIF)")]
    [InlineData("huge.png", WebRequestResult.DataProcessingError, "The image is larger than 1000 bytes")]
    [InlineData("streamed.png", WebRequestResult.DataProcessingError, "The image is larger than 1000 bytes")]
    public void AServerAnswerThatIsNoImageFails(string path, WebRequestResult result, string error)
    {
        using var request = TextureRequest.Get(server.BaseUrl + path);
        // Set before sending. The same small limit applies to all four answers, but only the two
        // oversized ones are expected to fail because of it.
        request.MaxBytes = 1000;
        Finish(request.SendWebRequest());
        Assert.Equal((result, error), (request.Result, request.Error));
        Assert.Null(request.Texture);
    }

    [Theory]
    [InlineData("file:///etc/hostname", "Unsupported URL scheme \"file\"")]
    [InlineData("ftp://127.0.0.1/a.png", "Unsupported URL scheme \"ftp\"")]
    [InlineData("not a url", "Malformed URL")]
    [InlineData("", "Malformed URL")]
    public void OnlyHttpAndHttpsAddressesAreTried(string url, string error)
    {
        using var request = TextureRequest.Get(url).SendWebRequest();
        // No `Finish` here: a bad address must already be done when `SendWebRequest` returns.
        Assert.True(request.IsDone); // refused before anything is sent
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith(error, request.Error);
    }

    [Fact]
    public void NoServerOrNoAnswerInTimeIsAConnectionError()
    {
        using var refused = Finish(TextureRequest.Get("http://127.0.0.1:9/nothing.png").SendWebRequest()); // the discard port: nobody listens

        Assert.Equal(WebRequestResult.ConnectionError, refused.Result);
        // Only the presence of a text is checked, since the wording of a refused connection can
        // vary by platform.
        Assert.False(string.IsNullOrEmpty(refused.Error));

        using var slow = TextureRequest.Get(server.BaseUrl + "slow.png");
        slow.Timeout = TimeSpan.FromMilliseconds(100);
        Finish(slow.SendWebRequest());
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (slow.Result, slow.Error));

        // This one keeps the default time limit, so the abort is what ends it. Timeout and abort
        // share a result kind and differ only in the error text.
        using var aborted = TextureRequest.Get(server.BaseUrl + "slow.png").SendWebRequest();
        aborted.Abort();
        Finish(aborted);
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (aborted.Result, aborted.Error));
    }

    /// <summary>
    /// One value is negative; the other, 60 days, is 5,184,000,000 ms, more than an unsigned 32-bit
    /// count of milliseconds can hold (about 49.7 days).
    /// </summary>
    public static TheoryData<TimeSpan> UnusableTimeouts => new() { TimeSpan.FromSeconds(-5), TimeSpan.FromDays(60) };

    [Theory]
    [MemberData(nameof(UnusableTimeouts))]
    public void A_time_limit_no_clock_can_keep_is_refused_when_set_so_no_request_waits_forever(TimeSpan limit)
    {
        using var request = TextureRequest.Get(server.BaseUrl + "tiny.png");
        Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = limit);
        Assert.Equal(TextureRequest.DefaultTimeout, request.Timeout);
        // The infinite value is −1 ms, so it must be accepted although other negative spans are
        // refused.
        request.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        Assert.Equal(WebRequestResult.Success, Finish(request.SendWebRequest()).Result);
    }
}
