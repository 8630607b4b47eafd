using System.Numerics;
using Coaster.Runtime.Physics.Rails;

namespace Coaster.Game.Ride;

/// <summary>One point of the rail ahead of the lead car: how far ahead, how high, how steep, and the speed the rail holds a car at there.</summary>
public readonly record struct AheadPoint(float Distance, Vector3 Position, float Height, float Grade, float SafeSpeed);

/// <summary>
/// Reads the rail ahead of a train from the rail layer itself: the route the network has set now (so a
/// switch still set for its spur shows the spur), and at each point the highest speed at which the rail's
/// grip limits still hold a car on it. A crest is limited by the lift the wheels hold, a curve by the
/// sideways load; both come from the rail's own curvature, bank and gravity, as the rail layer judges them.
/// </summary>
public static class TrackAhead
{
    /// <summary>Fastest speed a car with <paramref name="grip"/> stays on the rail at frame <paramref name="f"/> (infinity where nothing limits it).</summary>
    public static float SafeSpeed(in RailFrame f, Vector3 gravity, RailGrip grip)
    {
        var g = gravity.Length();
        if (grip == RailGrip.Free || g <= 0f) return 0f;
        var lift = grip == RailGrip.Clamped ? RailLimits.ClampedLiftLimit : RailLimits.SupportedLiftLimit;
        var lateral = grip == RailGrip.Clamped ? RailLimits.ClampedLateralLimit : RailLimits.SupportedLateralLimit;
        var down = gravity / g;
        // The rail must push with v^2 k - gravity; along up it may pull by at most the lift limit, sideways hold the lateral limit.
        var best = float.PositiveInfinity;
        var ku = Vector3.Dot(f.CurvatureVector, f.Up);
        var weightUp = -Vector3.Dot(down, f.Up);
        if (ku < -1e-5f) best = MathF.Min(best, MathF.Sqrt(MathF.Max(0f, g * (lift + weightUp) / -ku)));
        var kr = Vector3.Dot(f.CurvatureVector, f.Right);
        var weightRight = -Vector3.Dot(down, f.Right);
        if (kr > 1e-5f) best = MathF.Min(best, MathF.Sqrt(MathF.Max(0f, g * (lateral - weightRight) / kr)));
        else if (kr < -1e-5f) best = MathF.Min(best, MathF.Sqrt(MathF.Max(0f, g * (lateral + weightRight) / -kr)));
        return best;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with points every <paramref name="step"/> from the point <paramref name="s"/> along
    /// <paramref name="piece"/> over <paramref name="length"/>, following the pieces the network joins now. Stops early at a dead end
    /// (the last point is then where the rail ends).
    /// </summary>
    public static bool Scan(RailNetwork rails, RailPiece piece, float s, float length, float step, Vector3 gravity, RailGrip grip, List<AheadPoint> into)
    {
        into.Clear();
        var local = s;
        var travelled = 0f;
        var guard = 0;
        while (travelled <= length)
        {
            while (local > piece.Length)
            {
                var next = rails.NextOf(piece);
                if (next == null || ++guard > 64) return false;
                local -= piece.Length;
                piece = next;
            }
            var f = piece.FrameAt(local);
            into.Add(new AheadPoint(travelled, f.Position, f.Position.Y, f.Tangent.Y, SafeSpeed(f, gravity, grip)));
            local += step;
            travelled += step;
        }
        return true;
    }

    /// <summary>
    /// Speed expected <paramref name="distance"/> ahead at a point <paramref name="drop"/> lower than here (negative: higher), carried by
    /// gravity and by a steady net push <paramref name="push"/> along the rail, never past the train's cap.
    /// </summary>
    public static float SpeedAt(float speed, float drop, float cap, float g, float push = 0f, float distance = 0f)
    {
        var v2 = speed * speed + 2f * g * drop + 2f * push * distance;
        if (v2 <= 0f) return 0f;
        return MathF.Min(MathF.Sqrt(v2), MathF.Max(speed, cap));
    }

    /// <summary>
    /// How far ahead, within <paramref name="horizon"/>, the first point lies that a train going <paramref name="speed"/> now
    /// would be thrown off at (its speed carried there by gravity and the lever's push); infinity when it takes everything in reach.
    /// </summary>
    public static float FirstDanger(List<AheadPoint> ahead, float speed, float cap, float g, float horizon, float push = 0f)
    {
        if (ahead.Count == 0) return float.PositiveInfinity;
        var here = ahead[0].Height;
        foreach (var p in ahead)
        {
            if (p.Distance > horizon) break;
            if (SpeedAt(speed, here - p.Height, cap, g, push, p.Distance) > p.SafeSpeed) return p.Distance;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Metres along the route the network sets now from point <paramref name="s"/> of <paramref name="piece"/> to point
    /// <paramref name="targetS"/> of <paramref name="target"/>: negative when it lies a little behind, NaN when it is not
    /// within <paramref name="max"/> ahead nor just behind.
    /// </summary>
    public static float Along(RailNetwork rails, RailPiece piece, float s, RailPiece target, float targetS, float max, float behind = 60f)
    {
        if (piece == target && targetS >= s - behind && targetS - s <= max) return targetS - s;
        var d = piece.Length - s;
        var p = piece;
        for (var guard = 0; d <= max && guard < 64; guard++)
        {
            p = rails.NextOf(p);
            if (p == null) break;
            if (p == target) return d + targetS <= max ? d + targetS : float.NaN;
            d += p.Length;
        }
        if (rails.PreviousOf(piece) is { } previous && previous == target && previous.Length - targetS + s <= behind)
            return -(previous.Length - targetS + s);
        return float.NaN;
    }
}
