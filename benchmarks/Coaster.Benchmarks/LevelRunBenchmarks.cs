using BenchmarkDotNet.Attributes;
using Coaster.Game.Content.Tools;

namespace Coaster.Benchmarks;

/// <summary>
/// Level 1 of the first world played headless from load to completion by the careful scripted driver.
/// The careful run takes about 60 s of game time; divide by the mean to get the speed-up over real time.
/// </summary>
public class LevelRunBenchmarks
{
    [Benchmark]
    public double PlayLevelOne()
    {
        using var rig = LevelRig.Headless(1, 1);
        rig.RunToEnd(300);
        if (!rig.Ui.Islevelcomplete) throw new InvalidOperationException("The careful driver did not finish level 1.");
        return rig.World.Clock.Time;
    }
}
