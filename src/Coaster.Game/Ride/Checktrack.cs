using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Probes below the lead car once a second; a miss derails the train and 3 s later decides the crash.</summary>
public class Checktrack : Behaviour
{
    public int Prevcam;
    public int _maskval;
    public RaycastHit? hit;

    public void Checktracknow() { }
    public void Checklevelfail() { }
    public void Ignorelayer() { }
}
