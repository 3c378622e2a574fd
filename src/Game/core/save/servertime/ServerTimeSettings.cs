using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// Where the time server is and how to authenticate: the "serverTime" section of services.json in the
/// data folder, e.g. {"serverTime": {"endpoint": "https://…/getTime_1_0", "authToken": "…", "timeoutSeconds": 10}}.
/// The token is a secret: it is never logged, shown or echoed in a message.
/// </summary>
public sealed partial class ServerTimeSettings
{
    public const string FileName = "services.json";
    public const string SectionName = "serverTime";
    public const double DefaultTimeoutSeconds = 10;
    public const double MaxTimeoutSeconds = 600;

    private ServerTimeSettings(Uri endpoint, string authToken, TimeSpan timeout)
    {
        Endpoint = endpoint;
        AuthToken = authToken;
        Timeout = timeout;
    }

    public Uri Endpoint { get; }

    public string AuthToken { get; }

    public TimeSpan Timeout { get; }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// Reads and checks the settings; null (with the reason logged) when the file is missing, unreadable,
    /// or its endpoint or token is absent or not well-formed.
    /// </summary>
    public static ServerTimeSettings? Load()
    {
        string path = FilePath;
        if (!File.Exists(path))
        {
            Debug.LogWarning($"Server time: no {FileName} in the data folder; the time server is not asked");
            return null;
        }
        JsonElement section;
        string text;
        try
        {
            text = DataFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Server time: {FileName} cannot be read: {e.Message}");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(SectionName, out section)
                || section.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Server time: {FileName} has no \"{SectionName}\" section; the time server is not asked");
                return null;
            }
            section = section.Clone();
        }
        catch (JsonException e)
        {
            Debug.LogError($"Server time: {FileName} is not valid JSON (line {e.LineNumber + 1}); the time server is not asked");
            return null;
        }

        string? endpointText = ReadString(section, "endpoint");
        string? token = ReadString(section, "authToken");
        if (string.IsNullOrEmpty(endpointText) || string.IsNullOrEmpty(token))
        {
            Debug.LogWarning("Server time: endpoint or token not configured; the time server is not asked");
            return null;
        }
        if (!Uri.TryCreate(endpointText, UriKind.Absolute, out var endpoint)
            || !(endpoint.Scheme == Uri.UriSchemeHttps || (endpoint.Scheme == Uri.UriSchemeHttp && endpoint.IsLoopback)))
        {
            // The token travels in a header, so it goes only over an encrypted connection (plain HTTP is
            // accepted for a server on this machine).
            Debug.LogError("Server time: the endpoint must be an absolute https address; the time server is not asked");
            return null;
        }
        if (!TokenPattern().IsMatch(token))
        {
            Debug.LogError("Server time: the access token is not 40 lowercase hexadecimal digits; the time server is not asked");
            return null;
        }
        double seconds = DefaultTimeoutSeconds;
        if (section.TryGetProperty("timeoutSeconds", out var t))
        {
            // A wait the file asks for but cannot have is a mistake to fix, not a value to guess.
            if (t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out seconds) || !(seconds > 0 && seconds <= MaxTimeoutSeconds))
            {
                Debug.LogError($"Server time: \"timeoutSeconds\" in {FileName} must be a number of seconds above 0 and at most {MaxTimeoutSeconds}; the time server is not asked");
                return null;
            }
        }
        return new ServerTimeSettings(endpoint, token, TimeSpan.FromSeconds(seconds));
    }

    private static string? ReadString(JsonElement section, string name)
    {
        if (!section.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
            return null;
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair is valid JSON but no text; the value is not echoed, it may be the token.
            Debug.LogError($"Server time: \"{name}\" in {FileName} is not valid text");
            return null;
        }
    }

    [GeneratedRegex("^[0-9a-f]{40}$")]
    private static partial Regex TokenPattern();
}
