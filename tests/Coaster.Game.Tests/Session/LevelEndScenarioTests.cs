/*
 * Rides a headless level to its save point, crashes the train and checks both answers to the
 * continue offer: watching the video or giving up. Both tests start from one shared helper, which
 * returns only once a save point is recorded, so the crash has a place to resume from. Scene
 * objects are reached through the static UIcontrol.Obj and Engine.Obj; after a reload these refer
 * to new objects and must be read again.
 */
using System.Numerics;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelEnd;

/// <summary>The real level scene: ride past the save point, crash, watch the video, ride on from the save point.</summary>
[Collection("GameStatics")]
public sealed class LevelEndScenarioTests
{
    private static (World World, HeadlessHost Host, UIcontrol Ui, Engine Train) RideToTheSavePoint()
    {
        var rig = LevelRig.Headless(1, 5, autopilot: false, seed: store =>
        {
            store.SetInt(StoredKeys.TotalCoins, 1000);
            store.SetInt(StoredKeys.TicketCount, 3);
            // The in-level lessons are done already.
            store.SetInt(StoredKeys.IngameHelp, 10);
            store.SetInt(StoredKeys.CloseHelp3, 1);
        });
        var world = rig.World;
        var host = rig.Host;
        host.RunFrames(2);
        var ui = UIcontrol.Obj!;
        var lever = ui.Verticalset!.GetComponentInChildren<Bar>(true)!;

        // Past the opening flight, a gentle lever to the save point.
        Assert.True(host.RunUntil(() => ui.Controlset!.ActiveSelf, 60 * 50));
        // The condition is also the driver: each check puts the lever back to 0.45, and the wait
        // ends when Engine.Campos leaves zero, which marks the save point as recorded.
        Assert.True(host.RunUntil(() =>
        {
            lever.Value = 0.45f;
            return Engine.Campos != Vector3.Zero;
        }, 240 * 50), "the train never reached the save point");
        var train = Engine.Obj!;
        host.RunFrames(25);

        return (world, host, ui, train);
    }

    [Fact]
    public void A_crash_after_the_save_point_continues_there_after_the_video()
    {
        var (world, host, ui, train) = RideToTheSavePoint();
        var store = world.Services.Storage;
        // Read before the crash, to show later that the rebuilt level keeps this progress instead
        // of counting from the start.
        var ridesBefore = ui.Checkleveltarget;

        train.Damagecart(false, 5);
        Assert.True(ui.Continuepage!.ActiveSelf);
        Assert.False(ui.Controlset!.ActiveSelf);
        host.RunFrames(20);

        // Taken before the click, so that one load more than this number means the video led to a
        // single reload.
        var loads = world.Scenes.Generation;
        LevelEndFixture.Click(ui.Continuepage, "WatchVideoBtn");
        Assert.True(((LocalAdvertising)world.Services.Ads).IsShowing);
        Assert.True(host.RunUntil(() => world.Scenes.Generation == loads + 1, 10 * 50));
        host.RunFrames(2);

        var resumed = UIcontrol.Obj!;
        // A different controller proves the scene was rebuilt; from here on the checks must use
        // the new one.
        Assert.NotSame(ui, resumed);
        Assert.Contains("IN if", ((MemoryLog)world.Services.Log).Lines);
        Assert.Contains("in setpos1", ((MemoryLog)world.Services.Log).Lines);
        Assert.Equal(ridesBefore, resumed.Checkleveltarget);
        // Still the seeded three: continuing by video costs no ticket.
        Assert.Equal(3, store.GetInt(StoredKeys.TicketCount));
        Assert.False(resumed.Continuepage!.ActiveSelf);

        // 0.1 s later the new train sits on the snapshot; it is let go a second after that,
        // and the driving controls come back 2 s into a resumed level.
        host.RunFrames(50);
        var lead = Engine.Obj!._engineref[0].Transform.Position;
        Assert.True(Vector3.Distance(lead, Engine.Savepointpos![0]) < 1.5f, $"lead car at {lead}, snapshot at {Engine.Savepointpos[0]}");
        Assert.True(host.RunUntil(() => resumed.Controlset!.ActiveSelf, 3 * 50));
        Assert.False(Engine.Obj.Iscrashed);
        Assert.NotEqual(Vector3.Zero, Engine.Campos);
    }

    [Fact]
    public void Giving_up_after_a_crash_brings_the_fail_screen_and_its_next_goes_to_train_selection()
    {
        var (world, host, ui, train) = RideToTheSavePoint();
        // An empty scene is enough, since only the name of the active scene is checked after NEXT.
        world.Scenes.Register("ShipSelection", _ => { });
        var coins = world.Services.Storage.GetInt(StoredKeys.TotalCoins);
        train.Damagecart(false, 5);
        host.RunFrames(20);

        LevelEndFixture.Click(ui.Continuepage!, "GiveupBtn");
        Assert.True(host.RunUntil(() => ui.Levelfailset!.ActiveSelf, 3 * 50));
        Assert.False(ui.Continuepage!.ActiveSelf);
        Assert.False(ui.Timertext!.GameObject.ActiveSelf);
        host.RunFrames(5 * 50);
        // Measured against the purse read just before the crash, so coins gained earlier on the
        // ride cannot disturb the 500.
        Assert.Equal(coins + 500, world.Services.Storage.GetInt(StoredKeys.TotalCoins));
        Assert.Equal(1, ((LocalAdvertising)world.Services.Ads).InterstitialsShown);

        LevelEndFixture.Click(ui.Levelfailset!, "NEXT");
        host.RunFrames(1);
        Assert.Equal("ShipSelection", world.Scenes.ActiveSceneName);
        Assert.Equal(3, world.Services.Storage.GetInt(StoredKeys.TicketCount));
        // The save point must be gone as well, or the next level would begin with this ride's
        // state.
        Assert.True(LevelEndFixture.SessionCleared());
    }
}
