using System.Diagnostics;
using System.Text.Json;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Content.Trains;

namespace Coaster.Game.Tests.Content.Levels;

/// <summary>
/// Runs the level check on every level of both worlds once, several levels side by side in helper processes
/// (the ride simulation uses the game's class-wide fields, so levels run one after another in each
/// process), and keeps the findings.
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
        var trainRuns = TrainSamples.SelectMany(l => SampledTrains().Select(t => (l.World, l.Number, t))).ToList();
        var jobs = slots.Select(s => $"{s.World}-{s.Number}").Concat(trainRuns.Select(r => $"{r.World}-{r.Number}@{r.t}")).ToList();
        var clock = Stopwatch.StartNew();
        var lines = new string?[jobs.Count];
        var problems = new string?[jobs.Count];
        // Each helper takes several jobs (a process start costs about as much as a short level), dealt
        // out in turn so the long levels of the second world spread over the helpers.
        var parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var batches = Enumerable.Range(0, Math.Min(jobs.Count, parallel * 2))
            .Select(b => Enumerable.Range(0, jobs.Count).Where(i => i % Math.Min(jobs.Count, parallel * 2) == b).ToArray())
            .ToList();
        Parallel.ForEach(batches, new ParallelOptions { MaxDegreeOfParallelism = parallel }, batch =>
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var start = new ProcessStartInfo(dotnet)
            {
                ArgumentList = { "exec", childPath },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var i in batch) start.ArgumentList.Add(jobs[i]);
            using var child = Process.Start(start)!;
            var error = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(600_000)) child.Kill(true);
            // One JSON line a job, in the order given; a helper that stops early leaves the rest unanswered.
            var answers = output.Split('\n').Where(l => l.StartsWith('{')).ToList();
            for (var k = 0; k < batch.Length; k++)
            {
                if (k < answers.Count) lines[batch[k]] = answers[k];
                else problems[batch[k]] = $"the check of {jobs[batch[k]]} printed nothing: {error.Result}";
            }
        });
        Seconds = clock.Elapsed.TotalSeconds;
        for (var i = 0; i < slots.Count; i++)
        {
            if (lines[i] is { } line) Verdicts[slots[i]] = LevelVerdict.Parse(line);
            else Problems[slots[i]] = problems[i]!;
        }
        for (var i = 0; i < trainRuns.Count; i++)
            TrainRides[trainRuns[i]] = lines[slots.Count + i] is { } line ? JsonSerializer.Deserialize<TrainRide>(line)! : new TrainRide { Problem = problems[slots.Count + i] };
    }

    /// <summary>Levels on which a sample of the trains is driven by the careful driver: the first, middle and last of each world.</summary>
    public static IEnumerable<(int World, int Number)> TrainSamples =>
        [(1, 1), (1, LevelCatalog.LevelsPerWorld / 2), (1, LevelCatalog.LevelsPerWorld), (2, 1), (2, LevelCatalog.LevelsPerWorld / 2), (2, LevelCatalog.LevelsPerWorld)];

    /// <summary>Trains from the roster that make a level hardest (the free one rides every level in the sweep): the longest, the fastest, and the strongest of the fast ones.</summary>
    public static IEnumerable<int> SampledTrains()
    {
        var trains = TrainBuilder.Trains.Select((t, i) => (t, i)).ToList();
        return new[]
        {
            trains.OrderByDescending(x => x.t.Cars).ThenBy(x => x.t.Maxspeed ?? 0f).First().i,
            trains.OrderByDescending(x => x.t.Maxspeed ?? 0f).ThenBy(x => x.t.Cars).First().i,
            trains.OrderByDescending(x => x.t.Maxspeed ?? 0f).ThenByDescending(x => x.t.Speed ?? 0f).ThenByDescending(x => x.t.Cars).First().i,
        }.Distinct();
    }

    /// <summary>How the careful driver did with one train.</summary>
    public sealed record TrainRide
    {
        public bool Completed { get; init; }
        public bool Crashed { get; init; }
        public int Rides { get; init; }
        public float Seconds { get; init; }
        public float Limit { get; init; }
        public string? Problem { get; init; }
    }

    public Dictionary<(int, int, int), TrainRide> TrainRides { get; } = new();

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
