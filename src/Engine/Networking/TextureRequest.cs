using System.Net.Http.Headers;

namespace Engine.Networking;

/// <summary>
/// Downloads an image over http or https and decodes it into a <see cref="Texture2D"/>. The work
/// runs in the background; poll <see cref="IsDone"/>, then read <see cref="Result"/>,
/// <see cref="Error"/> and <see cref="Texture"/>. Replies are capped in size and time, and any
/// other scheme (file, ftp, …) is refused, so an address from outside can only ever fetch a picture.
/// </summary>
public sealed class TextureRequest : IDisposable
{
    public const int DefaultMaxBytes = 16 * 1024 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource abort = new();
    private volatile bool done;
    private bool sent;
    private bool disposed;

    private TextureRequest(string url) => Url = url ?? "";

    /// <summary>A request for the image at <paramref name="url"/>; nothing is sent before <see cref="SendWebRequest"/>.</summary>
    public static TextureRequest Get(string url) => new(url);

    public string Url { get; }

    /// <summary>Longest time limit a cancellation timer keeps (about 49 days).</summary>
    private static readonly TimeSpan MaxTimeout = TimeSpan.FromMilliseconds(uint.MaxValue - 1.0);

    private TimeSpan timeout = DefaultTimeout;

    /// <summary>
    /// The longest the whole download may take: from zero to about 49 days, or
    /// <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none. Anything else is refused here,
    /// as the background download could not keep it and would never finish.
    /// </summary>
    public TimeSpan Timeout
    {
        get => timeout;
        set
        {
            if (value != System.Threading.Timeout.InfiniteTimeSpan && (value < TimeSpan.Zero || value > MaxTimeout))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A time limit runs from zero to about 49 days, or is infinite");
            timeout = value;
        }
    }

    /// <summary>The largest reply accepted, in bytes.</summary>
    public int MaxBytes { get; set; } = DefaultMaxBytes;

    public bool IsDone => done;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, in words; null on success or while running.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the reply; 0 when none came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The decoded image on success.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Starts the download; a request is sent once.</summary>
    public TextureRequest SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent) throw new InvalidOperationException("This request has already been sent");
        sent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            Finish(WebRequestResult.ConnectionError, $"Malformed URL \"{Url}\"");
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            Finish(WebRequestResult.ConnectionError, $"Unsupported URL scheme \"{uri.Scheme}\": only http and https images are downloaded");
        else
            _ = Task.Run(() => Run(uri));
        return this;
    }

    /// <summary>Stops a download in progress; it ends as a connection error.</summary>
    public void Abort() => abort.Cancel();

    private async Task Run(Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/jpeg"));
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Finish(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
                return;
            }
            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                Finish(WebRequestResult.DataProcessingError, $"The image is larger than {MaxBytes} bytes");
                return;
            }
            var body = await ReadCapped(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                Finish(WebRequestResult.DataProcessingError, $"The image is larger than {MaxBytes} bytes");
                return;
            }
            var texture = Texture2D.FromImage(body, out var error, Path.GetFileNameWithoutExtension(uri.AbsolutePath));
            if (texture is null) Finish(WebRequestResult.DataProcessingError, "Failed to decode the image: " + error);
            else Finish(WebRequestResult.Success, null, texture);
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, e.Message);
        }
        catch (IOException e)
        {
            Finish(WebRequestResult.ConnectionError, e.Message);
        }
        catch (Exception e)
        {
            // Nobody awaits this task: whatever else goes wrong must still end the request, or its poller waits forever.
            Finish(WebRequestResult.ConnectionError, $"{e.GetType().Name}: {e.Message}");
        }
    }

    private async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private void Finish(WebRequestResult result, string? error, Texture2D? texture = null)
    {
        Result = result;
        Error = error;
        Texture = texture;
        done = true;
    }

    /// <summary>Stops the download if it still runs and lets go of its resources; the texture stays usable.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Cancelled, not disposed: the background download may still be reading its token.
        abort.Cancel();
    }
}
