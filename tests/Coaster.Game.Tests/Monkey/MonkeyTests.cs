using System.Globalization;
using Coaster.Game.Content;
using Coaster.Runtime.Scenes;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Monkey;

/// <summary>
/// The soak test: random input across every scene. Short in the test command; on demand as long as
/// wanted, e.g. <c>COASTER_MONKEY_MINUTES=30 dotnet test tests/Coaster.Game.Tests --filter Monkey</c>
/// (COASTER_MONKEY_SEED picks another seed).
/// </summary>
[Collection("GameStatics")]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    private static double Minutes =>
        double.TryParse(Environment.GetEnvironmentVariable("COASTER_MONKEY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 6;

    private static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("COASTER_MONKEY_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 20261223;

    [Fact]
    public void Random_input_across_every_scene_raises_nothing_gets_nowhere_stuck_and_leaks_no_objects()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var report = MonkeyRun.Run(Seed, Minutes, output.WriteLine);
        output.WriteLine($"seed {Seed}, {Minutes} minutes of game frames in {clock.Elapsed.TotalSeconds:0} s");
        output.WriteLine(report.ToString());
        output.WriteLine("objects at each menu: " + string.Join(" ", report.MenuObjects));

        Assert.Empty(report.Exceptions);
        Assert.Empty(report.Stuck);
        var world = new World();
        GameScenes.RegisterAll(world);
        foreach (var scene in world.Scenes.RegisteredNames) Assert.True(report.Visits.ContainsKey(scene), $"{scene} never opened");

        // The menu is rebuilt from nothing on every visit: the objects alive there must not pile up.
        Assert.True(report.MenuObjects.Count >= 2, "the menu was opened too rarely to compare");
        var first = report.MenuObjects.Take(Math.Max(1, report.MenuObjects.Count / 3)).Max();
        var last = report.MenuObjects.Skip(report.MenuObjects.Count * 2 / 3).Max();
        Assert.True(last <= first + 20, $"live objects at the menu grew from {first} to {last}");
    }

    [Fact]
    public void A_screen_with_no_way_out_is_reported_stuck()
    {
        // A pop-up whose only button does nothing, over a screen that ignores the back key.
        var report = MonkeyRun.Run(Seed, 3, first: "Trap", moreScenes: world => world.Scenes.Register("Trap", w =>
        {
            var canvas = new GameObject(w, "Canvas");
            canvas.AddComponent<Runtime.Ui.Canvas>();
            canvas.GetComponent<Runtime.Ui.RectTransform>()!.Stretch();
            var button = new GameObject(w, "Nothing", canvas.Transform);
            button.AddComponent<Runtime.Ui.Image>();
            button.AddComponent<Runtime.Ui.RectTransform>().Anchor(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(300, 100), System.Numerics.Vector2.Zero);
            button.AddComponent<Runtime.Ui.Button>();
        }));
        var stuck = Assert.Single(report.Stuck);
        Assert.StartsWith("Trap", stuck);
        Assert.Contains("Nothing", stuck);
    }
}
