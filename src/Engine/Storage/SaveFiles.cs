using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>The save-file store: one object under a key, one JSON file each in the "saves" folder of the data folder.</summary>
public static class SaveFiles
{
    public static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, WriteIndented = true };

    private const string FolderName = "saves";

    private static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>
    /// Longest escaped name kept as it is: with ".json" and the ".tmp" or ".bad" beside it, the file
    /// name stays within the 255 bytes file systems allow. Saves made before longer names were
    /// shortened rely on every name up to it being unchanged.
    /// </summary>
    public const int MaxNameLength = 246;

    private const int HashLength = 32;

    /// <summary>
    /// The file of a key; any character outside letters, digits, '-', '_' and '.' is escaped so a key
    /// can never leave the folder. A name too long for the file system keeps its start and ends in
    /// '~' and a hash of the whole key, so every key has its own file ('~' is always escaped, so no
    /// short name can look like a shortened one).
    /// </summary>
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
        if (sb.Length > MaxNameLength) Shorten(sb, key);
        return Path.Combine(Folder, sb + ".json");
    }

    private static void Shorten(StringBuilder name, string key)
    {
        int keep = MaxNameLength - 1 - HashLength;
        // Never end the kept start inside an escape: a cut "%00" would read as something else.
        int escape = name.ToString(0, keep).LastIndexOf('%');
        if (escape >= 0 && escape + 5 > keep) keep = escape;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0, HashLength / 2);
        name.Length = keep;
        name.Append('~').Append(hash);
    }

    public static void Save<T>(string key, T value) => SaveText(key, JsonSerializer.Serialize(value, JsonOptions));

    public static void SaveText(string key, string text) => AtomicFile.WriteAllText(PathOf(key), text);

    /// <summary>The journal of a save that replaces the preference file and a save file as one.</summary>
    public const string JournalName = "save-commit.json";

    /// <summary>
    /// Writes the preference store and the save file of a key as one: after a kill at any moment the
    /// next start finds both old or both new, never one of each.
    /// </summary>
    public static void SaveWithPrefs<T>(string key, T value)
    {
        var text = JsonSerializer.Serialize(value, JsonOptions);
        var prefsPath = Prefs.FilePath;
        if (prefsPath is null)
        {
            SaveText(key, text);
            return;
        }
        AtomicFile.WriteTogether(new[] { (prefsPath, Prefs.Text()), (PathOf(key), text) }, Path.Combine(Application.PersistentDataPath, JournalName));
        Prefs.MarkWritten();
    }

    /// <summary>The stored object, or default when missing; a damaged file is moved aside as NAME.bad, an unreadable one stops the run untouched.</summary>
    public static T? Load<T>(string key)
    {
        var holder = AtomicFile.ReadOrQuarantine(PathOf(key), text => new Box<T>(JsonSerializer.Deserialize<T>(text, JsonOptions)), "save");
        return holder is null ? default : holder.Value;
    }

    public static string? LoadText(string key)
    {
        var path = PathOf(key);
        return DataFile.Exists(path) ? DataFile.ReadAllText(path) : null;
    }

    public static bool Exists(string key) => File.Exists(PathOf(key));

    public static void Delete(string key)
    {
        var path = PathOf(key);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Run when a data folder is opened: finishes a joint save a kill interrupted, then removes the
    /// temporaries of writes that never reached their rename.
    /// </summary>
    internal static void Recover(string dataFolder)
    {
        AtomicFile.Release();
        AtomicFile.FinishInterruptedWrite(Path.Combine(dataFolder, JournalName));
        AtomicFile.RemoveStaleTemporaries(dataFolder);
        AtomicFile.RemoveStaleTemporaries(Path.Combine(dataFolder, FolderName));
    }

    private sealed record Box<T>(T? Value);
}
