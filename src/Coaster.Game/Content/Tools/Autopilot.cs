using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Tools;

/// <summary>
/// A scripted driver for tools and tests: every physics step it sets the speed lever (the HUD's vertical
/// bar, exactly where a finger would put it) from a policy, and throws a switch the lead car is armed
/// for the way the switch wants, as the switch bar would. It drives only what a player can touch.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>The lever (0..1) for the train's state; the default keeps the speed near <see cref="TargetSpeed"/>.</summary>
    public Func<Autopilot, float>? Policy;

    /// <summary>Cruising speed the default policy holds (units/s).</summary>
    public float TargetSpeed = 11f;

    /// <summary>Throw switches when armed (a careful driver); false leaves every switch alone.</summary>
    public bool TakeSwitches = true;

    /// <summary>A switch (by its trigger's name) this driver leaves alone even when it takes the others.</summary>
    public string? LeaveAlone;

    public float Lever { get; private set; }
    public int SwitchesThrown { get; private set; }

    public Engine? Train => Engine.Obj;

    /// <summary>The HUD tells the player to wait for a rival at a crossing (the careful driver brakes for it).</summary>
    public bool RivalWarned
    {
        get
        {
            if (!_lookedForCue)
            {
                _lookedForCue = true;
                _rivalcue = World.FindObjectOfType<Rivalcue>();
            }
            return _rivalcue is { IsDestroyed: false, Shown: true };
        }
    }

    private Rivalcue? _rivalcue;
    private bool _lookedForCue;
    public RailTrain? Rails => Engine.Obj?.GetComponent<RailTrain>();
    public float Speed => Train?.Enginespeed ?? 0f;

    /// <summary>
    /// The careful policy: holds <see cref="TargetSpeed"/>. Ahead of a hazard it does what the hazard cue says, as a
    /// player reading it would (a moment late): the lever the order asks for, toward the speed it names.
    /// </summary>
    public float Careful()
    {
        var cue = Hazardcue.Obj;
        var now = World.Clock.Time;
        _seen.Enqueue((now, cue is { IsDestroyed: false } ? cue.Shown : Hazardorder.None, cue?.Passspeed ?? 0f, Speed));
        while (_seen.Count > 1 && _seen.Peek().At <= now - Hazardcue.Reaction) _acting = _seen.Dequeue();
        if (_acting.Order == Hazardorder.None) return Hold(Speed, TargetSpeed);
        // Timing a hazard, it may ride faster than it otherwise would: a "too fast" warning comes first then.
        if (Speed > 2f && Toofast) return 0f;
        // The speedometer is read with the banner, a moment late.
        return Hazardcue.Lever(_acting.Order, _acting.Read, _acting.Speed);
    }

    private bool Toofast
    {
        get
        {
            _speedcues ??= World.FindObjectOfType<Ridecues>();
            return _speedcues is { IsDestroyed: false } c && (c.Fastwarning is { ActiveInHierarchy: true } || c.Brakewarning is { ActiveInHierarchy: true });
        }
    }

    private Ridecues? _speedcues;
    private readonly Queue<(double At, Hazardorder Order, float Speed, float Read)> _seen = new();
    private (double At, Hazardorder Order, float Speed, float Read) _acting;
    private int _reading;

    /// <summary>Frames the driver spends reading the obstacle hint before pressing its button.</summary>
    public int ReadingFrames = 120;

    /// <summary>Lever that holds a speed: full well below it, easing off toward it, a touch just above it, nothing above that.</summary>
    public static float Hold(float speed, float target) =>
        speed < target - 3f ? 1f : speed < target ? 0.25f + 0.75f * (target - speed) / 3f : speed < target + 2f ? 0.15f : 0f;

    // A lesson of a tutorial level stops the clock until the lever answers it: the driver answers as a
    // player would, pushing up for the accelerate picture and pulling right down for the brake picture.
    // It answers after the frame's updates, as a finger on the lever between two frames would.
    protected override void LateUpdate()
    {
        if (World.Clock.TimeScale > 0f)
        {
            _reading = 0;
            return;
        }
        // The obstacle hint waits for its button: read for a couple of seconds, then pressed, as a player would.
        if (UIcontrol.Obj is { ObstacleHelp.ActiveSelf: true } shown)
        {
            if (++_reading >= ReadingFrames) shown.ObstacleHelpFunc();
            return;
        }
        if (Helplevel.Obj is not { IsDestroyed: false } help) return;
        float? answer = help.Accelobj is { ActiveSelf: true } ? 1f : help.Deaccelobj is { ActiveSelf: true } ? 0f : null;
        if (answer is not { } value || UIcontrol.Obj is not { Verticalset: { } set } ||
            set.GetComponent<Controlsdrag>() is not { Lever: { } lever }) return;
        lever.Value = value;
        Lever = value;
    }

    protected override void FixedUpdate()
    {
        var train = Train;
        if (train == null) return;
        // A rival the HUD warns of comes first: wait for it; otherwise the careful policy with the hazard cue.
        Lever = Math.Clamp(Policy?.Invoke(this) ?? (RivalWarned ? 0f : Careful()), 0f, 1f);
        // The lever is the HUD's bar, pushed only while it is on screen, as a finger would.
        if (UIcontrol.Obj is { Verticalset: { ActiveInHierarchy: true } set } && set.GetComponent<Controlsdrag>() is { Lever: { } lever })
            lever.Value = Lever;

        if (TakeSwitches && train.Triggerobj is { } trigger && trigger.Name != LeaveAlone && trigger.GetComponent<Changetrack>() is { } change)
        {
            if (change.Getdirection == Directiontype.Left) train.Turnleft();
            else train.Turnright();
            if (train.Triggerobj == null) SwitchesThrown++;
        }
    }
}
