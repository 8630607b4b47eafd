using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Tools;

/// <summary>A box in the world: its centre, its three unit axes and its half sizes along them.</summary>
public readonly record struct Orientedbox(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
{
    /// <summary>The box of a box collider at its object's pose now.</summary>
    public static Orientedbox Of(BoxCollider box)
    {
        var m = box.GameObject.Transform.LocalToWorld;
        var x = Vector3.TransformNormal(Vector3.UnitX, m);
        var y = Vector3.TransformNormal(Vector3.UnitY, m);
        var z = Vector3.TransformNormal(Vector3.UnitZ, m);
        var half = box.Size / 2f * new Vector3(x.Length(), y.Length(), z.Length());
        return new Orientedbox(Vector3.Transform(box.Center, m), Vector3.Normalize(x), Vector3.Normalize(y), Vector3.Normalize(z), half);
    }

    private float Radius(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(X, axis)) * Half.X + MathF.Abs(Vector3.Dot(Y, axis)) * Half.Y + MathF.Abs(Vector3.Dot(Z, axis)) * Half.Z;

    /// <summary>
    /// How far apart two boxes are along the axis that separates them best (separating-axis test over the 15
    /// axes of two boxes): positive, a gap of at least that much; negative, they overlap, by that depth along
    /// the axis they overlap least on.
    /// </summary>
    public static float Separation(in Orientedbox a, in Orientedbox b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.X; axes[1] = a.Y; axes[2] = a.Z; axes[3] = b.X; axes[4] = b.Y; axes[5] = b.Z;
        var n = 6;
        foreach (var u in (ReadOnlySpan<Vector3>)[a.X, a.Y, a.Z])
            foreach (var v in (ReadOnlySpan<Vector3>)[b.X, b.Y, b.Z])
            {
                var c = Vector3.Cross(u, v);
                // Parallel edges give no axis of their own: the face axes already cover them.
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        var d = b.Centre - a.Centre;
        var best = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
            best = MathF.Max(best, MathF.Abs(Vector3.Dot(d, axes[i])) - a.Radius(axes[i]) - b.Radius(axes[i]));
        return best;
    }
}

/// <summary>
/// Measures, from the physics' own boxes, how near each timed hazard's "Obstacle" volume comes to the cars on
/// the rails: every frame the volume is switched on, its oriented box against a car's box stood on the rail
/// beneath it, every half metre along the stretch it stands over. The smallest separation over the ride (which
/// sees many of its cycles) is its closest approach: negative is an overlap, so a car there then is hit.
/// </summary>
public sealed class HazardReach
{
    private const float Along = 5f;
    private const float Step = 0.5f;

    private readonly Dictionary<Hazardclock, float> _closest = new();
    private readonly Dictionary<Hazardclock, (int Frames, int Clear)> _open = new();
    private (Vector3 Half, float Up)? _car;

    /// <summary>The closest approach of each volume so far (infinity for one never switched on over the rails).</summary>
    public float Closest(Hazardclock clock) => _closest.TryGetValue(clock, out var v) ? v : float.PositiveInfinity;

    /// <summary>The share of watched frames in which no car box on the rails beneath the volume touched it (the volume switched off counts as clear).</summary>
    public float Clearshare(Hazardclock clock) => _open.TryGetValue(clock, out var o) && o.Frames > 0 ? o.Clear / (float)o.Frames : float.NaN;

    /// <summary>One frame: every switched-on volume against the car boxes on the rail beneath it.</summary>
    public void Watch(World world, IReadOnlyList<Hazardclock> clocks)
    {
        if (_car == null && !MeasureCar(world)) return;
        var (half, up) = _car!.Value;
        foreach (var clock in clocks)
        {
            if (clock.IsDestroyed || clock.Obstacle is not { IsDestroyed: false } go) continue;
            var now = float.PositiveInfinity;
            if (go.ActiveInHierarchy && go.GetComponent<BoxCollider>() is { Enabled: true } collider)
            {
                var box = Orientedbox.Of(collider);
                if (world.Physics.Rails.TryProject(box.Centre, 12f, out var piece, out var s, out _))
                    for (var at = MathF.Max(0f, s - Along); at <= MathF.Min(piece.Length, s + Along); at += Step)
                    {
                        var f = piece.FrameAt(at);
                        var car = new Orientedbox(f.Position + f.Up * up, f.Right, f.Up, f.Tangent, half);
                        now = MathF.Min(now, Orientedbox.Separation(box, car));
                    }
            }
            _closest[clock] = MathF.Min(Closest(clock), now);
            var (frames, clear) = _open.TryGetValue(clock, out var o) ? o : (0, 0);
            _open[clock] = (frames + 1, clear + (now > 0f ? 1 : 0));
        }
    }

    // The lead car's box and how high its centre rides over the rail, from the train as it stands.
    private bool MeasureCar(World world)
    {
        if (Engine.Obj is not { IsDestroyed: false } train || train.GetComponent<RailTrain>() is not { IsOnRails: true } rails) return false;
        var body = rails.CarBody(0);
        if (body.GetComponent<BoxCollider>() is not { } box) return false;
        if (!world.Physics.Rails.TryProject(body.Position, 4f, out var piece, out var s, out _)) return false;
        var f = piece.FrameAt(s);
        var whole = Orientedbox.Of(box);
        _car = (whole.Half, Vector3.Dot(whole.Centre - f.Position, f.Up));
        return true;
    }
}
