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

    /// <summary>The side of the cubes the mesh was cut into by <see cref="SplitIntoChunks"/>; 0 for a mesh kept whole.</summary>
    public float ChunkCell { get; private set; }

    /// <summary>
    /// A coarser version of this mesh, cut into the same cubes, drawn in place of a chunk whose cube lies farther
    /// than <see cref="FarFrom"/> from the camera: far away, detail smaller than a pixel costs as much as any other.
    /// </summary>
    public Mesh? Far { get; private set; }

    /// <summary>From how far (metres, to the centre of a chunk's cube) <see cref="Far"/> is drawn instead.</summary>
    public float FarFrom { get; private set; }

    private int[] _farOf = [];

    /// <summary>The chunk of <see cref="Far"/> that stands for this mesh's chunk <paramref name="chunk"/>; -1 where the far version has nothing there.</summary>
    public int FarChunkOf(int chunk) => (uint)chunk < (uint)_farOf.Length ? _farOf[chunk] : -1;

    /// <summary>The centre of the cube chunk <paramref name="chunk"/> lies in (of its bounds, for a mesh kept whole), in the mesh's own space.</summary>
    public Vector3 CellCentreOf(int chunk)
    {
        var c = _chunks[chunk];
        if (ChunkCell <= 0f || c.IndexCount == 0) return (c.Min + c.Max) / 2f;
        var key = CellOf(Indices, Vertices, c.FirstIndex / 3, ChunkCell);
        return (new Vector3(key.X, key.Y, key.Z) + new Vector3(0.5f)) * ChunkCell;
    }

    /// <summary>
    /// Gives this mesh a coarser version drawn from <paramref name="from"/> metres on. Both must be cut into the same
    /// cubes (or both kept whole); otherwise the far version is not taken and this mesh is always drawn.
    /// </summary>
    public Mesh WithFar(Mesh far, float from)
    {
        ArgumentNullException.ThrowIfNull(far);
        if (!(from >= 0f)) throw new ArgumentOutOfRangeException(nameof(from), "A distance cannot be negative.");
        if (far.ChunkCell != ChunkCell) return this;
        var byCell = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < far._chunks.Length; i++)
            if (far._chunks[i].IndexCount > 0)
                byCell[far.ChunkCell > 0f ? far.CellKey(i) : (0, 0, 0)] = i;
        _farOf = new int[_chunks.Length];
        for (var i = 0; i < _chunks.Length; i++)
            _farOf[i] = _chunks[i].IndexCount > 0 && byCell.TryGetValue(ChunkCell > 0f ? CellKey(i) : (0, 0, 0), out var f) ? f : -1;
        Far = far;
        FarFrom = from;
        return this;
    }

    private (int, int, int) CellKey(int chunk)
    {
        var k = CellOf(Indices, Vertices, _chunks[chunk].FirstIndex / 3, ChunkCell);
        return (k.X, k.Y, k.Z);
    }

    /// <summary>The cube a triangle's centre falls in: how <see cref="SplitIntoChunks"/> groups them.</summary>
    private static (int X, int Y, int Z) CellOf(int[] indices, Vector3[] vertices, int triangle, float cell)
    {
        var c = (vertices[indices[triangle * 3]] + vertices[indices[triangle * 3 + 1]] + vertices[indices[triangle * 3 + 2]]) / (3f * cell);
        return ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
    }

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
            var (x, y, z) = CellOf(Indices, Vertices, t, cell);
            keys[t] = (x, y, z, t);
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
        split.ChunkCell = cell;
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
