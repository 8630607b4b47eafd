using System.Globalization;
using System.Text.RegularExpressions;

namespace Coaster.Desktop.Tests;

/// <summary>
/// A level restarted over and over in the real window: each load logs what the GPU holds from the run before
/// it, and that must stay where it was after the first restart. The old scene's meshes, textures and text
/// pictures are released once they go undrawn, so a restart that leaked any would show as a count that climbs.
/// </summary>
[Collection("Display")]
public sealed partial class ReloadResourceTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    [GeneratedRegex(@"Scene Theme1 \(GPU meshes (\d+), textures (\d+), texts (\d+)\)")]
    private static partial Regex SceneLine();

    [SkippableFact]
    public void Restarting_a_level_again_and_again_leaves_the_gpu_holding_what_one_run_holds()
    {
        Skip.If(display.Display == null, display.Reason);
        using var game = new GameProcess();
        game.SeedPastLessons(s => s.SetInt(Coaster.Game.State.StoredKeys.TicketCount, 50));
        // Each run lasts longer than an unused resource is kept (600 frames), so at a load only the run just
        // ended is still held; the runs are alike (the game steps a fixed 1/60 s a frame under a script).
        var lines = new List<string>();
        var t = 0.0;
        for (var i = 0; i < 6; i++)
        {
            // Pause, then the pause page's restart.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t:0.0} await Pausebtn 60"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t + 14:0.0} click Pausebtn"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t + 14.2:0.0} await RetryBtn 10"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t + 15:0.0} click RetryBtn"));
            t += 15.5;
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t + 1:0.0} quit"));
        var script = game.Path("restarts.txt");
        File.WriteAllLines(script, lines);
        var (code, _, err) = game.Run(display.Display!, null, 240, "--scene", "Theme1", "--level", "1", "--no-audio", "--script", script);
        Assert.True(code == 0, "exit " + code + ": " + err);
        output.WriteLine(string.Join("\n", game.Log.Split('\n').Where(l => l.Contains("Scene Theme1", StringComparison.Ordinal))));

        var loads = SceneLine().Matches(game.Log)
            .Select(m => (Meshes: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Textures: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                Texts: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(loads.Count == 7, $"{loads.Count} level loads, not the first and six restarts:\n{game.Log}");
        // A leak holds a whole run's worth more at each restart (over a hundred meshes); a run may still
        // draw a prop or text more or fewer than the last.
        var one = loads[1];
        var seen = string.Join(", ", loads.Select(l => $"{l.Meshes}/{l.Textures}/{l.Texts}"));
        Assert.True(one.Meshes > 0, "the first restart found nothing on the GPU: " + seen);
        foreach (var load in loads.Skip(2))
        {
            Assert.True(load.Meshes <= one.Meshes + 2 + one.Meshes / 20, "meshes, textures, texts at each load: " + seen);
            Assert.True(load.Textures <= one.Textures + 2, "meshes, textures, texts at each load: " + seen);
            Assert.True(load.Texts <= one.Texts + 10, "meshes, textures, texts at each load: " + seen);
        }
    }
}
