using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Spins its body about its own x axis, like a wheel that keeps turning.</summary>
// No scene carries it: a prop with a spinning body (a wheel, a rotor) would add it beside its rigid body.
public class Vehicle : Behaviour
{
    public static bool Isstop = true;
    public static Vehicle? Mee;

    public float Power = 5000f;
    public float Timetostart = 5f;
    public bool Checkforthis;

    protected override void LateUpdate()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.AddRelativeTorque(new Vector3(Power * 60f * World.Clock.DeltaTime, 0f, 0f));
        body.Drag = 0f;
    }
}

/// <summary>Drift settings kept on some props; nothing acts on them.</summary>
// No scene carries it: a drifting prop would add it, and a drift behaviour would read its Movepoints.
public class Cardrifting : Behaviour
{
    public List<GameObject> Movepoints = new();
    public float Timetodrift = 5f;
}
