using System.Runtime.InteropServices;

namespace Coaster.Desktop.Hosting;

/// <summary>
/// Whether a window can open at all, asked before the window library tries: with no display server
/// its start-up crashes the process instead of reporting the failure.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>
    /// Null when a display can be reached (or where this cannot be told), else why not. The connection
    /// made to find out stays open until <see cref="Release"/>: an X server started for one program
    /// resets when its last client leaves, and would refuse the window during the reset.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"no display server answers at DISPLAY={x11}";
            _held = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot use X either; let it say so itself.
            return null;
        }
    }

    private static IntPtr _held;

    /// <summary>Closes the connection <see cref="Problem"/> kept open, once the window has its own.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        _ = XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XCloseDisplay(IntPtr display);
}
