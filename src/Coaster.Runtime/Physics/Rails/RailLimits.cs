namespace Coaster.Runtime.Physics.Rails;

/// <summary>How firmly a car holds its rail, chosen by the wheels it still has.</summary>
public enum RailGrip
{
    /// <summary>Under-rail wheels: holds until the structural grip limits.</summary>
    Clamped,
    /// <summary>Upper wheels only: lifts off under negative vertical load, slides out under strong lateral load.</summary>
    Supported,
    /// <summary>No wheels: a free body.</summary>
    Free,
}

/// <summary>Why a train last left the rails.</summary>
public enum RailLeave
{
    None,
    /// <summary>The lateral load passed the grip: a curve taken too fast.</summary>
    Lateral,
    /// <summary>The car was lifted off (negative vertical load): a crest taken too fast.</summary>
    Lift,
    /// <summary>The route ran out under the train: a gap, a dead end.</summary>
    DeadEnd,
    /// <summary>Handed to the physics by the game.</summary>
    Released,
}

/// <summary>
/// The limits of the rail model. Loads are the force the rail must supply per unit mass, in g, read along the
/// car's up (vertical, 1 at rest on a level rail) and right (lateral) axes and smoothed over
/// <see cref="LoadSmoothingTime"/>. Level designers place curves and crests with <see cref="CrestDesignSpeed"/>
/// and <see cref="CurveDesignSpeed"/>: above those speeds a car leaves the rails.
/// </summary>
public static class RailLimits
{
    /// <summary>Lift (negative vertical load, in g) that under-rail wheels hold before the car is torn off.</summary>
    public const float ClampedLiftLimit = 2.0f;
    /// <summary>Lateral load (g) that under-rail wheels hold.</summary>
    public const float ClampedLateralLimit = 2.5f;
    /// <summary>Lift (g) at which a car on upper wheels only leaves the rail if it lasts <see cref="SupportedLiftTime"/>.</summary>
    public const float SupportedLiftLimit = 0.5f;
    public const float SupportedLiftTime = 0.1f;
    /// <summary>Lift (g) at which a car on upper wheels only leaves the rail at once.</summary>
    public const float SupportedLiftAtOnce = 1.0f;
    /// <summary>Lateral load (g) at which a car on upper wheels only slides off.</summary>
    public const float SupportedLateralLimit = 1.5f;
    public const float LoadSmoothingTime = 0.1f;

    /// <summary>A piece's end joins a piece whose start is this close and whose direction differs by less than the angle.</summary>
    public const float JoinTolerance = 0.5f;
    public const float JoinMaxAngleDegrees = 30f;

    /// <summary>A free car is caught again when it comes down to within this height of its ride height.</summary>
    public const float RerailHeightTolerance = 0.25f;
    public const float RerailSideTolerance = 0.6f;
    public const float RerailUpAngleDegrees = 30f;
    public const float RerailDirectionAngleDegrees = 20f;
    /// <summary>Landings faster than this toward the rail bounce off instead of being caught.</summary>
    public const float RerailMaxSinkSpeed = 8f;
    /// <summary>Seconds off the rail before a car can be caught again; it must also come down into the catch band from outside it.</summary>
    public const float RerailDelay = 0.2f;
    /// <summary>A free car counts as having lifted clear of the rail once this far above its ride height.</summary>
    public const float RerailLift = 0.05f;
    /// <summary>A free car that never lifted clear is caught after riding along the rail this long.</summary>
    public const float RerailSettleTime = 1f;
    /// <summary>How far from a rail a car is looked for when seating or catching it.</summary>
    public const float SearchDistance = 3f;

    /// <summary>Speed at which a car leaves a crest of <paramref name="radius"/> at <paramref name="pitchDegrees"/>: v^2 = g R (cos pitch + lift limit).</summary>
    public static float CrestDesignSpeed(float radius, float pitchDegrees, float liftLimit, float g = 9.81f) =>
        MathF.Sqrt(g * radius * (MathF.Cos(pitchDegrees * MathF.PI / 180f) + liftLimit));

    /// <summary>Speed at which a car leaves a level curve of <paramref name="radius"/> banked by <paramref name="bankDegrees"/>: v^2 = g R (lateral limit + sin bank) / cos bank.</summary>
    public static float CurveDesignSpeed(float radius, float bankDegrees, float lateralLimit, float g = 9.81f)
    {
        var b = bankDegrees * MathF.PI / 180f;
        return MathF.Sqrt(g * radius * (lateralLimit + MathF.Sin(b)) / MathF.Cos(b));
    }
}
