/*
 * Plays real level scenes on a headless host and checks what the player sees at given moments of
 * game time. Each test calls Load first, which fills the world, host and pilot fields; the train
 * and the user interface are then reached through their static instances. Most tests set a lever
 * policy, advance the clock to just before and just after an expected event, and assert on both
 * sides. Since those instances are static, the class belongs to a collection whose tests xunit
 * runs one after another.
 */
using Coaster.Game.Cameras;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Content.Scenes;

/// <summary>The real level scene from its start to its end: opening, station stops, crash and time-up.</summary>
[Collection("GameStatics")]
public sealed class LevelFlowTests
{
    private World _world = null!;
    private HeadlessHost _host = null!;
    private Autopilot _pilot = null!;

    /// <summary>
    /// Read from the static on each access, not cached, so it follows the scene that Load has just
    /// built.
    /// </summary>
    private UIcontrol Ui => UIcontrol.Obj!;
    private Engine Train => Engine.Obj!;

    /// <summary>
    /// The first level of world 1 whose data has no tutorial. First throws if there is none, which
    /// fails the calling test at its Load.
    /// </summary>
    private static int FirstOrdinaryLevel =>
        LevelCatalog.Available().First(l => l.World == 1 && LevelCatalog.Load(1, l.Number)!.Tutorial == 0).Number;

    private void Load(int level)
    {
        var rig = LevelRig.Headless(1, level);
        _world = rig.World;
        _host = rig.Host;
        _pilot = rig.Pilot!;
    }

    /// <summary>
    /// Takes an absolute time on the game clock, not a duration; waits relative to an event add
    /// their offset to a recorded time.
    /// </summary>
    private void RunTo(double gameTime) => _host.RunUntilGameTime(gameTime);

    [Fact]
    public void A_fresh_start_holds_the_train_flies_the_path_and_shows_the_controls_at_five_seconds()
    {
        Load(1);
        _pilot.Policy = _ => 1f;
        // One frame is enough for the first tick. The text 7:59 is 479 s, so the limit read from
        // index 44 must be 480.
        _host.Frame();
        // The limit of every level comes from entry 45; the first tick comes at once.
        Assert.Equal(Ui.Totaltimervalues[44] - 1, Ui.Timervalue);
        Assert.Equal("7:59", Ui.Timertext!.Text);
        Assert.Equal(0, Camfollow.Obj!.Camview);

        // The controls are hidden at 4.9 s and shown at 5.1 s, which pins the event to 5 s within
        // a tenth. The camera change at 6 s is pinned the same way.
        RunTo(4.9);
        Assert.False(Ui.Controlset!.ActiveSelf);
        RunTo(5.1);
        Assert.True(Ui.Controlset!.ActiveSelf);
        Assert.True(Ui.Verticalset!.ActiveSelf);
        RunTo(5.9);
        Assert.Equal(0, Camfollow.Obj!.Camview);
        RunTo(6.1);
        Assert.Equal(1, Camfollow.Obj!.Camview);
        RunTo(6.9);
        // Kinematic bodies are not moved by forces, so this is what holds the train; the release
        // must fall between 6.9 and 7.2 s.
        Assert.All(Train.AllBases, b => Assert.True(b.IsKinematic));
        Assert.Equal(0f, Train.Enginespeed, 3);
        RunTo(7.2);
        Assert.All(Train.AllBases, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Between_rides_the_train_waits_at_the_station_and_the_gate_opens_after_the_restart()
    {
        Load(4);
        Assert.True(_host.RunUntil(() => Ui.Checkleveltarget == 1, 200_000));
        // The clock is read right after the run stops on the counted ride, so the offsets below
        // are measured from the finish, not from the level's start.
        var finishCounted = _world.Clock.Time;
        var gate = Train._engineref.First(e => e.Isengine).Finishpointparent!.Transform.Find("Gate")!;

        RunTo(finishCounted + 5.8);
        Assert.Equal(60, Camfollow.Obj!.Camview);
        // Held at the station (the ground probe clears the stop flag; the hold is what keeps it still).
        Assert.All(Train.AllBases, b => Assert.True(b.IsKinematic));

        RunTo(finishCounted + 6.2);
        Assert.NotEqual(60, Camfollow.Obj!.Camview);
        Assert.False(Train.Isstop);
        Assert.All(Train.AllBases, b => Assert.False(b.IsKinematic));
        // Read shortly after the restart, while the gate is still shut. Without this value the 280
        // degree check could pass on a gate that never moved.
        var closed = gate.LocalEulerAngles.Z;

        RunTo(finishCounted + 9.2);
        Assert.Equal(280f, gate.LocalEulerAngles.Z, 0);
        Assert.NotEqual(280f, closed, 0);

        // Stopping on a crash as well ends a failed run early; the next assertion then tells the
        // two endings apart.
        Assert.True(_host.RunUntil(() => Ui.Islevelcomplete || Train.Iscrashed, 200_000));
        Assert.True(Ui.Islevelcomplete);
        var lastFinish = _world.Clock.Time;
        RunTo(lastFinish + 4.9);
        Assert.False(Ui.LevelComplete!.ActiveSelf);
        RunTo(lastFinish + 5.1);
        Assert.True(Ui.LevelComplete!.ActiveSelf);
    }

    [Fact]
    public void After_a_crash_the_timer_stops_and_the_retry_and_continue_offer_show_while_the_camera_watches()
    {
        Load(2);
        _pilot.Policy = _ => 1f;
        Assert.True(_host.RunUntil(() => Train.Iscrashed, 200_000));
        // Taken at the crash. Three seconds is longer than several one-second ticks, so a timer
        // still running would show a lower value.
        var left = Ui.Timervalue;
        _host.RunSeconds(3f);

        Assert.Equal(left, Ui.Timervalue);
        Assert.True(Ui.Retrybtn!.ActiveSelf);
        Assert.True(Ui.Continuepage!.ActiveSelf);
        Assert.False(Ui.Verticalset!.ActiveSelf);
        Assert.Equal(5, Camfollow.Obj!.Camview);
    }

    [Fact]
    public void When_time_runs_out_the_fail_screen_follows_the_tick_after_zero()
    {
        // Not a tutorial level: there the timer never fails the level.
        Load(FirstOrdinaryLevel);
        _pilot.Policy = _ => 0f;
        RunTo(8);
        // Shortens the wait to two ticks. It is set after the opening, once the level is running,
        // so the start cannot overwrite it.
        Ui.Timervalue = 2;
        var log = (Coaster.Runtime.Services.MemoryLog)_world.Services.Log;
        Assert.True(_host.RunUntil(() => Ui.Timervalue == 0, 500));
        var zero = _world.Clock.Time;
        // Reaching zero must not fail the level yet; the log line is the sign of the failure, so
        // its absence is checked at this exact moment.
        Assert.DoesNotContain("Time up", log.Lines);
        Assert.True(_host.RunUntil(() => log.Lines.Contains("Time up"), 500));
        // The tick after zero, one second later, fails the level.
        Assert.InRange(_world.Clock.Time - zero, 0.95, 1.05);
        Assert.Equal("0:00", Ui.Timertext!.Text);
        _host.RunSeconds(2.2f);
        Assert.True(Ui.Levelfailset!.ActiveSelf);
    }

    [Fact]
    public void Desktop_keys_work_the_lever_the_camera_and_pause_once_the_controls_are_shown()
    {
        // Not a tutorial level, whose lessons hold the lever back until they are due.
        Load(FirstOrdinaryLevel);
        // The autopilot is switched off so that the keyboard alone moves the lever.
        _pilot.Enabled = false;
        var lever = Ui.Verticalset!.GetComponent<Controlsdrag>()!.verticalScrollBar!.GetComponent<Coaster.Runtime.Ui.Bar>()!;
        // The key goes down before the controls appear and stays down, so the test shows both that
        // early input is ignored and that a held key takes effect later.
        _host.Key(Coaster.Runtime.Input.Key.Up, true);
        RunTo(4.5);
        Assert.Equal(0f, lever.Value); // the lever is not on screen yet
        RunTo(6.5);
        Assert.InRange(lever.Value, 0.9f, 1f);
        _host.Key(Coaster.Runtime.Input.Key.Up, false);
        RunTo(12);
        Assert.True(Train.Enginespeed > 1f);

        _host.Key(Coaster.Runtime.Input.Key.C, true);
        _host.Frame();
        _host.Key(Coaster.Runtime.Input.Key.C, false);
        Assert.Equal(2, Camfollow.Obj!.Camview);

        // Pausing is given 1.2 s to reach a time scale of 0, while resuming must restore 1 within
        // a single frame.
        _host.Key(Coaster.Runtime.Input.Key.P, true);
        _host.Frame();
        _host.Key(Coaster.Runtime.Input.Key.P, false);
        _host.RunSeconds(1.2f);
        Assert.Equal(0f, _world.Clock.TimeScale);
        _host.Key(Coaster.Runtime.Input.Key.P, true);
        _host.Frame();
        _host.Key(Coaster.Runtime.Input.Key.P, false);
        Assert.Equal(1f, _world.Clock.TimeScale);
    }
}
