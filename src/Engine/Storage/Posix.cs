using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The few C library calls storage needs and .NET does not offer: the type of a file without
/// opening it, and syncing a folder. Every caller copes with a platform that lacks them.
/// </summary>
internal static class Posix
{
    public const int AtFdCwd = -100;
    public const uint StatxType = 1;
    public const int ENOSYS = 38;
    private const int LinuxCloseOnExec = 0x80000;

    /// <summary>Whether folders can be opened and synced here.</summary>
    public static bool HasFolderSync => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Read-only open flags for a folder; close-on-exec where its value is known, so a started browser never inherits it.</summary>
    public static int FolderOpenFlags => OperatingSystem.IsLinux() ? LinuxCloseOnExec : 0;

    [DllImport("libc", SetLastError = true)]
    public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);
}
