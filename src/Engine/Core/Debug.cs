using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>The game log: console and game.log in the data folder; also debug lines drawn for a while.</summary>
public static class Debug
{
    private static readonly object writeLock = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Every message, for tests and on-screen consoles. Called on the thread that logged.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static bool ConsoleEnabled { get; set; } = true;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Opens (appending) the log file; called when the data folder is set.</summary>
    internal static void OpenFile(string path)
    {
        lock (writeLock)
        {
            if (filePath == path && file is not null) return;
            file?.Dispose();
            file = null;
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Lines are made valid before they get here; the lenient encoder is the second guard.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false, false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    internal static void CloseFile()
    {
        lock (writeLock)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void LogFormat(string format, params object?[] args)
    {
        string text;
        try
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A wrong placeholder must not turn a log line into a crash; the line still says what it meant.
            text = $"{format} (not a valid format; values: {string.Join(", ", args)})";
        }
        Log(text);
    }

    /// <summary>
    /// Writes one message to the console, the log file and the listeners. Never throws: a message
    /// holding half of a surrogate pair (a value cut short, a damaged file echoed back) is written
    /// with U+FFFD in its place, and a console or file that fails is passed over.
    /// </summary>
    public static void Write(LogLevel level, string text)
    {
        text = WellFormed(text);
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {text}";
        lock (writeLock)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                try
                {
                    if (level == LogLevel.Error) Console.Error.WriteLine(line);
                    else Console.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or EncoderFallbackException) { }
            }
            try { file?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or EncoderFallbackException) { }
        }
        MessageLogged?.Invoke(level, text);
    }

    /// <summary>The text with every unpaired surrogate replaced by U+FFFD, so any encoder can write it; the same string when it is already whole.</summary>
    internal static string WellFormed(string text)
    {
        int bad = FirstUnpaired(text, 0);
        if (bad < 0) return text;
        var chars = text.ToCharArray();
        for (; bad >= 0; bad = FirstUnpaired(text, bad + 1)) chars[bad] = '\uFFFD';
        return new string(chars);
    }

    private static int FirstUnpaired(string text, int from)
    {
        for (int i = from; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return i;
        }
        return -1;
    }

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f) => DebugDraw.AddLine(start, end, color, duration);

    public static void DrawLine(Vector3 start, Vector3 end) => DebugDraw.AddLine(start, end, Color.White, 0f);

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f) => DebugDraw.AddLine(start, start + direction, color, duration);

    /// <summary>Draws <paramref name="mesh"/> solid in one colour at <paramref name="world"/> for this frame only.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 world, Color color) => DebugDraw.AddMesh(mesh, world, color);

    /// <summary>A filled quad over the scene; corners in order around its edge, half-transparent colours blend with what is behind.</summary>
    public static void DrawQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float duration = 0f) => DebugDraw.AddQuad(a, b, c, d, color, duration);

    public static void Assert(bool condition, string message)
    {
        if (!condition) LogError("Assertion failed: " + message);
    }
}
