using System.Numerics;
using Coaster.Desktop.Text;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RtColor = Coaster.Runtime.Rendering.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// Draws the scene as the active camera sees it: a sky gradient, every active mesh renderer lit by one sun
/// and the ambient colour, with distance fog; opaque first, then transparent ones back to front; then 3-D texts.
/// Nothing is allocated per frame once the scene's meshes are uploaded.
/// </summary>
internal sealed class Renderer3D : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting is done in the game's own world space: dot products do not care about handedness.
    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 lit = unlit > 0.5 ? albedo.rgb : albedo.rgb * (ambient + sunColor * ndl);
            lit += emission;
            float d = distance(fragPosition, camPos);
            float f = fogOn > 0.5 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(lit, fogColor, f), albedo.a);
        }
        """;

    private readonly struct DrawItem(MeshRenderer renderer, float distance)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly float Distance = distance;
    }

    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly GpuCache _cache;
    private readonly TextRenderer _text;
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly Texture2D _white;
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locEmission, _locUnlit, _locCamPos, _locFogColor, _locFogRange, _locFogOn;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<TextMesh> _texts = new();

    public Renderer3D(GpuCache cache, TextRenderer text)
    {
        _cache = cache;
        _text = text;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locCamPos = Raylib.GetShaderLocation(_shader, "camPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locFogOn = Raylib.GetShaderLocation(_shader, "fogOn");
    }

    public int DrawCalls { get; private set; }

    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        var camera = FindCamera(world);
        if (camera == null)
        {
            Raylib.ClearBackground(new RlColor(30, 30, 36, 255));
            return;
        }
        var aspect = camera.AspectOverride > 0 ? camera.AspectOverride : height <= 0 ? 16f / 9f : width / (float)height;
        var view = ViewMath.View(camera);
        var proj = ViewMath.Projection(camera, aspect);
        var camPos = camera.Transform.Position;
        var settings = world.RenderSettings;

        DrawSky(settings, camera, view, proj, width, height);

        Collect(world, camPos);

        var sunDir = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        var sunColor = new Vector3(1f, 0.97f, 0.9f);
        var sun = FindSun(world);
        if (sun != null)
        {
            sunDir = Vector3.Normalize(sun.Direction);
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        Raylib.SetShaderValue(_shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locCamPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locFogOn, settings.Fog ? 1f : 0f, ShaderUniformDataType.Float);

        // Raylib's 3-D mode sets up the batch and depth test; our matrices replace its camera's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Blending costs a read of every covered pixel in a software rasteriser; opaque surfaces do not need it.
        Rlgl.DisableColorBlend();
        foreach (var item in _opaque) DrawRenderer(item.Renderer);
        Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            _transparent.Sort(BackToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) DrawRenderer(item.Renderer);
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
                if (best == null || (main && !bestMain) || (main == bestMain && c.Depth > best.Depth))
                {
                    best = c;
                    bestMain = main;
                }
            }
        }
        return best;
    }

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
        _transparent.Clear();
        _texts.Clear();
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
                        if (r.Material.Color.A < 0.999f)
                            _transparent.Add(new DrawItem(r, Vector3.DistanceSquared(camPos, r.Transform.Position)));
                        else
                            _opaque.Add(new DrawItem(r, 0f));
                        break;
                    case TextMesh { Enabled: true } t when !t.IsDestroyed && t.Text.Length > 0:
                        _texts.Add(t);
                        break;
                }
            }
        }
    }

    private unsafe void DrawRenderer(MeshRenderer r)
    {
        var mat = r.Material!;
        var parts = _cache.Mesh(r.Mesh!);
        var c = mat.Color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.Texture != null ? _cache.Texture(mat.Texture) : _white;
        Raylib.SetShaderValue(_shader, _locUnlit, mat.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locEmission, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B), ShaderUniformDataType.Vec3);
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        foreach (var p in parts)
        {
            Raylib.DrawMesh(p, _material, model);
            DrawCalls++;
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
            Rlgl.SetTexture(tex.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, GpuCache.ToByte(t.Color.A));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(trp.X, trp.Y, trp.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawSky(RenderSettings settings, Camera camera, Matrix4x4 view, Matrix4x4 proj, int width, int height)
    {
        var sky = settings.Sky;
        if (sky == null)
        {
            Raylib.ClearBackground(ToRl(camera.ClearColor));
            return;
        }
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
        var h = (int)Math.Clamp(horizon, 0f, height);
        Raylib.ClearBackground(ToRl(sky.Horizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (h > 0) Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(sky.Top), ToRl(sky.Horizon));
        if (h < height) Raylib.DrawRectangleGradientV(0, h, width, height - h, ToRl(sky.Horizon), ToRl(sky.Bottom));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public static RlColor ToRl(RtColor c) => new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
    }
}
