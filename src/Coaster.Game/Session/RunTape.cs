using Coaster.Game.Ride;
using Coaster.Runtime.Timing;

namespace Coaster.Game.Session;

/// <summary>
/// One ride of a level as its inputs: the length and rate of every frame, the lever the train read at every
/// physics step, the switches thrown and the camera changes, with what the run started from (the scene, the
/// random generator, the lesson step, the class-wide fields) and how it ended. Played back through the same
/// fixed steps, it rides again exactly. Buffers grow by doubling, so a steady frame records without allocating.
/// </summary>
public sealed class RunTape : IClockTape
{
    private float[] _frameDelta;
    private float[] _frameScale;
    private float[] _frameBar;
    private float[] _lever;
    private int[] _turnStep = new int[8];
    private byte[] _turnWay = new byte[8];
    private int[] _cameraFrame = new int[16];
    private int _playFrame;

    /// <summary>The longest run kept (twenty minutes at 60 frames a second); past it the tape stops and cannot be watched.</summary>
    public const int MaxFrames = 72_000;

    public const int MaxSteps = 60_000;

    public RunTape(string scene, int world, int level, int train, int expectedSeconds = 480)
    {
        Scene = scene;
        World = world;
        Level = level;
        Train = train;
        var frames = Math.Max(64, expectedSeconds * 64);
        _frameDelta = new float[frames];
        _frameScale = new float[frames];
        _frameBar = new float[frames];
        _lever = new float[Math.Max(64, expectedSeconds * 51)];
    }

    public string Scene { get; }
    public int World { get; }
    public int Level { get; }
    public int Train { get; }

    /// <summary>The random generator's state as the scene began to load.</summary>
    public ulong RandomState { get; set; }

    /// <summary>The physics layer collision matrix as the scene began to load.</summary>
    public uint[]? StartLayers { get; set; }

    /// <summary>The lesson step stored as the run began (lessons shape what the ride shows).</summary>
    public int LessonStep { get; set; }

    /// <summary>The class-wide fields as the scene began to load (a continue starts from its snapshot).</summary>
    public object? StartFields { get; set; }

    /// <summary>The fixed-step count before the run's first step; steps are numbered from 1 after it.</summary>
    public long StartStep { get; set; }

    /// <summary>The frame count before the run's first frame; frames are numbered from 1 after it.</summary>
    public long StartFrame { get; set; }

    public int Frames { get; private set; }
    public int Steps { get; private set; }
    public int Turns { get; private set; }
    public int CameraChanges { get; private set; }

    /// <summary>The run went on past what a tape keeps; it is not offered for watching.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>How the run ended, once it has: the step and a hash of the lead car's state then.</summary>
    public RunOutcome? End { get; set; }

    // ---------------------------------------------------------------- recording

    public void AddFrame(float realDelta, float scale)
    {
        if (Frames >= MaxFrames)
        {
            Overflowed = true;
            return;
        }
        if (Frames == _frameDelta.Length)
        {
            var size = Math.Min(Frames * 2, MaxFrames);
            Array.Resize(ref _frameDelta, size);
            Array.Resize(ref _frameScale, size);
            Array.Resize(ref _frameBar, size);
        }
        _frameDelta[Frames] = realDelta;
        _frameScale[Frames] = scale;
        _frameBar[Frames] = float.NaN;
        Frames++;
    }

    /// <summary>Where the lever stood at the end of the latest frame (lessons read it between physics steps).</summary>
    public void SetFrameLever(float value)
    {
        if (Frames > 0) _frameBar[Frames - 1] = value;
    }

    /// <summary>The lever at the end of recorded frame <paramref name="frame"/> (1-based), NaN if none was kept.</summary>
    public float FrameLeverAt(int frame) => frame >= 1 && frame <= Frames ? _frameBar[frame - 1] : float.NaN;

    /// <summary>The lever the train read at step <paramref name="step"/> (1-based); steps it did not read stay NaN.</summary>
    public void SetLever(int step, float lever)
    {
        if (step < 1) return;
        if (step > MaxSteps)
        {
            Overflowed = true;
            return;
        }
        while (step > _lever.Length) Array.Resize(ref _lever, Math.Min(_lever.Length * 2, MaxSteps));
        for (var i = Steps; i < step - 1; i++) _lever[i] = float.NaN;
        _lever[step - 1] = lever;
        if (step > Steps) Steps = step;
    }

    public void AddTurn(int step, Directiontype way)
    {
        if (Turns >= MaxFrames) return;
        if (Turns == _turnStep.Length)
        {
            Array.Resize(ref _turnStep, Turns * 2);
            Array.Resize(ref _turnWay, Turns * 2);
        }
        _turnStep[Turns] = step;
        _turnWay[Turns] = (byte)way;
        Turns++;
    }

    public void AddCameraChange(int frame)
    {
        if (CameraChanges >= MaxFrames) return;
        if (CameraChanges == _cameraFrame.Length) Array.Resize(ref _cameraFrame, CameraChanges * 2);
        _cameraFrame[CameraChanges++] = frame;
    }

    // ---------------------------------------------------------------- playing back

    /// <summary>The lever recorded for <paramref name="step"/>, or the given one past the tape's end.</summary>
    public float LeverAt(int step, float otherwise)
    {
        if (step < 1 || step > Steps) return otherwise;
        var v = _lever[step - 1];
        return float.IsNaN(v) ? otherwise : v;
    }

    /// <summary>Calls <paramref name="turn"/> for each switch thrown just before step <paramref name="step"/>.</summary>
    public void TurnsAt(int step, Action<Directiontype> turn)
    {
        for (var i = 0; i < Turns; i++)
            if (_turnStep[i] == step) turn((Directiontype)_turnWay[i]);
    }

    public bool CameraChangeAt(int frame)
    {
        for (var i = 0; i < CameraChanges; i++)
            if (_cameraFrame[i] == frame) return true;
        return false;
    }

    public void Rewind() => _playFrame = 0;

    /// <summary>Frames played back so far.</summary>
    public int PlayedFrames => _playFrame;

    public bool Next(out float realDeltaTime, out float timeScale)
    {
        if (_playFrame >= Frames)
        {
            realDeltaTime = 0f;
            timeScale = 1f;
            return false;
        }
        realDeltaTime = _frameDelta[_playFrame];
        timeScale = _frameScale[_playFrame];
        _playFrame++;
        return true;
    }
}

/// <summary>How a recorded run ended: finished or crashed, at which step, and the lead car's state hash there.</summary>
public readonly record struct RunOutcome(bool Completed, int Step, ulong Hash);
