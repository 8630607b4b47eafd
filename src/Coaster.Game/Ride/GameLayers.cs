using Coaster.Runtime.Physics;

namespace Coaster.Game.Ride;

/// <summary>Every physics and drawing layer the game uses, and which of them never collide.</summary>
public static class GameLayers
{
    /// <summary>The player's car bodies ("Base" + number) and their link bodies.</summary>
    public const int Car = 8;

    /// <summary>The rail pieces and their track colliders.</summary>
    public const int Track = 9;

    /// <summary>The player's wheels, upper and lower.</summary>
    public const int Wheel = 11;

    /// <summary>The station's gate and its arm, which the track probe looks through.</summary>
    public const int Gate = 13;

    /// <summary>The passengers and every bone of them.</summary>
    public const int Passenger = 14;

    /// <summary>Rival bodies: never the player's car or wheel layer.</summary>
    public const int Rival = 15;

    /// <summary>The rivals' own markers, which only the rivals react to.</summary>
    public const int RivalMarker = 16;

    /// <summary>The hazards' obstacle volumes: the train meets them, thrown passengers pass through.</summary>
    public const int Hazard = 17;

    /// <summary>What the overhead view draws, and what it hides.</summary>
    public const int Radar = 20;
    public const int Invisible = 21;

    /// <summary>The collisions a level starts without.</summary>
    public static void SetCollisionMatrix(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        // Cars of the player's train never collide with one another or their own wheels.
        physics.IgnoreLayerCollision(Car, Car);
        physics.IgnoreLayerCollision(Car, Wheel);
        physics.IgnoreLayerCollision(Wheel, Wheel);
        // Passengers sit shoulder to shoulder: thrown out, they tumble against the world, not one another.
        physics.IgnoreLayerCollision(Passenger, Passenger);
        // Nor are they caught inside a hazard's volume or a rival that made the crash.
        physics.IgnoreLayerCollision(Passenger, Hazard);
        physics.IgnoreLayerCollision(Passenger, Rival);
    }
}
