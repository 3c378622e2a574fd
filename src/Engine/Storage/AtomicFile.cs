using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes go to a temporary file that is flushed to disk and then renamed over the old one, and the
/// folder is synced after the rename, so neither a crash nor a power loss leaves half a file or
/// loses the new one. Files that belong together are replaced as one through a journal.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Set when a store file is there but cannot be read; the run stops. Writes over that file are
    /// refused, so the defaults of this run can never replace the progress it may still hold, and so
    /// are writes over the files saved together with it, so they never get out of step with it.
    /// </summary>
    public static string? Unreadable { get; private set; }

    private static readonly HashSet<string> held = new(StringComparer.Ordinal);

    /// <summary>Called after each step of a write with the step's name; a test throws from it to stand for a kill there.</summary>
    internal static Action<string>? AfterStep;

    /// <summary>Lets writes through again: a new run over a data folder.</summary>
    internal static void Release()
    {
        Unreadable = null;
        held.Clear();
    }

    private static void Hold(string path, string message)
    {
        held.Add(Path.GetFullPath(path));
        Unreadable ??= message;
        Application.Quit();
    }

    public static void WriteAllText(string path, string text)
    {
        ThrowIfHeld(path);
        WriteTemporary(path, text);
        Replace(path);
    }

    /// <summary>
    /// Replaces several files as one: every temporary is written and flushed, then a journal naming
    /// them, then the renames. A start that finds the journal finishes the renames
    /// (<see cref="FinishInterruptedWrite"/>), so a kill anywhere leaves either every old file or every new one.
    /// </summary>
    public static void WriteTogether(IReadOnlyList<(string Path, string Text)> files, string journalPath)
    {
        if (files.FirstOrDefault(f => IsHeld(f.Path)).Path is string heldPath)
        {
            foreach (var (path, _) in files) held.Add(Path.GetFullPath(path));
            ThrowIfHeld(heldPath);
        }
        foreach (var (path, text) in files) WriteTemporary(path, text);
        // The temporaries' own names must be on disk before the journal points at them.
        foreach (var folder in files.Select(f => Path.GetDirectoryName(Path.GetFullPath(f.Path))!).Distinct()) SyncFolder(folder);
        Step("temporaries");
        var journalDir = Path.GetDirectoryName(Path.GetFullPath(journalPath))!;
        var names = files.Select(f => Path.GetRelativePath(journalDir, Path.GetFullPath(f.Path))).ToArray();
        WriteTemporary(journalPath, JsonSerializer.Serialize(names));
        Replace(journalPath);
        foreach (var (path, _) in files) Replace(path);
        File.Delete(journalPath);
        SyncFolder(journalDir);
        Step("journal removed");
    }

    /// <summary>
    /// Completes a joint write that was interrupted after its journal was down: the temporaries it
    /// names that are still there are renamed into place. A journal that cannot be read is dropped,
    /// and the old files stand, as none was replaced before the journal was whole on disk.
    /// </summary>
    public static void FinishInterruptedWrite(string journalPath)
    {
        if (!DataFile.Exists(journalPath)) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(journalPath))!;
        try
        {
            var names = JsonSerializer.Deserialize<string[]>(DataFile.ReadAllText(journalPath)) ?? throw new InvalidDataException("the journal names no files");
            foreach (var name in names)
            {
                if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Split('/', '\\').Contains(".."))
                    throw new InvalidDataException($"the journal names a file outside its folder: {name}");
                var target = Path.Combine(dir, name);
                if (File.Exists(target + TempSuffix)) Replace(target);
            }
            Debug.LogWarning($"The last save was interrupted; it was completed from {Path.GetFileName(journalPath)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Debug.LogError($"The journal {Path.GetFileName(journalPath)} of an interrupted save cannot be used ({e.Message}); the files of the save before it are kept");
        }
        try
        {
            File.Delete(journalPath);
            SyncFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not remove {journalPath}: {e.Message}");
        }
    }

    /// <summary>Throws the file system's own error when no file can be made in the folder (read-only, no permission).</summary>
    public static void CheckWritable(string folder)
    {
        // Named like a temporary, so a kill right here leaves nothing the next start keeps.
        var probe = Path.Combine(folder, ".write-check" + TempSuffix);
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }

    /// <summary>Removes the temporaries of writes that never reached their rename (the game was killed first).</summary>
    public static void RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Could not remove the stale temporary {tmp}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not look for stale temporaries in {folder}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads a store file. A file that was read but cannot be parsed is damaged: it is logged, kept
    /// beside it as NAME.bad and treated as missing, so start-up goes on with defaults. A file that
    /// cannot be read at all is left untouched and the run stops (<see cref="Unreadable"/>): it may
    /// well be intact.
    /// </summary>
    public static T? ReadOrQuarantine<T>(string path, Func<string, T> parse, string what) where T : class
    {
        if (!DataFile.Exists(path)) return null;
        string text;
        try
        {
            text = DataFile.ReadAllText(path);
        }
        catch (UnreadableFileException e)
        {
            var message = $"The {what} file {Path.GetFullPath(path)} cannot be read ({e.Reason}). It was left as it is and the game stops, so no progress is lost: make it readable or move it away, then start again.";
            Debug.LogError(message);
            Hold(path, message);
            return null;
        }
        try
        {
            return parse(text);
        }
        catch (Exception e)
        {
            Debug.LogError($"The {what} file {Path.GetFileName(path)} is damaged ({e.Message}); it was moved aside as {Path.GetFileName(path)}.bad and defaults are used");
            try { File.Move(path, path + ".bad", overwrite: true); }
            catch (Exception moveError) { Debug.LogError($"Could not move {path} aside: {moveError.Message}"); }
            return null;
        }
    }

    /// <summary>Syncs a folder so a rename in it survives a power loss; false where the platform or the file system does not allow it.</summary>
    internal static bool SyncFolder(string folder)
    {
        if (!Posix.HasFolderSync || folderSyncMissing) return false;
        int fd;
        try
        {
            fd = Posix.open(folder, Posix.FolderOpenFlags);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            folderSyncMissing = true;
            return false;
        }
        if (fd < 0) return false;
        try { return Posix.fsync(fd) == 0; }
        finally { Posix.close(fd); }
    }

    private static bool folderSyncMissing;

    private static bool IsHeld(string path) => held.Count > 0 && held.Contains(Path.GetFullPath(path));

    private static void ThrowIfHeld(string path)
    {
        if (IsHeld(path))
            throw new IOException($"{Path.GetFileName(path)} was not written: it, or a file saved with it, could not be read at start and is kept as it is");
    }

    private static void WriteTemporary(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using var fs = new FileStream(path + TempSuffix, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(true);
    }

    private static void Replace(string path)
    {
        File.Move(path + TempSuffix, path, overwrite: true);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Step("replaced " + Path.GetFileName(path));
    }

    private static void Step(string name) => AfterStep?.Invoke(name);
}
