using Coaster.Runtime.Scenes;

namespace Coaster.Game.Session;

/// <summary>The tutorial controller of the two tutorial levels. Only what the ride reads exists so far.</summary>
public class Helplevel : Behaviour
{
    public static Helplevel? Obj;

    public int Levelnumber;
    public int Helpcount;
    public GameObject? Accelobj;
    public GameObject? Deaccelobj;
    public GameObject? Showtutorialcollider;

    public void Helpcount1(int value) { }
    public void Helpcount2(int value) { }
}
