using System.Buffers;
using System.Globalization;
using System.Text;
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

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>How often this runtime has written the store to its file: a batch of changes should be one write.</summary>
    public static int Writes => S.Writes;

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
            var loaded = AtomicFile.ReadOrQuarantine(path, Parse, "preference");
            if (loaded is not null)
                foreach (var kv in loaded) values[kv.Key] = kv.Value;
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
            S.Writes++;
        }
        catch (Exception e)
        {
            Debug.LogError($"Could not write the preference store: {e.Message}");
        }
    }

    // The store is read and written with the plain JSON reader and writer: the general serializer's
    // first use costs tens of milliseconds at start-up, for one flat object of texts.

    /// <summary>The file text of the store as it is now: one object, keys in ordinal order, indented.</summary>
    internal static string Text()
    {
        var values = Values;
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys) writer.WriteString(key, values[key]);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The values of a store file; a member holding null is skipped, one holding anything but text makes the file unreadable.</summary>
    internal static Dictionary<string, string> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) throw new InvalidDataException("the file holds no object");
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the file holds {root.ValueKind}, not an object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.String: values[member.Name] = member.Value.GetString()!; break;
                case JsonValueKind.Null: break;
                default: throw new JsonException($"the value of {member.Name} is {member.Value.ValueKind}, not text");
            }
        }
        return values;
    }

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
