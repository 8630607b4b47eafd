using System.Diagnostics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;

namespace Coaster.Game.Tests.Content.Levels;

/// <summary>
/// Runs the level check on every level of both worlds once, several levels side by side in helper processes
/// (the ride simulation uses the game's class-wide fields, one level per process), and keeps the findings.
/// </summary>
public sealed class LevelSweep
{
    public LevelSweep()
    {
        var childPath = typeof(LevelSweep).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .Single(a => a.Key == "LevelCheckChildPath").Value!;
        // Every slot goes to a helper, which reports a missing file as a problem of that level.
        var slots = Slots().ToList();
        var clock = Stopwatch.StartNew();
        var found = new LevelVerdict?[slots.Count];
        var problems = new string?[slots.Count];
        Parallel.For(0, slots.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, i =>
        {
            var (w, n) = slots[i];
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var start = new ProcessStartInfo(dotnet)
            {
                ArgumentList = { "exec", childPath, $"{w}-{n}" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(start)!;
            var error = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(300_000)) child.Kill(true);
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            if (line != null) found[i] = LevelVerdict.Parse(line);
            else problems[i] = $"the check of {w}-{n} printed nothing: {error.Result}";
        });
        Seconds = clock.Elapsed.TotalSeconds;
        for (var i = 0; i < slots.Count; i++)
        {
            if (found[i] is { } v) Verdicts[slots[i]] = v;
            else Problems[slots[i]] = problems[i]!;
        }
    }

    /// <summary>Every level slot of both worlds.</summary>
    public static IEnumerable<(int World, int Number)> Slots()
    {
        for (var w = 1; w <= 2; w++)
            for (var n = 1; n <= LevelCatalog.LevelsPerWorld; n++)
                yield return (w, n);
    }

    public Dictionary<(int, int), LevelVerdict> Verdicts { get; } = new();
    public Dictionary<(int, int), string> Problems { get; } = new();

    /// <summary>Wall time of the whole sweep.</summary>
    public double Seconds { get; }

    public LevelVerdict Of(int world, int number)
    {
        Assert.False(Problems.TryGetValue((world, number), out var problem), problem);
        Assert.True(Verdicts.TryGetValue((world, number), out var v), $"level {world}-{number} has no file");
        return v!;
    }
}
