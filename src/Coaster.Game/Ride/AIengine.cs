namespace Coaster.Game.Ride;

/// <summary>A rival train on its own path. Only the start call the ride makes exists so far.</summary>
public class AIengine : Coaster.Runtime.Scenes.Behaviour
{
    public void Startnow() { }
}

/// <summary>The second kind of rival train.</summary>
public class AIengine2 : Coaster.Runtime.Scenes.Behaviour
{
    public bool Isstart;
    public void Startnow() { }
}
