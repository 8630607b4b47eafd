using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Session;

/// <summary>
/// The level controller. Only the class-wide state a continued level carries over is here so far;
/// the controller and its HUD come with the level session.
/// </summary>
public sealed class UIcontrol : Behaviour
{
    /// <summary>Rides counted before the crash that is being continued.</summary>
    public static int Leveltargetsaved;

    /// <summary>Pose of the save point the train restarts from; zero means a fresh start.</summary>
    public static Vector3 Savepointpos;
    public static Vector3 Savepointrot;

    /// <summary>Passenger group to board next.</summary>
    public static int Pickpoint;
}
