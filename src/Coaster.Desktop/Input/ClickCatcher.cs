using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Coaster.Desktop.Input;

/// <summary>
/// Sees mouse presses that end inside the same frame (a quick click, a touchpad tap). The window library
/// keeps only the button state at the end of each frame, so a press and its release between two frames
/// leave no trace there; this listens to the window system's button events themselves, ahead of the
/// library's own listener, which still gets every event. Where the listener cannot be reached (another
/// platform or build of the library) it does nothing and quick clicks stay as the library reports them.
/// </summary>
internal sealed unsafe class ClickCatcher
{
    private const string SetCallbackSymbol = "glfwSetMouseButtonCallback";
    private const string Anchor = "IsMouseButtonDown";

    private static ClickCatcher? _current;

    private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    private int _presses;

    private ClickCatcher(IntPtr previous) => _previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;

    public bool Available { get; private set; }

    /// <summary>Presses of the left button seen since the last call.</summary>
    public int TakePresses()
    {
        var n = _presses;
        _presses = 0;
        return n;
    }

    /// <summary>Hooks the open window's button events; null when that is not possible here.</summary>
    public static ClickCatcher? Attach()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, Anchor, out var anchor)) return null;
            var (path, start) = MappingOf(anchor);
            if (path == null) return null;
            var symbols = LocalSymbols(path, SetCallbackSymbol, Anchor);
            if (!symbols.TryGetValue(Anchor, out var anchorOffset) || !symbols.TryGetValue(SetCallbackSymbol, out var setOffset)) return null;
            // The file's symbol must sit where the loaded library has it, or this is not the same build.
            var loadBase = (long)anchor - (long)anchorOffset;
            if (loadBase != start) return null;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (long)setOffset);
            var previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            if (previous == IntPtr.Zero)
            {
                set(window, previous);
                return null;
            }
            _current = new ClickCatcher(previous) { Available = true };
            return _current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        var c = _current;
        if (c == null) return;
        if (button == 0 && action == 1) c._presses++;
        c._previous(window, button, action, mods);
    }

    /// <summary>The file and start address of the mapping at file offset 0 that holds <paramref name="address"/>'s library.</summary>
    private static (string? Path, long Start) MappingOf(IntPtr address)
    {
        var a = (long)address;
        string? file = null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            var lo = Convert.ToInt64(range[0], 16);
            var hi = Convert.ToInt64(range[1], 16);
            if (a >= lo && a < hi) { file = parts[5].Trim(); break; }
        }
        if (file == null) return (null, 0);
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[5].Trim() != file || Convert.ToInt64(parts[2], 16) != 0) continue;
            return (file, Convert.ToInt64(parts[0].Split('-')[0], 16));
        }
        return (null, 0);
    }

    /// <summary>Values of the named symbols in an ELF64 file's full symbol table.</summary>
    private static Dictionary<string, ulong> LocalSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1) return found;
        var shoff = (long)BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A);
        int shnum = BitConverter.ToUInt16(bytes, 0x3C);
        for (var i = 0; i < shnum; i++)
        {
            var sh = shoff + i * shentsize;
            if (BitConverter.ToUInt32(bytes, (int)sh + 4) != 2) continue; // SHT_SYMTAB
            var offset = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x18);
            var size = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x20);
            var link = (int)BitConverter.ToUInt32(bytes, (int)sh + 0x28);
            var entsize = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x38);
            var strSh = shoff + link * shentsize;
            var strOffset = (long)BitConverter.ToUInt64(bytes, (int)strSh + 0x18);
            for (var e = offset; e + entsize <= offset + size; e += entsize)
            {
                var nameAt = strOffset + BitConverter.ToUInt32(bytes, (int)e);
                var end = Array.IndexOf(bytes, (byte)0, (int)nameAt);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(bytes, (int)nameAt, end - (int)nameAt);
                if (Array.IndexOf(names, name) >= 0) found[name] = BitConverter.ToUInt64(bytes, (int)e + 8);
            }
        }
        return found;
    }
}
