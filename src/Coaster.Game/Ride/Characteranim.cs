using System.Numerics;
using Coaster.Game.Session;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Ride;

/// <summary>
/// One passenger: walks from the platform to its seat, sits, cheers when the train is fast, and turns
/// into a loose ragdoll in a crash. "Animcount" on its animator says the pose: 4 settling into the seat,
/// 5 seated, 6 cheering; the "Walk" state is the walk to the seat.
/// </summary>
public class Characteranim : Behaviour
{
    public bool Iswalk;
    public GameObject? Sitpos;
    public float Sittime = 3f;
    public Side Positionside = Side.Left;
    public int Picknumber;
    public Vector3 Leftvec;
    public Vector3 Forwardvec;
    public Vector3 Downvec;
    public GameObject? Temp;
    public bool OnCart;
    public List<Rigidbody> Allrigids = new();
    public List<Collider> Allcolliders = new();
    public List<AudioClip> Screamsounds = new();
    public AudioSource? Thisaudio;
    public List<Texture2D> Charactertex = new();
    public MeshRenderer? Characterrender;
    public Animator? _Anim;
    public UIcontrol? _UIref;
    public Engine? _engineref;

    /// <summary>On its way to a seat: a second boarding call must not send it walking again.</summary>
    public bool Isboarding;

    private readonly List<Joint> _joints = new();

    protected override void Start()
    {
        Invoke(nameof(RunVolume), 2f);
        _UIref = UIcontrol.Obj;
        _engineref = Engine.Obj;
        Disablealljoints();
        foreach (var t in GameObject.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = GameLayers.Passenger;

        Thisaudio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (_UIref != null) Screamsounds = _UIref.Screamsounds;
        var random = World.Services.Random;
        if (Screamsounds.Count > 0) Thisaudio.Clip = Screamsounds[random.Range(0, Screamsounds.Count)];
        Thisaudio.PlayOnAwake = false;
        Thisaudio.SpatialBlend = 1f;
        Thisaudio.MinDistance = 5f;
        Thisaudio.MaxDistance = 10f;

        if (Characterrender?.Material is { } material && Charactertex.Count > 0)
        {
            // Each figure wears its own copy, so a skin picked for one does not dress them all.
            var own = material.Clone();
            own.Texture = Charactertex[random.Range(0, Charactertex.Count)];
            Characterrender.Material = own;
        }
        Sittime = UIcontrol.Savepointpos == Vector3.Zero ? 4f : 0.1f;
    }

    public void RunVolume()
    {
        if (Thisaudio != null) Thisaudio.Volume = 0.4f;
    }

    public void Idleanim() { }

    public void Movecharacternow()
    {
        // A figure already on the train (a resumed level seats everybody) or on its way stays where it is.
        if (OnCart || Isboarding) return;
        if (_UIref != null && Picknumber == _UIref.Checkleveltarget) LateUpdateMe(false);
    }

    public void LateUpdateMe(bool Fastmovement)
    {
        if (Sitpos == null) return;
        Temp ??= new GameObject(World, GameObject.Name + "Temp");
        var seat = Sitpos.Transform;
        var p = seat.Position;
        Leftvec = Positionside == Side.Right ? p + 2f * seat.Right : p - 2f * seat.Right;
        Forwardvec = p - seat.Forward;
        Downvec = p - 0.35f * seat.Up;
        Temp.Transform.Position = Leftvec;
        if (!Iswalk) return;
        Isboarding = true;
        if (Fastmovement) Fastsit();
        else Slowsit();
    }

    public void Slowsit()
    {
        // Never shorter than the last metre's second, so no move or delay runs backward.
        var t = MathF.Max(Sittime, 1.05f);
        var walk = t - 1f;
        var tw = World.Tweens;
        Face(Leftvec);
        tw.CancelFor(GameObject);
        tw.Move(GameObject, Leftvec, walk).SetEase(Ease.Linear);
        tw.Move(GameObject, Sitpos!.Transform.Position, 1f).SetDelay(walk).SetEase(Ease.Linear);
        Invoke(nameof(Lookrotation), walk);
        tw.Rotate(GameObject, Sitpos.Transform.EulerAngles, 0.25f).SetDelay(t).SetEase(Ease.Linear);
        Invoke(nameof(Makeparent), t + 0.25f);
        _Anim?.CrossFade("Walk", 0.25f);
        CancelInvoke(nameof(Idleanim));
    }

    public void Fastsit()
    {
        var tw = World.Tweens;
        Face(Leftvec);
        tw.CancelFor(GameObject);
        tw.Move(GameObject, Leftvec, 0.1f).SetEase(Ease.Linear);
        tw.Move(GameObject, Sitpos!.Transform.Position, 0.1f).SetDelay(0.1f).SetEase(Ease.Linear);
        Invoke(nameof(Lookrotation), 0.1f);
        tw.Rotate(GameObject, Sitpos.Transform.EulerAngles, 0.1f).SetDelay(0.1f).SetEase(Ease.Linear);
        Invoke(nameof(Makeparent), 0.21f);
        _Anim?.CrossFade("Walk", 0.1f);
        CancelInvoke(nameof(Idleanim));
    }

    public void Lookrotation()
    {
        if (Sitpos != null) Face(Sitpos.Transform.Position);
    }

    private void Face(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    public void Makeparent()
    {
        if (Sitpos == null) return;
        Transform.SetParent(Sitpos.Transform, true);
        Invoke(nameof(Makeposition), 0.1f);
        if (_Anim == null) return;
        _Anim.SetInteger("Animcount", 4);
        var seat = Sitpos.Transform;
        Forwardvec = seat.Position - 0.75f * seat.Forward;
        var tw = World.Tweens;
        tw.Move(GameObject, Forwardvec, 0.05f);
        tw.MoveY(GameObject, seat.Position.Y - 0.35f, 0.1f).SetDelay(1f);
        Invoke(nameof(Makesitdown), 2f);
    }

    public void Makeposition()
    {
        if (Sitpos == null) return;
        Transform.LocalEulerAngles = Vector3.Zero;
        var tw = World.Tweens;
        tw.MoveLocal(GameObject, Vector3.Zero, 0.01f);
        tw.RotateLocalY(GameObject, 0f, 0.1f);
        OnCart = true;
        Isboarding = false;
    }

    public void Makesitdown()
    {
        if (_Anim == null) return;
        _Anim.SetInteger("Animcount", 5);
        CancelInvoke(nameof(Checkenginespeed));
        InvokeRepeating(nameof(Checkenginespeed), 2f, 1f);
    }

    public void Checkenginespeed()
    {
        var n = World.Services.Random.Range(10, 20);
        var train = _engineref != null && !_engineref.IsDestroyed ? _engineref : Engine.Obj;
        if (train == null || !(train.Enginespeed > n)) return;
        Invoke(nameof(Makesomejoy), World.Services.Random.Range(2, 5));
        CancelInvoke(nameof(Checkenginespeed));
    }

    public void Makesomejoy()
    {
        if (_Anim == null) return;
        _Anim.SetInteger("Animcount", 6);
        Invoke(nameof(Makesitdown), World.Services.Random.Range(4, 8));
        if (Thisaudio != null && !Thisaudio.IsPlaying) Thisaudio.Play();
    }

    /// <summary>Dormant ragdoll: every body held, every collider and joint off.</summary>
    public void Disablealljoints()
    {
        Allrigids = GetComponentsInChildren<Rigidbody>(true);
        Allcolliders = GetComponentsInChildren<Collider>(true);
        _joints.Clear();
        _joints.AddRange(GetComponentsInChildren<Joint>(true));
        foreach (var rb in Allrigids) rb.IsKinematic = true;
        foreach (var c in Allcolliders) c.Enabled = false;
        foreach (var j in _joints) j.Enabled = false;
    }

    /// <summary>
    /// Wakes the ragdoll at a crash: colliders and joints on, and 2 s later (<see cref="Makeindividual"/>) it
    /// leaves its seat with a burst. Until then the body stays held on the seat and rides the wrecked car: a
    /// loose body under a moving seat would be dragged through whatever the car hits. A figure without an
    /// animator is never sent off by the timer, so it goes loose at once.
    /// </summary>
    public void Enablealljoints()
    {
        CancelInvoke(nameof(Checkenginespeed));
        CancelInvoke(nameof(Makesitdown));
        CancelInvoke(nameof(Makesomejoy));
        World.Tweens.CancelFor(GameObject);
        var pose = GetComponent<Figurepose>();
        if (pose != null) pose.Enabled = false;
        foreach (var c in Allcolliders) c.Enabled = true;
        foreach (var j in _joints) j.Enabled = true;
        if (_Anim != null) Invoke(nameof(Makeindividual), 2f);
        else Letgo();
    }

    private const float MaxCarried = 40f;

    private Rigidbody? Carbody
    {
        get
        {
            for (var t = Sitpos?.Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Rigidbody>() is { IsDestroyed: false } body) return body;
            return null;
        }
    }

    /// <summary>
    /// Leaves the seat, moving as the car carried it, and is blown away from where it sat by a burst on its
    /// first ragdoll body. The burst of 10 is a change of speed: as a one-step force it would hardly stir a body.
    /// </summary>
    public void Makeindividual()
    {
        // Centred on the car rather than under the figure: from under its own hips the burst would throw it
        // straight up and drop it back into the seat it left. Lifted from below, so a wreck lying on its roof
        // does not drive its passengers into the ground.
        var centre = Carbody?.Position ?? Transform.Position;
        Letgo();
        if (Allrigids.Count == 0 || Allrigids[0].IsDestroyed) return;
        var first = Allrigids[0];
        // The held body is moved to its seat only at the next step; the burst is aimed from where it sits now.
        var lag = first.Position - first.Transform.Position;
        first.AddExplosionForce(10f, centre + lag, 5f, 2f, ForceMode.VelocityChange);
    }

    /// <summary>Off the seat, every ragdoll body loose and moving with the car it sat in.</summary>
    private void Letgo()
    {
        var carried = Carbody?.Velocity ?? Vector3.Zero;
        // A wrecked car can report a wild speed for a step; no passenger leaves faster than a train runs.
        if (!float.IsFinite(carried.X + carried.Y + carried.Z)) carried = Vector3.Zero;
        else if (carried.Length() > MaxCarried) carried = Vector3.Normalize(carried) * MaxCarried;
        if (Transform.Parent != null) Transform.SetParent(null, true);
        foreach (var rb in Allrigids)
        {
            if (rb.IsDestroyed) continue;
            // Where the seat carried it, not where the physics last saw the held body.
            var t = rb.Transform;
            t.SetPositionAndRotation(t.Position, t.Rotation);
            rb.IsKinematic = false;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.Velocity = carried;
        }
    }

    public void Makesitfromcrash()
    {
        if (Sitpos == null) return;
        Transform.SetParent(Sitpos.Transform, true);
        Transform.LocalEulerAngles = Sitpos.Transform.LocalEulerAngles;
        World.Tweens.MoveLocal(GameObject, Vector3.Zero, 0.01f);
        World.Tweens.RotateLocalY(GameObject, 0f, 0.1f);
        _Anim?.SetInteger("Animcount", 5);
    }
}
