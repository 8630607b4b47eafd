namespace Coaster.Game.Session;

/// <summary>The classic level-complete screen; the level scene hands it the time limit and the time left.</summary>
public class Levelcomplete : Coaster.Runtime.Scenes.Behaviour
{
    public static float Gametimer = 60f;
    public static float Finishtimer = 10f;
}
