using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>The save-file store: one object under a key, one JSON file each in the "saves" folder of the data folder.</summary>
public static class SaveFiles
{
    public static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, WriteIndented = true };

    private static string Folder => Path.Combine(Application.PersistentDataPath, "saves");

    /// <summary>The file of a key; any character outside letters, digits, '-', '_' and '.' is escaped so a key can never leave the folder.</summary>
    public static string PathOf(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var sb = new StringBuilder();
        foreach (char ch in key)
        {
            if (char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_') sb.Append(ch);
            else if (ch == '.' && sb.Length > 0 && char.IsAsciiLetterOrDigit(sb[^1])) sb.Append(ch);
            else sb.Append('%').Append(((int)ch).ToString("X4"));
        }
        return Path.Combine(Folder, sb + ".json");
    }

    public static void Save<T>(string key, T value) => SaveText(key, JsonSerializer.Serialize(value, JsonOptions));

    public static void SaveText(string key, string text) => AtomicFile.WriteAllText(PathOf(key), text);

    /// <summary>The stored object, or default when missing; an unreadable file is moved aside as NAME.bad.</summary>
    public static T? Load<T>(string key)
    {
        var holder = AtomicFile.ReadOrQuarantine(PathOf(key), text => new Box<T>(JsonSerializer.Deserialize<T>(text, JsonOptions)), "save");
        return holder is null ? default : holder.Value;
    }

    public static string? LoadText(string key)
    {
        var path = PathOf(key);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    public static bool Exists(string key) => File.Exists(PathOf(key));

    public static void Delete(string key)
    {
        var path = PathOf(key);
        if (File.Exists(path)) File.Delete(path);
    }

    private sealed record Box<T>(T? Value);
}
