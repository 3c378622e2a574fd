using System.Net.Http.Headers;
using System.Text.Json;
using Corvel.Framework;

/// <summary>
/// The GET to the time server, run in the background. It never throws: every failure — no settings,
/// no network, an error status, a timeout, a reply that is not a plausible time — comes back as a
/// failed <see cref="ServerTimeReply"/>.
/// </summary>
public static class ServerTimeRequest
{
    public const string AuthHeader = "Auth-Token";

    /// <summary>
    /// The latest server time taken as true: 2200-01-01 00:00 UTC. A clock set near the end of the
    /// calendar would overflow as soon as it runs, and no honest server is that far ahead.
    /// </summary>
    public const long MaxMilliseconds = 7_258_118_400_000;

    private const int MaxReplyBytes = 64 * 1024;

    // One client for the whole run; redirects are not followed, so the token never reaches another host.
    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    /// <summary>Reads the settings and, when they are complete, sends the request.</summary>
    public static Task<ServerTimeReply> Send()
    {
        var settings = ServerTimeSettings.Load();
        if (settings == null)
            return Task.FromResult(ServerTimeReply.Failed("the time server is not configured"));
        return Send(settings);
    }

    public static async Task<ServerTimeReply> Send(ServerTimeSettings settings)
    {
        using var timeout = new CancellationTokenSource(settings.Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, settings.Endpoint);
            request.Headers.TryAddWithoutValidation(AuthHeader, settings.AuthToken);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ServerTimeReply.Failed($"the time server answered HTTP {(int)response.StatusCode}");
            byte[] bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            if (!TryDecode(bytes, response.Content.Headers.ContentType?.CharSet, out string body))
                return ServerTimeReply.Failed($"the time server's reply has an unknown charset \"{response.Content.Headers.ContentType?.CharSet}\"");
            return ParseReply(body);
        }
        catch (OperationCanceledException)
        {
            return ServerTimeReply.Failed($"the time server did not answer within {settings.Timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return ServerTimeReply.Failed("the time server could not be reached: " + e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The callers wait on the task in a routine; a faulted task would end that routine with an exception.
            return ServerTimeReply.Failed($"the time request failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static bool TryDecode(byte[] bytes, string? charset, out string body)
    {
        body = "";
        System.Text.Encoding encoding = System.Text.Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = System.Text.Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                return false;
            }
        }
        body = encoding.GetString(bytes);
        return true;
    }

    /// <summary>
    /// A reply counts only when it is a JSON object whose "code" (when present) says success — 0 or a
    /// 2xx status — and whose "message" is a plausible positive time.
    /// </summary>
    public static ServerTimeReply ParseReply(string body)
    {
        RequestPrototype? reply;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return ServerTimeReply.Failed("the time server's reply is not a JSON object");
            if (doc.RootElement.TryGetProperty("code", out var code)
                && !(code.ValueKind == JsonValueKind.Number && code.TryGetInt32(out int status) && (status == 0 || status is >= 200 and < 300)))
                return ServerTimeReply.Failed(code.ValueKind == JsonValueKind.Number
                    ? $"the time server reported an error (code {code.GetRawText()})"
                    : "the time server reported an error (a code that is not a number)");
            if (!doc.RootElement.TryGetProperty("message", out var message) || message.ValueKind != JsonValueKind.Number)
                return ServerTimeReply.Failed("the time server's reply holds no time");
            reply = PlainRecordJson.Deserialize<RequestPrototype>(body);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return ServerTimeReply.Failed("the time server's reply is not valid JSON");
        }
        if (reply == null || reply.message <= 0 || reply.message > MaxMilliseconds)
            return ServerTimeReply.Failed("the time server's reply holds no plausible time");
        return ServerTimeReply.Ok(reply.message);
    }
}
