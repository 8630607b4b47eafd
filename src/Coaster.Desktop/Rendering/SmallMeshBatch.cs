using System.Numerics;
using System.Runtime.CompilerServices;
using Coaster.Runtime.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Coaster.Runtime.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// The many small solid meshes of a frame (cars, wheels, passengers' limbs, coins) carried into world space on
/// the CPU and drawn as one mesh per material: a software driver spends more on each draw than on a few hundred
/// vertices. Filled and drawn every frame into buffers made once; nothing is allocated per frame.
/// </summary>
internal sealed class SmallMeshBatch : IDisposable
{
    /// <summary>A mesh this small or smaller goes into the batch.</summary>
    public const int MaxTriangles = 512;

    private const int Capacity = ushort.MaxValue;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly Vector3[] _normals = new Vector3[Capacity];
    private readonly Vector2[] _uvs = new Vector2[Capacity];
    private readonly Color[] _colours = new Color[Capacity];
    private readonly ushort[] _indices = new ushort[Capacity / 3 * 3];
    private readonly List<(MeshRenderer Renderer, Coaster.Runtime.Rendering.Mesh Mesh)> _items = new();
    private readonly List<(Material Material, int FirstIndex, int IndexCount)> _runs = new();
    private RlMesh _mesh;
    private bool _uploaded;
    private int _vertexCount;
    private int _indexCount;

    private static readonly Comparison<(MeshRenderer Renderer, Coaster.Runtime.Rendering.Mesh Mesh)> ByMaterial = static (a, b) =>
        RuntimeHelpers.GetHashCode(a.Renderer.Material!).CompareTo(RuntimeHelpers.GetHashCode(b.Renderer.Material!));

    public static bool Takes(Coaster.Runtime.Rendering.Mesh mesh) => mesh.TriangleCount <= MaxTriangles && mesh.Chunks.Count == 1;

    /// <summary>
    /// The version of <paramref name="mesh"/> to draw with its bounds' centre at <paramref name="centre"/> (world space):
    /// its far one past <see cref="Coaster.Runtime.Rendering.Mesh.FarFrom"/> from the camera, when it has one the batch takes.
    /// </summary>
    public static Coaster.Runtime.Rendering.Mesh Choose(Coaster.Runtime.Rendering.Mesh mesh, Vector3 centre, Vector3 camPos)
    {
        var far = mesh.Far;
        return far != null && Takes(far) && Vector3.DistanceSquared(centre, camPos) > mesh.FarFrom * mesh.FarFrom ? far : mesh;
    }

    public int Count => _items.Count;

    public int Triangles => _indexCount / 3;

    /// <summary>The runs to draw, one per material, after <see cref="Build"/>.</summary>
    public List<(Material Material, int FirstIndex, int IndexCount)> Runs => _runs;

    public void Clear() => _items.Clear();

    /// <summary>Queues the renderer drawn with <paramref name="mesh"/>: its own mesh or that mesh's far version.</summary>
    public void Add(MeshRenderer r, Coaster.Runtime.Rendering.Mesh mesh) => _items.Add((r, mesh));

    /// <summary>Carries the queued meshes into world space, grouped by material, and uploads them. False when nothing fits.</summary>
    public unsafe bool Build()
    {
        _runs.Clear();
        _vertexCount = 0;
        _indexCount = 0;
        if (_items.Count == 0) return false;
        _items.Sort(ByMaterial);
        Material? current = null;
        var runStart = 0;
        foreach (var (r, mesh) in _items)
        {
            if (_vertexCount + mesh.Vertices.Length > Capacity || _indexCount + mesh.Indices.Length > _indices.Length) break;
            if (!ReferenceEquals(r.Material, current))
            {
                if (current != null && _indexCount > runStart) _runs.Add((current, runStart, _indexCount - runStart));
                current = r.Material;
                runStart = _indexCount;
            }
            Append(mesh, r.Transform.LocalToWorld);
        }
        if (current != null && _indexCount > runStart) _runs.Add((current, runStart, _indexCount - runStart));
        if (_indexCount == 0) return false;
        if (!_uploaded)
        {
            _mesh = new RlMesh(Capacity, Capacity / 3);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocTexCoords();
            _mesh.AllocColors();
            _mesh.AllocIndices();
            Raylib.UploadMesh(ref _mesh, true);
            _uploaded = true;
        }
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, _vertexCount * sizeof(Vector3), 0);
        fixed (Vector2* p = _uvs) Raylib.UpdateMeshBuffer(_mesh, 1, p, _vertexCount * sizeof(Vector2), 0);
        fixed (Vector3* p = _normals) Raylib.UpdateMeshBuffer(_mesh, 2, p, _vertexCount * sizeof(Vector3), 0);
        fixed (Color* p = _colours) Raylib.UpdateMeshBuffer(_mesh, 3, p, _vertexCount * sizeof(Color), 0);
        fixed (ushort* p = _indices) Raylib.UpdateMeshBuffer(_mesh, 6, p, _indexCount * sizeof(ushort), 0);
        return true;
    }

    public uint VaoId => _mesh.VaoId;

    /// <summary>What a mesh brings to the batch that does not move with it, worked out once per version of the mesh.</summary>
    private sealed class Prepared
    {
        public int Version = -1;
        public Color[] Colours = [];
        public ushort[] Indices = [];
    }

    private readonly ConditionalWeakTable<Coaster.Runtime.Rendering.Mesh, Prepared> _prepared = new();

    /// <summary>
    /// Works out what the mesh brings to the batch, if not yet done for its version. Asked for every small mesh of
    /// the scene each frame, in view or not, so that a coin coming into view for the first time allocates nothing.
    /// </summary>
    public void Prepare(Coaster.Runtime.Rendering.Mesh mesh)
    {
        PreparedOf(mesh);
        // The far version too, so that a rider moving away switches to it without allocating.
        if (mesh.Far != null && Takes(mesh.Far)) PreparedOf(mesh.Far);
    }

    private Prepared PreparedOf(Coaster.Runtime.Rendering.Mesh mesh)
    {
        var p = _prepared.GetOrCreateValue(mesh);
        if (p.Version == mesh.Version && p.Colours.Length == mesh.Vertices.Length) return p;
        var colours = mesh.Colors;
        p.Colours = new Color[mesh.Vertices.Length];
        for (var i = 0; i < p.Colours.Length; i++)
        {
            var k = colours != null ? colours[i] : Coaster.Runtime.Rendering.Color.White;
            p.Colours[i] = new Color(GpuCache.ToByte(k.R), GpuCache.ToByte(k.G), GpuCache.ToByte(k.B), GpuCache.ToByte(k.A));
        }
        // Re-wound as the cache winds them: the view's Z mirror turns the game's front faces into OpenGL's back ones.
        var idx = mesh.Indices;
        p.Indices = new ushort[idx.Length];
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            p.Indices[t] = (ushort)idx[t];
            p.Indices[t + 1] = (ushort)idx[t + 2];
            p.Indices[t + 2] = (ushort)idx[t + 1];
        }
        p.Version = mesh.Version;
        return p;
    }

    private void Append(Coaster.Runtime.Rendering.Mesh mesh, Matrix4x4 model)
    {
        var prepared = PreparedOf(mesh);
        // Normals go through the inverse transpose, so a stretched model keeps them square to its faces.
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var first = _vertexCount;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (var i = 0; i < v.Length; i++)
        {
            _positions[first + i] = Vector3.Transform(v[i], model);
            _normals[first + i] = Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix));
        }
        mesh.Uvs.AsSpan(0, v.Length).CopyTo(_uvs.AsSpan(first));
        prepared.Colours.AsSpan().CopyTo(_colours.AsSpan(first));
        _vertexCount += v.Length;
        var idx = prepared.Indices;
        var offset = (ushort)first;
        for (var t = 0; t < idx.Length; t++) _indices[_indexCount++] = (ushort)(offset + idx[t]);
    }

    public void Dispose()
    {
        if (_uploaded) Raylib.UnloadMesh(_mesh);
        _uploaded = false;
    }
}
