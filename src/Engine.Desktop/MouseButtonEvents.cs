using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Every mouse press and release in the order the window system reported it. The drawing library
/// keeps only each button's state at frame time, so a click quicker than a frame would vanish
/// (both halves arrive in one batch of window events). Its window library has a button callback
/// that the drawing library does not export; where the loaded binary names it in its symbol table
/// (the Linux build does) the host chains its own callback in front of the library's and replays
/// the events every poll. Elsewhere <see cref="Active"/> stays false and the host reads states only.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private static readonly (int Button, bool Down)[] pending = new (int, bool)[64];
    private static int pendingCount;
    private static nint window;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> setCallback;

    /// <summary>The callback is in place: the host gets every press and release.</summary>
    public static bool Active { get; private set; }

    /// <summary>After the window is open. Any failure leaves the library as it was, and says so once.</summary>
    public static void Install()
    {
        if (Active) return;
        string? missing;
        try
        {
            missing = TryInstall();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            missing = e.Message;
        }
        if (missing is not null) Debug.Log($"Mouse buttons are read once a frame (a click quicker than a frame is missed): {missing}");
    }

    /// <summary>Null once the callback is in place, else what was missing.</summary>
    private static string? TryInstall()
    {
        if (FindEntryPoints(out var getCurrentContext, out var setButtonCallback) is { } missing) return missing;
        window = ((delegate* unmanaged[Cdecl]<nint>)getCurrentContext)();
        if (window == 0) return "no window is open";
        setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setButtonCallback;
        previous = setCallback(window, &OnButton);
        Active = true;
        return null;
    }

    /// <summary>
    /// Where the loaded drawing library keeps its window library's current-window query and
    /// button-callback setter; null when both were found, else what was missing.
    /// </summary>
    internal static string? FindEntryPoints(out nint getCurrentContext, out nint setMouseButtonCallback)
    {
        getCurrentContext = setMouseButtonCallback = 0;
        if (!OperatingSystem.IsLinux()) return "the window library's button callback is reachable on Linux only";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow))
            return "the drawing library was not found";
        if (!TryLocate(initWindow, out var path, out var loadBase)) return "the drawing library's file was not found";
        var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        // The symbol table must describe the binary that is loaded, or its addresses mean nothing.
        if (symbols.Count != 3 || loadBase + (nint)symbols["InitWindow"] != initWindow)
            return $"{path} does not name the window library's button callback";
        getCurrentContext = loadBase + (nint)symbols["glfwGetCurrentContext"];
        setMouseButtonCallback = loadBase + (nint)symbols["glfwSetMouseButtonCallback"];
        return null;
    }

    /// <summary>The file a loaded address belongs to, or null.</summary>
    internal static string? FileOf(nint address) => TryLocate(address, out var path, out _) ? path : null;

    /// <summary>Gives the window library its own callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Active) return;
        setCallback(window, previous);
        Active = false;
        pendingCount = 0;
    }

    /// <summary>The presses and releases since the last poll, in order, into the device state.</summary>
    public static void Drain(DeviceInputState device)
    {
        for (int i = 0; i < pendingCount; i++) device.SetMouseButton(pending[i].Button, pending[i].Down);
        pendingCount = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint win, int button, int action, int mods)
    {
        // 1 is a press, 0 a release; a full queue keeps the earliest events and the state read after
        // the poll still settles where the button ends up.
        if (button is >= 0 and <= 2 && action is 0 or 1 && pendingCount < pending.Length)
            pending[pendingCount++] = (button, action == 1);
        if (previous != null) previous(win, button, action, mods);
    }

    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>The file a loaded address comes from and where that file is mapped.</summary>
    private static bool TryLocate(nint address, out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(name, out var libc)) continue;
            if (!NativeLibrary.TryGetExport(libc, "dladdr", out var dladdrPtr)) continue;
            var dladdr = (delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdrPtr;
            DlInfo info;
            if (dladdr(address, &info) == 0 || info.FileName == 0) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadBase = info.FileBase;
            return path.Length > 0 && File.Exists(path);
        }
        return false;
    }

    /// <summary>Values of named entries of an ELF64 file's full symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>();
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            // 64-bit, little-endian ELF only.
            if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
                throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
            long sectionTable = (long)U64(span, 0x28);
            int entrySize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
            for (int s = 0; s < sectionCount; s++)
            {
                var header = Slice(span, sectionTable + (long)s * entrySize, 64);
                if (U32(header, 4) != 2) continue; // the full symbol table
                var symbols = Slice(span, (long)U64(header, 0x18), (long)U64(header, 0x20));
                var strHeader = Slice(span, sectionTable + (long)U32(header, 0x28) * entrySize, 64);
                var strings = Slice(span, (long)U64(strHeader, 0x18), (long)U64(strHeader, 0x20));
                for (int at = 0; at + 24 <= symbols.Length; at += 24)
                {
                    var sym = symbols.Slice(at, 24);
                    int nameAt = (int)U32(sym, 0);
                    if (nameAt <= 0 || nameAt >= strings.Length) continue;
                    var rest = strings[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    var name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                    if (Array.IndexOf(names, name) >= 0 && U64(sym, 8) != 0) found[name] = U64(sym, 8);
                }
            }
            return found;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long start, long length)
        {
            if (start < 0 || length < 0 || start + length > data.Length) throw new InvalidDataException("ELF section out of the file");
            return data.Slice((int)start, (int)length);
        }

        private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16LittleEndian(d[at..]);
        private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d[at..]);
        private static ulong U64(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt64LittleEndian(d[at..]);
    }
}
