/*
 * Drives the demo scene through a headless host and checks its counter buttons, its speed lever
 * and its moving train. Start builds a new world for each test and returns the host together with
 * the in-memory log. The tests then feed pointer and key input, run frames so that it takes
 * effect, and read the outcome from the log or from components found in the world.
 */
using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Content.Scenes;

public sealed class DemoSceneTests
{
    private static (HeadlessHost Host, MemoryLog Log) Start()
    {
        var services = GameServices.CreateDefault();
        var world = new World(services);
        GameScenes.RegisterAll(world);
        world.Scenes.LoadScene(DemoScene.Name);
        var host = new HeadlessHost(world);
        // The tests ask for screen positions and components straight after Start, so the scene has
        // to be up and running by then.
        host.RunFrames(2);
        return (host, (MemoryLog)services.Log);
    }

    [Fact]
    public void Clicking_the_count_button_counts_and_reset_clears()
    {
        var (host, log) = Start();
        var at = host.World.Ui.ScreenCenterOf("CountBtn")!.Value;
        // Press and release each get a frame of their own, so the UI sees the button down and then
        // up, three times over.
        for (var i = 0; i < 3; i++)
        {
            host.PointerDown(at);
            host.Frame();
            host.PointerUp();
            host.Frame();
        }
        Assert.Equal(["Counter 1", "Counter 2", "Counter 3"], log.Lines.Where(l => l.StartsWith("Counter", StringComparison.Ordinal)));
        host.PointerDown(host.World.Ui.ScreenCenterOf("ResetBtn")!.Value);
        host.Frame();
        host.PointerUp();
        host.Frame();
        Assert.Equal("Counter 0", log.Lines[^1]);
        Assert.Equal("Counter: 0", host.World.Find("CounterTxt")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_lever_sets_the_train_speed_by_drag_and_by_keys()
    {
        var (host, log) = Start();
        var train = host.World.FindObjectOfType<DemoTrain>()!;
        var bar = host.World.Find("SpeedBar")!.GetComponent<Bar>()!;
        // The drag ends 400 units above the bar's centre, where the bar must read exactly 1.
        var top = host.World.Ui.ScreenCenterOf("SpeedBar")!.Value + new System.Numerics.Vector2(0, 400);
        host.PointerDown(host.World.Ui.ScreenCenterOf("SpeedHandle")!.Value);
        host.Frame();
        host.PointerMove(top);
        host.Frame();
        host.PointerUp();
        host.Frame();
        Assert.Equal(1f, bar.Value);
        Assert.Equal(20f, train.Speed, 3);
        Assert.Contains("SpeedBar 1.00", log.Lines);

        // Holding S for 30 frames must take between 0.2 and 0.4 off the full lever: neither no
        // effect nor a drop to zero.
        host.Key(Key.S, true);
        host.RunFrames(30);
        host.Key(Key.S, false);
        host.Frame();
        Assert.InRange(bar.Value, 0.6f, 0.8f);
        Assert.True(train.Speed < 20f);
    }

    [Fact]
    public void The_train_goes_round_the_loop()
    {
        var (host, _) = Start();
        var car = host.World.Find("Base1")!.Transform;
        // Vector3 is a struct, so this keeps the starting point while the car moves on.
        var start = car.Position;
        host.RunSeconds(1f);
        Assert.True(System.Numerics.Vector3.Distance(start, car.Position) > 5f);
        Assert.All(host.World.FindObjectOfType<DemoTrain>()!.Cars, c => Assert.InRange(c.Position.Y, 1f, 7f));
    }
}
