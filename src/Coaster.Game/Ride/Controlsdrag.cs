using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Turns the HUD's speed lever and switch bar into driving commands.</summary>
public class Controlsdrag : Behaviour
{
    public static float Dragvalue;
    public static Controlsdrag? Obj;

    public GameObject? verticalScrollBar;
    public GameObject? HorizontalScrollBar;
    public GameObject? Button;
    public Vector3 Initialpos;
    public bool Ishorizontal;
    public bool StopBool;
    public float Pos2;
    public Engine? _engineref;

    public void StopBtn() { }
    public void StopBtnUp() { }
    public void Resetlever() { }
    public void Updatemaxspeed(int v) { }
    public void Updatespeed(int v) { }
}
