using System.Numerics;
using Coaster.Desktop.Text;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RtColor = Coaster.Runtime.Rendering.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// Draws the scene as the active camera sees it: the chunks of every active mesh renderer that reach into the
/// view, lit by one sun and the ambient colour, with distance fog; opaque ones nearest first (small ones batched),
/// then the sky gradient where nothing covers it, then transparent ones back to front; then 3-D texts.
/// Nothing is allocated per frame once the scene's meshes are uploaded.
/// </summary>
internal sealed class Renderer3D : IDisposable
{
    // Lighting and fog are worked out per vertex: a software rasteriser sets up every interpolated value of
    // every triangle, and the surfaces are flat-faced or gently curved under one sun, where per-vertex and
    // per-pixel light look alike. Lighting is done in the game's own world space: dot products do not care
    // about handedness.
    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform vec3 camPos;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec2 fragTexCoord;
        out vec4 fragLight;
        out float fragFog;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 albedo = colDiffuse * vertexColor;
            float ndl = max(dot(n, -sunDir), 0.0);
            fragLight = vec4(unlit > 0.5 ? albedo.rgb : albedo.rgb * (ambient + sunColor * ndl), albedo.a);
            float d = distance(world, camPos);
            fragFog = fogOn > 0.5 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 lit = t.rgb * fragLight.rgb + emission;
            finalColor = vec4(mix(lit, fogColor, fragFog), t.a * fragLight.a);
        }
        """;

    /// <summary>The fragment program for untextured materials: the same light and fog, without a texture sample.</summary>
    internal const string PlainFragmentShader = """
        #version 330
        in vec4 fragLight;
        in float fragFog;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragLight.rgb + emission, fogColor, fragFog), fragLight.a);
        }
        """;

    /// <summary>A linked scene program and where its uniforms are.</summary>
    private sealed class SceneProgram : IDisposable
    {
        public readonly Shader Shader;
        public readonly int SunDir, SunColor, Ambient, Emission, Unlit, CamPos, FogColor, FogRange, FogOn, Mvp, Model, Normal, Diffuse, Texture;

        public SceneProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
            (SunDir, SunColor, Ambient, Emission, Unlit) = (Loc("sunDir"), Loc("sunColor"), Loc("ambient"), Loc("emission"), Loc("unlit"));
            (CamPos, FogColor, FogRange, FogOn) = (Loc("camPos"), Loc("fogColor"), Loc("fogRange"), Loc("fogOn"));
            (Mvp, Model, Normal, Diffuse, Texture) = (Loc("mvp"), Loc("matModel"), Loc("matNormal"), Loc("colDiffuse"), Loc("texture0"));
        }

        /// <summary>The uniforms that hold for the whole frame: sun, ambient light, camera and fog.</summary>
        public void SetFrame(Vector3 sunDir, Vector3 sunColor, RenderSettings settings, Vector3 camPos)
        {
            Raylib.SetShaderValue(Shader, SunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Ambient, new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, CamPos, camPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, FogOn, settings.Fog ? 1f : 0f, ShaderUniformDataType.Float);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    /// <summary>One chunk of a renderer's mesh (or of its far version) to draw, with its distance from the camera (squared).</summary>
    private readonly struct DrawItem(MeshRenderer renderer, int part, float distance, bool far)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly int Part = part;
        public readonly float Distance = distance;
        public readonly bool Far = far;
    }

    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> FrontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>How far outside the view a chunk may reach and still be drawn, in metres.</summary>
    private const float CullMargin = 2f;

    private readonly GpuCache _cache;
    private readonly TextRenderer _text;
    private readonly SceneProgram _textured;
    private readonly SceneProgram _plain;

    /// <summary>The program of the run of draws going on: a uniform set goes to it.</summary>
    private SceneProgram _p;
    private readonly Texture2D _white;
    private Matrix4x4 _viewProj;

    // What the shader was last given in this frame's run of draws: a uniform or texture is set only when it changes.
    private RtColor _setColour;
    private uint _setTexture;
    private float _setUnlit;
    private RtColor _setEmission;
    private Matrix4x4 _setModel;
    private bool _modelSet;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _opaquePlain = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<MeshRenderer> _candidates = new();
    private readonly Frustum _frustum = new();
    private readonly SmallMeshBatch _batch = new();

    public Renderer3D(GpuCache cache, TextRenderer text)
    {
        _cache = cache;
        _text = text;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _textured = new SceneProgram(VertexShader, FragmentShader);
        _plain = new SceneProgram(VertexShader, PlainFragmentShader);
        _p = _textured;
    }

    /// <summary>Draw calls of the last frame's 3-D scene.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>With <see cref="CountView"/>: triangles of the last frame's active meshes that lie in the view.</summary>
    public int TrianglesInView { get; private set; }

    /// <summary>Counts <see cref="TrianglesInView"/> every frame (slow: every triangle is tested).</summary>
    public bool CountView { get; set; }

    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        TrianglesInView = 0;
        var camera = FindCamera(world);
        if (camera == null)
        {
            Clear(new RtColor(30 / 255f, 30 / 255f, 36 / 255f));
            return;
        }
        var aspect = camera.AspectOverride > 0 ? camera.AspectOverride : height <= 0 ? 16f / 9f : width / (float)height;
        var view = ViewMath.View(camera);
        var proj = ViewMath.Projection(camera, aspect);
        var camPos = camera.Transform.Position;
        var settings = world.RenderSettings;
        var viewProj = view * proj;
        _frustum.Set(viewProj);

        // Colour, depth and stencil in one clear: the driver fills all three planes at once.
        var clear = settings.Sky?.Horizon ?? camera.ClearColor;
        Clear(clear);

        Collect(world, camPos);
        if (CountView) CountInView(viewProj);

        var sunDir = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        var sunColor = new Vector3(1f, 0.97f, 0.9f);
        var sun = FindSun(world);
        if (sun != null)
        {
            sunDir = Vector3.Normalize(sun.Direction);
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        _textured.SetFrame(sunDir, sunColor, settings, camPos);
        _plain.SetFrame(sunDir, sunColor, settings, camPos);

        // Raylib's 3-D mode sets up the batch and depth test; our matrices replace its camera's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Blending costs a read of every covered pixel in a software rasteriser; opaque surfaces do not need it.
        Rlgl.DisableColorBlend();
        // Nearest first, so the depth test turns away what lies behind before it is shaded.
        _opaque.Sort(FrontToBack);
        _viewProj = viewProj;
        _opaquePlain.Sort(FrontToBack);
        BeginParts(_textured);
        // The small meshes first: they are the train, its riders and what stands by the rails, close to the camera.
        DrawBatch();
        // Hand what is queued to the rasteriser now: a software driver draws nothing until a flush, so the
        // train and riders near the camera are drawn while the rest of the frame is still being sent.
        Gl.Flush();
        // Then the untextured chunks, most of a level, with a program that samples no texture (a software
        // rasteriser pays for every sample of every fragment), then the few textured ones.
        BeginParts(_plain);
        foreach (var item in _opaquePlain) DrawPart(item);
        BeginParts(_textured);
        foreach (var item in _opaque) DrawPart(item);
        EndParts();
        // The sky only where no solid surface was drawn.
        if (settings.Sky != null) DrawSky(settings.Sky, camera, view, proj, width, height);
        Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            _transparent.Sort(BackToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            BeginParts(_textured);
            foreach (var item in _transparent) DrawPart(item);
            EndParts();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawTextMeshes();
        Raylib.EndMode3D();
    }

    private static Camera? FindCamera(World world)
    {
        // Same choice as Camera.FindActive, without building a list every frame.
        Camera? best = null;
        var bestMain = false;
        var objects = world.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Camera c || !c.IsActiveAndEnabled) continue;
                var main = go.CompareTag("MainCamera");
                // The MainCamera tag outranks depth: a tagged camera at depth 0 beats an untagged
                // one at depth 5. Between cameras of equal standing the higher depth wins, and on
                // a tie the first found stays.
                if (best == null || (main && !bestMain) || (main == bestMain && c.Depth > best.Depth))
                {
                    best = c;
                    bestMain = main;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Returns the first enabled directional light on an active object, in AllObjects order;
    /// further ones have no effect. Null leaves Draw's default sun in place.
    /// </summary>
    private static Light? FindSun(World world)
    {
        var objects = world.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (var k = 0; k < comps.Count; k++)
                if (comps[k] is Light { Enabled: true, Type: LightType.Directional } l && !l.IsDestroyed) return l;
        }
        return null;
    }

    private void Collect(World world, Vector3 camPos)
    {
        _opaque.Clear();
        _opaquePlain.Clear();
        _transparent.Clear();
        _texts.Clear();
        _candidates.Clear();
        _batch.Clear();
        var objects = world.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var comps = go.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case MeshRenderer { Enabled: true, Mesh: not null, Material: not null } r when !r.IsDestroyed:
                        if (r.Material.Color.A <= 0.001f) break;
                        if (CountView) _candidates.Add(r);
                        var transparent = r.Material.Color.A < 0.999f;
                        AddVisibleParts(r, camPos, transparent ? _transparent : r.Material.Texture == null ? _opaquePlain : _opaque, !transparent && SmallMeshBatch.Takes(r.Mesh));
                        break;
                    case TextMesh { Enabled: true } t when !t.IsDestroyed && t.Text.Length > 0:
                        _texts.Add(t);
                        break;
                }
            }
        }
    }

    /// <summary>Queues the chunks of a renderer's mesh that reach into the view (with a margin).</summary>
    private void AddVisibleParts(MeshRenderer r, Vector3 camPos, List<DrawItem> into, bool batched)
    {
        // Asked for even when out of view: the cache keeps what is asked for, and a chunk of track unseen for a
        // while must not be uploaded again when the ride comes back round.
        var mesh = r.Mesh!;
        var parts = _cache.Mesh(mesh);
        // The far version is asked for every frame too, so it stays uploaded while the near one is drawn; a
        // batched mesh's far version is carried by the batch and needs no buffers of its own.
        if (mesh.Far != null && !batched) _cache.Mesh(mesh.Far);
        if (batched) _batch.Prepare(mesh);
        var model = r.Transform.LocalToWorld;
        var bounds = mesh.Bounds;
        if (!_frustum.Touches(bounds.Min, bounds.Max, model, CullMargin, out var centre)) return;
        if (batched && parts.Length == 1)
        {
            _batch.Add(r, SmallMeshBatch.Choose(mesh, centre, camPos));
            return;
        }
        if (parts.Length == 1)
        {
            AddPart(r, 0, model, camPos, centre, into);
            return;
        }
        for (var p = 0; p < parts.Length; p++)
            if (_frustum.Touches(parts[p].Min, parts[p].Max, model, CullMargin, out centre))
                AddPart(r, p, model, camPos, centre, into);
    }

    /// <summary>Queues one chunk in view, or the far version's chunk of the same cube when that cube is far enough away.</summary>
    private static void AddPart(MeshRenderer r, int part, Matrix4x4 model, Vector3 camPos, Vector3 centre, List<DrawItem> into)
    {
        var mesh = r.Mesh!;
        var distance = Vector3.DistanceSquared(camPos, centre);
        if (mesh.Far != null && Vector3.DistanceSquared(camPos, Vector3.Transform(mesh.CellCentreOf(part), model)) > mesh.FarFrom * mesh.FarFrom)
        {
            var far = mesh.FarChunkOf(part);
            if (far >= 0) into.Add(new DrawItem(r, far, distance, true));
            return;
        }
        into.Add(new DrawItem(r, part, distance, false));
    }

    private void CountInView(Matrix4x4 viewProj)
    {
        foreach (var r in _candidates) TrianglesInView += ViewCount.Triangles(r.Mesh!, r.Transform.LocalToWorld * viewProj);
    }

    /// <summary>
    /// Starts a run of chunk draws with the scene shader bound once. Each draw then sets only its matrices and
    /// whatever of its material differs from the draw before: a software driver pays for every state change.
    /// </summary>
    private unsafe void BeginParts(SceneProgram program)
    {
        Rlgl.DrawRenderBatchActive();
        _p = program;
        Rlgl.EnableShader(program.Shader.Id);
        var unit = 0;
        Rlgl.SetUniform(_p.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        _setTexture = uint.MaxValue;
        _setColour = new RtColor(-1f, -1f, -1f, -1f);
        _setUnlit = -1f;
        _setEmission = new RtColor(-1f, -1f, -1f, -1f);
        _modelSet = false;
    }

    private static void EndParts()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private unsafe void DrawPart(DrawItem item)
    {
        var r = item.Renderer;
        var part = _cache.Mesh(item.Far ? r.Mesh!.Far! : r.Mesh!)[item.Part].Mesh;
        SetMaterial(r.Material!);
        // The shader takes column-major matrices: the transposes of these row-vector ones, as the window library
        // passes them. The normal matrix is the model's inverse transpose, which after that transpose is the inverse.
        var model = r.Transform.LocalToWorld;
        // Most of a level stands at the origin (track pieces, scenery): its draws share one set of matrices.
        if (!_modelSet || model != _setModel)
        {
            Rlgl.SetUniformMatrix(_p.Mvp, Matrix4x4.Transpose(model * _viewProj));
            Rlgl.SetUniformMatrix(_p.Model, Matrix4x4.Transpose(model));
            Rlgl.SetUniformMatrix(_p.Normal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
            _setModel = model;
            _modelSet = true;
        }
        if (!Rlgl.EnableVertexArray(part.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        DrawCalls++;
        Triangles += part.TriangleCount;
    }

    /// <summary>The frame's small meshes, already in world space: one draw per material.</summary>
    private unsafe void DrawBatch()
    {
        if (!_batch.Build()) return;
        Rlgl.SetUniformMatrix(_p.Mvp, Matrix4x4.Transpose(_viewProj));
        Rlgl.SetUniformMatrix(_p.Model, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_p.Normal, Matrix4x4.Identity);
        _setModel = Matrix4x4.Identity;
        _modelSet = true;
        if (!Rlgl.EnableVertexArray(_batch.VaoId)) return;
        foreach (var (material, first, count) in _batch.Runs)
        {
            SetMaterial(material);
            Rlgl.DrawVertexArrayElements(first, count, null);
            DrawCalls++;
            Triangles += count / 3;
        }
    }

    private unsafe void SetMaterial(Coaster.Runtime.Rendering.Material mat)
    {
        var c = mat.Color;
        if (c != _setColour)
        {
            var v = new Vector4(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A)) / 255f;
            Rlgl.SetUniform(_p.Diffuse, &v, (int)ShaderUniformDataType.Vec4, 1);
            _setColour = c;
        }
        var texture = mat.Texture != null ? _cache.Texture(mat.Texture).Id : _white.Id;
        if (texture != _setTexture)
        {
            Rlgl.EnableTexture(texture);
            _setTexture = texture;
        }
        var unlit = mat.Unlit ? 1f : 0f;
        if (unlit != _setUnlit)
        {
            Rlgl.SetUniform(_p.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            _setUnlit = unlit;
        }
        if (mat.Emission != _setEmission)
        {
            var e = new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B);
            Rlgl.SetUniform(_p.Emission, &e, (int)ShaderUniformDataType.Vec3, 1);
            _setEmission = mat.Emission;
        }
    }

    /// <summary>Side of the layout box 3-D texts are centred in, in pixels.</summary>
    private const int TextBox = 4096;

    private void DrawTextMeshes()
    {
        if (_texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        const float pixelsPerUnit = 64f;
        foreach (var t in _texts)
        {
            var style = new TextStyle(pixelsPerUnit, true, 1f, TextRenderer.ToSk(t.Color with { A = 1f }), SkiaSharp.SKColors.Empty, HAlign.Center, VAlign.Middle, false);
            // Laid out centred in a large box, so the picture (cut to its ink) keeps its place against the
            // line's own centre: ink bounds are not symmetric, and centring them would shift every label.
            var tex = _text.Get(t.Text, style, TextBox, TextBox);
            if (tex == null) continue;
            var k = t.CharacterSize / pixelsPerUnit;
            var x0 = (tex.OffsetX - TextBox / 2f) * k;
            var x1 = x0 + tex.Width * k;
            var y0 = (TextBox / 2f - tex.OffsetY) * k;
            var y1 = y0 - tex.Height * k;
            var tr = t.Transform;
            var tl = tr.TransformPoint(new Vector3(x0, y0, 0));
            var trp = tr.TransformPoint(new Vector3(x1, y0, 0));
            var br = tr.TransformPoint(new Vector3(x1, y1, 0));
            var bl = tr.TransformPoint(new Vector3(x0, y1, 0));
            var at = _text.Place(tex);
            Rlgl.SetTexture(at.TextureId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, GpuCache.ToByte(t.Color.A));
            Rlgl.TexCoord2f(at.U0, at.V0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
            Rlgl.TexCoord2f(at.U0, at.V1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.TexCoord2f(at.U1, at.V1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(at.U1, at.V0); Rlgl.Vertex3f(trp.X, trp.Y, trp.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The sky's gradient as a screen-filling pair of bands at the far end of the depth range, drawn after the
    /// solid geometry so that only pixels nothing covers are shaded.
    /// </summary>
    private static void DrawSky(SkyMaterial sky, Camera camera, Matrix4x4 view, Matrix4x4 proj, int width, int height)
    {
        // The horizon is where a level direction ahead of the camera lands on screen.
        var fwd = camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float horizon; // pixels from the top
        if (flat.LengthSquared() < 1e-6f) horizon = fwd.Y < 0 ? -1f : height + 1f;
        else
        {
            var p = ViewMath.ToScreen(camera.Transform.Position + Vector3.Normalize(flat) * 1e4f, view, proj, new Vector2(width, height));
            horizon = p.HasValue ? height - p.Value.Y : (fwd.Y < 0 ? -1f : height + 1f);
        }
        var h = height <= 0 ? 0f : Math.Clamp((int)Math.Clamp(horizon, 0f, height), 0, height) / (float)height;
        var y = 1f - 2f * h; // the horizon in normalised device units, +1 at the top
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        if (h > 0f) Band(1f, ToRl(sky.Top), y, ToRl(sky.Horizon));
        if (h < 1f) Band(y, ToRl(sky.Horizon), -1f, ToRl(sky.Bottom));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        static void Band(float top, RlColor topColour, float bottom, RlColor bottomColour)
        {
            // At depth 1, the cleared value: the depth test (less or equal) passes only where nothing was drawn.
            Rlgl.Color4ub(topColour.R, topColour.G, topColour.B, 255);
            Rlgl.Vertex3f(-1f, top, 1f);
            Rlgl.Color4ub(bottomColour.R, bottomColour.G, bottomColour.B, 255);
            Rlgl.Vertex3f(-1f, bottom, 1f);
            Rlgl.Vertex3f(1f, bottom, 1f);
            Rlgl.Color4ub(topColour.R, topColour.G, topColour.B, 255);
            Rlgl.Vertex3f(1f, top, 1f);
        }
    }

    private static void Clear(RtColor c)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.ClearColor(c.R, c.G, c.B, 1f);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
    }

    public static RlColor ToRl(RtColor c) => new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    public void Dispose()
    {
        _batch.Dispose();
        _textured.Dispose();
        _plain.Dispose();
    }
}
