using BenchmarkDotNet.Attributes;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Physics;

namespace Coaster.Benchmarks;

/// <summary>
/// A headless level frame on the second try of a level, with the first try's ghost riding beside the train
/// and without it: what the ghost costs a frame. Both ride the same steady stretch with the run being recorded,
/// so the frame also shows that recording allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class GhostFrameBenchmarks
{
    private LevelRig _rig = null!;

    [Params(false, true)]
    public bool Ghost;

    [GlobalSetup]
    public void Setup()
    {
        _rig = LevelRig.Headless(1, 4);
        _rig.RunToEnd(600);
        if (!_rig.Ui.Islevelcomplete) throw new InvalidOperationException("The first try did not finish.");
        _rig.Host.RunFrames(5);
        _rig.Store.SetInt(GhostTrain.SettingKey, Ghost ? 1 : 0);
        _rig.World.Scenes.LoadScene(LevelStart.Select(1, 4));
        _rig.Host.RunUntil(() => _rig.World.Clock.Time > 40 && _rig.Rails.IsOnRails && _rig.Rails.Speed > 5f, 100_000);
        if (Ghost && _rig.World.FindObjectOfType<GhostTrain>() is not { Track: not null }) throw new InvalidOperationException("No ghost rides.");
        _rig.Ui.CancelInvoke(nameof(UIcontrol.Settimer));
        _rig.Train.Brakesoundclips.Clear();
        var train = _rig.Train.Transform;
        foreach (var volume in _rig.World.FindObjectsOfType<Collider>())
            if (volume.IsTrigger && !volume.Transform.IsChildOf(train)) volume.Enabled = false;
        _rig.Host.RunFrames(300);
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void SecondTryFrame() => _rig.Host.Frame();
}
