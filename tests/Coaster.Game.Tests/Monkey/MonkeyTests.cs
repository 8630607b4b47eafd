using System.Globalization;
using Coaster.Game.Content;
using Coaster.Game.Session;
using Coaster.Runtime.Hosting;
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

        // The managed heap stays flat and the resident size bounded (past the first minute, when the scenes
        // are first built). The heap is compared scene by scene, the later half of a scene's samples against
        // the earlier: a level holds more than the menu, and the monkey may first reach one late in the run.
        // The resident size, the largest of the run's last third against its first, may still settle by
        // about a fifth as the runtime compiles the code the monkey reaches for the first time.
        var samples = report.Samples.Where(s => s.Minute >= 1).ToList();
        Assert.True(samples.Count >= 3, "too few samples to compare");
        var compared = 0;
        foreach (var scene in samples.GroupBy(s => s.Scene).Where(g => g.Count() >= 2))
        {
            var inScene = scene.ToList();
            var managedEarly = inScene.Take(inScene.Count / 2).Max(s => s.ManagedBytes);
            var managedLate = inScene.Skip(inScene.Count / 2).Max(s => s.ManagedBytes);
            Assert.True(managedLate <= managedEarly * 1.15, $"the managed heap in {scene.Key} grew from {managedEarly / 1024} KiB to {managedLate / 1024} KiB");
            compared++;
        }
        Assert.True(compared > 0, "no scene was sampled twice");
        var early = samples.Take(Math.Max(1, samples.Count / 3)).ToList();
        var late = samples.Skip(samples.Count * 2 / 3).ToList();
        var (residentEarly, residentLate) = (early.Max(s => s.ResidentBytes), late.Max(s => s.ResidentBytes));
        Assert.True(residentLate <= residentEarly * 1.25, $"the resident size grew from {residentEarly >> 20} MiB to {residentLate >> 20} MiB");
    }

    [Theory]
    // Seeds whose runs once ended on the menu's exit pop-up pressing its close button over and over, and on
    // a menu whose clock a paused demo had stopped.
    [InlineData(4)]
    [InlineData(6)]
    public void Other_seeds_find_a_way_out_of_every_screen_too(int seed)
    {
        var report = MonkeyRun.Run(seed, 8);
        Assert.Empty(report.Exceptions);
        Assert.Empty(report.Stuck);
    }

    [Fact]
    public void The_way_out_search_finds_the_second_button_of_a_question_that_back_reopens()
    {
        // Like the menu's exit question: back on the bare screen asks, back on the question closes it, the
        // question's first button closes it too and only its second one leaves.
        var world = new World();
        var canvas = new GameObject(world, "Canvas");
        canvas.AddComponent<Runtime.Ui.Canvas>();
        canvas.GetComponent<Runtime.Ui.RectTransform>()!.Stretch();
        Button(canvas, "Nothing", new System.Numerics.Vector2(-300, 0));
        var open = Button(canvas, "Open", new System.Numerics.Vector2(300, 0));
        var question = new GameObject(world, "Question", canvas.Transform);
        question.AddComponent<Runtime.Ui.Image>();
        question.AddComponent<Runtime.Ui.RectTransform>().Stretch();
        var no = Button(question, "No", new System.Numerics.Vector2(-150, -200));
        var yes = Button(question, "Yes", new System.Numerics.Vector2(150, -200));
        question.SetActive(false);
        open.Clicked += _ => question.SetActive(true);
        no.Clicked += _ => question.SetActive(false);
        var answered = false;
        yes.Clicked += _ => answered = true;
        canvas.AddComponent<AskOnBack>().Question = question;

        var host = new HeadlessHost(world);
        var monkey = new InputMonkey(Seed, GameControls.KeysRead) { Escaping = true };
        var player = new MonkeyPlayer();
        for (var frame = 0; frame < 60 * 60 && !answered; frame++)
        {
            player.Step(host, monkey);
            host.Frame();
        }
        Assert.True(answered, "a minute of searching never pressed the button that leaves");
    }

    private static Runtime.Ui.Button Button(GameObject parent, string name, System.Numerics.Vector2 at)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        go.AddComponent<Runtime.Ui.Image>();
        go.AddComponent<Runtime.Ui.RectTransform>().Anchor(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200, 100), at);
        return go.AddComponent<Runtime.Ui.Button>();
    }

    private sealed class AskOnBack : Behaviour
    {
        public GameObject? Question;

        protected override void Update()
        {
            if (World.Input.GetKeyDown(Runtime.Input.Key.Escape)) Question?.SetActive(!Question.ActiveSelf);
        }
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
