using System.Numerics;

namespace Coaster.Runtime.Rendering;

/// <summary>A run of a mesh's triangles lying close together, with its bounds: drawn or skipped as one.</summary>
public readonly record struct MeshChunk(int FirstIndex, int IndexCount, Vector3 Min, Vector3 Max);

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
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("Index out of range.", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(vertices);
        _chunks = [new MeshChunk(0, indices.Length, Bounds.Min, Bounds.Max)];
    }

    private MeshChunk[] _chunks;

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The mesh's triangles in runs that lie together; one run for the whole mesh unless it was <see cref="SplitIntoChunks"/>.</summary>
    public IReadOnlyList<MeshChunk> Chunks => _chunks;

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Vertices);
        for (var i = 0; i < _chunks.Length; i++)
        {
            var (min, max) = ChunkBounds(_chunks[i].FirstIndex, _chunks[i].IndexCount);
            _chunks[i] = _chunks[i] with { Min = min, Max = max };
        }
        Version++;
    }

    /// <summary>
    /// A copy whose triangles are grouped by the cube of side <paramref name="cell"/> their centre falls in, one
    /// chunk a cube, so a mesh spread over a level can be drawn only where it is seen. The vertices are shared.
    /// A mesh no bigger than a cube is kept whole.
    /// </summary>
    public Mesh SplitIntoChunks(float cell)
    {
        if (!(cell > 0f)) throw new ArgumentOutOfRangeException(nameof(cell), "A chunk needs a positive size.");
        var size = Bounds.Max - Bounds.Min;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= cell) return this;
        var triangles = Indices.Length / 3;
        var keys = new (int X, int Y, int Z, int Triangle)[triangles];
        for (var t = 0; t < triangles; t++)
        {
            var c = (Vertices[Indices[t * 3]] + Vertices[Indices[t * 3 + 1]] + Vertices[Indices[t * 3 + 2]]) / (3f * cell);
            keys[t] = ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z), t);
        }
        Array.Sort(keys);
        var indices = new int[Indices.Length];
        for (var t = 0; t < triangles; t++)
            Array.Copy(Indices, keys[t].Triangle * 3, indices, t * 3, 3);
        var split = new Mesh(Name, Vertices, Normals, Uvs, indices, Colors);
        var chunks = new List<MeshChunk>();
        var start = 0;
        for (var t = 1; t <= triangles; t++)
        {
            if (t < triangles && (keys[t].X, keys[t].Y, keys[t].Z) == (keys[start].X, keys[start].Y, keys[start].Z)) continue;
            var (min, max) = split.ChunkBounds(start * 3, (t - start) * 3);
            chunks.Add(new MeshChunk(start * 3, (t - start) * 3, min, max));
            start = t;
        }
        if (chunks.Count > 0) split._chunks = chunks.ToArray();
        return split;
    }

    private (Vector3, Vector3) ChunkBounds(int first, int count)
    {
        if (count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            var p = Vertices[Indices[i]];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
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
