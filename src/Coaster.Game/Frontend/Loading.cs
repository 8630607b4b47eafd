using Coaster.Runtime.Scenes;

namespace Coaster.Game.Frontend;

/// <summary>The older loading screen. Its class-wide target scene is here; the screen comes with the front end.</summary>
public sealed class Loading : Behaviour
{
    /// <summary>Scene the loading screen opens next.</summary>
    public static string Levelname = "Level";
}
