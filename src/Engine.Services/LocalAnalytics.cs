using System.Globalization;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// The analytics and remote-configuration stand-in. Events become lines of analytics.log; the remote
/// values come from remote-config.json in the data folder (written with the defaults when missing).
/// Like the phone's service, every task completes on a worker thread.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string RemoteConfigFile = "remote-config.json";

    private readonly object valuesLock = new();
    private Dictionary<string, double> defaults = new();
    private Dictionary<string, double>? fetched;
    private Dictionary<string, double> active = new();
    private readonly string? dataPath;

    public LocalAnalytics()
    {
        dataPath = Application.HasDataPath ? Application.PersistentDataPath : null;
    }

    public static string RemoteConfigPath => Path.Combine(Application.PersistentDataPath, RemoteConfigFile);

    /// <summary>The values a missing file is written with, and read before any fetch.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, double> values)
    {
        lock (valuesLock)
        {
            defaults = new Dictionary<string, double>(values);
            foreach (var (k, v) in defaults) active.TryAdd(k, v);
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public void LogEvent(string name) => AnalyticsLog.Append("analytics", name);

    public void LogEvent(string name, params (string Name, object Value)[] parameters) => AnalyticsLog.Append("analytics", name, parameters);

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() =>
    {
        if (dataPath is null) throw new InvalidOperationException("No data folder for the remote configuration");
        string path = Path.Combine(dataPath, RemoteConfigFile);
        Dictionary<string, double> snapshot;
        lock (valuesLock) snapshot = new Dictionary<string, double>(defaults);
        if (!File.Exists(path))
        {
            var text = JsonSerializer.Serialize(snapshot, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllText(path, text);
        }
        // A damaged file is set aside as NAME.bad (and named in the log) like every other store file;
        // the fetch then fails, so the defaults stay active, and the next fetch writes a fresh file.
        var values = AtomicFile.ReadOrQuarantine(path, ParseValues, "remote configuration")
            ?? throw new InvalidDataException($"{RemoteConfigFile} was damaged or unreadable");
        lock (valuesLock) fetched = values;
    });

    /// <summary>
    /// The numeric members of the file. A value that is not a finite number (NaN, Infinity, a number
    /// beyond double range, a non-numeric text) is left out with a message naming its key, so the
    /// key keeps its default.
    /// </summary>
    private static Dictionary<string, double> ParseValues(string text)
    {
        var values = new Dictionary<string, double>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{RemoteConfigFile} is not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            double d = double.NaN;
            bool read = p.Value.ValueKind switch
            {
                JsonValueKind.Number => p.Value.TryGetDouble(out d),
                JsonValueKind.String => double.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d),
                _ => false,
            };
            if (read && double.IsFinite(d))
                values[p.Name] = d;
            else
                Debug.LogWarning($"{RemoteConfigFile}: \"{p.Name}\" is not a finite number ({Excerpt(p.Value.GetRawText())}); its default is kept");
        }
        return values;
    }

    private static string Excerpt(string raw) =>
        raw.Length <= 40 ? raw : raw[..(char.IsHighSurrogate(raw[39]) ? 39 : 40)] + "...";

    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (valuesLock)
        {
            if (fetched is null) return false;
            foreach (var (k, v) in fetched) active[k] = v;
            fetched = null;
            return true;
        }
    });

    public double GetValue(string key)
    {
        lock (valuesLock) return active.TryGetValue(key, out var v) ? v : 0.0;
    }
}
