using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Ride;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Props;

/// <summary>
/// The rhythm of each hazard kind from the moment it is laid out, as its cycler runs it: when each volume is
/// switched on and, for the parts that move, where they stand. A hazard clock starts from it.
/// </summary>
internal static class Hazardtimetable
{
    public static Func<float, (bool On, Matrix4x4? Pose)>? For(HazardData h, GameObject volume)
    {
        Func<float, (bool, Matrix4x4?)> Windows(float period, params (float From, float To)[] on) =>
            tau => (Inside(tau % period, on), null);
        switch (h.Kind)
        {
            case "Hammer": return Windows(5f, (0.01f, 2.01f));
            case "GhostHammer": return Windows(7.4f, (0f, 2.4f));
            case "FireDrigon": return Windows(12f, (0f, 6f));
            case "Monkey": return Windows(10.35f, (0f, 2.35f));
            case "RoundCutter":
            {
                // The blades run for 4 s from where they were built, then wait for 4 s.
                if (Mover(volume) is not { } blade) return null;
                var pose = Poser(blade, volume);
                return tau =>
                {
                    var into = tau % 8f;
                    return (into < 4f, pose(blade.Travel(MathF.Min(into, 4f), true)));
                };
            }
            case "ArrowStopRun":
            {
                // Each arrow flies for 0.5 s in turn; between flights it waits where it landed.
                if (Mover(volume) is not { } arrow) return null;
                var (start, every) = Arrow(arrow.GameObject.Name == "Arrow2");
                var pose = Poser(arrow, volume);
                return tau =>
                {
                    if (tau < start) return (false, pose(0f));
                    var since = tau - start;
                    var flights = MathF.Floor(since / every);
                    var into = since - flights * every;
                    var flying = into < 0.5f;
                    return (flying, pose(arrow.Travel(flights * 0.5f + MathF.Min(into, 0.5f), true)));
                };
            }
        }
        if (volume.GetComponentInParent<Swingprop>() is { } swing)
        {
            var pose = Poser(swing, volume);
            var reverses = swing.case1 == 1;
            return tau => (true, pose(swing.Travel(tau, reverses)));
        }
        return null;
    }

    /// <summary>
    /// When an arrow first flies and how often: its timers are chained, each set off on the frame the last one
    /// fired, so a flight comes round a frame later for each of the two timers between flights (at the 30 frames
    /// a second a level runs at).
    /// </summary>
    public static (float Start, float Every) Arrow(bool second) => second ? (0.4f, 2.7f + 2f / 30f) : (0f, 2.5f + 2f / 30f);

    private static bool Inside(float t, (float From, float To)[] on)
    {
        foreach (var (from, to) in on)
            if (t >= from && t < to) return true;
        return false;
    }

    private static Swingprop? Mover(GameObject volume) => volume.GetComponentInParent<Swingprop>();

    /// <summary>The volume's pose with its mover moved <c>travel</c> from where it stands now.</summary>
    private static Func<float, Matrix4x4> Poser(Swingprop mover, GameObject volume)
    {
        var t = mover.Transform;
        Matrix4x4.Invert(t.LocalToWorld, out var toMover);
        var inMover = volume.Transform.LocalToWorld * toMover;
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var (axis, turns) = mover.Motion;
        return travel =>
        {
            var r = turns ? rotation * Quaternion.CreateFromAxisAngle(axis, travel * MathF.PI / 180f) : rotation;
            var p = turns ? position : position + Vector3.Transform(axis * travel, rotation);
            var local = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
            // The frame it moves in is read when asked: the level may be moved into place after it was built.
            return inMover * local * (t.Parent?.LocalToWorld ?? Matrix4x4.Identity);
        };
    }
}
