using System.Numerics;

namespace Coaster.Desktop.Rendering;

/// <summary>The six planes of a view, taken from its view-projection matrix (row vectors), normalised so distances are in metres.</summary>
internal sealed class Frustum
{
    private readonly Vector4[] _planes = new Vector4[6];

    public void Set(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Normalise(w + x);
        _planes[1] = Normalise(w - x);
        _planes[2] = Normalise(w + y);
        _planes[3] = Normalise(w - y);
        _planes[4] = Normalise(w + z);
        _planes[5] = Normalise(w - z);
    }

    /// <summary>
    /// Whether a box in a model's own space, carried into the world by <paramref name="model"/>, reaches inside
    /// every plane (within <paramref name="margin"/>); <paramref name="centre"/> is its centre in the world.
    /// </summary>
    public bool Touches(Vector3 min, Vector3 max, Matrix4x4 model, float margin, out Vector3 centre)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        centre = Vector3.Transform(c, model);
        // The world box round the turned box: each world axis gathers the model axes' reach along it.
        var ext = new Vector3(
            MathF.Abs(model.M11) * e.X + MathF.Abs(model.M21) * e.Y + MathF.Abs(model.M31) * e.Z,
            MathF.Abs(model.M12) * e.X + MathF.Abs(model.M22) * e.Y + MathF.Abs(model.M32) * e.Z,
            MathF.Abs(model.M13) * e.X + MathF.Abs(model.M23) * e.Y + MathF.Abs(model.M33) * e.Z);
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var distance = Vector3.Dot(n, centre) + p.W;
            var reach = MathF.Abs(n.X) * ext.X + MathF.Abs(n.Y) * ext.Y + MathF.Abs(n.Z) * ext.Z;
            if (distance + reach < -margin) return false;
        }
        return true;
    }

    private static Vector4 Normalise(Vector4 p)
    {
        var length = new Vector3(p.X, p.Y, p.Z).Length();
        return length < 1e-12f ? p : p / length;
    }
}
