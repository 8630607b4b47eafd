namespace Coaster.Game.Session;

/// <summary>The classic fail panel; a time-up swaps its title picture.</summary>
public class Levelfail : Coaster.Runtime.Scenes.Behaviour
{
    public void Settexturenow() { }
}
