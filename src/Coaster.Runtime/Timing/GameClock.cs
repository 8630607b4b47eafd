namespace Coaster.Runtime.Timing;

/// <summary>
/// The game clock. <see cref="TimeScale"/> 0 freezes game time (no fixed steps, no delayed calls, no
/// scaled tweens); 0.2 runs it at a fifth of real time. Real frame time is capped at
/// <see cref="MaxDeltaTime"/> so a stall cannot explode the simulation.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private double _fixedAccumulator;
    private bool _inFixedStep;
    private float _frameDeltaTime;

    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// When set, each frame takes its length and rate from here instead of from the host and from
    /// <see cref="TimeScale"/>: a recorded run then steps and schedules exactly as it did.
    /// </summary>
    public IClockTape? Tape { get; set; }

    /// <summary>The rate this frame's game time was advanced with (what <see cref="TimeScale"/> was as the frame began).</summary>
    public float FrameTimeScale { get; private set; } = 1f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Fixed steps per frame at most; what is left over is dropped, not carried.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Game time in seconds (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start in seconds (capped per frame, unscaled).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time of the fixed steps taken so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Scaled frame time; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep => _inFixedStep;

    internal void BeginFrame(float realDeltaTime)
    {
        if (Tape != null && Tape.Next(out var tapeDelta, out var tapeScale))
        {
            realDeltaTime = tapeDelta;
            TimeScale = tapeScale;
        }
        var real = Math.Clamp(realDeltaTime, 0f, MaxDeltaTime);
        var scale = Math.Max(0f, TimeScale);
        FrameTimeScale = scale;
        UnscaledDeltaTime = real;
        _frameDeltaTime = real * scale;
        UnscaledTime += real;
        Time += _frameDeltaTime;
        _fixedAccumulator += (double)real * scale;
        FrameCount++;
    }

    /// <summary>How many fixed steps this frame owes; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f) return 0;
        // A tiny tolerance keeps rounding from losing a step at exact multiples (50 per game second).
        var steps = (int)Math.Floor((_fixedAccumulator + 1e-9) / FixedDeltaTime);
        if (steps <= 0) return 0;
        _fixedAccumulator -= steps * (double)FixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        return steps;
    }

    internal void EnterFixedStep()
    {
        _inFixedStep = true;
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
    }

    internal void LeaveFixedStep() => _inFixedStep = false;
}

/// <summary>Frame lengths and rates played back into the clock, one pair a frame, until it runs out.</summary>
public interface IClockTape
{
    /// <summary>The next frame's real length and rate; false once the tape is over (the host's own time then applies).</summary>
    bool Next(out float realDeltaTime, out float timeScale);
}
