using System.Globalization;

namespace Coaster.Desktop.Hosting;

/// <summary>
/// Once a minute of wall time, a log line of where the memory is: the resident size, the managed heap,
/// how much code the runtime has compiled and the GPU and text resources alive. A long run's log then shows
/// which of them grows.
/// </summary>
internal sealed class MemoryLine
{
    private const double MiB = 1024 * 1024;

    private double _nextMinute = 1;

    /// <summary>The line due at <paramref name="wallSeconds"/>, or null when the next minute has not come.</summary>
    public string? Due(double wallSeconds, long frames, int meshes, int textures, int texts)
    {
        if (wallSeconds < _nextMinute * 60) return null;
        var minute = (int)(wallSeconds / 60);
        _nextMinute = minute + 1;
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory at minute {minute}: resident {Environment.WorkingSet / MiB:0.0} MiB, managed heap {gc.HeapSizeBytes / MiB:0.0} MiB" +
            $" (committed {gc.TotalCommittedBytes / MiB:0.0} MiB), methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount()}" +
            $" ({System.Runtime.JitInfo.GetCompiledILBytes() / 1024} KiB of IL), GPU meshes {meshes}, textures {textures}, texts {texts}, frames {frames}");
    }
}
