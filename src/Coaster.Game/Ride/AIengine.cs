using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// A rival train on rails of its own, pushed forward like the player's train but with no lever, brakes or
/// sound. It waits, held, until the player's train passes its start trigger.
/// </summary>
public class AIengine : Behaviour
{
    public List<Rigidbody> Myrigidbody = new();
    public int Nooftrailers = 5;
    public float Speed = 50f;
    public float Maxspeed = 20f;
    public int Speedmultiplier = 1;
    public bool Isstart;
    public float Enginespeed;
    public GameObject? Triggerobj;
    public GameObject? Finishtriggerobj;

    protected override void Awake()
    {
        if (Nooftrailers > Myrigidbody.Count) Nooftrailers = Myrigidbody.Count;
        for (var i = 0; i < Myrigidbody.Count; i++)
            Myrigidbody[i].Transform.Parent?.GameObject.SetActive(i < Nooftrailers);
        // Held until it starts, so a waiting rival never rolls away on a slope.
        foreach (var car in Myrigidbody) car.IsKinematic = true;
    }

    protected override void Start()
    {
        Hide(Triggerobj);
        Hide(Finishtriggerobj);
    }

    private static void Hide(GameObject? go)
    {
        var r = go?.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
    }

    public void Startnow()
    {
        Triggerobj?.SetActive(false);
        Isstart = true;
        foreach (var car in Myrigidbody)
            if (!car.IsDestroyed) car.IsKinematic = false;
    }

    /// <summary>
    /// One drive step, run every physics step by the controller so the push does not depend on the frame
    /// rate. Under the cap a car is pushed and its drag eased back as the player's train does; over it the
    /// drag climbs a step at a time until the car falls back under.
    /// </summary>
    public void LateUpdateMe()
    {
        if (!Isstart) return;
        for (var i = 0; i < Nooftrailers && i < Myrigidbody.Count; i++)
        {
            var car = Myrigidbody[i];
            if (car.IsDestroyed) continue;
            var v = car.Velocity.Length();
            Enginespeed = v;
            if (v < Maxspeed)
            {
                car.Drag = v / 300f;
                car.AddForce(car.Transform.Forward * (car.Mass * Speed * Speedmultiplier), ForceMode.Force);
            }
            else
            {
                car.Drag += 1f;
            }
        }
    }
}

/// <summary>A rival that slides in a straight line to its end point at a fixed speed once started.</summary>
public class AIengine2 : Behaviour
{
    public GameObject? Endpoint;
    public Vector3 Endpos;
    public float Speed = 2f;
    public bool Isstart;
    public GameObject? Triggerobj;
    public Engine? _engineref;

    protected override void Start()
    {
        if (Endpoint != null) Endpos = Endpoint.Transform.Position;
        var r = Triggerobj?.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
        _engineref = Engine.Obj;
        foreach (var child in Transform.Children)
        {
            if (!child.Name.Contains("Cube", StringComparison.Ordinal)) continue;
            var col = child.GameObject.GetComponent<Collider>();
            if (col != null) col.IsTrigger = true;
        }
    }

    public void Startnow()
    {
        Triggerobj?.SetActive(false);
        Isstart = true;
    }

    public void LateUpdateMe()
    {
        if (!Isstart) return;
        Transform.Position = Coaster.Runtime.Scenes.MathUtil.MoveTowards(Transform.Position, Endpos, Speed * World.Clock.DeltaTime);
    }
}

/// <summary>Drives the level's rivals: the trains every physics step, the movers every frame after the frame's updates.</summary>
public class AIcontroller : Behaviour
{
    public List<AIengine> _AIref = new();
    public List<AIengine2> _AIrefnormal = new();

    protected override void Start()
    {
        _AIref = GetComponentsInChildren<AIengine>();
        _AIrefnormal = GetComponentsInChildren<AIengine2>();
    }

    protected override void FixedUpdate()
    {
        foreach (var rival in _AIref)
            if (!rival.IsDestroyed) rival.LateUpdateMe();
    }

    protected override void LateUpdate()
    {
        foreach (var mover in _AIrefnormal)
            if (!mover.IsDestroyed) mover.LateUpdateMe();
    }
}

/// <summary>On a rival's car: a hit on the player's train crashes it, once.</summary>
public class AIcollisioncheck : Behaviour
{
    public Engine? _engineref;
    public Vector3 pos;

    protected override void OnCollisionEnter(Collision collision)
    {
        var layer = collision.GameObject.Layer;
        if (layer is not (GameLayers.Car or GameLayers.Wheel)) return;
        var train = _engineref != null && !_engineref.IsDestroyed ? _engineref : Engine.Obj;
        if (train == null || train.IsDestroyed || train.Iscrashed) return;
        train.DamagebyAI();
        pos = collision.Contacts.Count > 0 ? collision.Contacts[0].Point : collision.GameObject.Transform.Position;
        if (train.Crashedpos != null) train.Crashedpos.Transform.Position = pos;
    }
}

/// <summary>On a rival's car: its own markers stop it, send it backward or forward again.</summary>
public class AItriggercheck : Behaviour
{
    public GameObject? Parentobj;

    protected override void OnTriggerEnter(Collider other)
    {
        var rival = Parentobj?.GetComponent<AIengine>();
        if (rival == null) return;
        if (other.GameObject.CompareTag("Finishtrigger")) rival.Isstart = false;
        if (other.GameObject.Name == "AIrestart") rival.Speedmultiplier = -1;
        if (other.GameObject.Name == "AIstart") rival.Speedmultiplier = 1;
    }
}
