using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// The player's train. Only the save-point snapshot that survives a reload is here so far; the
/// driving model comes with the ride.
/// </summary>
public sealed class Engine : Behaviour
{
    /// <summary>Ride-camera pose at the snapshot; a non-zero position means a snapshot exists.</summary>
    public static Vector3 Campos;
    public static Vector3 Camrot;

    /// <summary>Car entries written since the last reset; 0 means the buffers must be allocated again.</summary>
    public static int count;

    public static List<Vector3>? Savepointpos;
    public static List<Vector3>? Savepointrot;
    public static List<Vector3>? Savepointposnew;
    public static List<Vector3>? Savepointrotnew;
    public static List<Vector3>? Wheelpos;
    public static List<Vector3>? Jointpos;
}
