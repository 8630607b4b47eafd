/*
 * Builds props and hazards, most of them from level data through PropBuilder, and lets a
 * HeadlessHost run them frame by frame. One group samples a part's state against the game clock to
 * check its rhythm or path; another puts a train or a single car in the hazard and checks what it
 * does to it. The tables Cycles and Passes describe the same hazards, once as timings and once as
 * crash or no crash, so a changed timing has to be carried into both. Tests that make their own
 * World call RideFixture.ResetStatics first.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Props;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Ride;

/// <summary>Every prop and hazard built from level data, run on the game clock.</summary>
[Collection("GameStatics")]
public sealed class HazardTests
{
    /// <summary>A straight main line whose rail tops lie 0.9 below y = 0, so a car at y = 0 rides on it.</summary>
    private static readonly List<TrackSample> Straight =
        TrackGeometry.Sample([new SegmentData { Type = "straight", Length = 200 }], new Vector3(0, -TrackBuilder.RideHeight, -100), 0f);

    /// <summary>
    /// The line is 200 long and starts at z = -100, so a hazard with At = 100 stands halfway along
    /// it, around the origin. That is where the crash test puts its car. The hammer is built with
    /// the Hell look and the other kinds with the Heaven look.
    /// </summary>
    private static GameObject Build(World world, HazardData h) =>
        world.Build(() => PropBuilder.Build(new GameObject(world, "Level"), Straight, h, h.Kind == "Hammer" ? PropLook.Hell : PropLook.Heaven, 1));

    // Kind, what to watch, when it first comes on, how long it stays on, its period.
    public static TheoryData<string, string, float, float, float> Cycles() => new()
    {
        { "Hammer", "Partical1", 0.01f, 2f, 5f },
        { "GhostHammer", "Fire2", 0f, 2.4f, 7.4f },
        { "FireDrigon", "Collider1", 0f, 6f, 12f },
        { "RoundCutter", "Fire1 mover", 0f, 4f, 8f },
        { "Monkey", "Collider", 0f, 2.35f, 10.35f },
        { "ArrowStopRun", "Arrow1 mover", 0f, 0.5f, 2.5f },
        { "ArrowStopRun", "Arrow2 mover", 0.4f, 0.5f, 2.7f },
        { "BlinkingLight", "Light", 5f, 0.1f, 5.1f },
        { "FrontBackMove", "Swing phase A", 0f, 2f, 4f },
        { "forwoardBackRotate", "Swing phase A", 0f, 2f, 4f },
    };

    /// <summary>
    /// The expected state is computed from the clock alone. For Arrow2, with first 0.4, on 0.5 and
    /// period 2.7, a time of 3.3 gives phase 2.9, k = 1 and within = 0.2, which is below 0.5, so
    /// the arrow must be on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycles))]
    public void An_on_off_hazard_keeps_its_rhythm_over_30_seconds(string kind, string part, float first, float on, float period)
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        var go = Build(world, new HazardData { Kind = kind, At = 100 });
        // The part name selects how "on" is read. Movers count as on while their component is
        // enabled, the swing while its left flag is set, and the other parts while the object of
        // that name, found at any depth, is active.
        Func<bool> isOn = part switch
        {
            "Fire1 mover" => () => go.GetComponent<RoundCutter>()!.Fire1!.Enabled,
            "Arrow1 mover" => () => go.GetComponent<ArrowStopRun>()!.Arrow1!.Enabled,
            "Arrow2 mover" => () => go.GetComponent<ArrowStopRun>()!.Arrow2!.Enabled,
            "Swing phase A" => () => go.GetComponentInChildren<Swingprop>()!.left,
            _ => () => go.Transform.FindDeep(part)!.GameObject.ActiveSelf,
        };
        var frame = host.FrameTime;
        // Mismatches are collected over the whole run instead of stopping at the first one, so the
        // message can show up to five times at which the rhythm was off.
        var mismatches = new List<string>();
        while (world.Clock.Time < 30)
        {
            host.Frame();
            var t = (float)world.Clock.Time;
            var phase = t - first;
            // Floor keeps within between 0 and the period even before the first start: a light
            // with first 5 and period 5.1 has phase -4 at one second, so k = -1 and within = 1.1.
            // The test for phase >= 0 keeps the expected state off during that lead-in.
            var k = MathF.Floor(phase / period);
            var within = phase - k * period;
            var expected = phase >= 0 && within < on;
            // Edges may land a frame either way of the exact time.
            var nearEdge = MathF.Abs(within) < 1.5f * frame || MathF.Abs(within - on) < 1.5f * frame || MathF.Abs(within - period) < 1.5f * frame;
            // Frames within one and a half frames of a switching moment are not judged, because
            // the change may fall on the neighbouring frame.
            if (!nearEdge && isOn() != expected) mismatches.Add($"{t:0.000}: {(expected ? "should be on" : "should be off")}");
        }
        Assert.True(mismatches.Count == 0, $"{kind} {part}: " + string.Join(", ", mismatches.Take(5)));
    }

    [Fact]
    public void Blinks_flash_each_lamp_at_its_own_time_and_repeat_after_the_last()
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        var go = Build(world, new HazardData { Kind = "Blinks", At = 100, Times = [0f, 1f, 2f] });
        // Lamp names count from 1, while the sample arrays and the loops below count from 0.
        Material Lamp(int i) => go.Transform.Find("Lamp" + i)!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        var samples = new List<(double T, float[] O)>();
        while (world.Clock.Time < 30)
        {
            host.Frame();
            samples.Add((world.Clock.Time, [Lamp(1).Opacity, Lamp(2).Opacity, Lamp(3).Opacity]));
        }
        // Looks up the recorded frame closest to the wanted time, since no frame has to fall
        // exactly on it.
        float At(double t, int lamp) => samples.MinBy(x => Math.Abs(x.T - t)).O[lamp];
        // The round starts on the first frame and comes again 0.25 s after the last lamp's time; lamp i is fully
        // lit from its time + 0.25 s to its time + 0.5 s of every round, and dark again by its time + 0.8 s.
        var period = 2f + 0.25f;
        var first = samples[0].T;
        // Three seconds are kept free at the end because the latest look in a round comes 2.8 s
        // after its start: lamp index 2 at its time of 2 s, plus 0.8 s.
        for (var round = 0; first + round * period + 3 < 30; round++)
            for (var i = 0; i < 3; i++)
            {
                // For round 1 and lamp index 2 this is the first frame's time plus 2.25 + 2 s. The
                // rounds overlap: a new one begins while the last lamp of the previous round is
                // still lit.
                var t = first + round * period + i;
                // The look at 0.37 s falls about midway through the lit stretch from 0.25 s to 0.5
                // s, clear of the fades on both sides.
                Assert.True(At(t + 0.37, i) > 0.95f, $"lamp {i + 1} dark in round {round}");
                Assert.True(At(t + 0.8, i) < 0.05f, $"lamp {i + 1} still lit in round {round}");
                // The very first flash is left out, as 0.05 s before it there is no recorded frame
                // to look at.
                if (t - 0.05 > first) Assert.True(At(t - 0.05, i) < 0.05f, $"lamp {i + 1} lit early in round {round}");
            }
    }

    /// <summary>
    /// The rows give no time at all and one time for three lamps. The component has to pair lamps
    /// with times without reading past the end of the shorter list.
    /// </summary>
    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0.5f })]
    public void Blinks_with_fewer_times_than_lamps_flash_what_they_can_and_never_fail(float[] times)
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        var go = world.Build(() =>
        {
            var o = new GameObject(world, "Blinks");
            var b = o.AddComponent<Blinks>();
            for (var i = 0; i < 3; i++)
            {
                var lamp = new GameObject(world, "Lamp" + i, o.Transform);
                // The lamps start fully transparent, so one that never gets a flash must still
                // have an opacity of 0 at the end.
                lamp.AddComponent<MeshRenderer>().Material = new Material("L", Color.White with { A = 0f });
                b.Lights.Add(lamp);
            }
            // An empty slot after the lamps makes the component cope with a missing lamp as well.
            b.Lights.Add(null);
            b.Blinktime.AddRange(times);
            return o;
        });
        host.RunSeconds(10);
        var lit = go.GetComponent<Blinks>()!.Lights.Take(3).Select(l => l!.GetComponent<MeshRenderer>()!.Material!.Opacity).ToList();
        // Lamps that have a time are skipped, because they may be lit or dark when the run ends.
        // The remaining ones must not have changed.
        Assert.All(lit.Skip(times.Length), o => Assert.Equal(0f, o));
    }

    [Fact]
    public void Continuous_props_move_as_their_settings_say_over_30_seconds()
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        var rotor = Build(world, new HazardData { Kind = "Rotateobj", At = 100, Axis = "z", Amount = 90, Speed = 1.5f }).Transform.Find("Rotor")!;
        var mover = Build(world, new HazardData { Kind = "MoverRotator", At = 100, Offset = [10, 0, 0], Points = [[0, 0, 20]], Speed = 3 })
            .Transform.Find("Mover")!.GameObject.GetComponent<MoverRotator>()!;
        var chute = Build(world, new HazardData { Kind = "Parachute", At = 100, Points = [[0, 10, 0], [0, 10, 30]], Speed = 5 }).Transform.Find("Parachute")!;
        var circler = Build(world, new HazardData { Kind = "Circle", At = 100 }).Transform.Find("Circler")!.GameObject.GetComponent<Circle>()!;
        // Both starting positions are read before the clock runs, because the checks below measure
        // from them.
        var start = mover.Transform.Position;
        var chuteStart = chute.LocalPosition;

        host.RunUntilGameTime(30);

        // 30 s at 90 degrees per 1.5 s is 20 quarter turns: back where it started.
        var rest = Quaternion.Identity;
        // The rotor turns 60 degrees a second, so the margin of 8 degrees allows for a little over
        // a tenth of a second of drift.
        Assert.True(MathUtil.Angle(rotor.LocalRotation, rest) < 8f, $"rotor is {MathUtil.Angle(rotor.LocalRotation, rest):0} degrees off");
        // The glide: position = start + (end - start) * (cos(2 t * speed) + 1) / 2, starting at the end point's side.
        var t = mover.startTime;
        // The mover's own time runs at twice the game clock: after 30 s it must read about 60.
        Assert.Equal(60f, t, 1f);
        // Adding 1.5707964, a quarter turn in radians, makes the sine behave as a cosine. The
        // factor is therefore 1 at time zero, which is the end point, and falls to 0 at the start
        // position half a cycle later.
        var expected = start + (mover.endPos - start) * Math.Clamp((MathF.Sin(t * mover.moveSpeed + 1.5707964f) + 1f) * 0.5f, 0f, 1f);
        Assert.True(Vector3.Distance(expected, mover.Transform.Position) < 0.3f);
        // The parachute takes 5 s per leg there and back: after 30 s (three round trips) it is home.
        Assert.True(Vector3.Distance(chuteStart, chute.LocalPosition) < 0.5f, $"parachute at {chute.LocalPosition}");
        // The circler's angle grows by a degree every sixtieth of a second, whatever the frame rate.
        Assert.Equal(30 * Circle.DegreesPerSecond % 360f, circler.angle, 1f);
    }

    [Fact]
    public void A_fish_in_linear_mode_visits_its_points_in_order_and_skips_empty_slots()
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        var go = Build(world, new HazardData { Kind = "Fish", At = 100, Points = [[0, 5, 0], [10, 5, 0], [10, 5, 10], [0, 5, 10], [5, 8, 5]], Speed = 20 });
        var fish = go.GetComponent<FishPointsScript>()!;
        // The empty slot is inserted at index 2 and pushes the later points up by one, so the
        // usable indexes are 0, 1, 3, 4 and 5. The list of visited points uses these shifted
        // numbers.
        fish.wayPoints.Insert(2, null);
        var visited = new List<int>();
        for (var i = 0; i < 30 * 60; i++)
        {
            host.Frame();
            // An index is noted only when it differs from the last one, which turns 1800 frames
            // into the sequence of points the fish headed for.
            if (visited.Count == 0 || visited[^1] != fish.current) visited.Add(fish.current);
        }
        Assert.DoesNotContain(2, visited);
        // It starts on its first point, so it sets off for the second at once.
        Assert.Equal([1, 3, 4, 5, 0, 1, 3, 4], visited.Take(8));
    }

    [Fact]
    public void A_fish_without_any_way_point_stays_put()
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        // This fish is put together by hand with its way-point list left untouched. The script has
        // a body to move but no point to move it to, and the body must stay at the origin.
        var go = world.Build(() =>
        {
            var o = new GameObject(world, "Fish");
            var f = o.AddComponent<FishPointsScript>();
            f.targetObj = new GameObject(world, "Body", o.Transform);
            return o;
        });
        host.RunSeconds(2);
        Assert.Equal(Vector3.Zero, go.Transform.Find("Body")!.Position);
    }

    [Fact]
    public void A_parachute_with_one_point_hangs_still()
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        var go = world.Build(() =>
        {
            var o = new GameObject(world, "Chute");
            var path = new GameObject(world, "Path");
            // The only point lies 5 to the side of the parachute. Staying at the origin shows that
            // it neither travels nor jumps to that point.
            new GameObject(world, "P1", path.Transform).Transform.Position = new Vector3(5, 0, 0);
            o.AddComponent<Parachute>().Pathparent = path;
            return o;
        });
        host.RunSeconds(3);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    // Kind, when the car stands in the hazard, and whether it must crash there.
    public static TheoryData<string, float, float, bool> Passes() => new()
    {
        { "Hammer", 0.5f, 1.5f, true }, { "Hammer", 2.5f, 4.5f, false },
        { "GhostHammer", 0.5f, 2f, true }, { "GhostHammer", 3f, 6.5f, false },
        { "FireDrigon", 1f, 5f, true }, { "FireDrigon", 7f, 11f, false },
        { "RoundCutter", 0.6f, 1.4f, true }, { "RoundCutter", 4.4f, 7.6f, false },
        { "Monkey", 0.5f, 2f, true }, { "Monkey", 3f, 9.5f, false },
        { "ArrowStopRun", 0.05f, 0.45f, true }, { "ArrowStopRun", 1.0f, 2.2f, false },
    };

    /// <summary>
    /// Each hazard is tried in its on phase and in its off phase. The hammer is on for the first 2
    /// s of a 5 s cycle, so standing in it from 0.5 to 1.5 s must crash the train, and from 2.5 to
    /// 4.5 s must not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void A_train_in_the_hazard_when_it_is_on_crashes_and_in_its_off_phase_rides_through(string kind, float from, float to, bool crashes)
    {
        var ride = new RideFixture();
        ride.AddController();
        var train = ride.BuildTrain(1);
        Build(ride.World, new HazardData { Kind = kind, At = 100 });
        var car = ride.Cars[0];
        var body = car.GetComponent<Coaster.Runtime.Physics.Rigidbody>()!;
        var away = new Vector3(0, 0, -30);
        // The hook runs before each frame and puts the car either in the hazard or 30 behind it.
        // The body is made kinematic every time because the train's own rules can release it
        // during the run, and it would then drift away from the chosen spot.
        ride.Host.BeforeFrame = (_, _) =>
        {
            var t = ride.World.Clock.Time;
            body.IsKinematic = true;
            car.Transform.Position = t >= from && t <= to ? Vector3.Zero : away;
        };
        // The run goes half a second past the window, so the car has also left the hazard again
        // when the result is read.
        ride.Host.RunUntilGameTime(to + 0.5f);
        Assert.Equal(crashes, train.Iscrashed);
    }

    [Fact]
    public void Bats_burst_out_as_the_lead_car_passes_and_go_after_2_seconds()
    {
        var ride = new RideFixture();
        ride.AddController();
        ride.BuildTrain(2);
        var go = Build(ride.World, new HazardData { Kind = "Bat", At = 100 });
        var bats = go.Transform.FindDeep("Battrigger")!.GameObject.GetComponent<BatOnScript>()!;
        var trigger = bats.Transform.Position;
        var car = ride.Cars[0];
        // The car gets the tag Engine before it is moved to the trigger, and it is made kinematic
        // so that it stays where the test puts it.
        car.Tag = "Engine";
        car.GetComponent<Coaster.Runtime.Physics.Rigidbody>()!.IsKinematic = true;
        ride.Host.RunSeconds(0.5f);
        Assert.False(bats.gameobj1!.ActiveSelf);
        car.Transform.Position = trigger;
        ride.Host.RunSeconds(0.2f);
        Assert.True(bats.gameobj1.ActiveSelf && bats.gameobj2!.ActiveSelf);
        // The car leaves shortly after setting the bats off. They must still go away by
        // themselves, and by now 2.2 s have passed since it was placed on the trigger.
        car.Transform.Position = new Vector3(0, 0, -40);
        ride.Host.RunSeconds(2f);
        Assert.False(bats.gameobj1.ActiveSelf);
    }

    [Fact]
    public void The_debug_push_is_not_on_the_space_key_and_the_debug_swing_logs_once()
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world);
        var (push, body) = world.Build(() =>
        {
            var go = new GameObject(world, "Pushed");
            var rb = go.AddComponent<Coaster.Runtime.Physics.Rigidbody>();
            // Without gravity the body has no reason to move unless the push acts on it, so any
            // velocity at the end would come from Forwardmove.
            rb.UseGravity = false;
            var dir = new GameObject(world, "Getdir").AddComponent<getdir>();
            dir.Cube = new GameObject(world, "Cube");
            dir.Sph = new GameObject(world, "Sph");
            return (go.AddComponent<Forwardmove>(), rb);
        });
        // Space is held for three frames and then released for sixty more, so a push on either the
        // press or the release would show. Pushkey is None, which binds the push to no key.
        host.Key(Coaster.Runtime.Input.Key.Space, true);
        host.RunFrames(3);
        host.Key(Coaster.Runtime.Input.Key.Space, false);
        host.RunFrames(60);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Coaster.Runtime.Input.Key.None, push.Pushkey);
        // The run lasts 63 frames, yet exactly one line with this beginning may be in the log, so
        // the message must not be repeated each frame.
        Assert.Single(((Coaster.Runtime.Services.MemoryLog)world.Services.Log).Lines, l => l.StartsWith(" cross", StringComparison.Ordinal));
    }
}
