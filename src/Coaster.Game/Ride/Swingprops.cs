using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// The swing family: a prop that moves or turns one way for <see cref="Ltime"/> seconds (phase A) and back
/// for <see cref="Rtime"/> seconds (phase B), along its own local axes, for ever. <see cref="case1"/> says
/// which reversal is due next; 0 keeps it going one way.
/// </summary>
public abstract class Swingprop : Behaviour
{
    public float speed = 1f;
    public float Ltime = 2f;
    public float Rtime = 2f;
    public bool left = true;
    public bool right;
    public int case1 = 1;

    /// <summary>Phase A's direction in local axes; phase B runs the other way.</summary>
    protected abstract Vector3 Axis { get; }

    /// <summary>Turns about the axis (degrees) rather than sliding along it (units).</summary>
    protected abstract bool Rotates { get; }

    /// <summary>For the hazard's timetable: the axis it moves along or about, and whether it turns.</summary>
    internal (Vector3 Axis, bool Turns) Motion => (Axis, Rotates);

    /// <summary>
    /// How far along (units) or about (degrees) its axis it stands, <paramref name="running"/> seconds after it set
    /// off; <paramref name="reverses"/>: it set off with a reversal due (its <see cref="case1"/> was 1).
    /// </summary>
    internal float Travel(float running, bool reverses)
    {
        if (!reverses) return speed * running;
        var cycle = Ltime + Rtime;
        var turns = MathF.Floor(running / cycle);
        var into = running - turns * cycle;
        var drift = turns * (Ltime - Rtime);
        return speed * (drift + (into < Ltime ? into : Ltime - (into - Ltime)));
    }

    // When the running phase is due to end. The next phase is timed from there rather than from the frame
    // that notices the change, so the rhythm does not slip a frame every half cycle.
    private double _phaseEnd = double.NaN;

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        var now = World.Clock.Time;
        if (left)
        {
            Step(Axis * (speed * dt));
            if (case1 == 1)
            {
                case1 = 2;
                _phaseEnd = PhaseStart(now) + Ltime;
                Invoke(nameof(left1), (float)(_phaseEnd - now));
            }
        }
        if (right)
        {
            Step(-Axis * (speed * dt));
            if (case1 == 2)
            {
                case1 = 1;
                _phaseEnd = PhaseStart(now) + Rtime;
                Invoke(nameof(right1), (float)(_phaseEnd - now));
            }
        }
    }

    /// <summary>The last phase's end, unless that lies well back (the prop was switched off meanwhile): then now.</summary>
    private double PhaseStart(double now) => double.IsNaN(_phaseEnd) || now - _phaseEnd > StaleAfter ? now : _phaseEnd;

    private const double StaleAfter = 0.25;

    protected virtual void Step(Vector3 delta)
    {
        if (Rotates) Transform.Rotate(delta);
        else Transform.Translate(delta);
    }

    public void left1()
    {
        left = false;
        right = true;
    }

    public void right1()
    {
        left = true;
        right = false;
    }
}

/// <summary>Turns about its up axis one way, then back.</summary>
public class UpDownRotate : Swingprop
{
    protected override Vector3 Axis => Vector3.UnitY;
    protected override bool Rotates => true;
}

/// <summary>Turns about its left-right axis: a pendulum swinging along the track.</summary>
public class forwoardBackRotate : Swingprop
{
    protected override Vector3 Axis => -Vector3.UnitX;
    protected override bool Rotates => true;
}

/// <summary>Turns about its forward axis: a pendulum swinging across the track.</summary>
public class LeftRightRotator : Swingprop
{
    protected override Vector3 Axis => Vector3.UnitZ;
    protected override bool Rotates => true;
}

/// <summary>Slides up, then down.</summary>
#pragma warning disable CS8981 // the name the level content knows it by
public class updownmove : Swingprop
#pragma warning restore CS8981
{
    protected override Vector3 Axis => Vector3.UnitY;
    protected override bool Rotates => false;
}

/// <summary>Slides to its left, then right.</summary>
public class FrontBackMove : Swingprop
{
    protected override Vector3 Axis => -Vector3.UnitX;
    protected override bool Rotates => false;
}

/// <summary>Slides forward, then back.</summary>
public class LeftRightMove : Swingprop
{
    protected override Vector3 Axis => Vector3.UnitZ;
    protected override bool Rotates => false;
}
