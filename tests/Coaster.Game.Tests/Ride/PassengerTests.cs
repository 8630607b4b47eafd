using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Figures;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Content.Trains;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Ride;

/// <summary>Passengers in real level scenes: boarding, seating, the next group, a crash and a continue.</summary>
[Collection("GameStatics")]
public sealed class PassengerTests
{
    /// <summary>
    /// These three stay null until Load fills them, so a test that skips Load fails on its first
    /// use of the host.
    /// </summary>
    private World _world = null!;
    private HeadlessHost _host = null!;
    private Autopilot _pilot = null!;

    // A level of two rides with a save point part-way round the first (its timed hazards, if any, the careful driver times).
    private static (int World, int Level) TwoRidesWithSavePoint() => LevelCatalog.Available().First(l =>
        LevelCatalog.Load(l.World, l.Number) is { Rides: 2 } d && d.Items.Any(i => i.Kind == "Savepointnew") && d.Rivals.Count == 0);

    /// <summary>
    /// Old statics are cleared before the new world exists, and the stored values are written
    /// before LoadScene so that code running during the load can already read them. The host comes
    /// last; no frame has run when this returns, which is why tests run a frame or two before they
    /// look at figures.
    /// </summary>
    private void Load((int World, int Level) level)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        _world = new World();
        GameScenes.RegisterAll(_world);
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        _world.Scenes.LoadScene(LevelStart.Select(level.World, level.Level));
        _pilot = new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        _host = new HeadlessHost(_world, 0.02f);
    }

    /// <summary>
    /// Looked up on each use instead of being kept, so the result follows whichever controller the
    /// static holds, also after the scene has been reloaded.
    /// </summary>
    private static List<Characteranim> Figures => Charactercontrollernew.obj!._charanim;
    private static RailTrain Rails => Engine.Obj!.GetComponent<RailTrain>()!;

    [Fact]
    public void Every_seat_of_the_train_gets_a_passenger_in_as_many_groups_as_rides()
    {
        var level = TwoRidesWithSavePoint();
        Load(level);
        _host.RunFrames(2);
        var seats = TrainBuilder.Trains[0].Cars * PassengerBuilder.SeatsPerCar;
        Assert.Equal(seats, Engine.Obj!.Allpos.Count);
        Assert.Equal(seats, Figures.Count);
        // A level of two rides needs pick numbers 0 and 1, with no gap and no third group.
        Assert.Equal(Enumerable.Range(0, 2), Figures.Select(f => f.Picknumber).Distinct().Order());
        Assert.All(Figures, f => Assert.NotNull(f.Sitpos));
        // As many distinct seats as figures means that no two passengers were given the same seat.
        Assert.Equal(seats, Figures.Select(f => f.Sitpos).Distinct().Count());
        // Groups are as even as possible and the remainder goes to the front: 10 over 3 is 3 each
        // with 1 left over, giving 4, 3, 3.
        Assert.Equal([3, 3], PassengerBuilder.Groups(6, 2));
        Assert.Equal([4, 3, 3], PassengerBuilder.Groups(10, 3));
    }

    [Fact]
    public void The_first_group_boards_a_second_after_the_start_and_sits_before_the_train_leaves_then_the_next_boards_at_the_finish()
    {
        Load(TwoRidesWithSavePoint());
        _host.RunFrames(2);
        var first = Figures.Where(f => f.Picknumber == 0).ToList();
        var second = Figures.Where(f => f.Picknumber == 1).ToList();
        // The starting places are taken while everybody still stands, as the reference for telling
        // who has set off.
        var home = Figures.ToDictionary(f => f, f => f.Transform.Position);

        // The two times straddle the one-second mark: at 0.9 s nobody may have moved, at 1.5 s
        // only group 0 may have.
        _host.RunUntilGameTime(0.9);
        Assert.All(Figures, f => Assert.True(Vector3.Distance(home[f], f.Transform.Position) < 0.01f, "a figure set off early"));
        _host.RunUntilGameTime(1.5);
        Assert.All(first, f => Assert.True(f.Isboarding && Vector3.Distance(home[f], f.Transform.Position) > 0.05f, "the first group is not walking"));
        Assert.All(second, f => Assert.Equal(home[f], f.Transform.Position));

        // Seated before the lead car moves off.
        var s0 = Rails.Distance;
        // Stops on the first frame in which the train has moved 0.05 along the rail, so the
        // seating is checked at departure and not some time later. RunUntil gives false if that
        // takes more than 20 seconds.
        Assert.True(_host.RunUntil(() => MathF.Abs(Rails.Distance - s0) > 0.05f, 20 * 50));
        Assert.All(first, f => Assert.True(f.OnCart && f.Transform.Parent == f.Sitpos!.Transform, $"{f.Name} not seated when the train left"));
        Assert.All(second, f => Assert.False(f.OnCart));
        _host.RunSeconds(3f);
        // The cheering test looks for value 6, so a seated figure may count as cheering already,
        // three seconds into the ride.
        Assert.All(first, f => Assert.Contains(f._Anim!.GetInteger("Animcount"), new[] { 5, 6 }));

        // At the finish the second group boards, seated before the restart 6 s later.
        Assert.True(_host.RunUntil(() => UIcontrol.Obj!.Checkleveltarget == 1, 300 * 50), "the first ride never finished");
        var finish = _world.Clock.Time;
        // Stops 0.1 s short of the restart, so a passenger still walking at that point fails the
        // test.
        _host.RunUntilGameTime(finish + 5.9);
        Assert.All(second, f => Assert.True(f.OnCart, $"{f.Name} did not board after the first ride"));
        Assert.All(first, f => Assert.Equal(f.Sitpos!.Transform, f.Transform.Parent));
    }

    [Fact]
    public void A_fast_ride_makes_seated_passengers_cheer()
    {
        Load(TwoRidesWithSavePoint());
        var cheered = new HashSet<Characteranim>();
        // The condition serves as a per-frame probe: it collects figures and ends the run once the
        // clock passes 60 s. That takes about 3000 frames, so the limit of 100,000 is only a
        // backstop. Sampling each frame matters because a cheer may be over by the end.
        _host.RunUntil(() =>
        {
            foreach (var f in Figures) if (f._Anim!.GetInteger("Animcount") == 6) cheered.Add(f);
            return _world.Clock.Time > 60;
        }, 100_000);
        Assert.NotEmpty(cheered);
    }

    [Fact]
    public void A_crash_frees_and_throws_every_seated_passenger_once()
    {
        Load(TwoRidesWithSavePoint());
        _pilot.Policy = _ => 1f;
        // The derail releases them, 3 s before the re-check decides the crash.
        var seated = new List<Characteranim>();
        Assert.True(_host.RunUntil(() =>
        {
            if (!Charactercontrollernew.obj!.Iscrashed) seated = Figures.Where(f => f.OnCart).ToList();
            return Charactercontrollernew.obj.Iscrashed;
        }, 200 * 50), "full lever never derailed");
        Assert.NotEmpty(seated);
        // For 2 s they ride the wreck in their seats, their colliders already on; then they are thrown out.
        _host.RunSeconds(1.8f);
        foreach (var f in seated)
        {
            Assert.NotNull(f.Transform.Parent);
            Assert.All(f.Allrigids, b => Assert.True(b.IsKinematic));
            Assert.All(f.Allcolliders, c => Assert.True(c.Enabled));
        }
        Assert.True(_host.RunUntil(() => Engine.Obj!.Iscrashed, 200 * 50), "full lever never crashed");
        _host.RunSeconds(2.2f);

        foreach (var f in seated)
        {
            Assert.All(f.Allrigids, b => Assert.False(b.IsKinematic));
            Assert.All(f.Allcolliders, c => Assert.True(c.Enabled));
            Assert.Null(f.Transform.Parent);
            // Out of the seat it rode down in: a wreck lands with its passengers beside it, not in it.
            var hips = f.Allrigids[0].Position;
            var seat = f.Sitpos!.Transform.Position;
            Assert.True(Vector3.Distance(seat, hips) > 1.5f, $"{f.Name} is still {Vector3.Distance(seat, hips):0.0} from its seat");
        }
        // A second report of the same crash changes nothing.
        var before = seated.Select(f => f.Allrigids[0].Position).ToList();
        Charactercontrollernew.obj!.Allpassengerscrashed();
        Assert.True(Charactercontrollernew.obj.Iscrashed);
        Assert.Equal(before, seated.Select(f => f.Allrigids[0].Position).ToList());
    }

    /// <summary>Every body's pose before every frame, from the full lever's start to 3 s after the crash.</summary>
    private List<ulong> CrashRun(Action<World>? before = null)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        _world = new World();
        before?.Invoke(_world);
        GameScenes.RegisterAll(_world);
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        var level = TwoRidesWithSavePoint();
        _world.Scenes.LoadScene(LevelStart.Select(level.World, level.Level));
        _pilot = new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        _host = new HeadlessHost(_world, 0.02f);
        _pilot.Policy = _ => 1f;
        var frames = new List<ulong>();
        var world = _world;
        _host.BeforeFrame = (_, _) =>
        {
            var hash = 14695981039346656037UL;
            foreach (var rb in world.FindObjectsOfType<Rigidbody>(true))
            {
                var p = rb.Position;
                var q = rb.Rotation;
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            frames.Add(hash);
        };
        Assert.True(_host.RunUntil(() => Engine.Obj!.Iscrashed, 400 * 50), "full lever never crashed");
        _host.RunSeconds(3f);
        _host.BeforeFrame = null;
        // The riders are loose ragdolls by now, so their flight is in the frames compared.
        Assert.Contains(Figures, f => f.Transform.Parent == null && f.Allrigids.Count > 0 && !f.Allrigids[0].IsKinematic);
        return frames;
    }

    [Fact]
    public void A_crash_plays_out_alike_frame_for_frame_whatever_the_physics_held_before_the_level()
    {
        var fresh = CrashRun();
        // A world that made and dropped colliders before the level numbers its broadphase differently: it
        // stands in for another process, whose hash seed puts the broadphase pairs in another order.
        var used = CrashRun(w =>
        {
            var keep = new GameObject(w, "Faraway");
            keep.Transform.Position = new Vector3(5000f, -400f, 5000f);
            keep.AddComponent<BoxCollider>();
            w.DontDestroyOnLoad(keep);
            for (var i = 0; i < 5; i++)
            {
                var gone = new GameObject(w, "Gone" + i);
                gone.Transform.Position = new Vector3(5000f + 3f * i, -390f, 5000f);
                gone.AddComponent<SphereCollider>();
                gone.AddComponent<Rigidbody>();
                w.Frame(0.02f);
                w.DestroyImmediate(gone);
            }
        });
        var same = fresh.Zip(used).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(same == fresh.Count && fresh.Count == used.Count,
            $"the two crashes part at frame {same} of {fresh.Count}");
    }

    [Fact]
    public void A_continued_level_seats_everybody_once_and_nobody_walks_off_at_the_next_finish()
    {
        Load(TwoRidesWithSavePoint());
        Assert.True(_host.RunUntil(() => Engine.Campos != Vector3.Zero, 200 * 50), "no save point reached");
        _host.RunSeconds(1f);
        Engine.Obj!.Damagecart(false, 5);
        _host.RunSeconds(1f);
        // The granted video reloads the level; the snapshot survives.
        _world.Scenes.ReloadActiveScene();
        _host.RunFrames(1);
        // Only the passengers are looked at here: the track check is kept out of it.
        Engine.Obj!._Tracktrigger?.CancelInvoke();
        // Half a second is less than the one-second wait before normal boarding, so figures found
        // seated now did not walk there.
        _host.RunSeconds(0.5f);

        Assert.All(Figures, f => Assert.True(f.OnCart && f.Transform.Parent == f.Sitpos!.Transform, $"{f.Name} not seated"));
        var walked = new List<string>();
        // Checks before each frame, since a figure that got up and sat down again would look right
        // at the end.
        _host.BeforeFrame = (_, _) =>
        {
            foreach (var f in Figures)
            {
                if (f.Isboarding) walked.Add(f.Name + " walks");
                if (f.Transform.Parent != f.Sitpos!.Transform) walked.Add(f.Name + " left its seat");
            }
        };
        // The next finish boards the second group, which is already seated.
        UIcontrol.Obj!.Checkleveltarget = 1;
        // Called directly with the target set to 1, the value reached when the first ride ends, so
        // the second group's turn comes without riding to the finish.
        Charactercontrollernew.obj!.Movepassengerstocart();
        _host.RunSeconds(6f);
        _host.BeforeFrame = null;
        Assert.Empty(walked);
        Assert.All(Figures, f => Assert.True(f.OnCart));
    }
}
