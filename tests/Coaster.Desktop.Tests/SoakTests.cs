using System.Diagnostics;
using System.Globalization;

namespace Coaster.Desktop.Tests;

/// <summary>
/// Long window runs on demand, each for that many minutes of wall time:
/// <c>COASTER_WINDOW_SOAK_MINUTES=20 dotnet test tests/Coaster.Desktop.Tests --filter Soak</c> (random input
/// from the splash, the seeded monkey's script) and <c>COASTER_LEVEL_SOAK_MINUTES=8</c> (levels driven by the
/// autopilot one after another). Resident memory is read every minute and at the end must be within 10 % of
/// minute 5's; the game's own once-a-minute memory lines (managed heap, compiled code, GPU resources) are
/// printed beside it.
/// </summary>
[Collection("Display")]
public sealed class SoakTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// A script runs on game time, 1/60 s a frame as fast as the window draws, so it runs ahead of the wall
    /// clock on a fast machine: it is written for this many times the run, and the run is stopped on the wall clock.
    /// </summary>
    private const int ScriptAhead = 8;

    private static double Minutes(string variable) =>
        double.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 0;

    private static readonly Dictionary<string, string> Soak = new()
    {
        ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf", ["PULSE_SERVER"] = "unix:/nonexistent/pulse", ["AUDIODEV"] = "/nonexistent",
        // A quit goes back to the menu: the monkey finds the exit now and then.
        ["COASTER_SOAK"] = "1",
    };

    [SkippableFact]
    public void Soak_with_random_input_from_the_splash_keeps_resident_memory_flat()
    {
        var minutes = Minutes("COASTER_WINDOW_SOAK_MINUTES");
        Skip.If(minutes < 6, "COASTER_WINDOW_SOAK_MINUTES (6 or more) runs it");
        Skip.If(display.Display == null, display.Reason);
        using var game = new GameProcess();
        var script = game.Path("monkey.txt");
        File.WriteAllText(script, WindowTests.MonkeyScript(20261223, minutes * 60 * ScriptAhead, 1280, 720));
        RunFor(game, minutes, "--script", script, "--no-audio");
    }

    [SkippableFact]
    public void Soak_of_levels_one_after_another_keeps_resident_memory_flat()
    {
        var minutes = Minutes("COASTER_LEVEL_SOAK_MINUTES");
        Skip.If(minutes < 6, "COASTER_LEVEL_SOAK_MINUTES (6 or more) runs it");
        Skip.If(display.Display == null, display.Reason);
        using var game = new GameProcess();
        game.SeedPastLessons(s => s.SetInt(Coaster.Game.State.StoredKeys.TicketCount, 1_000_000));
        // The autopilot drives; the script only moves on from each end screen: the next level after a win,
        // no second chance and a retry after a crash.
        var lines = new List<string>();
        for (var t = 2.0; t < minutes * 60 * ScriptAhead; t += 1.0)
            foreach (var (dt, name) in new[] { (0.0, "GiveupBtn"), (0.25, "NEXT"), (0.5, "RETRY"), (0.75, "ConfirmBtn") })
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t + dt:0.00} tryclick {name}"));
        var script = game.Path("levels.txt");
        File.WriteAllLines(script, lines);
        var log = RunFor(game, minutes, "--scene", "Theme1", "--level", "1", "--autopilot", "--script", script, "--no-audio");
        var levels = log.Split('\n').Count(l => l.Contains("Scene Theme", StringComparison.Ordinal));
        output.WriteLine($"{levels} level starts");
        Assert.True(levels >= minutes / 2, $"only {levels} level starts in {minutes} minutes");
    }

    /// <summary>Runs the game for <paramref name="minutes"/> of wall time, reading its resident size every minute, then stops it with SIGTERM; returns its log.</summary>
    private string RunFor(GameProcess game, double minutes, params string[] args)
    {
        var (process, err) = game.Start(display.Display!, Soak, args);
        var samples = new List<long>();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!process.HasExited && clock.Elapsed.TotalMinutes < minutes)
            {
                var status = File.Exists($"/proc/{process.Id}/status") ? File.ReadAllLines($"/proc/{process.Id}/status") : [];
                var rss = status.FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                if (rss != null && clock.Elapsed.TotalSeconds >= 10 && clock.Elapsed.TotalMinutes >= samples.Count)
                {
                    samples.Add(long.Parse(rss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024);
                    output.WriteLine($"minute {samples.Count - 1}: {samples[^1]} MiB resident");
                }
                Thread.Sleep(1000);
            }
            if (process.HasExited) Assert.Fail($"the game ended after {clock.Elapsed.TotalMinutes:0.0} of {minutes} minutes (exit {process.ExitCode}): {err}");
            var last = File.ReadAllLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            samples.Add(long.Parse(last.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024);
            output.WriteLine($"end: {samples[^1]} MiB resident");
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(process.WaitForExit(30_000), "the game did not stop after SIGTERM");
            Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + err);
        }
        finally
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }
        var log = game.Log;
        foreach (var line in log.Split('\n').Where(l => l.Contains("Memory at minute", StringComparison.Ordinal))) output.WriteLine(line.TrimEnd());
        var at5 = samples[5];
        var end = samples[^1];
        Assert.True(end <= at5 * 1.1, $"resident memory grew from {at5} MiB at minute 5 to {end} MiB at the end: {string.Join(" ", samples)}");
        return log;
    }
}
