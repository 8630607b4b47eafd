/*
 * Compares two judgements of the same ride: TrackAhead's forecast of danger and the moment the
 * RailTrain actually raises LeftRails. Each case lays a straight, one element and another
 * straight, pushes the train to a set speed, then scans ahead before every frame. The first
 * warning's time is kept and measured against the time the train leaves.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.TestSupport;

namespace Coaster.Game.Tests.Ride;

/// <summary>
/// The speed warning against the rail layer itself: a train coasts at a steady speed toward one element; the
/// warning the HUD would show must come at least 1.5 s before the rails throw the train off, and never when
/// the train takes the element.
/// </summary>
[Collection("GameStatics")]
public sealed class TrackAheadTests
{
    /// <summary>
    /// Look-ahead time in seconds. It is longer than the 1.5 s the test demands, which leaves a
    /// margin for a warning that starts late.
    /// </summary>
    private const float WarnSeconds = 4f;

    /// <summary>
    /// Rows come in pairs, the same element at a speed it holds and at one it does not. For the 12
    /// m curve, v²/r is about 16 m/s² at 14 m/s and about 37 at 21.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Elements() => new()
    {
        // type, radius or length, angle or rise, bank, speed, leaves the rails
        { "curve", 12, 90, 0, 14, false },
        { "curve", 12, 90, 0, 21, true },
        { "curve", 15, 90, 10, 16, false },
        { "curve", 15, 90, 10, 23, true },
        { "curve", 30, -90, -15, 22, false },
        { "curve", 30, -90, -15, 34, true },
        { "crest", 25, 4, 0, 13, false },
        { "crest", 25, 4, 0, 21, true },
        { "crest", 60, 5, 0, 22, false },
        { "crest", 60, 5, 0, 38, true },
        { "dip", 40, 5, 0, 18, false },
        { "dip", 40, 5, 0, 27, true },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void The_warning_comes_in_time_before_the_rails_throw_the_train_off_and_only_then(string type, float size, float turn, float bank, float speed, bool leaves)
    {
        RideFixture.ResetStatics();
        var world = new World();
        var host = new HeadlessHost(world, 0.02f);
        // The two shape numbers change meaning with the type: radius and angle for a curve, length
        // and rise for a crest or dip, where the bank is not used.
        var element = type == "curve"
            ? new SegmentData { Type = type, Radius = size, Angle = turn, Bank = bank }
            : new SegmentData { Type = type, Length = size, Rise = turn };
        // The 140 m lead-in leaves 128 m from the start at 12 m. Even at 38 m/s that is over 3 s,
        // enough for a timely warning.
        var samples = TrackGeometry.Sample([new SegmentData { Length = 140 }, element, new SegmentData { Length = 60 }], new Vector3(0, 30, 0), 0f);
        var piece = TestScene.Piece(world, "Rail", RailPath.FromPoints(samples.Select(p => p.Position).ToList(), samples.Select(p => p.BankDegrees).ToList()), colliders: false);
        var train = TestScene.Train(world, piece, distance: 12f, cars: 3, mass: 200f);
        host.RunFrames(1);
        train.CarBody(0).Velocity = piece.FrameAt(12f).Tangent * speed;

        var left = false;
        train.LeftRails += _ => left = true;
        double? warned = null;
        var ahead = new List<AheadPoint>();
        // Ending 20 m short keeps running off the end of the piece from counting as being thrown
        // off.
        var end = samples[^1].S - 20f;
        while (!left && world.Clock.Time < 30 && train.Distance < end)
        {
            var s = piece.Project(train.CarBody(0).Transform.Position, out _);
            TrackAhead.Scan(world.Physics.Rails, piece, s, speed * WarnSeconds + 10f, 1f, world.Physics.Gravity, train.GripOf(0), ahead);
            var v = MathF.Abs(train.Speed);
            // Infinity means no danger within reach. Only the first warning is kept, and it is
            // taken before the frame moves the train.
            if (warned == null && !float.IsPositiveInfinity(TrackAhead.FirstDanger(ahead, v, float.MaxValue, 9.81f, v * WarnSeconds))) warned = world.Clock.Time;
            host.Frame();
        }

        Assert.Equal(leaves, left);
        if (leaves)
        {
            Assert.NotNull(warned);
            // The loop ends once the train has left, so the clock still shows the time of leaving.
            Assert.True(world.Clock.Time - warned!.Value >= 1.5, $"warned {world.Clock.Time - warned.Value:0.00} s before leaving");
        }
        else
        {
            Assert.Null(warned);
        }
    }
}
