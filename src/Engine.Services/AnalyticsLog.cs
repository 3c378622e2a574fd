using System.Buffers;
using System.Globalization;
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

    // One line is built in a buffer kept for the next and written to the file kept open, so an event costs no garbage
    // of its own (what a caller boxes into its parameters is the caller's).
    private static readonly ArrayBufferWriter<byte> line = new(512);
    private static Utf8JsonWriter? writer;
    private static FileStream? file;
    private static string? fileDir, filePath;

    /// <summary>Appends one line; a failure to write is reported in the game log, never thrown.</summary>
    public static void Append(string sink, string name, IReadOnlyList<(string Name, object Value)>? parameters = null)
    {
        if (!Application.HasDataPath) return;
        lock (writeLock)
        {
            line.ResetWrittenCount();
            if (writer is null) writer = new Utf8JsonWriter(line);
            else writer.Reset(line);
            var w = writer;
            w.WriteStartObject();
            Span<char> time = stackalloc char[40];
            Clock.Now.TryFormat(time, out int timeLength, "yyyy-MM-ddTHH:mm:ss.fffK", CultureInfo.InvariantCulture);
            w.WriteString("time", time[..timeLength]);
            w.WriteNumber("frame", Time.FrameCount);
            w.WriteString("sink", sink);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters is not null)
            {
                for (int k = 0; k < parameters.Count; k++)
                {
                    var (key, value) = parameters[k];
                    switch (value)
                    {
                        case double d: w.WriteNumber(key, d); break;
                        case float f: w.WriteNumber(key, f); break;
                        case int i: w.WriteNumber(key, i); break;
                        case long l: w.WriteNumber(key, l); break;
                        case bool b: w.WriteBoolean(key, b); break;
                        case string text: w.WriteString(key, text); break;
                        default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            line.GetSpan(1)[0] = (byte)'\n';
            line.Advance(1);
            try
            {
                var stream = OpenFile();
                stream?.Write(line.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile();
                Debug.LogWarning($"Could not append to {FileName}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The open log of the current data folder, opened again when the folder changed or the file was taken away;
    /// null when the path holds something that is not a regular file.
    /// </summary>
    private static FileStream? OpenFile()
    {
        string dir = Application.PersistentDataPath;
        if (!ReferenceEquals(dir, fileDir))
        {
            CloseFile();
            fileDir = dir;
            filePath = Path.Combine(dir, FileName);
        }
        string path = filePath!;
        bool exists = File.Exists(path);
        if (file is not null && exists) return file;
        CloseFile();
        // Opening a pipe or a device to append would wait for a reader for ever and stop the game.
        if (DataFile.Exists(path) && !DataFile.IsRegular(path))
        {
            if (!warnedNotAFile) Debug.LogWarning($"{FileName} is not a regular file; events are not logged");
            warnedNotAFile = true;
            return null;
        }
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        return file;
    }

    private static void CloseFile()
    {
        file?.Dispose();
        file = null;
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
