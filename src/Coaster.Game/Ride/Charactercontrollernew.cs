using Coaster.Game.Session;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// Owner of the level's passengers: gives each figure its seat, boards a group after each finish, seats
/// everybody at once in a resumed level and throws them all out in a crash.
/// </summary>
public class Charactercontrollernew : Behaviour
{
    public static Charactercontrollernew? obj;

    public List<GameObject> Allcharacters = new();
    public List<GameObject> Allppositions = new();
    public List<Characteranim> _charanim = new();
    public Engine? _engineref;
    public bool Iscrashed;

    protected override void Awake() => obj = this;

    protected override void OnDestroy()
    {
        if (obj == this) obj = null;
    }

    protected override void Start()
    {
        obj = this;
        _engineref = Engine.Obj;
        _charanim = GetComponentsInChildren<Characteranim>(true);
        Allcharacters = _charanim.Select(c => c.GameObject).ToList();
        Allppositions = _engineref != null ? new List<GameObject>(_engineref.Allpos) : new List<GameObject>();
        for (var i = 0; i < _charanim.Count; i++)
            _charanim[i].Sitpos = i < Allppositions.Count ? Allppositions[i] : null;

        if (UIcontrol.Savepointpos == System.Numerics.Vector3.Zero) Invoke(nameof(Movepassengerstocart), 1f);
        else Invoke(nameof(Movepassengerstocartall), 0.1f);
        if (Engine.Campos != System.Numerics.Vector3.Zero)
        {
            CancelInvoke(nameof(Movepassengerstocart));
            CancelInvoke(nameof(Movepassengerstocartall));
            Invoke(nameof(Movepassengerstocartall), 0.1f);
        }
    }

    /// <summary>Boards the group whose number is the count of rides done.</summary>
    public void Movepassengerstocart()
    {
        foreach (var figure in _charanim)
            if (!figure.IsDestroyed) figure.Movecharacternow();
    }

    /// <summary>Seats everybody quickly (a resumed level).</summary>
    public void Movepassengerstocartall()
    {
        foreach (var figure in _charanim)
        {
            if (figure.IsDestroyed || figure.OnCart || figure.Isboarding) continue;
            figure.Sittime = 0.5f;
            figure.LateUpdateMe(true);
        }
    }

    /// <summary>Turns every seated figure into a loose ragdoll, once per level.</summary>
    public void Allpassengerscrashed()
    {
        if (Iscrashed) return;
        Iscrashed = true;
        // Released inside their cars, the ragdolls must not collide with the train they sit in, whichever
        // crash came first (a derail turns these collisions off only a second later).
        World.Physics.IgnoreLayerCollision(GameLayers.Car, GameLayers.Passenger);
        World.Physics.IgnoreLayerCollision(GameLayers.Wheel, GameLayers.Passenger);
        foreach (var figure in _charanim)
            if (!figure.IsDestroyed && figure.OnCart) figure.Enablealljoints();
    }

    /// <summary>Sits the seated figures back down (nothing in the game calls it).</summary>
    public void Allpassengersreset()
    {
        foreach (var figure in _charanim)
            if (!figure.IsDestroyed && figure.OnCart) figure.Makesitfromcrash();
    }
}

/// <summary>A placeholder on the platform that makes one figure where it stands, with its group and side.</summary>
public class Instancecharacters : Behaviour
{
    public Prefab? Template;
    public float Timevalue = 3f;
    public int Picknumbervalue;
    public Side PositionsideInstance = Side.Left;
    public bool Iswalk = true;

    protected override void Awake()
    {
        if (Template != null)
        {
            var figure = World.Instantiate(Template, Transform.Position, Transform.Rotation, Transform.Parent);
            figure.Name = GameObject.Name;
            var anim = figure.GetComponent<Characteranim>();
            if (anim != null)
            {
                anim.Sittime = Timevalue;
                anim.Positionside = PositionsideInstance;
                anim.Picknumber = Picknumbervalue;
            }
        }
        var r = GetComponent<Coaster.Runtime.Rendering.MeshRenderer>();
        if (r != null) r.Enabled = false;
    }
}

public enum Side { Left = 0, Right = 1 }
