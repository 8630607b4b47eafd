using System.Diagnostics;
using System.Globalization;

namespace Coaster.Desktop.Hosting;

/// <summary>
/// Frame figures for --bench: frame-time percentiles, start-up to first frame, peak memory, and per frame
/// the draws and triangles submitted, the bytes the frame allocated and, when measured, the triangles in
/// view and the fragments shaded per pixel.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 16;
    private readonly List<double> _ms = new(Capacity);
    private readonly List<Sample> _samples = new(Capacity);

    /// <summary>What one frame did besides taking its time.</summary>
    /// <param name="Bytes">Allocated by the window's own work: input, drawing, text, the frame's bookkeeping.</param>
    /// <param name="GameBytes">Allocated by the game's frame (behaviours, physics, UI model).</param>
    public readonly record struct Sample(int Draws, int Triangles, int TrianglesInView, long Bytes, long GameBytes,
        double Rasterised3D = 0, double RasterisedUi = 0, double Written3D = 0, double WrittenUi = 0,
        double GameMs = 0, double SceneMs = 0, double UiMs = 0, double PresentMs = 0);

    public double StartupMs { get; set; } = double.NaN;

    public void Add(double milliseconds) => Add(milliseconds, default);

    public void Add(double milliseconds, Sample sample)
    {
        if (_ms.Count == Capacity) return; // a long run keeps its first frames rather than growing mid-run
        _ms.Add(milliseconds);
        _samples.Add(sample);
    }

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

    /// <summary>The frames that count as steady: the first ones build caches and count for start-up only.</summary>
    private int SteadyFrom => Math.Min(10, _ms.Count / 10);

    public string Report()
    {
        var from = SteadyFrom;
        var steady = _ms.Skip(from).ToList();
        steady.Sort();
        var samples = _samples.Skip(from).ToList();
        var inv = CultureInfo.InvariantCulture;
        var line = string.Format(inv, "bench: frames={0} p50={1:0.00} ms p90={2:0.00} ms p99={3:0.00} ms max={4:0.00} ms startup_to_first_frame={5:0} ms peak_rss={6:0.0} MB",
            _ms.Count, Percentile(steady, 50), Percentile(steady, 90), Percentile(steady, 99), steady.Count > 0 ? steady[^1] : double.NaN, StartupMs, PeakRssMb());
        if (samples.Count == 0) return line;
        var bytes = samples.Select(s => (double)s.Bytes).ToList();
        var game = samples.Select(s => (double)s.GameBytes).ToList();
        line += string.Format(inv, " draws={0:0} triangles={1:0} window_alloc_per_frame={2:0} B (median {3:0} B, max {4:0} B, {5} of {6} frames) game_alloc_per_frame={7:0} B ({8} frames)",
            Median(samples.Select(s => (double)s.Draws)), Median(samples.Select(s => (double)s.Triangles)),
            bytes.Average(), Median(bytes), bytes.Max(), samples.Count(s => s.Bytes > 0), samples.Count,
            game.Average(), samples.Count(s => s.GameBytes > 0));
        line += string.Format(inv, " split_ms: game={0:0.00} scene={1:0.00} ui={2:0.00} present={3:0.00}",
            Median(samples.Select(s => s.GameMs)), Median(samples.Select(s => s.SceneMs)), Median(samples.Select(s => s.UiMs)), Median(samples.Select(s => s.PresentMs)));
        if (samples.Any(s => s.TrianglesInView > 0))
        {
            line += string.Format(inv, " in_view={0:0} submitted_per_in_view={1:0.00}",
                Median(samples.Select(s => (double)s.TrianglesInView)),
                Median(samples.Where(s => s.TrianglesInView > 0).Select(s => s.Triangles / (double)s.TrianglesInView)));
        }
        if (samples.Any(s => s.Rasterised3D > 0 || s.RasterisedUi > 0))
        {
            line += string.Format(inv, " fragments_per_pixel={0:0.00} (scene {1:0.00} ui {2:0.00}) written_per_pixel={3:0.00} (scene {4:0.00} ui {5:0.00})",
                Median(samples.Select(s => s.Rasterised3D + s.RasterisedUi)), Median(samples.Select(s => s.Rasterised3D)), Median(samples.Select(s => s.RasterisedUi)),
                Median(samples.Select(s => s.Written3D + s.WrittenUi)), Median(samples.Select(s => s.Written3D)), Median(samples.Select(s => s.WrittenUi)));
        }
        return line;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToList();
        sorted.Sort();
        return Percentile(sorted, 50);
    }
}
