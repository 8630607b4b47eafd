using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Session;

/// <summary>
/// Where the ride's inputs meet the tapes: the train asks here for the lever it reads each step and tells
/// of the switches it throws, a recording keeps them, a replay hands back the recorded ones. A replay plays
/// on a scratch layer over the store and puts the class-wide fields back when it ends, so watching a run
/// changes nothing the player owns.
/// </summary>
public static class RunReplay
{
    /// <summary>The tape being recorded in the level scene now, if any.</summary>
    public static RunTape? Recording;

    /// <summary>The tape being played back now, if any.</summary>
    public static RunTape? Playing;

    /// <summary>The last run that ended (finished or crashed): what "watch the replay" plays.</summary>
    public static RunTape? Last;

    /// <summary>What the game was doing before the replay began, to go back to afterwards.</summary>
    public static object? Return;

    /// <summary>The class-wide fields and random state as the level scene being loaded began to load.</summary>
    public static PendingRun? PendingStart;

    /// <summary>Watches scene loads so each level run knows what it started from (once per world).</summary>
    public static void Attach(World world)
    {
        world.Scenes.SceneLoading += name =>
        {
            if (!name.StartsWith(Content.Scenes.LevelStart.ThemePrefix, StringComparison.Ordinal)) return;
            if (Playing is { } tape)
            {
                // The replay starts from exactly what the recorded run started from.
                if (tape.StartFields != null) ClassWideFields.Restore(tape.StartFields);
                world.Services.Random.State = tape.RandomState;
                if (tape.StartLayers != null) world.Physics.IgnoredLayerMasks = tape.StartLayers;
                return;
            }
            RunRecorder.FreshAttempt = Engine.Campos == System.Numerics.Vector3.Zero && UIcontrol.Savepointpos == System.Numerics.Vector3.Zero;
            PendingStart = new PendingRun(ClassWideFields.Capture(), world.Services.Random.State, world.Physics.IgnoredLayerMasks);
        };
    }

    /// <summary>The scene a replay goes back to.</summary>
    public const string AfterReplay = "LevelSelection";

    /// <summary>The step of <paramref name="tape"/> that a change made now is seen by (1-based).</summary>
    public static int StepOf(World world, RunTape tape) =>
        (int)(world.Clock.FixedStepCount - tape.StartStep) + (world.Clock.InFixedStep ? 0 : 1);

    /// <summary>The lever the train reads this step: the recorded one in a replay, else the live one (kept when recording).</summary>
    public static float Lever(World world, float live)
    {
        if (Playing is { } tape) return tape.LeverAt(StepOf(world, tape), live);
        if (Recording is { } rec) rec.SetLever(StepOf(world, rec), live);
        return live;
    }

    public static void Turned(World world, Directiontype way)
    {
        if (Recording is { } rec) rec.AddTurn(StepOf(world, rec), way);
    }

    public static void CameraChanged(World world)
    {
        if (Recording is { } rec) rec.AddCameraChange((int)(world.Clock.FrameCount - rec.StartFrame));
    }

    /// <summary>Whether the player can watch the last run now.</summary>
    public static bool CanWatch => Last is { End: not null, Overflowed: false } && Playing == null;

    /// <summary>Reloads the last run's level and plays its inputs back; false when there is none.</summary>
    public static bool Watch(World world)
    {
        if (!CanWatch || Last is not { } tape) return false;
        Return = new Saved(ClassWideFields.Capture(), world.Services.Storage, world.Services.Random.State, world.Physics.IgnoredLayerMasks);
        var scratch = new ScratchStoredSettings(world.Services.Storage);
        scratch.SetInt(StoredKeys.IngameHelp, tape.LessonStep);
        world.Services.Storage = scratch;
        tape.Rewind();
        Playing = tape;
        Recording = null;
        world.Services.Log.Info($"Replay of world {tape.World} level {tape.Level}: {tape.Frames} frames, {tape.Steps} steps");
        world.Scenes.LoadScene(tape.Scene);
        return true;
    }

    /// <summary>Ends a replay: the clock back to the host, the real store and fields back, and on to <see cref="AfterReplay"/>.</summary>
    public static void Leave(World world, bool loadNext = true)
    {
        if (Playing == null) return;
        Playing = null;
        world.Clock.Tape = null;
        world.Clock.TimeScale = 1f;
        if (Return is Saved saved)
        {
            world.Services.Storage = saved.Store;
            ClassWideFields.Restore(saved.Fields);
            world.Services.Random.State = saved.Random;
            world.Physics.IgnoredLayerMasks = saved.Layers;
        }
        else if (world.Services.Storage is ScratchStoredSettings scratch)
        {
            world.Services.Storage = scratch.Under;
        }
        Return = null;
        if (loadNext) world.Scenes.LoadScene(AfterReplay);
    }

    public sealed record PendingRun(object Fields, ulong Random, uint[] Layers);

    private sealed record Saved(object Fields, IStoredSettings Store, ulong Random, uint[] Layers);

    /// <summary>The HUD's speed lever, if the level shows one.</summary>
    public static Coaster.Runtime.Ui.Bar? LeverBar() =>
        UIcontrol.Obj is { IsDestroyed: false, Verticalset: { } set } && set.GetComponent<Controlsdrag>() is { verticalScrollBar: { } bar }
            ? bar.GetComponent<Coaster.Runtime.Ui.Bar>()
            : null;

    /// <summary>Folds a value into a 64-bit FNV-1a hash.</summary>
    public static ulong Fold(ulong hash, float value)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public const ulong HashStart = 14695981039346656037UL;

}
