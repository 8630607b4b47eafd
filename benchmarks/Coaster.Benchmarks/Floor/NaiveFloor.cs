/*
 * Plays one level in a window and times each frame, from the simulation step through the end of
 * drawing. Run owns the window and hands over to Loop, which owns the world, the GPU copies and
 * the samples. Loop first steps the ride past its opening flight undrawn and untimed, then steps
 * and draws one frame at a time, uploading a mesh or texture the first time a renderer needs it.
 * GPU work is possible only while the window is open, so Loop loads and unloads inside Run's try
 * block. The closing line carries the p50 that FloorComparison reads from this process's output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Coaster.Desktop.Hosting;
using Coaster.Desktop.Rendering;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RtMesh = Coaster.Runtime.Rendering.Mesh;
using RtTexture = Coaster.Runtime.Rendering.Texture2D;

namespace Coaster.Benchmarks.Floor;

/// <summary>
/// The floor a renderer of the ride has to beat: the same level, run on the same fixed step with the same
/// careful driver past the opening flight, its meshes drawn the plain way through the window library: one
/// clear, then every active mesh whole, every frame, in the order the scene holds them, no culling, no sky,
/// no UI, with the game's own lit and fogged shader. Prints a "bench:" line in the game's own format.
/// </summary>
internal static class NaiveFloor
{
    /// <summary>
    /// Both the simulation step and the amount the duration counter grows per frame, so "seconds"
    /// means game time: 20 seconds gives 1200 frames, however fast they are drawn.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Returns 3 when no window could be opened, otherwise Loop's 0; Program passes the value on as
    /// the exit code.
    /// </summary>
    public static int Run(int theme, int level, double seconds, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Floor");
        if (!Raylib.IsWindowReady()) return 3;
        // Zero lifts the library's frame limit, so a sample holds work and not a wait for the next
        // frame slot.
        Raylib.SetTargetFPS(0);
        try
        {
            return Loop(theme, level, seconds, width, height);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe int Loop(int theme, int level, double seconds, int width, int height)
    {
        // A fresh store and the game's default seed: the run the window's --bench --ride makes on a new data folder.
        var world = new World(GameServices.CreateDefault(Coaster.Desktop.Hosting.CommandLine.BenchSeed));
        Coaster.Game.Content.GameScenes.RegisterAll(world);
        LevelRig.AutopilotOnEveryLevel(world);
        world.Input.ScreenSize = new Vector2(width, height);
        world.Scenes.LoadScene(LevelStart.Select(theme, level));
        for (var t = 0.0; t < Coaster.Game.Cameras.Camfollow.OpeningTime + 2.0; t += Step) FramePump.Run(world, Step);

        var shader = Raylib.LoadShaderFromMemory(Renderer3D.VertexShader, Renderer3D.FragmentShader);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Wraps the library's own default texture for materials without one. It stays out of the
        // textures dictionary, so the cleanup below does not unload it.
        var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        var (locSunDir, locSunColor, locAmbient, locEmission, locUnlit) = (Loc("sunDir"), Loc("sunColor"), Loc("ambient"), Loc("emission"), Loc("unlit"));
        var (locCamPos, locFogColor, locFogRange, locFogOn) = (Loc("camPos"), Loc("fogColor"), Loc("fogRange"), Loc("fogOn"));
        // Keyed by object identity: a mesh shared by many renderers is uploaded once, and lookups
        // do not compare contents.
        var meshes = new Dictionary<RtMesh, RlMesh[]>(ReferenceEqualityComparer.Instance);
        var textures = new Dictionary<RtTexture, Raylib_cs.Texture2D>(ReferenceEqualityComparer.Instance);

        var times = new List<double>();
        var draws = new List<double>();
        var triangles = new List<double>();
        var clock = Stopwatch.StartNew();
        // The small tolerance avoids an extra frame when the summed steps land a hair short of the
        // requested time.
        for (var elapsed = 0.0; elapsed + 1e-9 < seconds; elapsed += Step)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            FramePump.Run(world, Step);
            var camera = Camera.FindActive(world);
            var settings = world.RenderSettings;
            Raylib.BeginDrawing();
            // With fog on, the background takes the fog colour; otherwise the camera's clear
            // colour, or black without a camera.
            Raylib.ClearBackground(Renderer3D.ToRl(settings.Fog ? settings.FogColor : camera?.ClearColor ?? Coaster.Runtime.Rendering.Color.Black));
            int drawn = 0, tris = 0;
            if (camera != null)
            {
                var view = ViewMath.View(camera);
                var proj = ViewMath.Projection(camera, width / (float)height);
                var sun = world.FindObjectsOfType<Light>().FirstOrDefault(l => l.Enabled && l.Type == LightType.Directional && l.GameObject.ActiveInHierarchy);
                Raylib.SetShaderValue(shader, locSunDir, sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locSunColor, sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.One, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locAmbient, new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locCamPos, camera.Transform.Position, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locFogColor, new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locFogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(shader, locFogOn, settings.Fog ? 1f : 0f, ShaderUniformDataType.Float);
                // This camera is only a placeholder to enter 3D mode. The real matrices must be
                // set after the call, which loads its own, and are transposed from the row-vector
                // layout of System.Numerics.
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                foreach (var r in world.FindObjectsOfType<MeshRenderer>())
                {
                    if (!r.Enabled || r.Mesh == null || r.Material == null || !r.GameObject.ActiveInHierarchy || r.Material.Color.A <= 0.001f) continue;
                    if (!meshes.TryGetValue(r.Mesh, out var parts)) meshes[r.Mesh] = parts = GpuCache.UploadWhole(r.Mesh);
                    var mat = r.Material;
                    var tex = white;
                    // A failed lookup resets tex to its default, so the upload must assign it
                    // again; with no texture the lookup is skipped and white stays.
                    if (mat.Texture != null && !textures.TryGetValue(mat.Texture, out tex))
                        textures[mat.Texture] = tex = Coaster.Desktop.Text.TextRenderer.Upload(mat.Texture.Pixels, mat.Texture.Width, mat.Texture.Height);
                    // One material serves all renderers, so colour, texture and the two uniforms
                    // are rewritten for each; otherwise the previous renderer's values would carry
                    // over.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = Renderer3D.ToRl(mat.Color);
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
                    Raylib.SetShaderValue(shader, locUnlit, mat.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(shader, locEmission, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B), ShaderUniformDataType.Vec3);
                    var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
                    foreach (var p in parts)
                    {
                        Raylib.DrawMesh(p, material, model);
                        drawn++;
                        tris += p.TriangleCount;
                    }
                }
                Raylib.EndMode3D();
            }
            Raylib.EndDrawing();
            times.Add(clock.Elapsed.TotalMilliseconds - start);
            draws.Add(drawn);
            triangles.Add(tris);
        }
        foreach (var parts in meshes.Values)
            foreach (var p in parts) Raylib.UnloadMesh(p);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(shader);
        world.Dispose();

        // Drops the first tenth of the frames, at most 10, where first uploads weigh most: 1200
        // frames lose 10, 50 lose 5. The printed frame count still includes them.
        var from = Math.Min(10, times.Count / 10);
        var steady = times.Skip(from).Order().ToList();
        // FloorComparison matches "p50=" followed by digits and a point, so the invariant culture
        // matters: a decimal comma would break the match.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench: frames={0} p50={1:0.00} ms p99={2:0.00} ms draws={3:0} triangles={4:0}",
            times.Count, FrameStats.Percentile(steady, 50), FrameStats.Percentile(steady, 99),
            FrameStats.Percentile(draws.Skip(from).Order().ToList(), 50), FrameStats.Percentile(triangles.Skip(from).Order().ToList(), 50)));
        return 0;
    }
}
