using System.Collections;
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Session;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Timing;

namespace Coaster.Game.Ride;

/// <summary>
/// The player's coaster train: turns the speed lever into a push on every car, caps and damps the
/// speed, holds and releases the train, crashes it and takes and restores the save-point snapshot.
/// </summary>
public class Engine : Behaviour
{
    /// <summary>The showcase scene drives its train without a lever and has no level controller.</summary>
    internal const string ShowcaseScene = "LevelSelection";

    // Class-wide: the current train and the save-point snapshot, which survive scene reloads.
    public static Engine? Obj;
    /// <summary>
    /// Write buffers of Checksavepoint. Once a car has been stored, Savepointpos and Savepointrot
    /// refer to these same two lists, so a later save overwrites the snapshot in place.
    /// </summary>
    public static List<Vector3>? Savepointposnew;
    public static List<Vector3>? Savepointrotnew;
    public static List<Vector3>? Savepointpos;
    public static List<Vector3>? Savepointrot;
    public static List<Vector3>? Wheelpos;
    public static List<Vector3>? Jointpos;
    public static Vector3 Campos;
    public static Vector3 Camrot;
    /// <summary>
    /// Counts car writes, not saves: five cars saved twice give 10. Zero makes the next
    /// Checksavepoint allocate new buffers.
    /// </summary>
    public static int count;

    public float Speed = 50f;
    public float Maxspeed = 20f;
    public int Nooftrailers = 5;
    public List<Rigidbody> Myrigidbody = new();
    public List<Engineref> _engineref = new();
    public List<Rigidbody> Totalrigids = new();
    public List<Rigidbody> AllBases = new();
    public List<Rigidbody> Allwheels = new();
    public List<Rigidbody> Alljoints = new();
    public List<GameObject> Allpos = new();
    public int Pointcount = 1;
    public Controlsdrag? _controldrag;
    public float Applyspeed;
    public float Enginespeed;
    public Vector3 Direction;
    public float Pitchvalue;
    public bool Iscrashed;

    /// <summary>Why the train crashed, or is about to (a derail found by the ground probe); the first cause found stands.</summary>
    public Crashcause Crashreason;
    public bool Isstop;
    public bool Isbrake;
    private Coroutine? _openingHold;
    private bool _continueRelease;
    public bool Isslowdown;
    public GameObject? Crashedpos;
    public GameObject? Triggerobj;
    public AudioSource? Enginesound;
    public AudioSource? Brakesound;
    public AudioSource? Airsound;
    public AudioSource? Crashsound;
    public List<AudioClip> Brakesoundclips = new();
    public List<AudioClip> Airsoundclips = new();
    public AudioClip? Crashsoundclip;
    public AudioClip? Falloftracksoundclip;
    public float Tempspeed;
    public Helplevel? _Helpref;
    public Checktrack? _Tracktrigger;

    internal bool InShowcase => World.Scenes.ActiveSceneName == ShowcaseScene;

    protected override void Awake()
    {
        Obj = this;

        // Cars may come switched off in their containers; they are counted all the same.
        _engineref = GetComponentsInChildren<Engineref>(true);
        Myrigidbody = new List<Rigidbody>(_engineref.Count);
        // Keeps the trailer count within the cars found; loops over Myrigidbody still check its
        // own count, because a car without a body is not added to it.
        if (Nooftrailers > _engineref.Count) Nooftrailers = _engineref.Count;

        for (var i = 0; i < _engineref.Count; i++)
        {
            var car = _engineref[i];
            var body = car.GetComponent<Rigidbody>();
            if (body != null) Myrigidbody.Add(body);
            if (car.Jointobject != null)
            {
                var link = car.Jointobject.GetComponent<Rigidbody>();
                if (link != null) Alljoints.Add(link);
                // The link goes under its car before the container is switched, so both are turned
                // on or off together.
                car.Jointobject.Transform.SetParent(car.Transform, true);
            }
            // With Nooftrailers at 3 and five cars, cars 0 to 2 ride and cars 3 and 4 are switched
            // off.
            car.Transform.Parent?.GameObject.SetActive(i < Nooftrailers);
        }

        // Bodies of switched-off cars are left out: those cars do not ride.
        Totalrigids = GetComponentsInChildren<Rigidbody>();
        // Both tests work by exclusion. A body named "Base1" goes only to AllBases and "Sphere1"
        // only to Allwheels, but one whose name has none of the three words lands in both lists.
        foreach (var rb in Totalrigids)
        {
            var name = rb.GameObject.Name;
            var joint = name.Contains("Joint", StringComparison.Ordinal);
            if (!joint && !name.Contains("Sphere", StringComparison.Ordinal)) AllBases.Add(rb);
            if (!joint && !name.Contains("Base", StringComparison.Ordinal)) Allwheels.Add(rb);
        }

        foreach (var car in _engineref)
        {
            if (car.Positions == null) continue;
            // Seat numbers run on across the cars: two cars with four seats each give Position1 to
            // Position8.
            foreach (var seat in car.Positions.Transform.Children)
            {
                seat.GameObject.Name = "Position" + Pointcount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Allpos.Add(seat.GameObject);
                Pointcount++;
            }
        }

        if (_engineref.Count > 0) _Tracktrigger = _engineref[0].GetComponentInChildren<Checktrack>(true);
    }

    protected override void Start()
    {
        if (_controldrag == null && UIcontrol.Obj != null && UIcontrol.Obj.Verticalset != null)
            _controldrag = UIcontrol.Obj.Verticalset.GetComponent<Controlsdrag>();

        Crashedpos = new GameObject(World, "Crashedpos");

        // Held while the camera flies its opening path, then let go.
        Resetcart(true);
        _openingHold = StartCoroutine(Iskinematicfalse(7f));

        World.Services.Device.TargetFrameRate = 30;

        Enginesound?.Play();
        if (Helplevel.Obj != null) _Helpref = Helplevel.Obj;
    }

    protected override void FixedUpdate()
    {
        if (World.Input.GetActionDown(ControlActions.Restore) && RunReplay.Playing == null) Resetsavepointplayer(true);

        if (!Iscrashed && !Isstop && World.Clock.TimeScale >= 1f) Movecart();

        if (Isstop)
        {
            var dt = World.Clock.DeltaTime;
            for (var i = 0; i < Nooftrailers && i < Myrigidbody.Count; i++)
            {
                var car = Myrigidbody[i];
                if (car.IsDestroyed) continue;
                if (!Isslowdown)
                {
                    Isslowdown = true;
                    car.Velocity = Vector3.Zero;
                    car.AngularVelocity = Vector3.Zero;
                }
                car.Drag = MathUtil.Lerp(car.Drag, 10f, dt * 0.1f);
            }
        }
    }

    internal void Movecart()
    {
        var dt = World.Clock.DeltaTime;
        if (Myrigidbody.Count > 0)
        {
            var lead = Myrigidbody[0];
            Direction = lead.Transform.InverseTransformDirection(lead.Velocity);
        }
        if (Nooftrailers < 1) return;

        var showcase = InShowcase;
        // A recording keeps the lever read here; a replay hands back the recorded one.
        var dragvalue = showcase ? Controlsdrag.Dragvalue : RunReplay.Lever(World, Controlsdrag.Dragvalue);
        for (var i = 0; i < Nooftrailers && i < Myrigidbody.Count; i++)
        {
            var car = Myrigidbody[i];
            if (car.IsDestroyed) continue;
            var forward = car.Transform.Forward;
            var v = car.Velocity.Length();
            Enginespeed = v;

            if (v < Maxspeed)
            {
                if (dragvalue > 0f)
                {
                    car.Drag = v / 300f;
                    Isbrake = false;
                    // The shared push is eased once per car, so longer trains pick up speed faster.
                    Applyspeed = MathUtil.Lerp(Applyspeed, Speed * (dragvalue / 10f), dt * 0.025f);
                    car.AddForce(forward * car.Mass * Applyspeed, ForceMode.Force);
                    if (Enginespeed > 10f) Windsound();
                    else Airsound?.Stop();
                }
                else
                {
                    car.Drag = MathUtil.Lerp(car.Drag, 10f, dt * 0.2f);
                    // The stall release is for brake-trigger holds; it must not cut the opening hold short
                    // (with the lever back from the start it would let the train go after 0.15 s).
                    if (!Isbrake && Enginespeed < 10f && (_openingHold == null || _openingHold.IsDone))
                    {
                        // Lets go of a train that a brake trigger holds once it has nearly stopped.
                        Isbrake = true;
                        StartCoroutine(Iskinematicfalse(0.15f));
                    }
                    Applyspeed = 0f;
                    Brakesoundrule();
                }
                Runningsound();
                if (Brakesound != null) Brakesound.Volume = MathUtil.Lerp(Brakesound.Volume, 0f, dt);
            }
            else
            {
                // No push over the cap; the drag keeps climbing until the car falls back under it.
                car.Drag += 1f;
            }

            if (showcase) car.AddForce(forward * car.Mass * 100f, ForceMode.Force);
        }
    }

    private void Runningsound()
    {
        // Speed 27 gives pitch 0.5, and from speed 81 upward the pitch stays at 1.5.
        Pitchvalue = Math.Clamp(Enginespeed / 54f, 0f, 1.5f);
        if (Enginesound != null) Enginesound.Pitch = Pitchvalue;
    }

    private void Brakesoundrule()
    {
        // The IsPlaying test lets a clip finish; without it a new random clip would start on every
        // braking step.
        if (Brakesound == null || Brakesound.IsPlaying || Enginespeed <= 10f || Brakesoundclips.Count == 0) return;
        Brakesound.Clip = Brakesoundclips[World.Services.Random.Range(0, Brakesoundclips.Count)];
        Brakesound.Play();
        World.Tweens.Volume(Brakesound, 1f, 0.25f);
    }

    private void Windsound()
    {
        AudioClip? clip = null;
        // Vertical movement takes precedence: Y at 2 and X at 1 choose clip 0. If that clip is
        // missing, nothing plays, and the sideways clip is not tried instead.
        if (Direction.Y > 1.75f) clip = Airsoundclips.Count > 0 ? Airsoundclips[0] : null;
        else if (MathF.Abs(Direction.X) > 0.3f) clip = Airsoundclips.Count > 1 ? Airsoundclips[1] : null;
        if (clip == null || Airsound == null || Airsound.IsPlaying) return;
        Airsound.Clip = clip;
        Airsound.Play();
    }

    // ---------------------------------------------------------------- holding, releasing, crashing

    public void Resetcart(bool Value)
    {
        // Reaches only the bodies in AllBases; SetHeld is the one that also covers the wheels.
        foreach (var rb in AllBases)
            if (!rb.IsDestroyed) rb.IsKinematic = Value;
    }

    /// <summary>
    /// The release is unconditional: when the wait ends it frees the bases, even if something froze
    /// them again in the meantime.
    /// </summary>
    public IEnumerator Iskinematicfalse(float sec)
    {
        yield return new WaitForSeconds(sec);
        Resetcart(false);
    }

    public void Damagecart(bool Isdamage, int Camvalue) => Damagecart(Isdamage, Camvalue, Crashcause.Offtrack);

    public void Damagecart(bool Isdamage, int Camvalue, Crashcause why)
    {
        if (Iscrashed) return;
        if (Crashreason == Crashcause.None) Crashreason = why;
        var showcase = InShowcase;
        Camfollow.Iscamlong = false;
        Resetcart(false);
        if (!showcase) UIcontrol.Obj?.Retrybtn?.SetActive(true);

        if (Isdamage)
        {
            StartCoroutine(Blast());
        }
        else
        {
            if (!showcase && Camfollow.Obj != null) Camfollow.Obj.Camview = Camvalue;
            Disablealljoints();
        }

        Iscrashed = true;
        Isstop = true;
        UIcontrol.Obj?.Stoptimer();
        if (!showcase && _engineref.Count > 0) _engineref[0].Showcontinuepage();
        // Thrown-out passengers must not bounce off the wreck.
        World.Physics.IgnoreLayerCollision(GameLayers.Car, GameLayers.Passenger);
    }

    public void DamagebyAI()
    {
        if (!Iscrashed)
        {
            // The hit throws the train off its rails: on them the push of the blast would only run along the track.
            GetComponent<Coaster.Runtime.Physics.Rails.RailTrain>()?.LeaveRails();
            Charactercontrollernew.obj?.Allpassengerscrashed();
        }
        Damagecart(true, 6, Crashcause.Rival);
        if (Camfollow.Obj != null) Camfollow.Obj.Camview = 6;
    }

    public IEnumerator Blast()
    {
        yield return new WaitForSeconds(0.01f);
        // Force scales with mass, so cars of different weight are thrown alike, each by a blast
        // centred on its own position.
        foreach (var car in Myrigidbody)
            if (!car.IsDestroyed) car.AddExplosionForce(car.Mass * 150f, car.Position, 200f, 5f);
    }

    public void Disablealljoints()
    {
        // Destroyed bodies stay in the lists, which is why loops over them test IsDestroyed first.
        foreach (var wheel in Allwheels)
            if (!wheel.IsDestroyed) wheel.GameObject.Destroy();
        foreach (var car in Myrigidbody)
        {
            if (car.IsDestroyed) continue;
            car.Interpolation = RigidbodyInterpolation.Interpolate;
            car.Drag = 0f;
        }
        foreach (var link in Alljoints)
            if (!link.IsDestroyed) link.GameObject.Destroy();
        Muteallsounds();
    }

    /// <summary>
    /// Used by Checktrack when the train derails. Unlike Disablealljoints it removes only wheels
    /// whose name contains lower-case "down"; the links all go.
    /// </summary>
    public void Disablealldownwheels()
    {
        foreach (var wheel in Allwheels)
            if (!wheel.IsDestroyed && wheel.GameObject.Name.Contains("down", StringComparison.Ordinal)) wheel.GameObject.Destroy();
        foreach (var link in Alljoints)
            if (!link.IsDestroyed) link.GameObject.Destroy();
        foreach (var car in Myrigidbody)
            if (!car.IsDestroyed) car.Drag = 0f;
        Muteallsounds();
        // Muteallsounds does not touch Crashsound, so this clip plays on after the running sounds
        // stop.
        Crashsound?.PlayOneShot(Falloftracksoundclip);
    }

    public void Breakalljoints()
    {
        // Links are switched off, not destroyed, so they remain valid entries in Alljoints.
        foreach (var link in Alljoints)
            if (!link.IsDestroyed) link.GameObject.SetActive(false);
    }

    public void Muteallsounds()
    {
        Enginesound?.Stop();
        Brakesound?.Stop();
        Airsound?.Stop();
    }

    // ---------------------------------------------------------------- track switches

    public void Turnleft() => Turn(Directiontype.Left);

    public void Turnright() => Turn(Directiontype.Right);

    private void Turn(Directiontype way)
    {
        // A replay throws the switches it recorded; live presses would throw them twice.
        if (RunReplay.Playing != null) return;
        if (TurnNow(way)) RunReplay.Turned(World, way);
    }

    /// <summary>A switch thrown by a replay, at the step the recording threw it.</summary>
    public void TurnFromTape(Directiontype way) => TurnNow(way);

    private bool TurnNow(Directiontype way)
    {
        if (Triggerobj == null) return false;
        var change = Triggerobj.GetComponent<Changetrack>();
        if (change == null || change.Getdirection != way) return false;
        change.Changenow();
        Triggerobj = null;
        return true;
    }

    // ---------------------------------------------------------------- save-point snapshot

    public void Checksavepoint()
    {
        if (count <= 0)
        {
            Savepointposnew = new List<Vector3>(new Vector3[Myrigidbody.Count]);
            Savepointrotnew = new List<Vector3>(new Vector3[Myrigidbody.Count]);
            Savepointpos = new List<Vector3>(new Vector3[Myrigidbody.Count]);
            Savepointrot = new List<Vector3>(new Vector3[Myrigidbody.Count]);
        }
        var posBuffer = Savepointposnew!;
        var rotBuffer = Savepointrotnew!;
        for (var i = 0; i < Myrigidbody.Count; i++)
        {
            var car = Myrigidbody[i];
            if (car.IsDestroyed || i >= posBuffer.Count) continue;
            posBuffer[i] = car.Position;
            rotBuffer[i] = MathUtil.ToEuler(car.Rotation);
            count++;
            // A riding car leaves its container so a restore can place it on its own; a car switched off
            // by Nooftrailers stays in its switched-off container, out of the world.
            if (i < Nooftrailers) car.Transform.SetParent(null, true);
        }
        if (count > 0)
        {
            Savepointpos = posBuffer;
            Savepointrot = rotBuffer;
            Wheelpos = new List<Vector3>(Allwheels.Count);
            foreach (var wheel in Allwheels)
                Wheelpos.Add(wheel.IsDestroyed ? Vector3.Zero : wheel.Position);
            if (Camfollow.Obj != null)
            {
                Campos = Camfollow.Obj.Transform.Position;
                Camrot = Camfollow.Obj.Transform.EulerAngles;
            }
        }
        if (UIcontrol.Savepointpos != Vector3.Zero) UIcontrol.Savepointpos = Vector3.Zero;
    }

    public void Setsavepointvalues()
    {
        Tempspeed = Myrigidbody.Count > 0 && !Myrigidbody[0].IsDestroyed ? Myrigidbody[0].Velocity.Length() : 0f;
        // The lead car must be faster than 35; exactly 35 does not save, and a missing or
        // destroyed lead counts as 0.
        if (Tempspeed > 35f && !Iscrashed && !Isstop) Checksavepoint();
    }

    public void Stopsavepointvalues() => CancelInvoke(nameof(Setsavepointvalues));

    /// <summary>
    /// True freezes the cars and puts them back at the snapshot; false frees them and clears the
    /// crash state without moving anything.
    /// </summary>
    public void Resetsavepointplayer(bool Status)
    {
        Isstop = Status;
        foreach (var car in Myrigidbody)
        {
            if (car.IsDestroyed) continue;
            // Velocities go before the hold: a held body keeps no velocity of its own to clear.
            Still(car);
            car.IsKinematic = Status;
            // Repeated for the opposite case: a car that has just been freed must start from rest.
            Still(car);
        }
        foreach (var wheel in Allwheels)
            if (!wheel.IsDestroyed) Still(wheel);
        foreach (var link in Alljoints)
        {
            if (link.IsDestroyed) continue;
            Still(link);
            link.Sleep();
        }

        if (!Status)
        {
            // Forces new buffers at the next save; until then the old snapshot lists stay
            // available.
            count = 0;
            Iscrashed = false;
            Isstop = false;
            return;
        }

        foreach (var wheel in Allwheels)
            if (!wheel.IsDestroyed) Still(wheel);
        if (Savepointpos != null && Savepointrot != null)
        {
            // The snapshot can outlive the train it came from, so the loop stops at the shortest
            // of the three lists.
            for (var i = 0; i < Myrigidbody.Count && i < Savepointpos.Count && i < Savepointrot.Count; i++)
            {
                var car = Myrigidbody[i];
                if (car.IsDestroyed) continue;
                car.Transform.SetPositionAndRotation(Savepointpos[i], MathUtil.Euler(Savepointrot[i]));
            }
        }
        if (Wheelpos != null)
        {
            for (var i = 0; i < Allwheels.Count && i < Wheelpos.Count; i++)
            {
                var wheel = Allwheels[i];
                if (wheel.IsDestroyed) continue;
                wheel.Transform.Position = Wheelpos[i];
                Still(wheel);
            }
        }
        foreach (var link in Alljoints)
            if (!link.IsDestroyed) Still(link);
    }

    public void Resetaftercontinue()
    {
        // Leaves Isstop true, so Movecart stays idle until Checktrack finds the track and clears
        // it.
        Resetsavepointplayer(true);
        _continueRelease = true;
        Invoke(nameof(Resetnow), 1f);
    }

    /// <summary>
    /// Lets go of a continued train whose pending release was cancelled (a derail cancels every call of the
    /// train); the ground probe calls it when it finds the track. Does nothing otherwise.
    /// </summary>
    internal void Releaseaftercontinue()
    {
        // While Resetnow is still scheduled nothing happens here, so the probe cannot shorten the
        // one-second hold.
        if (_continueRelease && !IsInvoking(nameof(Resetnow))) Resetnow();
    }

    public void Resetnow()
    {
        // Cleared so that later probes do not release the train and reset the camera again.
        _continueRelease = false;
        Makestaticfalse();
        Camfollow.Obj?.Resetcam();
    }

    public void Makestatic() => SetHeld(true);

    public void Makestaticfalse() => SetHeld(false);

    /// <summary>
    /// Velocities are cleared on both sides of the switch, so bodies carry no motion into the hold
    /// or out of it. Links are left as they are.
    /// </summary>
    private void SetHeld(bool held)
    {
        foreach (var wheel in Allwheels)
        {
            if (wheel.IsDestroyed) continue;
            Still(wheel);
            wheel.IsKinematic = held;
            Still(wheel);
        }
        foreach (var car in Myrigidbody)
        {
            if (car.IsDestroyed) continue;
            Still(car);
            car.IsKinematic = held;
            Still(car);
        }
    }

    private static void Still(Rigidbody rb)
    {
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }
}
