/*
 * Tests the recorded ghost of a run, first as data and then in play. The first class builds a
 * track by hand, encodes and decodes it, and damages the bytes to see them refused. The second
 * plays levels headless until a ghost is stored, then loads the level again to see it ride or be
 * ignored. In play the ghost passes through the rig's store as text under a key made from world
 * and level.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Replay;

public sealed class GhostTrackTests
{
    /// <summary>
    /// Builds a track for world 1, level 5; Decode must be given the same pair to accept it.
    /// </summary>
    private static GhostTrack Sample(int samples = 300, int cars = 3)
    {
        var track = new GhostTrack(1, 5, cars, RunGhosts.Period);
        // Samples run outside and cars inside, so every car gets its pose for one moment before
        // the next moment begins.
        for (var s = 0; s < samples; s++)
        for (var c = 0; c < cars; c++)
        {
            // Cars sit 0.1 radians apart on a circle of radius 120. With 300 samples the angle
            // reaches 14.95, over two full turns, so the rotation passes through its whole range.
            var angle = s * 0.05f + c * 0.1f;
            track.Add(c, new Vector3(MathF.Cos(angle) * 120f, 20f + MathF.Sin(s * 0.01f) * 8f, MathF.Sin(angle) * 120f - c * 3f),
                Quaternion.CreateFromYawPitchRoll(angle, 0.1f, 0f));
        }
        return track;
    }

    [Fact]
    public void A_ghost_round_trips_to_within_a_centimetre_and_a_hair_of_angle()
    {
        var track = Sample();
        var back = GhostTrack.Decode(track.Encode(), 1, 5, out var why);
        Assert.Null(why);
        Assert.NotNull(back);
        Assert.Equal(track.Samples, back.Samples);
        Assert.Equal(track.Cars, back.Cars);
        // Stops before the time of the last sample, so PoseAt is asked only within the recording.
        for (var step = 0f; step < (track.Samples - 1) * track.Period; step += 7.5f)
        for (var c = 0; c < track.Cars; c++)
        {
            Assert.True(track.PoseAt(step, c, out var p, out var q));
            Assert.True(back.PoseAt(step, c, out var p2, out var q2));
            Assert.InRange(Vector3.Distance(p, p2), 0f, 0.01f);
            // Abs is needed because q and -q are the same rotation. A dot product of 0.9999 allows
            // about 1.6 degrees.
            Assert.InRange(MathF.Abs(Quaternion.Dot(q, q2)), 0.9999f, 1.0001f);
        }
    }

    public static TheoryData<string> Damage() => ["truncated", "garbage", "flipped", "foreign level", "empty", "trailing"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_ghost_is_refused_with_a_reason(string damage)
    {
        var bytes = Sample().Encode();
        // "foreign level" leaves the bytes intact and is refused only through the level asked for
        // below; "trailing" takes the default arm.
        var bad = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => Enumerable.Range(0, 400).Select(i => (byte)(i * 37)).ToArray(),
            "flipped" => Flip(bytes, bytes.Length - 10),
            "foreign level" => bytes,
            "empty" => [],
            _ => [.. bytes, 1, 2, 3],
        };
        var level = damage == "foreign level" ? 6 : 5;
        Assert.Null(GhostTrack.Decode(bad, 1, level, out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero value always changes the byte, so the damage is certain.
        copy[at] ^= 0x5A;
        return copy;
    }
}

[Collection("GameStatics")]
public sealed class GhostInPlayTests
{
    [Fact]
    public void The_longest_level_finished_with_the_longest_train_keeps_a_ghost_of_at_most_100_KB()
    {
        var longest = LevelCatalog.Available().OrderByDescending(l => LevelCatalog.Load(l.World, l.Number)!.MainLength).First();
        var trains = Coaster.Game.Content.Trains.TrainBuilder.Trains;
        // Picks the index, not the train, because the rig takes an index; on a tie the first one
        // wins.
        var train = Enumerable.Range(0, trains.Count).OrderByDescending(i => trains[i].Cars).First();
        using var rig = LevelRig.Headless(longest.World, longest.Number, train: train);
        rig.RunToEnd(900);
        Assert.True(rig.Ui.Islevelcomplete);
        // The ghost is looked up a few frames after completion, to leave time for it to be stored.
        rig.Host.RunFrames(5);
        // The limit applies to the stored text, so it counts characters after encoding, at most
        // 102,400.
        var text = rig.Store.GetString(RunGhosts.Key(longest.World, longest.Number));
        Assert.InRange(text.Length, 1, 100 * 1024);
        Assert.NotNull(RunGhosts.Load(rig.World, longest.World, longest.Number));
    }

    [Fact]
    public void The_ghost_rides_the_best_run_on_the_next_try_and_a_damaged_one_is_ignored_with_a_log_line()
    {
        using var rig = LevelRig.Headless(1, 4);
        rig.RunToEnd(600);
        Assert.True(rig.Ui.Islevelcomplete);
        rig.Host.RunFrames(5);

        // The next try: the ghost's lead car starts where the train starts and moves off with it.
        rig.World.Scenes.LoadScene(Coaster.Game.Content.Scenes.LevelStart.Select(1, 4));
        rig.Host.RunFrames(2);
        var ghost = rig.World.FindObjectOfType<GhostTrain>()!;
        Assert.NotNull(ghost.Track);
        // Waits until the ride is well under way, so a ghost car left at the origin would be
        // noticed.
        rig.Host.RunUntil(() => rig.World.Clock.Time > 20, 100_000);
        var car = rig.World.FindObjectsOfType<Runtime.Rendering.MeshRenderer>().First(r => r.GameObject.Name == "GhostCar1");
        Assert.True(car.GameObject.ActiveInHierarchy);
        Assert.True(car.GameObject.Transform.Position != Vector3.Zero);

        // Overwrites the good ghost before the scene is loaded again, since the new scene is what
        // reads the key.
        rig.Store.SetString(RunGhosts.Key(1, 4), "not a ghost at all");
        var log = (MemoryLog)rig.World.Services.Log;
        rig.World.Scenes.LoadScene(Coaster.Game.Content.Scenes.LevelStart.Select(1, 4));
        rig.Host.RunFrames(2);
        // The GhostTrain object still exists; only its track is missing.
        Assert.Null(rig.World.FindObjectOfType<GhostTrain>()!.Track);
        Assert.Contains(log.Lines, l => l.Contains("Ghost \"Ghost.W1.L4\" is ignored", StringComparison.Ordinal));
    }
}
