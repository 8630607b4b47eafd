using System.Numerics;
using Raylib_cs;
using RtMesh = Coaster.Runtime.Rendering.Mesh;
using RtTexture = Coaster.Runtime.Rendering.Texture2D;

namespace Coaster.Desktop.Rendering;

/// <summary>One uploaded run of a mesh's triangles with the bounds of its chunk (in the mesh's own space).</summary>
internal readonly record struct GpuPart(Mesh Mesh, Vector3 Min, Vector3 Max);

/// <summary>
/// The GPU copies of generated meshes and textures, uploaded once and kept while they are drawn. An entry is
/// rebuilt only when its source's version changes, and released after a while unused (a scene was unloaded).
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int KeepFrames = 600;

    private sealed class MeshEntry
    {
        public int Version;
        public GpuPart[] Parts = [];
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public int Version;
        public Texture2D Texture;
        public long LastUsed;
    }

    /// <summary>
    /// Keyed by object identity: two sources with equal content still get an entry each.
    /// </summary>
    private readonly Dictionary<RtMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RtTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private long _frame;

    /// <summary>
    /// Counts first uploads as well as refreshes after a version change, and is not reset here.
    /// </summary>
    public int Uploads { get; private set; }

    /// <summary>Meshes held on the GPU now.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>Textures held on the GPU now.</summary>
    public int TextureCount => _textures.Count;

    public GpuPart[] Mesh(RtMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = _frame;
            return e.Parts;
        }
        if (e != null) Unload(e);
        e ??= new MeshEntry();
        e.Version = mesh.Version;
        e.Parts = Upload(mesh);
        e.LastUsed = _frame;
        _meshes[mesh] = e;
        Uploads++;
        return e.Parts;
    }

    public Texture2D Texture(RtTexture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != texture.Version)
            {
                // Overwrites the existing GPU texture, which keeps the size of its first upload,
                // so a new version must have the same width and height.
                Raylib.UpdateTexture(e.Texture, texture.Pixels);
                e.Version = texture.Version;
                Uploads++;
            }
            return e.Texture;
        }
        var tex = Text.TextRenderer.Upload(texture.Pixels, texture.Width, texture.Height);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[texture] = new TextureEntry { Version = texture.Version, Texture = tex, LastUsed = _frame };
        Uploads++;
        return tex;
    }

    public void EndFrame()
    {
        _frame++;
        // Sweeps run every 120 frames, so release comes a little after the limit: an entry last
        // used at frame 0 survives the sweep at 600 (600 is not above 600) and goes at 720.
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (k, v) in _meshes)
            if (_frame - v.LastUsed > KeepFrames) _evict.Add(k);
        foreach (var (k, v) in _textures)
            if (_frame - v.LastUsed > KeepFrames) _evict.Add(k);
        foreach (var k in _evict)
        {
            if (k is RtMesh m && _meshes.Remove(m, out var me)) Unload(me);
            else if (k is RtTexture t && _textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Texture);
        }
    }

    private static void Unload(MeshEntry e)
    {
        foreach (var p in e.Parts) Raylib.UnloadMesh(p.Mesh);
        e.Parts = [];
    }

    /// <summary>
    /// Uploads a mesh, one part per chunk, each split again at 65535 vertices (Raylib indexes with 16 bits).
    /// Triangles are re-wound: the game winds front faces clockwise in a left-handed space, and the view's Z
    /// mirror turns that into OpenGL's back faces.
    /// </summary>
    private static GpuPart[] Upload(RtMesh mesh)
    {
        var parts = new List<GpuPart>();
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var tris = new List<int>();
        foreach (var chunk in mesh.Chunks)
        {
            Upload(mesh, chunk, parts, map, verts, tris);
            map.Clear();
            verts.Clear();
            tris.Clear();
        }
        return parts.ToArray();
    }

    /// <summary>A whole mesh as the window library takes it, its chunks ignored (split only at 65535 vertices); the caller unloads it.</summary>
    internal static Mesh[] UploadWhole(RtMesh mesh)
    {
        var parts = new List<GpuPart>();
        Upload(mesh, new Coaster.Runtime.Rendering.MeshChunk(0, mesh.Indices.Length, mesh.Bounds.Min, mesh.Bounds.Max), parts, new Dictionary<int, int>(), new List<int>(), new List<int>());
        return parts.Select(p => p.Mesh).ToArray();
    }

    private static void Upload(RtMesh mesh, Coaster.Runtime.Rendering.MeshChunk chunk, List<GpuPart> parts, Dictionary<int, int> map, List<int> verts, List<int> tris)
    {
        for (var t = chunk.FirstIndex; t < chunk.FirstIndex + chunk.IndexCount; t += 3)
        {
            if (verts.Count + 3 > ushort.MaxValue)
            {
                parts.Add(new GpuPart(Build(mesh, verts, tris), chunk.Min, chunk.Max));
                map.Clear();
                verts.Clear();
                tris.Clear();
            }
            foreach (var k in (ReadOnlySpan<int>)[0, 2, 1])
            {
                var src = mesh.Indices[t + k];
                if (!map.TryGetValue(src, out var local))
                {
                    local = verts.Count;
                    verts.Add(src);
                    map[src] = local;
                }
                tris.Add(local);
            }
        }
        if (tris.Count > 0) parts.Add(new GpuPart(Build(mesh, verts, tris), chunk.Min, chunk.Max));
    }

    private static Mesh Build(RtMesh src, List<int> verts, List<int> tris)
    {
        var m = new Mesh(verts.Count, tris.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (src.Colors != null) m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        for (var i = 0; i < verts.Count; i++)
        {
            var s = verts[i];
            v[i] = src.Vertices[s];
            n[i] = src.Normals[s];
            uv[i] = src.Uvs[s];
        }
        if (src.Colors != null)
        {
            var c = m.ColorsAs<Color>();
            for (var i = 0; i < verts.Count; i++)
            {
                var k = src.Colors[verts[i]];
                c[i] = new Color(ToByte(k.R), ToByte(k.G), ToByte(k.B), ToByte(k.A));
            }
        }
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < tris.Count; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        // Drawing reads the GPU buffers only: the window library's own copy of the arrays would hold a
        // level's geometry a second time for as long as the level is shown.
        unsafe
        {
            Raylib.MemFree(m.Vertices);
            Raylib.MemFree(m.Normals);
            Raylib.MemFree(m.TexCoords);
            Raylib.MemFree(m.Colors);
            Raylib.MemFree(m.Indices);
            m.Vertices = null;
            m.Normals = null;
            m.TexCoords = null;
            m.Colors = null;
            m.Indices = null;
        }
        return m;
    }

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 gives 128, -0.1 gives 0 and 2 gives 255.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        // Needs the graphics context to be still open.
        foreach (var e in _meshes.Values) Unload(e);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
