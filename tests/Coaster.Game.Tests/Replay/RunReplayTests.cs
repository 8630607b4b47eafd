using Coaster.Game.Content.Tools;
using Coaster.Game.Session;
using Coaster.Game.Tests.Content;

namespace Coaster.Game.Tests.Replay;

/// <summary>
/// A run's recorded inputs, played back through the same fixed steps in a reloaded level, must end as the
/// run did: at the same step with the same lead-car state hash. Every level file is played twice, carefully
/// (a finish) and flat out (a crash), so this is a determinism test of every level.
/// </summary>
[Collection("GameStatics")]
public sealed class RunReplayTests
{
    public static TheoryData<int, int> Levels() => LevelFiles.Every();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_careful_run_and_a_crashing_run_replay_to_the_same_end(int world, int level)
    {
        foreach (var reckless in new[] { false, true })
        {
            using var rig = LevelRig.Headless(world, level);
            if (reckless) rig.Pilot!.Policy = _ => 1f;
            rig.RunToEnd(700);
            var recorded = rig.World.FindObjectOfType<RunRecorder>()!;
            // The recorder notes the end at the next physics step.
            rig.Host.RunUntil(() => recorded.End != null, 100);
            Assert.NotNull(recorded.End);
            // A moment after the end is kept, so the replay shows it.
            rig.Host.RunUntil(() => RunReplay.Recording == null, 1_000);
            Assert.Equal(!reckless, recorded.End!.Value.Completed);
            var tape = RunReplay.Last!;
            Assert.Same(recorded.Tape, tape);

            Assert.True(RunReplay.Watch(rig.World));
            RunRecorder? replay = null;
            rig.Host.RunUntil(() => (replay = rig.World.FindObjectOfType<RunRecorder>()) is { Replaying: true, End: not null } ||
                                    RunReplay.Playing == null, 200_000);
            Assert.True(replay is { Replaying: true }, $"world {world} level {level} reckless {reckless}: the replay left before its end: recorded {recorded.End} frames {tape.Frames} steps {tape.Steps} played {tape.PlayedFrames}; replay {replay?.Replaying} {replay?.HashedSteps} {replay?.End} scene {rig.World.Scenes.ActiveSceneName}");
            Assert.Equal(recorded.End, replay!.End);
        }
    }
}

[Collection("GameStatics")]
public sealed class WatchReplayTests
{
    [Fact]
    public void Watching_from_the_complete_screen_replays_the_run_pays_nothing_and_goes_back_to_level_selection()
    {
        using var rig = LevelRig.Headless(1, 4);
        rig.RunToEnd(600);
        var recorded = rig.World.FindObjectOfType<RunRecorder>()!;
        rig.Host.RunUntil(() => rig.World.FindObjectsOfType<RunRecordPanel>().Any(p => p.WatchBtn is { ActiveInHierarchy: true }), 2_000);
        var coins = rig.Store.GetInt(Coaster.Game.State.StoredKeys.TotalCoins);
        var tickets = rig.Store.GetInt(Coaster.Game.State.StoredKeys.TicketCount);
        var record = rig.Store.GetString(Coaster.Game.Progression.LevelRecords.Key(1, 4));
        var end = recorded.End;

        var panel = rig.World.FindObjectsOfType<RunRecordPanel>().First(p => p.WatchBtn is { ActiveInHierarchy: true });
        panel.Watch();
        RunRecorder? replay = null;
        rig.Host.RunUntil(() => (replay = rig.World.FindObjectOfType<RunRecorder>()) is { Replaying: true, End: not null }, 200_000);
        Assert.Equal(end, replay!.End);
        rig.Host.RunUntil(() => RunReplay.Playing == null, 2_000);
        rig.Host.RunFrames(3);

        Assert.Equal(RunReplay.AfterReplay, rig.World.Scenes.ActiveSceneName);
        Assert.Same(rig.World.Services.Storage, rig.Store);
        Assert.IsNotType<Coaster.Runtime.Storage.ScratchStoredSettings>(rig.World.Services.Storage);
        Assert.Equal(coins, rig.Store.GetInt(Coaster.Game.State.StoredKeys.TotalCoins));
        Assert.Equal(tickets, rig.Store.GetInt(Coaster.Game.State.StoredKeys.TicketCount));
        Assert.Equal(record, rig.Store.GetString(Coaster.Game.Progression.LevelRecords.Key(1, 4)));
        Assert.Null(rig.World.Clock.Tape);
    }
}
