using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store: string values under string keys, kept in prefs.json in the data folder.
/// Changes are written at <see cref="Save"/>, at pause and quit, and at the end of any frame
/// at most once a second, so a crash loses at most a second of changes.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static PrefsState S => EngineRuntime.Current.Prefs;

    /// <summary>Seconds between automatic writes of changed values.</summary>
    public static float AutoSaveInterval { get => S.AutoSaveInterval; set => S.AutoSaveInterval = value; }

    /// <summary>Forgets what was read, so the next use reads the store of the data folder now set.</summary>
    internal static void Reset() => EngineRuntime.Current.Prefs = new PrefsState();

    internal static string? FilePath => Application.HasDataPath ? Path.Combine(Application.PersistentDataPath, FileName) : null;

    private static Dictionary<string, string> Values
    {
        get
        {
            var s = S;
            if (s.Values is { } known) return known;
            var values = s.Values = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = FilePath;
            if (path is null) return values;
            var loaded = AtomicFile.ReadOrQuarantine(path, text =>
            {
                var d = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                if (d is null) throw new InvalidDataException("the file holds no object");
                return d;
            }, "preference");
            if (loaded is not null)
                foreach (var kv in loaded)
                    if (kv.Key is not null && kv.Value is not null) values[kv.Key] = kv.Value;
            return values;
        }
    }

    /// <summary>Reads the store now rather than at its first use, so a start-up can find an unreadable file before anything runs.</summary>
    public static void Load() => _ = Values;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value ?? "";
        S.Dirty = true;
    }

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) S.Dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        S.Dirty = true;
    }

    public static IReadOnlyCollection<string> Keys => Values.Keys;

    /// <summary>Writes the store now when anything changed.</summary>
    public static void Save()
    {
        if (!S.Dirty) return;
        var path = FilePath;
        if (path is null) return;
        try
        {
            AtomicFile.WriteAllText(path, Text());
            MarkWritten();
        }
        catch (Exception e)
        {
            Debug.LogError($"Could not write the preference store: {e.Message}");
        }
    }

    /// <summary>The file text of the store as it is now.</summary>
    internal static string Text() =>
        JsonSerializer.Serialize(new SortedDictionary<string, string>(Values, StringComparer.Ordinal), new JsonSerializerOptions { WriteIndented = true });

    internal static void MarkWritten()
    {
        S.Dirty = false;
        S.LastWrite = Time.UnscaledTime;
    }

    internal static void AutoSave()
    {
        if (S.Dirty && Time.UnscaledTime - S.LastWrite >= S.AutoSaveInterval) Save();
    }
}
