using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine.Services;

/// <summary>
/// services.json in the data folder, made from the shipped default when missing: the ad-unit ids, the
/// mediation key and the stand-ins' behaviour. The key is a secret and is never written to a log.
/// Other sections of the file (the time server's) belong to their readers.
/// </summary>
public sealed partial class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>The shipped default, under the resources folder.</summary>
    public const string DefaultResource = "Config/services.json";

    public string SdkKey = "";
    public string BannerId = "4be0c1d27a9f3e56";
    public string InterstitialId = "9d3a7f10c2e4b865";
    public string RewardedId = "e17b5c08a3f94d26";
    public string[] AppOpenIds = { "c6f2a94e1d0b7358", "2a8e6d4f9b1c0357" };
    public StandInBehaviour StandIn = new();
    public ReviewBehaviour Review = new();

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// Reads the settings in the data folder, writing the shipped default there first when the file is
    /// missing. Never throws: see <see cref="Load(string, string?)"/>.
    /// </summary>
    public static ServiceSettings Load()
    {
        if (!Application.HasDataPath) return new ServiceSettings();
        return Load(FilePath, Resources.TryLoadText(DefaultResource));
    }

    /// <summary>
    /// Reads the settings file at <paramref name="path"/>, given the shipped default's text (null when
    /// there is none). The shipped text is checked before it is copied, so a damaged one never lands in
    /// the data folder to break every later start; a damaged data-folder copy is set aside as NAME.bad
    /// and replaced by a fresh copy of the shipped one. What cannot be read gives the built-in settings.
    /// </summary>
    public static ServiceSettings Load(string path, string? shippedText)
    {
        ServiceSettings? shipped = null;
        if (shippedText is not null)
        {
            try
            {
                shipped = Parse(shippedText);
            }
            catch (InvalidDataException e)
            {
                Debug.LogError($"The shipped {DefaultResource} is damaged ({e.Message}); it is not copied and the built-in service settings are used");
            }
        }
        bool existed = File.Exists(path);
        var settings = AtomicFile.ReadOrQuarantine(path, Parse, "service settings");
        if (settings is not null) return settings;
        // A file that is still there could not be read at all: it is left as it is, never overwritten.
        if (shipped is null || File.Exists(path)) return shipped ?? new ServiceSettings();
        try
        {
            AtomicFile.WriteAllText(path, shippedText!);
            if (existed) Debug.Log($"{FileName} was made again from the shipped default");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not write {FileName}: {e.Message}");
        }
        return shipped;
    }

    /// <summary>Settings read from a text over the built-in ones; <see cref="InvalidDataException"/> when the text is damaged (see <see cref="Read"/>).</summary>
    public static ServiceSettings Parse(string json)
    {
        var settings = new ServiceSettings();
        settings.Read(json);
        return settings;
    }

    /// <summary>
    /// Applies the "ads", "standIn" and "review" sections of a settings text; a value that is absent or
    /// malformed keeps its default. A text that is not a JSON object, or holds text that is not valid
    /// Unicode, is damaged: <see cref="InvalidDataException"/>, and nothing is applied.
    /// </summary>
    public void Read(string json)
    {
        using var doc = JsonText.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the text is not a JSON object");
        if (root.TryGetProperty("ads", out var ads) && ads.ValueKind == JsonValueKind.Object)
        {
            if (ads.TryGetProperty("sdkKey", out var key) && key.ValueKind == JsonValueKind.String) SdkKey = key.GetString() ?? "";
            BannerId = ReadUnit(ads, "bannerID", BannerId);
            InterstitialId = ReadUnit(ads, "interstitialID", InterstitialId);
            RewardedId = ReadUnit(ads, "rewardedID", RewardedId);
            if (ads.TryGetProperty("appOpenIDs", out var ids) && ids.ValueKind == JsonValueKind.Array)
            {
                var list = new List<string>();
                foreach (var id in ids.EnumerateArray())
                {
                    var text = id.ValueKind == JsonValueKind.String ? id.GetString() : null;
                    if (text is not null && UnitPattern().IsMatch(text)) list.Add(text);
                    else Debug.LogWarning($"{FileName}: an app-open ad-unit id is not 16 lowercase hexadecimal digits and is skipped");
                }
                AppOpenIds = list.ToArray();
            }
        }
        if (root.TryGetProperty("standIn", out var s) && s.ValueKind == JsonValueKind.Object)
        {
            var b = StandIn;
            b.LoadLatency = (float)ReadNumber(s, "loadLatency", b.LoadLatency, 0, 600);
            b.FillRate = ReadNumber(s, "fillRate", b.FillRate, 0, 1);
            b.AdLength = (float)ReadNumber(s, "adLength", b.AdLength, 0, 600);
            b.AutoCloseAfter = (float)ReadNumber(s, "autoCloseAfter", b.AutoCloseAfter, 0, 600);
            b.RevenuePerImpression = ReadNumber(s, "revenuePerImpression", b.RevenuePerImpression, 0, 1000);
            b.Seed = (int)ReadNumber(s, "seed", b.Seed, int.MinValue, int.MaxValue);
            if (s.TryGetProperty("displayFailure", out var df) && df.ValueKind is JsonValueKind.True or JsonValueKind.False) b.DisplayFailure = df.GetBoolean();
            if (s.TryGetProperty("fill", out var fill) && fill.ValueKind == JsonValueKind.Object)
            {
                foreach (var format in Enum.GetValues<AdFormat>())
                {
                    string name = char.ToLowerInvariant(format.ToString()[0]) + format.ToString()[1..];
                    if (!fill.TryGetProperty(name, out var script) || script.ValueKind != JsonValueKind.Array) continue;
                    var steps = new List<string>();
                    foreach (var step in script.EnumerateArray())
                    {
                        var text = step.ValueKind == JsonValueKind.String ? step.GetString() : null;
                        if (text is "ok" or "fail") steps.Add(text);
                        else Debug.LogWarning($"{FileName}: a fill step of {name} is neither \"ok\" nor \"fail\" and is skipped");
                    }
                    b.Fill[format] = steps;
                }
            }
        }
        ReadReview(root);
    }

    private void ReadReview(JsonElement root)
    {
        if (!root.TryGetProperty("review", out var r) || r.ValueKind != JsonValueKind.Object) return;
        Review.RequestError = ReadErrorCode(r, "requestError", Review.RequestError);
        Review.LaunchError = ReadErrorCode(r, "launchError", Review.LaunchError);
        Review.RequestLatency = (float)ReadNumber(r, "requestLatency", Review.RequestLatency, 0, 600);
        Review.HeadlessStars = (int)ReadNumber(r, "headlessStars", Review.HeadlessStars, 0, 5);
    }

    private static ReviewErrorCode ReadErrorCode(JsonElement section, string name, ReviewErrorCode fallback)
    {
        if (!section.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<ReviewErrorCode>(v.GetString(), ignoreCase: false, out var code) && Enum.IsDefined(code) && !int.TryParse(v.GetString(), out _)) return code;
        Debug.LogWarning($"{FileName}: review {name} is not one of {string.Join(", ", Enum.GetNames<ReviewErrorCode>())}; the default is used");
        return fallback;
    }

    private static string ReadUnit(JsonElement section, string name, string fallback)
    {
        if (!section.TryGetProperty(name, out var v)) return fallback;
        var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (text is not null && UnitPattern().IsMatch(text)) return text;
        Debug.LogWarning($"{FileName}: {name} is not 16 lowercase hexadecimal digits; the default is used");
        return fallback;
    }

    private static double ReadNumber(JsonElement section, string name, double fallback, double min, double max)
    {
        if (section.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= min && d <= max) return d;
        if (section.TryGetProperty(name, out _)) Debug.LogWarning($"{FileName}: {name} is not a number from {min} to {max}; the default is used");
        return fallback;
    }

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex UnitPattern();
}
