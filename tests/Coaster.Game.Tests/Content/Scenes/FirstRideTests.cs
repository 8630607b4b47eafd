using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;

namespace Coaster.Game.Tests.Content.Scenes;

/// <summary>A first-time player on the first level: the in-level lessons run to their end and the level is won.</summary>
[Collection("GameStatics")]
public sealed class FirstRideTests
{
    [Fact]
    public void The_lessons_of_the_first_level_run_through_and_the_level_is_completed()
    {
        // A first-time player: the lessons are still to come.
        var rig = LevelRig.Headless(1, 1, seed: store => store.SetInt(StoredKeys.TicketCount, 5));
        var world = rig.World;
        var pilot = rig.Pilot!;
        var host = rig.Host;
        var store = world.Services.Storage;
        var stopHeld = false;
        var steps = new List<int>();

        // The player answers each lesson: a touch for the lever lesson, the camera button when it is
        // offered, the stop button when asked for.
        host.BeforeFrame = (h, _) =>
        {
            var ui = UIcontrol.Obj!;
            var step = store.GetInt(StoredKeys.IngameHelp);
            if (steps.Count == 0 || steps[^1] != step) steps.Add(step);
            if (step == 1) { h.PointerDown(new System.Numerics.Vector2(10, 10)); return; }
            if (step is 3 or 5 or 7 && world.Clock.TimeScale == 0f && ui.CameraBtn!.ActiveInHierarchy)
                ui.CameraChange();
            if (step == 9 && !stopHeld)
            {
                stopHeld = true;
                Controlsdrag.Obj!.StopBtn();
                h.PointerDown(new System.Numerics.Vector2(10, 10));
            }
            if (step != 9 && stopHeld)
            {
                stopHeld = false;
                Controlsdrag.Obj!.StopBtnUp();
                h.PointerUp();
            }
        };
        host.RunUntil(() => UIcontrol.Obj!.Islevelcomplete || Engine.Obj!.Iscrashed || world.Clock.Time > 400, 200_000);

        Assert.False(Engine.Obj!.Iscrashed);
        Assert.True(UIcontrol.Obj!.Islevelcomplete);
        Assert.Equal(10, store.GetInt(StoredKeys.IngameHelp));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], steps);
    }
}
