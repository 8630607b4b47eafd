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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
