/*
 * Logs events through AnalyticsLog and serves numeric remote values in two stages. FetchAsync
 * reads the file into fetched, and only ActivateAsync merges that into active, the table GetValue
 * reads. Call SetDefaults before the first fetch, since a missing file is written from the
 * defaults held at that moment. The tables are shared between callers and worker threads, so
 * valuesLock guards them.
 */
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
    /// <summary>
    /// Values read but not yet activated; null when nothing is waiting.
    /// </summary>
    private Dictionary<string, double>? fetched;
    private Dictionary<string, double> active = new();
    private readonly string? dataPath;

    public LocalAnalytics()
    {
        // Resolved once at construction, so the worker thread in FetchAsync uses a stored path;
        // null means no data folder.
        dataPath = Application.HasDataPath ? Application.PersistentDataPath : null;
    }

    public static string RemoteConfigPath => Path.Combine(Application.PersistentDataPath, RemoteConfigFile);

    /// <summary>The values a missing file is written with, and read before any fetch.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, double> values)
    {
        lock (valuesLock)
        {
            defaults = new Dictionary<string, double>(values);
            // TryAdd leaves values already active in place, so defaults set after an activation do
            // not undo it.
            foreach (var (k, v) in defaults) active.TryAdd(k, v);
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public void LogEvent(string name) => AnalyticsLog.Append("analytics", name);

    public void LogEvent(string name, params (string Name, object Value)[] parameters) => AnalyticsLog.Append("analytics", name, parameters);

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() =>
    {
        // Thrown inside the task, so it reaches the caller when the task is awaited, not from the
        // call itself.
        if (dataPath is null) throw new InvalidOperationException("No data folder for the remote configuration");
        string path = Path.Combine(dataPath, RemoteConfigFile);
        Dictionary<string, double> snapshot;
        // Copied under the lock so that the file work below runs without holding it and GetValue
        // is not kept waiting on the disk.
        lock (valuesLock) snapshot = new Dictionary<string, double>(defaults);
        if (!File.Exists(path))
        {
            var text = JsonSerializer.Serialize(snapshot, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllText(path, text);
        }
        // Filled locally and published at the end, so a file that fails to parse leaves any
        // earlier fetched values as they were.
        var values = new Dictionary<string, double>();
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{RemoteConfigFile} is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Accepts 1.5 and also the string "1.5", read with a point whatever the system's
                // culture. Other kinds, such as true or null, are skipped, and for a repeated name
                // the last readable value wins.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d)) values[p.Name] = d;
                else if (p.Value.ValueKind == JsonValueKind.String && double.TryParse(p.Value.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)) values[p.Name] = s;
            }
        }
        lock (valuesLock) fetched = values;
    });

    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (valuesLock)
        {
            if (fetched is null) return false;
            // Merges instead of replacing: a key absent from the file keeps its current value.
            // Clearing fetched afterwards makes a second activation without a new fetch return
            // false.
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
