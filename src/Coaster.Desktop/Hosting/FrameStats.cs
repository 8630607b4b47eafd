/*
 * Collects one duration per frame in arrival order and turns the list into a one-line benchmark
 * report. The host loop calls Add each frame and sets StartupMs once, from MsSinceProcessStart,
 * after the first; Report then sorts a copy and reads its percentiles. Figures that cannot be had
 * are NaN, not errors.
 */
using System.Diagnostics;
using System.Globalization;

namespace Coaster.Desktop.Hosting;

/// <summary>Frame times for --bench: percentiles, start-up to first frame, and peak memory.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);

    public double StartupMs { get; set; } = double.NaN;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public int Count => _ms.Count;

    /// <summary>
    /// Needs ascending input and p from 0 to 100. It interpolates between neighbours: with 5 values
    /// and p=90 the rank is 3.6, giving sorted[3] plus 0.6 of the step to sorted[4]. At p=100 the
    /// Math.Min keeps hi on the last index.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        var rank = p / 100.0 * (sorted.Count - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    /// <summary>Peak resident memory of this process in MB (Linux VmHWM), or NaN where unknown.</summary>
    public static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return double.NaN;
    }

    public static double MsSinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
#pragma warning disable RS0030 // the process start time is wall-clock time; start-up is measured against it
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
    }

    public string Report()
    {
        // The first frames build caches; they count for start-up, not for steady frame time.
        var steady = _ms.Skip(Math.Min(10, _ms.Count / 10)).ToList();
        // Sorting must follow the Skip, which relies on arrival order: 600 frames drop 10, 50 drop
        // 5, 9 drop none.
        steady.Sort();
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "bench: frames={0} p50={1:0.00} ms p90={2:0.00} ms p99={3:0.00} ms max={4:0.00} ms startup_to_first_frame={5:0} ms peak_rss={6:0.0} MB",
            _ms.Count, Percentile(steady, 50), Percentile(steady, 90), Percentile(steady, 99), steady.Count > 0 ? steady[^1] : double.NaN, StartupMs, PeakRssMb());
    }
}
