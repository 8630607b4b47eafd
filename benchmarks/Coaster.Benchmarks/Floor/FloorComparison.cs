using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Coaster.Benchmarks.Floor;

/// <summary>
/// Runs the game's ride (Coaster.Desktop --bench --ride), the naive floor of the same level and the bare demo
/// scene in alternated processes, pair after pair, and prints each pair's frame-time ratios with the medians
/// and their spread. Run it under a display (xvfb-run -a). A shared machine is noisy: alternation puts the
/// same noise on both sides, the median of the pairs is the figure.
/// </summary>
internal static partial class FloorComparison
{
    public static int Run(string[] args)
    {
        var pairs = 5;
        var seconds = 20.0;
        var size = "1280x720";
        var levels = new List<(int Theme, int Level)> { (1, 1), (1, 21), (2, 2), (2, 21) };
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--pairs": pairs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--size": size = args[i + 1]; break;
                case "--levels":
                    levels = args[i + 1].Split(',').Select(l => l.Split(':')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
                    break;
                default:
                    Console.Error.WriteLine("floor: unknown option " + args[i]);
                    return 2;
            }
        }
        var dir = AppContext.BaseDirectory;
        var game = Path.Combine(dir, "Coaster.Desktop.dll");
        var self = Path.Combine(dir, "Coaster.Benchmarks.dll");
        var secs = seconds.ToString(CultureInfo.InvariantCulture);
        foreach (var (theme, level) in levels)
        {
            var name = (theme == 1 ? "Heaven " : "Hell ") + level;
            var floorRatios = new List<double>();
            var demoRatios = new List<double>();
            for (var p = 0; p < pairs; p++)
            {
                // Alternate who goes first, so a slow stretch of the machine does not always fall on one side.
                var rideArgs = $"{game} --data-dir {FreshDir()} --no-audio --size {size} --scene Theme{theme} --level {level} --bench --ride --seconds {secs}";
                var floorArgs = $"{self} floor-run {theme} {level} {secs} {size}";
                var demoArgs = $"{game} --data-dir {FreshDir()} --no-audio --size {size} --scene Demo --bench --seconds {secs}";
                double ride, floor, demo;
                if (p % 2 == 0)
                {
                    ride = P50(rideArgs);
                    floor = P50(floorArgs);
                    demo = P50(demoArgs);
                }
                else
                {
                    demo = P50(demoArgs);
                    floor = P50(floorArgs);
                    ride = P50(rideArgs);
                }
                floorRatios.Add(ride / floor);
                demoRatios.Add(ride / demo);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} pair {1}: ride p50 {2:0.00} ms, floor {3:0.00} ms, demo {4:0.00} ms: ride/floor {5:0.00}, ride/demo {6:0.00}",
                    name, p + 1, ride, floor, demo, ride / floor, ride / demo));
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: ride/floor median {1:0.00} (min {2:0.00}, max {3:0.00}); ride/demo median {4:0.00} (min {5:0.00}, max {6:0.00}) over {7} pairs",
                name, Median(floorRatios), floorRatios.Min(), floorRatios.Max(), Median(demoRatios), demoRatios.Min(), demoRatios.Max(), pairs));
        }
        return 0;
    }

    private static string FreshDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "coaster-floor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Runs one measured process and reads the median frame time off its "bench:" line.</summary>
    private static double P50(string arguments)
    {
        var info = new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start dotnet");
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = P50Pattern().Match(output);
        if (!match.Success) throw new InvalidOperationException("no bench line from: dotnet " + arguments + "\n" + output + stderr.Result);
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"bench: .*?p50=([0-9.]+) ms")]
    private static partial Regex P50Pattern();
}
