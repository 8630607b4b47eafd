using System.Numerics;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;
using Coaster.Game.Session;

namespace Coaster.Game.Ride;

/// <summary>
/// The player's coaster train: turns the speed lever into a push on every car, caps and damps the
/// speed, holds and releases the train, crashes it and takes and restores the save-point snapshot.
/// </summary>
public class Engine : Behaviour
{
    // Class-wide: the current train and the save-point snapshot, which survive scene reloads.
    public static Engine? Obj;
    public static List<Vector3>? Savepointposnew;
    public static List<Vector3>? Savepointrotnew;
    public static List<Vector3>? Savepointpos;
    public static List<Vector3>? Savepointrot;
    public static List<Vector3>? Wheelpos;
    public static List<Vector3>? Jointpos;
    public static Vector3 Campos;
    public static Vector3 Camrot;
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
    public bool Isstop;
    public bool Isbrake;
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

    public void Damagecart(bool Isdamage, int Camvalue) { }
    public void DamagebyAI() { }
    public void Resetcart(bool Value) { }
    public void Checksavepoint() { }
    public void Setsavepointvalues() { }
    public void Stopsavepointvalues() { }
    public void Resetsavepointplayer(bool Status) { }
    public void Resetaftercontinue() { }
    public void Resetnow() { }
    public void Makestatic() { }
    public void Makestaticfalse() { }
    public void Disablealldownwheels() { }
    public void Disablealljoints() { }
    public void Breakalljoints() { }
    public void Turnleft() { }
    public void Turnright() { }
    public void Muteallsounds() { }
}
