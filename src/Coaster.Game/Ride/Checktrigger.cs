using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>An extra trigger receiver that records the track switch the train has entered.</summary>
// No scene carries it (Engine records the switch itself): a car other than the lead one that must arm a switch would add it.
public class Checktrigger : Behaviour
{
    public Engine? _engineref;

    protected override void Start()
    {
        if (Engine.Obj != null) _engineref = Engine.Obj;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        World.Services.Log.Info("Is triggered");
        if (!other.GameObject.CompareTag("Changetrack") || other.GameObject.GetComponent<Changetrack>() == null) return;
        if (_engineref != null && !_engineref.IsDestroyed) _engineref.Triggerobj = other.GameObject;
    }
}
