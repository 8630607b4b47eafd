using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

public enum Directiontype { Left = 0, Right = 1 }

/// <summary>A track switch: when thrown it swaps one stretch of track (and its support) for another.</summary>
public class Changetrack : Behaviour
{
    public GameObject? Tracktobechanged;
    public GameObject? Tracktobechangebase;
    public GameObject? Tracktobedisappear;
    public GameObject? Trackbasedisappear;
    public Directiontype Getdirection;

    public void Changenow() { }
}
