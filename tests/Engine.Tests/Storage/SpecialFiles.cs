using System.Runtime.InteropServices;

namespace Engine.Tests.Storage;

/// <summary>Puts something that is not a readable regular file where the game expects one.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc")]
    private static extern uint geteuid();

    private static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>
    /// The kinds this machine can stage: a folder in place of the file, a named pipe (opening it
    /// waits for a writer that never comes), an endless device, and a file without read
    /// permission (only when not root: root reads it anyway).
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "folder" };
        if (OperatingSystem.IsLinux()) { kinds.Add("pipe"); kinds.Add("endless device"); }
        if (OperatingSystem.IsLinux() && !IsRoot) kinds.Add("no permission");
        return kinds;
    }

    public static void Stage(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            case "pipe":
                if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
                break;
            case "endless device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "no permission":
                File.WriteAllText(path, "{}");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Whether the staged thing is still there as it was staged (nothing moved it aside or wrote over it).</summary>
    public static bool Untouched(string path, string kind) => kind switch
    {
        "folder" => Directory.Exists(path) && File.Exists(Path.Combine(path, "inside.txt")),
        "endless device" => new FileInfo(path).LinkTarget == "/dev/zero",
        "no permission" => File.Exists(path) && !OperatingSystem.IsWindows() && File.GetUnixFileMode(path) == UnixFileMode.None,
        _ => File.Exists(path) && new FileInfo(path).Length == 0 && !Directory.Exists(path),
    };

    /// <summary>Runs a read that, done wrong, would block for ever; a hang fails the test instead of stopping the run.</summary>
    public static T Within<T>(Func<T> read, int seconds = 10)
    {
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("the read did not return: it blocked on a special file");
        return task.Result;
    }

    public static void Within(Action read, int seconds = 10) => Within(() => { read(); return 0; }, seconds);
}
