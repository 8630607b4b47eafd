/*
 * Converts vectors and quaternions between System.Numerics and Jitter component by component,
 * without normalizing, and builds a matrix from a converted rotation.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Coaster.Runtime.Physics;

/// <summary>Jitter's math types and System.Numerics share layout and conventions (Hamilton quaternions, column vectors).</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(Quaternion q, Vector3 scale)
    {
        var r = JMatrix.CreateFromQuaternion(q.ToJ());
        var s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        // Scale acts first, along the unrotated axes: scale (2, 1, 1) with 90° about Z takes (1,
        // 0, 0) to (0, 2, 0); swapped, it would give (0, 1, 0).
        return JMatrix.Multiply(r, s);
    }
}
