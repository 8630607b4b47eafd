/*
 * Plays the two tutorial levels and checks how their lessons freeze or slow the clock, unlock the
 * controls and hand the ride back. Each test calls Load first, which resets the class-wide state,
 * seeds the storage and starts a fresh world; the test then steps the host until a lesson panel or
 * the level's end appears. Full rides are steered by an Autopilot component, while other tests
 * press keys or change the controller directly. Lesson state is read from Helplevel.Obj and ride
 * state from UIcontrol.Obj and Engine.Obj.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelSession;

/// <summary>The two tutorial levels played through, and the lesson machinery around them.</summary>
[Collection("GameStatics")]
public sealed class TutorialTests
{
    private World _world = null!;
    private HeadlessHost _host = null!;

    /// <summary>
    /// Picks the first available level whose data carries this tutorial kind, and throws if there
    /// is none. Only the number comes back; Load pairs it with world 1.
    /// </summary>
    private static int TutorialLevel(int kind) => LevelCatalog.Available().First(l => LevelCatalog.Load(l.World, l.Number)!.Tutorial == kind).Number;

    /// <summary>
    /// The order matters: statics are reset before the world exists, and storage is filled before
    /// LoadScene so the level finds the values when it starts. A null helpStep leaves the help key
    /// unwritten. The default of 10 marks the in-level help as finished, yet the tutorial levels
    /// still show their own lessons.
    /// </summary>
    private void Load(int level, int? helpStep = 10)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        _world = new World();
        GameScenes.RegisterAll(_world);
        if (helpStep is { } step) _world.Services.Storage.SetInt(StoredKeys.IngameHelp, step);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        _world.Scenes.LoadScene(LevelStart.Select(1, level));
        _host = new HeadlessHost(_world, 0.02f);
    }

    /// <summary>
    /// Looked up on each use through the current controller, so it stays right after another Load.
    /// </summary>
    private Bar Lever => UIcontrol.Obj!.Verticalset!.GetComponent<Controlsdrag>()!.verticalScrollBar!.GetComponent<Bar>()!;
    private Bar SwitchBar => UIcontrol.Obj!.Verticalset!.GetComponent<Controlsdrag>()!.HorizontalScrollBar!.GetComponent<Bar>()!;

    [Fact]
    public void The_braking_tutorial_teaches_accelerate_then_brake_at_the_brake_trigger_and_resumes_after_each()
    {
        Load(TutorialLevel(1));
        var pilot = new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        var help = Helplevel.Obj!;
        var events = new List<string>();
        var brakeAt = LevelCatalog.Load(1, TutorialLevel(1))!.Items.First(i => i.Kind == "Braketrigger").At;
        float? brakeShownAt = null;
        var wasFrozen = false;
        // Watches from outside, once before each frame. A panel stays open for many frames, so a
        // lesson is noted only the first time; "resumed" is noted on each change from a frozen
        // clock to a running one. The list thus shows the order of lessons and that the ride went
        // on after both.
        _host.BeforeFrame = (_, _) =>
        {
            if (help.Accelobj!.ActiveSelf && !events.Contains("accelerate")) events.Add("accelerate");
            if (help.Deaccelobj!.ActiveSelf && !events.Contains("brake"))
            {
                events.Add("brake");
                brakeShownAt = pilot.Rails!.Distance;
            }
            var frozen = _world.Clock.TimeScale == 0f;
            if (wasFrozen && !frozen) events.Add("resumed");
            wasFrozen = frozen;
        };

        // Before the first lesson the lever cannot be touched.
        _host.RunUntilGameTime(6);
        Assert.False(Lever.Interactable);
        Assert.True(_host.RunUntil(() => help.Accelobj!.ActiveSelf, 10 * 50));
        Assert.Equal(0f, _world.Clock.TimeScale);
        Assert.True(Lever.Interactable);

        // A crash ends the wait too, so a failed ride is reported by the next check instead of
        // running into the frame limit.
        Assert.True(_host.RunUntil(() => UIcontrol.Obj!.Islevelcomplete || Engine.Obj!.Iscrashed, 400 * 50), "the level never ended");
        Assert.False(Engine.Obj!.Iscrashed);
        Assert.Equal(["accelerate", "resumed", "brake", "resumed"], events);
        // Item places are measured along the track's horizontal run; the rails are longer by the climbs.
        Assert.InRange(brakeShownAt!.Value, brakeAt - 2f, brakeAt + 12f);
        Assert.Equal(2, help.Helpcount);
        Assert.Equal(1f, _world.Clock.TimeScale);
    }

    [Fact]
    public void The_turning_tutorial_slows_the_clock_at_the_turn_trigger_for_half_a_second_of_game_time()
    {
        Load(TutorialLevel(2));
        new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        var help = Helplevel.Obj!;
        _host.RunUntilGameTime(6);
        Assert.False(SwitchBar.Interactable);
        Assert.True(_host.RunUntil(() => help.Turnobj!.ActiveSelf, 120 * 50), "the turn lesson never showed");
        Assert.Equal(0.25f, _world.Clock.TimeScale);
        Assert.True(SwitchBar.Interactable);
        var shown = _world.Clock.Time;
        var frames = 0;
        // The condition counts the frames it is checked on. Half a second of game time at a pace
        // of 0.25 takes 2 s of frames, about 100 at 0.02 s each.
        Assert.True(_host.RunUntil(() => { frames++; return !help.Turnobj!.ActiveSelf; }, 10 * 50));
        Assert.InRange(_world.Clock.Time - shown, 0.48, 0.53);
        // Two seconds of real frames at a quarter of the pace.
        Assert.InRange(frames * 0.02f, 1.9f, 2.1f);
        Assert.Equal(1f, _world.Clock.TimeScale);

        Assert.True(_host.RunUntil(() => UIcontrol.Obj!.Islevelcomplete || Engine.Obj!.Iscrashed, 300 * 50));
        Assert.False(Engine.Obj!.Iscrashed);
        Assert.True(UIcontrol.Obj!.Islevelcomplete);
    }

    [Fact]
    public void Switch_keys_do_nothing_while_the_switch_bar_is_switched_off()
    {
        Load(TutorialLevel(2));
        _host.RunUntilGameTime(6);
        var train = Engine.Obj!;
        var change = _world.FindObjectsOfType<Changetrack>().First();
        var good = change.Tracktobechanged!;
        Assert.False(good.ActiveSelf);
        Assert.False(SwitchBar.Interactable);

        // Hands the train the switch trigger directly, so a key press could throw the switch
        // without riding up to it.
        train.Triggerobj = change.GameObject;
        var direction = change.Getdirection == Directiontype.Left ? Key.Left : Key.Right;
        _host.Key(direction, true);
        _host.Frame();
        _host.Key(direction, false);
        Assert.False(good.ActiveSelf);

        // Only the bar's touch state changes before the same key is pressed again, which shows
        // that it alone held the switch back.
        Helplevel.SetTouch(UIcontrol.Obj!.Horizontalset, true);
        _host.Key(direction, true);
        _host.Frame();
        _host.Key(direction, false);
        _host.Frame();
        Assert.True(good.ActiveSelf);
    }

    /// <summary>
    /// Loading steps the stored value back by one, and the camera press with its hint moves it on
    /// by two: 4 becomes 3, then 5; 6 becomes 5, then 7.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 5)]
    [InlineData(6, 5, 7)]
    public void A_level_left_between_a_camera_press_and_its_hint_offers_the_hint_again(int stored, int resumed, int after)
    {
        // Takes a world 1 level without a tutorial, so that the stored help step is what decides
        // which hint comes.
        Load(LevelCatalog.Available().First(l => l.World == 1 && LevelCatalog.Load(1, l.Number)!.Tutorial == 0).Number, stored);
        _host.RunFrames(2);
        var store = _world.Services.Storage;
        Assert.Equal(resumed, store.GetInt(StoredKeys.IngameHelp));
        _host.RunUntilGameTime(6);
        UIcontrol.Obj!.CameraChange();
        _host.RunSeconds(2.2f);
        Assert.Equal(after, store.GetInt(StoredKeys.IngameHelp));
        Assert.Equal(0f, _world.Clock.TimeScale);
    }

    [Fact]
    public void The_pointing_finger_keeps_moving_while_the_clock_stands_still()
    {
        Load(TutorialLevel(1));
        var help = Helplevel.Obj!;
        Assert.True(_host.RunUntil(() => help.Accelobj!.ActiveSelf, 12 * 50));
        var finger = help.Accelobj!.Transform.FindDeep("Finger")!.GameObject.GetComponent<RectTransform>()!;
        var seen = new HashSet<float>();
        // Forty frames cover 0.8 s. Heights are rounded to whole units, so tiny jitter cannot pass
        // for movement; more than ten different ones are required.
        for (var i = 0; i < 40; i++)
        {
            _host.Frame();
            seen.Add(MathF.Round(finger.AnchoredPosition.Y));
        }
        Assert.Equal(0f, _world.Clock.TimeScale);
        Assert.True(seen.Count > 10, "the finger stood still");
    }

    [Fact]
    public void The_timer_never_fails_a_tutorial_level()
    {
        Load(TutorialLevel(1));
        new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        _host.RunUntilGameTime(9);
        // Leaves almost no time, so the limit runs out within the next four seconds. The log line
        // proves that it did; without it, a closed fail panel would show nothing.
        UIcontrol.Obj!.Timervalue = 1;
        _host.RunSeconds(4f);
        Assert.Contains("Time up", ((Coaster.Runtime.Services.MemoryLog)_world.Services.Log).Lines);
        Assert.False(UIcontrol.Obj!.Levelfailset!.ActiveSelf);
    }
}
