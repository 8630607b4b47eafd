using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Replay;

/// <summary>
/// One authored level played headless by the careful autopilot, hashed every fixed step. The pinned value
/// notices any change of behaviour: a refactor, a library update, a tuning slip.
/// </summary>
[Collection("GameStatics")]
public sealed class GoldenReplayTests
{
    // Second world, first level: authored, with a switch, and left alone by the first world's retuning.
    private const int World = 2;
    private const int Level = 1;

    /// <summary>
    /// Re-pin only for an intended change of behaviour: run this test, copy the hash its failure prints
    /// here, and say in the commit message what changed and why.
    /// </summary>
    private const ulong PinnedHash = 0xB73F7037C2453787UL;

    [Fact]
    public void The_careful_autopilot_replays_the_level_step_for_step_to_the_pinned_hash()
    {
        var first = Play();
        var second = Play();

        Assert.True(first.Complete, $"the careful driver did not finish world {World} level {Level} ({first.Steps} steps)");
        Assert.Equal(first, second);
        Assert.True(first.Hash == PinnedHash,
            $"Replay hash 0x{first.Hash:X16} after {first.Steps} steps differs from the pinned 0x{PinnedHash:X16}. " +
            "If the change of behaviour is intended, set PinnedHash to the new value and give the reason in the commit message; " +
            "otherwise something changed what the ride does.");
    }

    private sealed record Run(ulong Hash, int Steps, bool Complete);

    private static Run Play()
    {
        using var rig = LevelRig.Headless(World, Level);
        var recorder = new GameObject(rig.World, "Recorder").AddComponent<StepRecorder>();
        rig.RunToEnd(400);
        return new Run(recorder.Hash, recorder.Steps, rig.Ui.Islevelcomplete);
    }

    /// <summary>Folds the lead car's distance, speed and pose into a 64-bit FNV-1a hash every fixed step.</summary>
    private sealed class StepRecorder : Behaviour
    {
        public ulong Hash { get; private set; } = 14695981039346656037UL;
        public int Steps { get; private set; }

        protected override void FixedUpdate()
        {
            // Read only: asking the rail train for its cars would set it up earlier than the game does.
            if (Engine.Obj is not { AllBases.Count: > 0 } train || train.GetComponent<RailTrain>() is not { } rails) return;
            Steps++;
            var lead = train.AllBases[0];
            Add(rails.Distance);
            Add(rails.Speed);
            var p = lead.Position;
            Add(p.X); Add(p.Y); Add(p.Z);
            var q = lead.Rotation;
            Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
        }

        private void Add(float value)
        {
            var bits = (uint)BitConverter.SingleToInt32Bits(value);
            var h = Hash;
            for (var i = 0; i < 4; i++)
            {
                h ^= (bits >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
            Hash = h;
        }
    }
}
