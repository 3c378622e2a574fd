using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// analytics.log in the data folder: one JSON object per line (time, frame, sink, name, parameters),
/// appended by the analytics, attribution and ad-revenue stand-ins. Safe from any thread.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.log";

    private static readonly object writeLock = new();

    private static bool warnedNotAFile;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Appends one line; a failure to write is reported in the game log, never thrown.</summary>
    public static void Append(string sink, string name, IReadOnlyList<(string Name, object Value)>? parameters = null)
    {
        string line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fffK", CultureInfo.InvariantCulture));
                w.WriteNumber("frame", Time.FrameCount);
                w.WriteString("sink", sink);
                w.WriteString("name", name);
                w.WriteStartObject("parameters");
                if (parameters is not null)
                {
                    foreach (var (key, value) in parameters)
                    {
                        switch (value)
                        {
                            case double d: w.WriteNumber(key, d); break;
                            case float f: w.WriteNumber(key, f); break;
                            case int i: w.WriteNumber(key, i); break;
                            case long l: w.WriteNumber(key, l); break;
                            case bool b: w.WriteBoolean(key, b); break;
                            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                        }
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }
        if (!Application.HasDataPath) return;
        lock (writeLock)
        {
            try
            {
                // Opening a pipe or a device to append would wait for a reader for ever and stop the game.
                if (DataFile.Exists(FilePath) && !DataFile.IsRegular(FilePath))
                {
                    if (!warnedNotAFile) Debug.LogWarning($"{FileName} is not a regular file; events are not logged");
                    warnedNotAFile = true;
                    return;
                }
                File.AppendAllText(FilePath, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not append to {FileName}: {e.Message}");
            }
        }
    }

    /// <summary>Every line written so far, parsed (for tests and tools).</summary>
    public static IReadOnlyList<JsonElement> ReadAll()
    {
        var list = new List<JsonElement>();
        if (!Application.HasDataPath || !File.Exists(FilePath)) return list;
        string[] lines;
        lock (writeLock) lines = DataFile.ReadAllText(FilePath).Split('\n');
        foreach (var l in lines)
        {
            if (string.IsNullOrWhiteSpace(l)) continue;
            using var doc = JsonDocument.Parse(l);
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }
}
