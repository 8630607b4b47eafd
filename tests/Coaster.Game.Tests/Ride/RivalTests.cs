/*
 * Checks rivals in two settings: inside real levels driven by the autopilot, and as one train
 * alone on a straight. RivalTests loads a catalogue level, or one with its rival data replaced,
 * waits for the player's train to set the rival off, then follows both through the world's rails.
 * RivalDriveTests needs no level or player: it builds the train directly and starts it by hand, so
 * speed can be measured at different frame rates. Both reset the class-wide fields before building
 * a world, because the engine, camera and controller are reached through statics.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Props;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Ride;

/// <summary>Rival trains and movers in real level scenes.</summary>
[Collection("GameStatics")]
public sealed class RivalTests
{
    private World _world = null!;
    private HeadlessHost _host = null!;

    /// <summary>
    /// Given data is registered under the theme's scene name after RegisterAll and before
    /// LoadScene, so the load builds that data in place of the catalogue's level. Without data the
    /// catalogue level is used as it is.
    /// </summary>
    private void Load(int theme, int level, LevelData? data = null)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        _world = new World();
        GameScenes.RegisterAll(_world);
        if (data != null) _world.Scenes.Register("Theme" + theme, w => LevelScene.Build(w, theme, data));
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        _world.Scenes.LoadScene(LevelStart.Select(theme, level));
        new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        _host = new HeadlessHost(_world, 0.02f);
    }

    /// <summary>
    /// Asks for a closed line because the lap test divides the distance travelled by the length of
    /// the loop.
    /// </summary>
    private static (int World, int Level) WithRivalTrain() =>
        LevelCatalog.Available().First(l => LevelCatalog.Load(l.World, l.Number)!.Rivals.Any(r => r.Kind == "AIengine" && r.Closed));

    [Fact]
    public void A_rival_train_laps_its_own_line_at_its_capped_speed_and_never_joins_the_players_rails()
    {
        var (w, l) = WithRivalTrain();
        Load(w, l);
        var data = LevelCatalog.Load(w, l)!.Rivals.First(r => r.Kind == "AIengine" && r.Closed);
        var rival = _world.FindObjectsOfType<AIengine>().Single();
        var rails = rival.GetComponent<RailTrain>()!;
        // The autopilot has to bring the player's train to the trigger first, hence the generous
        // limit of 200 seconds.
        Assert.True(_host.RunUntil(() => rival.Isstart, 200 * 50), "the player's train never started the rival");

        var lead = rival.Myrigidbody[0];
        var loop = data.Segments.Sum(Coaster.Game.Content.Tracks.TrackGeometry.SegmentLength);
        var travelled = 0f;
        var last = lead.Position;
        var player = Engine.Obj!.GetComponent<RailTrain>()!;
        // Forty seconds of 0.02 s frames, stepped one by one so that distance is summed from real
        // movement and the rails are checked in each frame, not just at the end.
        for (var i = 0; i < 40 * 50; i++)
        {
            _host.Frame();
            travelled += Vector3.Distance(last, lead.Position);
            last = lead.Position;
            Assert.True(rails.IsOnRails, "the rival left its rails");
            Assert.Equal(rails.Line, rails.LeadPiece!.Line);
            // The player's line is number 0. The check is skipped while that train is off its
            // rails, when it has no lead piece to rely on.
            if (player.IsOnRails) Assert.Equal(0, player.LeadPiece!.Line);
        }
        // Forty seconds near its cap: laps of its own oval at about the capped speed.
        Assert.True(travelled / loop >= 2f, $"{travelled / loop:0.0} laps");
        // Average speed over the forty seconds. The margin is wider below the cap because the run
        // includes pulling away from rest: a cap of 20 would allow 17.5 to 20.5.
        Assert.InRange(travelled / 40f, data.Maxspeed - 2.5f, data.Maxspeed + 0.5f);
        Assert.InRange(rival.Enginespeed, data.Maxspeed - 2f, data.Maxspeed + 1f);

        // No piece of one line has a neighbour on another.
        var network = _world.Physics.Rails;
        // Looks at the network itself, so a wrong join is found even where no train passed during
        // the run.
        foreach (var piece in network.Pieces.Where(p => p.IsActive))
        {
            if (network.NextOf(piece) is { } next) Assert.Equal(piece.Line, next.Line);
            if (network.PreviousOf(piece) is { } previous) Assert.Equal(piece.Line, previous.Line);
        }
        // RideFixture uses layers 8 and 11 for the parts of the player's train; the rival's bodies
        // must stay off both.
        Assert.All(rival.Myrigidbody, b => Assert.DoesNotContain(b.GameObject.Layer, new[] { 8, 11 }));
    }

    [Fact]
    public void A_rival_that_hits_the_players_train_throws_it_off_its_rails_and_crashes_it()
    {
        // The first level of the first world with a short rival line laid across the track just behind
        // the lead car, started as the train sets off.
        var level = LevelCatalog.Load(1, 5)! with
        {
            // Only the rivals are replaced; the with expression keeps the rest of the loaded
            // level.
            Rivals =
            [
                new RivalData
                {
                    // The line starts 12 units to the side, is turned 90 degrees and is 30 long,
                    // so it crosses the track with about 18 units left beyond it.
                    Kind = "AIengine", From = 10, Offset = [-12, 0, 0], Turn = 90, TriggerAt = 18, Cars = 2, CarStart = 6,
                    Segments = [new SegmentData { Type = "straight", Length = 30 }],
                },
            ],
        };
        Load(1, 5, level);
        var rival = _world.FindObjectsOfType<AIengine>().Single();
        var train = Engine.Obj!;
        var rails = train.GetComponent<RailTrain>()!;
        Assert.True(_host.RunUntil(() => rival.Isstart, 30 * 50), "the rival never started");
        // The train must still be on its rails when the rival sets off, or the later derailment
        // could not be put down to the hit.
        Assert.True(rails.IsOnRails);
        Assert.True(_host.RunUntil(() => train.Iscrashed, 10 * 50), "the rival never hit the train");
        var hit = _world.Clock.Time;
        // Checked in the very frame the crash is noticed, before another frame can change the
        // view.
        Assert.Equal(6, Camfollow.Obj!.Camview);
        _host.RunSeconds(1f);

        Assert.False(rails.IsOnRails);
        Assert.True(UIcontrol.Obj!.Continuepage!.ActiveSelf);
        Assert.True(Vector3.Distance(train.Crashedpos!.Transform.Position, train.Myrigidbody[0].Position) < 30f);
        // The train is thrown clear of the track: its cars are no longer where the rails hold them.
        var first = train.Myrigidbody.Select(b => b.Position).ToList();
        _host.RunSeconds(1f);
        // One car moving more than half a unit is enough, since others may already have come to
        // rest.
        Assert.Contains(train.Myrigidbody.Select((b, i) => Vector3.Distance(b.Position, first[i])), d => d > 0.5f);
        Assert.True(hit > 0);
    }

    [Fact]
    public void The_rolling_ball_crosses_behind_a_careful_driver_and_stops_at_its_end()
    {
        var (w, l) = LevelCatalog.Available().First(x => LevelCatalog.Load(x.World, x.Number)!.Rivals.Any(r => r.Kind == "AIengine2"));
        Load(w, l);
        var mover = _world.FindObjectsOfType<AIengine2>().Single();
        Assert.True(_host.RunUntil(() => mover.Isstart, 300 * 50), "the mover never started");
        // Long enough for the mover to cross and reach its end; the player's train keeps driving
        // meanwhile and must not be hit.
        _host.RunSeconds(25f);
        Assert.False(Engine.Obj!.Iscrashed);
        Assert.True(Vector3.Distance(mover.Transform.Position, mover.Endpos) < 0.01f);
        var at = mover.Transform.Position;
        _host.RunSeconds(2f);
        // Being near the end once could be chance in passing; an identical position two seconds
        // later shows that it has stopped.
        Assert.Equal(at, mover.Transform.Position);
    }
}

/// <summary>A rival train alone on a long straight line of its own.</summary>
[Collection("GameStatics")]
public sealed class RivalDriveTests
{
    /// <summary>
    /// The frame times lie on both sides of the 0.02 s physics step: at 30 frames a second some
    /// frames hold two steps, at 144 many hold none. A push applied once per frame would give
    /// different speeds in the two cases.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_push_does_not_depend_on_the_frame_rate_and_the_cap_holds_without_crawling(float frameTime)
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world, frameTime);
        // Serves only as the reference from which the rival's line is placed, 20 units to the
        // side; no player train runs on it.
        var main = Coaster.Game.Content.Tracks.TrackGeometry.Sample([new SegmentData { Type = "straight", Length = 100 }], new Vector3(0, 10, 0), 0f);
        var rival = world.Build(() =>
        {
            var controller = new GameObject(world, "AIcontroller");
            controller.AddComponent<AIcontroller>();
            // Speed is the push and Maxspeed the cap: 10 units/s² should reach 20 after about two
            // seconds. The 2000 units of track outlast the test, as 29.5 seconds at the cap use
            // about 590.
            return RivalBuilder.Train(controller, main, new RivalData
            {
                From = 10, Offset = [20, 0, 0], TriggerAt = 50, Cars = 3, CarStart = 12, Speed = 10, Maxspeed = 20,
                Segments = [new SegmentData { Type = "straight", Length = 2000 }],
            }, PropLook.Heaven, 1).GetComponent<AIengine>()!;
        });
        // The train settles for half a second before the start, so 1.5 on the clock below is one
        // second of pushing.
        host.RunSeconds(0.5f);
        rival.Startnow();
        host.RunUntilGameTime(1.5);
        // 10 units/s² for one second from rest, whatever the frame rate.
        Assert.InRange(rival.Myrigidbody[0].Velocity.Length(), 9.5f, 10.5f);
        host.RunUntilGameTime(30);
        // At the cap the drag comes off again: it runs on at about its cap instead of crawling.
        Assert.InRange(rival.Myrigidbody[0].Velocity.Length(), 18f, 20.5f);
        // High drag left on after the cap was reached would slow the train to a crawl, so the drag
        // must be low again here.
        Assert.True(rival.Myrigidbody[0].Drag < 1f, $"drag {rival.Myrigidbody[0].Drag}");
    }
}
