using System.Numerics;
using Coaster.Runtime.Physics.Rails;

namespace Coaster.TestSupport;

/// <summary>
/// Lays out a rail like a turtle: straights, level turns (positive angle = to the right, optionally
/// banked into the turn) and vertical arcs (positive angle = nose up). Points come every half unit on the
/// exact circles, so the spline through them has the arcs' curvature.
/// </summary>
public sealed class TestTrackBuilder
{
    private const float PointSpacing = 0.5f;
    private readonly List<Vector3> _points = new();
    private readonly List<float> _banks = new();
    private Vector3 _pos;
    private float _yaw;
    private float _pitch;
    private float _bank;

    public TestTrackBuilder(Vector3 start, float headingDegrees = 0f, float pitchDegrees = 0f)
    {
        _pos = start;
        _yaw = headingDegrees * MathF.PI / 180f;
        _pitch = pitchDegrees * MathF.PI / 180f;
        Emit();
    }

    public Vector3 Position => _pos;
    public Vector3 Forward => Direction(_yaw, _pitch);
    public float PitchDegrees => _pitch * 180f / MathF.PI;
    public float HeadingDegrees => _yaw * 180f / MathF.PI;

    public TestTrackBuilder Straight(float length)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(length / PointSpacing));
        var d = Forward * (length / n);
        for (var i = 0; i < n; i++)
        {
            _pos += d;
            Emit();
        }
        return this;
    }

    /// <summary>A level turn of <paramref name="radius"/> through <paramref name="angleDegrees"/> (positive: right).</summary>
    public TestTrackBuilder Turn(float radius, float angleDegrees, float bankDegrees = 0f)
    {
        var total = angleDegrees * MathF.PI / 180f;
        var n = Math.Max(1, (int)MathF.Ceiling(radius * MathF.Abs(total) / PointSpacing));
        var step = total / n;
        var chord = 2f * radius * MathF.Sin(MathF.Abs(step) / 2f);
        _bank = MathF.Sign(total) * MathF.Abs(bankDegrees);
        for (var i = 0; i < n; i++)
        {
            _pos += Direction(_yaw + step / 2f, _pitch) * chord;
            _yaw += step;
            if (i == n - 1) _bank = 0f;
            Emit();
        }
        _bank = 0f;
        return this;
    }

    /// <summary>A vertical arc of <paramref name="radius"/> turning the pitch by <paramref name="angleDegrees"/> (positive: up).</summary>
    public TestTrackBuilder Vertical(float radius, float angleDegrees)
    {
        var total = angleDegrees * MathF.PI / 180f;
        var n = Math.Max(1, (int)MathF.Ceiling(radius * MathF.Abs(total) / PointSpacing));
        var step = total / n;
        var chord = 2f * radius * MathF.Sin(MathF.Abs(step) / 2f);
        for (var i = 0; i < n; i++)
        {
            _pos += Direction(_yaw, _pitch + step / 2f) * chord;
            _pitch += step;
            Emit();
        }
        return this;
    }

    /// <summary>A crest: up by <paramref name="angleDegrees"/> into it, over the top and down by as much.</summary>
    public TestTrackBuilder Crest(float radius, float angleDegrees) => Vertical(radius, -2f * angleDegrees);

    public RailPath Build() => RailPath.FromPoints(_points, _banks);

    private void Emit()
    {
        _points.Add(_pos);
        _banks.Add(_bank);
    }

    private static Vector3 Direction(float yaw, float pitch) =>
        new(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
}
