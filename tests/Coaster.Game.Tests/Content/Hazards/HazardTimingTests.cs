using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Content.Hazards;

/// <summary>
/// Each timed hazard, stood over the rails of a real level: a train that reaches it while its dangerous part is
/// in the way crashes, one that passes in a clear window gets through. The arrival is chosen from the hazard's
/// own learned schedule, then the train holds that speed; the crash (or not) is the physics' own.
/// </summary>
[Collection("GameStatics")]
public sealed class HazardTimingTests(ITestOutputHelper output) : IDisposable
{
    // The probe rides the changed level in place of the file for the rest of the run: the file's comes back, so
    // the tests after these ride Heaven 5 as it is.
    public void Dispose() =>
        LevelCatalog.Use(LevelData.Parse(File.ReadAllText(ContentPaths.PathOf(LevelCatalog.RelativePath(1, 5)))));

    private const float At = 391.9f;

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in (string[])["Hammer", "GhostHammer", "FireDrigon", "RoundCutter", "Monkey", "ArrowStopRun", "FrontBackMove", "LeftRightMove", "updownmove", "UpDownRotate", "LeftRightRotator", "forwoardBackRotate"])
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_train_arriving_while_the_hazard_is_on_crashes_and_one_arriving_while_it_is_off_passes(string kind, bool inThePath)
    {
        var level = Level(kind);
        var probe = new RideProbe(level);
        float? chosen = null;
        var cue = Hazardcue.Obj!;
        // In the path: a steady speed chosen once so the pass falls inside an on phase. Clear of it: the careful
        // driver timing its pass from the hazard cue.
        probe.Pilot.Policy = p =>
        {
            if (chosen == null && cue.Shown != Hazardorder.None && cue.Hazardahead is > 20f and < 70f)
                chosen = inThePath ? Choose(cue, kind, p.Speed) : p.Speed;
            if (!inThePath) return p.Careful();
            // Until the speed is chosen, a steady careful speed, so the choice starts from the speed it assumes.
            if (chosen is not { } u) return Autopilot.Hold(p.Speed, 11f);
            return p.Speed > u + 0.5f ? 0f : Autopilot.Hold(p.Speed, u);
        };
        probe.RunUntil(p => chosen != null && p.S > At + 40f, 200);
        output.WriteLine($"{kind}: speed {chosen:0.0}, crashed {probe.Crashed} at {probe.S:0}");
        Assert.NotNull(chosen);
        Assert.Equal(inThePath, probe.Crashed);
        if (inThePath) Assert.InRange(probe.S, At - 20f, At + 25f);
    }

    /// <summary>A steady speed, nearest the train's own, whose pass falls well inside an on phase.</summary>
    private static float? Choose(Hazardcue cue, string kind, float speed)
    {
        // The arrows fly for a blink, so their pass is timed at the speed the train already has.
        var (from, to) = kind == "ArrowStopRun" ? (speed + 0.2f, speed - 0.2f) : (11f, 6f);
        for (var u = from; u >= to; u -= kind == "ArrowStopRun" ? 0.05f : 0.25f)
        {
            if (cue.Lookat(u, 0.35f) is not { } w) return null;
            if (cue.Ahead.Any(c => DeepIn(c, w.In, w.Out, kind))) return u;
        }
        return null;
    }

    private static bool DeepIn(Hazardclock clock, float tin, float tout, string kind)
    {
        var now = clock.World.Clock.Time;
        // The arrows are in the way for a blink: any flight while the train is under them will do.
        if (kind == "ArrowStopRun") return clock.Blockedbetween(now + tin + 0.2, now + tout - 0.2);
        var mid = now + (tin + tout) / 2.0;
        for (var k = -3; k <= 3; k++)
            if (!clock.Blockedbetween(mid + k * 0.1, mid + k * 0.1 + 0.01)) return false;
        return true;
    }

    /// <summary>Heaven 5 with its timed hazard swapped for one of <paramref name="kind"/>, set as a level would set it.</summary>
    internal static LevelData Level(string kind)
    {
        var level = LevelCatalog.Load(1, 5)!;
        var hazard = new HazardData { Kind = kind, At = At, Offset = [0, 0, 0] } switch
        {
            { Kind: "FrontBackMove" or "LeftRightMove" } h => h with { Speed = 2.5f, Times = [2.4f, 2.4f], Obstacle = true },
            { Kind: "updownmove" } h => h with { Offset = [0, -0.6f, 0], Speed = 1.5f, Times = [2.5f, 2.5f], Obstacle = true },
            { Kind: "UpDownRotate" } h => h with { Speed = 60f, Times = [3f, 3f], Obstacle = true },
            { Kind: "LeftRightRotator" } h => h with { Offset = [0, 0.5f, 0], Speed = 24f, Times = [5f, 5f], Obstacle = true },
            { Kind: "forwoardBackRotate" } h => h with { Offset = [0, 0.6f, 0], Speed = 24f, Times = [5f, 5f], Obstacle = true, Size = [1.2f, 1f, 1f] },
            { Kind: "ArrowStopRun" } h => h with { Speed = 36f },
            var h => h,
        };
        return level with { Hazards = [.. level.Hazards.Where(h => !h.IsObstacle), hazard] };
    }
}
