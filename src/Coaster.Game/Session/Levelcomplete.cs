using Coaster.Runtime.Scenes;

namespace Coaster.Game.Session;

/// <summary>The classic level-complete screen. Its two timers are here; the screen comes with the level session.</summary>
public sealed class Levelcomplete : Behaviour
{
    /// <summary>Time limit of the level just finished.</summary>
    public static float Gametimer = 60f;

    /// <summary>Seconds left at the finish.</summary>
    public static float Finishtimer = 10f;
}
