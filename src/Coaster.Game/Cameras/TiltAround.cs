using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Cameras;

/// <summary>Turns its object a little with the device's tilt (the window has none, so it rests).</summary>
// No scene carries it: a menu model that leans with a tilting device would add it.
public sealed class TiltAround : Behaviour
{
    public float speed = 1f;
    public Quaternion localRotation = Quaternion.Identity;

    protected override void Start() => localRotation = Transform.Rotation;

    protected override void Update() => Step(World.Input.Acceleration, World.Clock.DeltaTime);

    public void Step(Vector3 acceleration, float dt)
    {
        if (!float.IsFinite(acceleration.X) || !float.IsFinite(acceleration.Y) || !float.IsFinite(dt)) return;
        localRotation.Y += dt * speed * acceleration.X;
        localRotation.X += dt * speed * acceleration.Y;
        // Kept a unit rotation, so the tilt turns the object rather than scaling it into a wrong pose.
        var length = localRotation.Length();
        localRotation = length > 1e-6f && float.IsFinite(length) ? Quaternion.Normalize(localRotation) : Quaternion.Identity;
        Transform.Rotation = localRotation;
    }
}
