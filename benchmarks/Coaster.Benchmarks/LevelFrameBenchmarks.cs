using BenchmarkDotNet.Attributes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Session;
using Coaster.Runtime.Physics;

namespace Coaster.Benchmarks;

/// <summary>
/// One headless frame of a real level in steady state: the careful driver holds the train on the rails
/// at cruising speed with the HUD, ride camera, passengers and scenery all live. The things that happen
/// once in a while are switched off first, so every measured frame is the frame a ride repeats: the
/// track's trigger volumes (coins, cues, finish), the once-a-second timer text and the brake squeal.
/// The pickup badge keeps blinking: its animator runs in every measured frame.
/// Such a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private LevelRig _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = LevelRig.Headless(1, 1);
        // Past the opening flight and out of the station, riding the main line.
        _rig.Host.RunUntil(() => _rig.World.Clock.Time > 20 && _rig.Rails.IsOnRails && _rig.Rails.Speed > 5f, 10_000);
        if (!_rig.Rails.IsOnRails) throw new InvalidOperationException("The train is not on the rails.");
        _rig.Ui.CancelInvoke(nameof(UIcontrol.Settimer));
        _rig.Train.Brakesoundclips.Clear();
        var train = _rig.Train.Transform;
        foreach (var volume in _rig.World.FindObjectsOfType<Collider>())
            if (volume.IsTrigger && !volume.Transform.IsChildOf(train)) volume.Enabled = false;
        _rig.Host.RunFrames(500);
        if (!_rig.Rails.IsOnRails) throw new InvalidOperationException("The train left the rails.");
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void LevelFrame() => _rig.Host.Frame();
}
