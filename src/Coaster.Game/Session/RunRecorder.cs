using Coaster.Game.Classic;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Session;

/// <summary>
/// Keeps the level's run: its inputs on a tape (for "watch the replay"), a hash of the lead car's state
/// every physics step (the same hash a replay must reach), the time, crashes and coins of the attempt
/// (continues included) and, when the level is finished, the level's records. In a replay it only hashes.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    /// <summary>Time on the level's clock, crashes and coins of the current attempt, kept across continues.</summary>
    public static float RunSeconds;
    public static int RunCrashes;
    public static int RunCoins;

    /// <summary>What the last finished run beat (read by the complete screen).</summary>
    public static RecordBeaten LastBeaten;

    /// <summary>Frames kept after the end, so a replay shows the finish or the crash.</summary>
    public const float TailSeconds = 2.5f;

    /// <summary>Set by the scene loader hook: this load starts a new attempt (not a continue).</summary>
    public static bool FreshAttempt = true;

    public RunTape? Tape { get; private set; }
    public bool Replaying { get; private set; }
    public ulong Hash { get; private set; } = RunReplay.HashStart;
    public int HashedSteps { get; private set; }
    public RunOutcome? End { get; private set; }

    private float _tail;
    private GhostTrack? _ghost;
    private bool _wasCrashed;

    protected override void Awake()
    {
        var clock = World.Clock;
        if (RunReplay.Playing is { } playing)
        {
            Tape = playing;
            Replaying = true;
            return;
        }
        if (FreshAttempt)
        {
            RunSeconds = 0f;
            RunCrashes = 0;
            RunCoins = 0;
        }
        var pending = RunReplay.PendingStart;
        var tape = new RunTape(World.Scenes.ActiveSceneName ?? "", LevelSelectionScript.themeNo, LevelSelectionScript.levelIndexNo,
            Menupage.Engineselected)
        {
            StartStep = clock.FixedStepCount,
            StartFrame = clock.FrameCount,
            LessonStep = World.Services.Storage.GetInt(StoredKeys.IngameHelp),
            StartFields = pending?.Fields,
            RandomState = pending?.Random ?? World.Services.Random.State,
            StartLayers = pending?.Layers,
        };
        RunReplay.PendingStart = null;
        Tape = tape;
        RunReplay.Recording = tape;
    }

    protected override void FixedUpdate()
    {
        if (End != null) return;
        if (Engine.Obj is not { AllBases.Count: > 0 } train || train.GetComponent<RailTrain>() is not { } rails) return;
        HashedSteps++;
        if (!Replaying && FreshAttempt) SampleGhost(train);
        var lead = train.AllBases[0];
        var h = Hash;
        h = RunReplay.Fold(h, rails.Distance);
        h = RunReplay.Fold(h, rails.Speed);
        var p = lead.Position;
        h = RunReplay.Fold(RunReplay.Fold(RunReplay.Fold(h, p.X), p.Y), p.Z);
        var q = lead.Rotation;
        h = RunReplay.Fold(RunReplay.Fold(RunReplay.Fold(RunReplay.Fold(h, q.X), q.Y), q.Z), q.W);
        Hash = h;

        var ui = UIcontrol.Obj;
        var complete = ui is { IsDestroyed: false, Islevelcomplete: true };
        if (train.Iscrashed && !_wasCrashed)
        {
            _wasCrashed = true;
            if (!Replaying) RunCrashes++;
        }
        if (!complete && !train.Iscrashed) return;
        var step = Tape != null ? RunReplay.StepOf(World, Tape) : HashedSteps;
        End = new RunOutcome(complete, step, Hash);
        if (Replaying || Tape == null) return;
        Tape.End = End;
        RunReplay.Last = Tape;
        if (complete) OfferRecord();
    }

    private void SampleGhost(Engine train)
    {
        if ((HashedSteps - 1) % RunGhosts.Period != 0) return;
        var cars = Math.Min(train.AllBases.Count, GhostTrack.MaxCars);
        _ghost ??= new GhostTrack(LevelSelectionScript.themeNo, LevelSelectionScript.levelIndexNo, cars, RunGhosts.Period, 8192);
        if (cars != _ghost.Cars) return;
        for (var i = 0; i < cars; i++)
        {
            var car = train.AllBases[i];
            _ghost.Add(i, car.Position, car.Rotation);
        }
    }

    protected override void Update()
    {
        var clock = World.Clock;
        if (!Replaying && Tape != null && ReferenceEquals(RunReplay.Recording, Tape))
        {
            Tape.AddFrame(clock.UnscaledDeltaTime, clock.FrameTimeScale);
            if (End != null)
            {
                _tail += clock.UnscaledDeltaTime;
                if (_tail >= TailSeconds) RunReplay.Recording = null;
            }
        }
        if (Replaying || End != null) return;
        if (UIcontrol.Obj is { IsDestroyed: false } ui && ui.IsInvoking("Settimer") && Engine.Obj is { Iscrashed: false })
            RunSeconds += clock.DeltaTime;
    }

    protected override void LateUpdate()
    {
        if (Replaying || Tape == null || !ReferenceEquals(RunReplay.Recording, Tape)) return;
        if (RunReplay.LeverBar() is { } bar) Tape.SetFrameLever(bar.Value);
    }

    protected override void OnDestroy()
    {
        if (Tape != null && ReferenceEquals(RunReplay.Recording, Tape)) RunReplay.Recording = null;
    }

    private void OfferRecord()
    {
        var tape = Tape!;
        var run = new FinishedRun(RunSeconds, RunCrashes, RunCoins);
        LastBeaten = LevelRecords.Offer(World.Services.Storage, tape.World, tape.Level, run, World.Services.Log);
        // The ghost is of the fastest run, and only of one ridden from the start.
        if ((LastBeaten & RecordBeaten.Time) != 0 && FreshAttempt && _ghost != null) RunGhosts.Save(World, _ghost);
        if (LastBeaten != RecordBeaten.None)
            World.Services.Log.Info($"New record for world {tape.World} level {tape.Level}: {LevelRecords.Clock(run.Seconds)}, {run.Crashes} crashes, {run.Coins} coins");
    }

}
