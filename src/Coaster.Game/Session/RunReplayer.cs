using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Ride;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Session;

/// <summary>
/// Plays a recorded run back in the level scene: the clock takes the recorded frames, the train the recorded
/// lever and switches, the ride camera the recorded changes. Dragging the mouse swings a free camera round
/// the train (a click goes back to the ride camera); any key or pad button leaves, and so does the end of the tape.
/// </summary>
public sealed class RunReplayer : Behaviour
{
    /// <summary>Degrees of orbit per pixel of mouse drag.</summary>
    public float OrbitRate = 0.3f;

    public float OrbitDistance = 18f;

    public bool Orbiting { get; private set; }

    /// <summary>The "replay" banner over the HUD, shown while a replay plays.</summary>
    public GameObject? Banner;

    private RunTape? _tape;
    private float _yaw;
    private float _pitch = 20f;
    private bool _dragged;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    protected override void Awake()
    {
        if (RunReplay.Playing is not { } tape)
        {
            Enabled = false;
            return;
        }
        _tape = tape;
        tape.StartStep = World.Clock.FixedStepCount;
        tape.StartFrame = World.Clock.FrameCount;
        World.Clock.Tape = tape;
    }

    protected override void Start() => Banner?.SetActive(_tape != null);

    protected override void FixedUpdate()
    {
        if (_tape == null || Engine.Obj is not { IsDestroyed: false } train) return;
        _tape.TurnsAt(RunReplay.StepOf(World, _tape), train.TurnFromTape);
    }

    protected override void Update()
    {
        if (_tape == null) return;
        var frame = (int)(World.Clock.FrameCount - _tape.StartFrame);
        // This component updates first in the level, so the lever stands where it stood for everything that read it.
        var lever = _tape.FrameLeverAt(frame);
        if (!float.IsNaN(lever) && RunReplay.LeverBar() is { } bar) bar.Value = lever;
        if (_tape.CameraChangeAt(frame)) UIcontrol.Obj?.CameraChange();
        var input = World.Input;
        if (AnyKey(input) || _tape.PlayedFrames >= _tape.Frames)
        {
            RunReplay.Leave(World);
            return;
        }
        if (input.GetMouseButton(0) && input.PointerDelta.LengthSquared() > 4f)
        {
            _dragged = true;
            Orbit(input.PointerDelta);
        }
        if (input.GetMouseButtonUp(0))
        {
            if (!_dragged) SetOrbit(false);
            _dragged = false;
        }
        if (input.ScrollDelta != 0f) OrbitDistance = Math.Clamp(OrbitDistance - input.ScrollDelta * 2f, 6f, 60f);
    }

    protected override void LateUpdate()
    {
        if (!Orbiting || Camfollow.Obj is not { IsDestroyed: false } cam || Engine.Obj is not { AllBases.Count: > 0 } train) return;
        var target = train.AllBases[0].Position;
        var rotation = Quaternion.CreateFromYawPitchRoll(_yaw * MathF.PI / 180f, _pitch * MathF.PI / 180f, 0f);
        var back = Vector3.Transform(new Vector3(0f, 0f, -OrbitDistance), rotation);
        cam.Transform.Position = target + back;
        cam.Transform.Rotation = rotation;
    }

    private void Orbit(Vector2 delta)
    {
        SetOrbit(true);
        _yaw += delta.X * OrbitRate;
        _pitch = Math.Clamp(_pitch - delta.Y * OrbitRate, -10f, 80f);
    }

    private void SetOrbit(bool on)
    {
        if (Orbiting == on) return;
        Orbiting = on;
        // The ride camera stands aside while the free camera is used, and takes over again after.
        if (Camfollow.Obj is { IsDestroyed: false } cam) cam.Enabled = !on;
    }

    protected override void OnDestroy()
    {
        if (_tape != null && ReferenceEquals(World.Clock.Tape, _tape)) World.Clock.Tape = null;
    }

    private static bool AnyKey(InputState input)
    {
        foreach (var key in AllKeys)
            if (key != Key.None && input.GetKeyDown(key)) return true;
        return input.GetMouseButtonDown(1);
    }
}
