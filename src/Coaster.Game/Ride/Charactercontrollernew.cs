namespace Coaster.Game.Ride;

/// <summary>Owner of the passengers. Only the calls the ride makes exist so far.</summary>
public class Charactercontrollernew : Coaster.Runtime.Scenes.Behaviour
{
    public static Charactercontrollernew? obj;

    public void Allpassengerscrashed() { }
    public void Movepassengerstocart() { }
}
