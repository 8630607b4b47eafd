using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Coaster.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "play N": plays level 1 headless N times and prints how much faster than real time it ran
        // (handy under a profiler; the benchmark itself is LevelRunBenchmarks).
        if (args.Length > 0 && args[0] == "play")
        {
            var runs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
            var bench = new LevelRunBenchmarks();
            for (var i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                var gameSeconds = bench.PlayLevelOne();
                sw.Stop();
                Console.WriteLine($"run {i + 1}: {gameSeconds:0.0} s of game in {sw.Elapsed.TotalMilliseconds:0} ms = {gameSeconds / sw.Elapsed.TotalSeconds:0}x real time");
            }
            return;
        }
        // "floor": the ride against the naive floor and the demo scene, alternated processes (under a display).
        if (args.Length > 0 && args[0] == "floor")
        {
            Environment.Exit(Floor.FloorComparison.Run(args[1..]));
        }
        // "floor-run THEME LEVEL SECONDS WxH": one naive floor run, as "floor" starts it.
        if (args.Length == 5 && args[0] == "floor-run")
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var wh = args[4].Split('x');
            Environment.Exit(Floor.NaiveFloor.Run(int.Parse(args[1], inv), int.Parse(args[2], inv), double.Parse(args[3], inv), int.Parse(wh[0], inv), int.Parse(wh[1], inv)));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
