using System.Text;

namespace Engine;

/// <summary>Writes go to a temporary file that is flushed to disk and then renamed over the old one, so a crash never leaves half a file.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Reads a store file. A file that cannot be read or parsed is logged, kept beside it as NAME.bad
    /// and treated as missing, so start-up goes on with defaults.
    /// </summary>
    public static T? ReadOrQuarantine<T>(string path, Func<string, T> parse, string what) where T : class
    {
        if (!File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            return parse(text);
        }
        catch (Exception e)
        {
            Debug.LogError($"The {what} file {Path.GetFileName(path)} is unreadable ({e.Message}); it was moved aside as {Path.GetFileName(path)}.bad and defaults are used");
            try { File.Move(path, path + ".bad", overwrite: true); }
            catch (Exception moveError) { Debug.LogError($"Could not move {path} aside: {moveError.Message}"); }
            return null;
        }
    }
}
