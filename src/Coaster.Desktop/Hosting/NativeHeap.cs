using System.Runtime.InteropServices;

namespace Coaster.Desktop.Hosting;

/// <summary>
/// Hands the C heap's free memory back to the system. Text pictures, textures and meshes are made and
/// dropped all the time (a countdown is a new picture every frame); the C allocator keeps what they
/// freed, scattered between live blocks, so the resident size crept up for as long as the game ran.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable;

    /// <summary>Returns free C heap memory to the system; does nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int malloc_trim(nuint pad);
}
