/*
 * Helpers for the rail tests: a behaviour that drives a train with forces on each fixed step, and
 * functions that lay straight track and add up a train's energy. A test puts a Pusher on an object
 * of its own, hands it the train, and sets Acceleration, HoldSpeed or both.
 */
using System.Numerics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.TestSupport;

namespace Coaster.Runtime.Tests.Physics;

/// <summary>Pushes every car of a train along its forward axis each step, as the game's engine does.</summary>
internal sealed class Pusher : Behaviour
{
    public RailTrain? Train;
    public float Acceleration;
    /// <summary>Also cancels gravity along the rail, to hold the speed steady over hills.</summary>
    public bool HoldSpeed { get; set; }

    protected internal override void FixedUpdate()
    {
        if (Train == null) return;
        for (var i = 0; i < Train.CarCount; i++)
        {
            var rb = Train.CarBody(i);
            // A car that has left the rails gets no force from here, so it moves as a free body.
            if (!rb.IsOnRails) continue;
            // Below about 0.0001 m/s the velocity gives no usable direction to normalise, so the
            // car's forward axis stands in.
            var t = rb.Velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(rb.Velocity) : rb.Transform.Forward;
            if (Train.Speed < 0) t = -t;
            if (Acceleration != 0f) rb.AddForce(rb.Transform.Forward * (Acceleration * rb.Mass));
            // Cancels only the part of gravity along the rail: nothing on level track, half of
            // gravity on a 30 degree slope. The mass turns the acceleration into a force.
            if (HoldSpeed) rb.AddForce(-Vector3.Dot(World.Physics.Gravity, t) * t * rb.Mass);
        }
    }
}

internal static class Rails
{
    public static RailPiece Straight(World w, string name, Vector3 from, float length, float headingDegrees = 0f, bool colliders = true) =>
        TestScene.Piece(w, name, new TestTrackBuilder(from, headingDegrees).Straight(length).Build(), colliders);

    /// <summary>
    /// Kinetic plus potential energy of the cars, without their spin. Height counts from the world
    /// origin, so the sum can be negative and only differences between two readings mean anything.
    /// </summary>
    public static float Energy(World w, RailTrain train)
    {
        var e = 0f;
        for (var i = 0; i < train.CarCount; i++)
        {
            var rb = train.CarBody(i);
            e += 0.5f * rb.Mass * rb.Velocity.LengthSquared() - rb.Mass * Vector3.Dot(w.Physics.Gravity, rb.Transform.Position);
        }
        return e;
    }
}
