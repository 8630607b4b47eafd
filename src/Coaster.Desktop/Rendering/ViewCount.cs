using System.Numerics;
using Coaster.Runtime.Rendering;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// For --bench: how many of a mesh's triangles lie at least partly inside the view, tested one by one in
/// clip space (a triangle is out only when all three corners are beyond the same plane). Slow; a yardstick
/// for what the renderer submits, never used to draw.
/// </summary>
internal static class ViewCount
{
    public static int Triangles(Mesh mesh, Matrix4x4 modelViewProjection)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var codes = System.Buffers.ArrayPool<byte>.Shared.Rent(v.Length);
        try
        {
            for (var i = 0; i < v.Length; i++) codes[i] = Outcode(Vector4.Transform(new Vector4(v[i], 1f), modelViewProjection));
            var n = 0;
            for (var t = 0; t + 2 < idx.Length; t += 3)
                if ((codes[idx[t]] & codes[idx[t + 1]] & codes[idx[t + 2]]) == 0) n++;
            return n;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(codes);
        }
    }

    /// <summary>One bit per clip plane the point lies beyond.</summary>
    public static byte Outcode(Vector4 c)
    {
        var code = 0;
        if (c.X < -c.W) code |= 1;
        if (c.X > c.W) code |= 2;
        if (c.Y < -c.W) code |= 4;
        if (c.Y > c.W) code |= 8;
        if (c.Z < -c.W) code |= 16;
        if (c.Z > c.W) code |= 32;
        return (byte)code;
    }
}
