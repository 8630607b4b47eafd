using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;
using Coaster.Game.Ride;

namespace Coaster.Game.Cameras;

/// <summary>The ride camera: opening flight, chase/side/orbit views, track-side long views, crash and finish views.</summary>
public class Camfollow : Behaviour
{
    public static Camfollow? Obj;
    public static bool Iscamlong;

    public int Camview = 2;
    public int Longcamview = 1;
    public GameObject? Longcampos;
    public float Speed;
    public float Camvalue;
    public float Longcamvalue;
    public Engine? _engineref;
    public Rigidbody? Mainenine;
    public GameObject? Player;
    public GameObject? Requirecampos;
    public GameObject? Camview2pos;
    public GameObject? Pickpos;
    public GameObject? Requirecamparent;
    public GameObject? Campos1;

    public void Initcam() => Camview = 1;
    public void Resetcam() { }
}
