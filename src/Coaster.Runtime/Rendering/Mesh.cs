/*
 * Keeps parallel vertex arrays and an index list, checked on construction, with bounds derived
 * from the positions. The arrays are stored without copying, so a caller can edit them in place
 * and must then call MarkChanged, which refreshes the bounds and raises the version.
 */
using System.Numerics;

namespace Coaster.Runtime.Rendering;

/// <summary>
/// Triangle geometry made in code. Triangles wind clockwise seen from outside (the left-handed
/// convention); the renderer converts. <see cref="Version"/> changes when the geometry does.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Normals and texture coordinates must match the vertices.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must form triangles.", nameof(indices));
        // The unsigned cast turns a negative index into a huge number, so one comparison covers
        // both ends: with 4 vertices, -1 and 4 both throw.
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("Index out of range.", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        // The constructor's checks are not repeated here, so edited indices must stay within the
        // vertices.
        Bounds = ComputeBounds(Vertices);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        // Without this, an empty mesh would return the inverted starting extremes below as its
        // bounds.
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
