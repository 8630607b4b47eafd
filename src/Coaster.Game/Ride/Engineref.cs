using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Sits on every car and receives the car's trigger and collision contacts with the track.</summary>
public class Engineref : Behaviour
{
    public bool Isengine;
    public GameObject? Jointobject;
    public GameObject? Positions;
    public Engine? _engineref;
    public Cameras.Camfollow? _camscriptref;
    public int CoinsCollected;
    public int TicketsCollected;
    public GameObject? Finishpointparent;
    public int Prevcamvalue;
    public Vector3 Prevpos;
    public Vector3 Prevrot;

    public void Showcontinuepage() { }
    public void Levelfailednow() { }
}
