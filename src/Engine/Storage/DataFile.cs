using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// The one way the game reads a file. Only regular files are opened: a named pipe would block the
/// open until some writer came along, a device such as /dev/zero never ends, so both are reported
/// as unreadable instead of hanging start-up. Reads are bounded for the same reason.
/// </summary>
public static class DataFile
{
    /// <summary>Larger than any file the game writes or ships; anything bigger is not one of ours.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Whether anything (a file, a folder, a pipe) is at the path: a folder in place of a file is there but unreadable, not missing.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// Whether the path holds a regular file, for readers that hand a path to a library (fonts,
    /// textures) rather than reading it here. Where the type cannot be asked, an existing file counts.
    /// </summary>
    public static bool IsRegular(string path) =>
        File.Exists(path) && KindOf(path) is FileKind.Regular or FileKind.Unknown;

    /// <summary>Whether the path is a named pipe: opening one, even to write, waits for the other end for ever.</summary>
    public static bool IsNamedPipe(string path) => File.Exists(path) && KindOf(path) == FileKind.Pipe;

    /// <summary>The bytes of a regular file, or <see cref="UnreadableFileException"/>.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        try
        {
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > MaxBytes) throw new UnreadableFileException(path, $"larger than {MaxBytes / (1024 * 1024)} MB");
                buffer.Write(chunk, 0, n);
            }
        }
        catch (Exception e) when (e is IOException and not UnreadableFileException or UnauthorizedAccessException)
        {
            throw new UnreadableFileException(path, e.Message, e);
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a regular file (UTF-8 unless a byte order mark says otherwise), or <see cref="UnreadableFileException"/>.</summary>
    public static string ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A stream over a regular file, or <see cref="UnreadableFileException"/>.</summary>
    public static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path)) throw new UnreadableFileException(path, "it is a folder, not a file");
        var kind = KindOf(path);
        if (kind is not (FileKind.Regular or FileKind.Unknown))
            throw new UnreadableFileException(path, $"it is a {Describe(kind)}, not a regular file");
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new UnreadableFileException(path, e.Message, e);
        }
    }

    private enum FileKind { Unknown, Regular, Directory, Pipe, CharacterDevice, BlockDevice, Socket, Other }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "named pipe",
        FileKind.CharacterDevice => "character device",
        FileKind.BlockDevice => "block device",
        FileKind.Socket => "socket",
        FileKind.Directory => "folder",
        _ => "special file",
    };

    private static bool statxMissing;

    /// <summary>
    /// The type of what is at the path without opening it (opening a pipe blocks). Linux answers
    /// through statx, whose layout is the same on every architecture; elsewhere the type is not
    /// asked and only the bounded read protects.
    /// </summary>
    private static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux() || statxMissing) return FileKind.Unknown;
        var buffer = new byte[256];
        int result;
        try
        {
            result = Posix.statx(Posix.AtFdCwd, path, 0, Posix.StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;
            return FileKind.Unknown;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Posix.ENOSYS) { statxMissing = true; return FileKind.Unknown; }
            // Missing or forbidden: the open that follows gives the precise message.
            return FileKind.Unknown;
        }
        // struct statx: stx_mask u32 at 0, stx_mode u16 at 28.
        if ((BitConverter.ToUInt32(buffer, 0) & Posix.StatxType) == 0) return FileKind.Unknown;
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Pipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }
}
