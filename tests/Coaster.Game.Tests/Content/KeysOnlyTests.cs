using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Content;

/// <summary>
/// A first-time player with only a keyboard: the lessons advance on the keys, the controls they hide come
/// back, and the cues on the HUD are enough to finish the level.
/// </summary>
[Collection("GameStatics")]
public sealed class KeysOnlyTests
{
    private static bool _barShowedLeft;

    private static bool Up(GameObject? go) => go is { ActiveInHierarchy: true };

    /// <summary>Runs a first-time player on the keys through a level; returns the lesson steps seen.</summary>
    private static (LevelRun Run, RunEnd End, List<int> Steps, bool ControlsAtSwitch) Ride(int level)
    {
        var run = new LevelRun(1, level, lessonsDone: false);
        var store = run.World.Services.Storage;
        var cues = run.World.FindObjectOfType<Ridecues>()!;
        run.Pilot.Enabled = false;
        var steps = new List<int>();
        var tapped = false;
        bool? atSwitch = null;
        var leftHeld = false;
        _barShowedLeft = false;
        run.Host.BeforeFrame = (host, _) =>
        {
            var ui = UIcontrol.Obj!;
            var step = store.GetInt(StoredKeys.IngameHelp);
            if (steps.Count == 0 || steps[^1] != step) steps.Add(step);
            var lever = ui.Verticalset!.GetComponent<Controlsdrag>()!.verticalScrollBar!.GetComponent<Bar>()!.Value;
            var cameraHint = ui.HelpObj.Count > 3 && Up(ui.HelpObj[3]);
            var stopHint = ui.HelpObj.Count > 9 && Up(ui.HelpObj[9]);
            var fast = Up(cues.Fastwarning);
            var slow = Up(cues.Slowwarning);
            // The braking tutorial's pictures stop the clock until the lever goes up or comes right down.
            var tutorial = Helplevel.Obj is { IsDestroyed: false } help ? help : null;
            var acceleratePicture = Up(tutorial?.Accelobj);
            var brakePicture = Up(tutorial?.Deaccelobj);

            // A new player waits for the first hint before touching anything.
            if (step <= 1 && !Up(ui.HelpObj[0])) return;

            // C is tapped: down one frame, up the next.
            host.Key(Key.C, cameraHint && !tapped);
            tapped = cameraHint && !tapped;
            host.Key(Key.B, stopHint || (fast && Up(ui.StopBtn)));
            host.Key(Key.Down, brakePicture || (!acceleratePicture && (fast && !Up(ui.StopBtn) || (!slow && lever > 0.55f))));
            host.Key(Key.Up, !brakePicture && (acceleratePicture || (!fast && (slow || lever < 0.45f))));
            if (atSwitch == null && (Up(cues.Switchleft) || Up(cues.Switchright)))
                atSwitch = Up(ui.StopBtn) && Up(ui.CameraBtn) && Up(ui.Pausebtn) && Up(ui.Horizontalset);
            var switchBar = ui.Verticalset!.GetComponent<Controlsdrag>()!.HorizontalScrollBar!.GetComponent<Bar>()!;
            if (leftHeld && Up(ui.Horizontalset) && switchBar.Value == 0f) _barShowedLeft = true;
            leftHeld = Up(cues.Switchleft);
            host.Key(Key.Left, Up(cues.Switchleft));
            host.Key(Key.Right, Up(cues.Switchright));
        };
        var end = run.Run();
        return (run, end, steps, atSwitch ?? false);
    }

    [Fact]
    public void Keys_alone_take_a_first_time_player_through_every_lesson_of_the_first_level()
    {
        var (run, end, steps, _) = Ride(1);

        Assert.Equal(RunEnd.Completed, end);
        Assert.Equal(10, run.World.Services.Storage.GetInt(StoredKeys.IngameHelp));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], steps);
    }

    [Fact]
    public void Keys_alone_take_a_first_time_player_through_the_second_level_and_its_switch()
    {
        var (run, end, _, controlsAtSwitch) = Ride(2);

        Assert.Equal(RunEnd.Completed, end);
        // The lever lesson learnt, nothing the first lesson hid stays away on a level without the later lessons.
        Assert.Equal(2, run.World.Services.Storage.GetInt(StoredKeys.IngameHelp));
        Assert.True(controlsAtSwitch, "stop, camera, pause and switch bar on screen when the switch comes");
        // The switch bar stands over to the left while the key holds it there.
        Assert.True(_barShowedLeft);
    }
}
