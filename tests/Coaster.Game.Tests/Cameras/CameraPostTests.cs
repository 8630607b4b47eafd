using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Content.Data;
using Coaster.Game.Ride;
using Coaster.Game.Tests.Content;
using Coaster.Runtime.Rendering;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.RideCamera;

/// <summary>
/// Every level's track-side camera posts keep the lead car in the clear middle of the screen: not behind the
/// lever panel, the speed box, the switch bar or the top bar, and not hidden under a station roof.
/// </summary>
[Collection("GameStatics")]
public sealed class CameraPostTests(ITestOutputHelper output)
{
    /// <summary>
    /// What the HUD covers of a 1280x720 window, from the bottom left as the camera reports it (with a margin for
    /// the car's own size): the top bar, the switch bar, the speed box, the stop button, the lever panel and the
    /// camera button. The car must be in the window, in front of the camera and outside all of them.
    /// </summary>
    public static readonly (float X0, float Y0, float X1, float Y1)[] Covered =
    [
        (0f, 600f, 1280f, 720f), (0f, 0f, 500f, 210f), (505f, 0f, 775f, 145f), (915f, 0f, 1115f, 215f), (1080f, 0f, 1280f, 480f), (1125f, 470f, 1280f, 630f),
    ];

    public static bool InClearPublic(Vector3 p) => InClear(p);

    /// <summary>The sight line from the camera to the car passes through a station roof.</summary>
    public static bool UnderRoof(Vector3 from, Vector3 car, List<Coaster.Runtime.Scenes.GameObject> roofs)
    {
        foreach (var roof in roofs)
        {
            var (min, max) = roof.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            if (Crosses(from, car, Vector3.Transform(min, roof.Transform.LocalToWorld), Vector3.Transform(max, roof.Transform.LocalToWorld))) return true;
        }
        return false;
    }

    private static bool InClear(Vector3 p) =>
        p.Z > 0 && p.X >= 30f && p.X <= 1250f && p.Y >= 30f && p.Y <= 690f &&
        !Covered.Any(c => p.X >= c.X0 && p.X <= c.X1 && p.Y >= c.Y0 && p.Y <= c.Y1);

    /// <summary>Seconds the camera gets to swing onto a post before the car must be in view.</summary>
    public const float Settle = 1.5f;

    public static TheoryData<int, int> LevelsWithPosts()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, n) in LevelCatalog.Available())
            if (LevelCatalog.Load(w, n) is { } level && level.Items.Any(i => i.Kind == "Longview")) data.Add(w, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithPosts))]
    public void The_lead_car_stays_in_the_clear_middle_while_a_camera_post_shows_it(int world, int number)
    {
        var run = new LevelRun(world, number);
        run.World.Input.ScreenSize = new Vector2(1280, 720);
        var cam = run.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var roofs = run.World.AllObjects.Where(o => o.Name == "Roof" && o.GetComponent<MeshRenderer>() is { Mesh: not null }).ToList();
        double since = -1;
        int frames = 0, outside = 0, hidden = 0;
        var worst = "";
        run.Host.BeforeFrame = (_, _) =>
        {
            // Only the post views: the circling views of the other camera cues follow the car themselves.
            var onPost = Camfollow.Iscamlong && Camfollow.Obj is { Longcamview: 1, Longcampos: not null };
            if (!onPost || Engine.Obj is not { } train || train._engineref.Count == 0) { since = -1; return; }
            var now = run.World.Clock.Time;
            if (since < 0) since = now;
            if (now - since < Settle) return;
            var car = train._engineref[0].Transform.Position;
            var p = cam.WorldToScreenPoint(car);
            frames++;
            var inClear = InClear(p);
            if (!inClear)
            {
                outside++;
                if (worst.Length == 0) worst = $"at {now:0.0} s the car is at screen ({p.X:0}, {p.Y:0}, z {p.Z:0.0})";
            }
            var from = cam.Transform.Position;
            foreach (var roof in roofs)
            {
                var (min, max) = roof.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
                if (Crosses(from, car, Vector3.Transform(min, roof.Transform.LocalToWorld), Vector3.Transform(max, roof.Transform.LocalToWorld))) { hidden++; break; }
            }
        };
        run.Run();
        output.WriteLine($"{world}-{number}: {frames} frames on posts, {outside} outside the clear middle, {hidden} under a roof. {worst}");
        Assert.True(outside == 0 && hidden == 0, $"{world}-{number}: {outside} of {frames} frames outside the clear middle, {hidden} under a roof; {worst}");
    }

    /// <summary>The segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    private static bool Crosses(Vector3 a, Vector3 b, Vector3 p, Vector3 q)
    {
        var min = Vector3.Min(p, q);
        var max = Vector3.Max(p, q);
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (var i = 0; i < 3; i++)
        {
            var (ai, di, lo, hi) = i switch { 0 => (a.X, d.X, min.X, max.X), 1 => (a.Y, d.Y, min.Y, max.Y), _ => (a.Z, d.Z, min.Z, max.Z) };
            if (MathF.Abs(di) < 1e-6f)
            {
                if (ai < lo || ai > hi) return false;
                continue;
            }
            var u = (lo - ai) / di;
            var v = (hi - ai) / di;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }
}
