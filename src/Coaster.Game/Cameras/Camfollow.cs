using Coaster.Runtime.Scenes;

namespace Coaster.Game.Cameras;

/// <summary>The ride camera. Its class-wide long-view flag is here so far; the camera comes with its own work.</summary>
public sealed class Camfollow : Behaviour
{
    /// <summary>A track-side view asked for by the track is in force.</summary>
    public static bool Iscamlong;
}
