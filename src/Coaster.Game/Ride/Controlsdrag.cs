using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>The speed lever. Its class-wide value is here so far; the bars come with the ride controls.</summary>
public sealed class Controlsdrag : Behaviour
{
    /// <summary>Lever position, 0 (back) to 1 (full forward); the train reads it every physics step.</summary>
    public static float Dragvalue;
}
