using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>
/// The showroom's row of trains: while <see cref="Run"/> it rolls forward (the next train comes to the
/// viewing spot), while <see cref="Run2"/> backward, 80 units a second, until the train on show stands
/// at the spot. There the stop check ends the move.
/// </summary>
public sealed class MovingCarts : Behaviour
{
    public static MovingCarts? instance;

    public const float Speed = 80f;

    public bool Run;
    public bool Run2;

    /// <summary>Distance between two trains of the row.</summary>
    public float Spacing = 30f;

    /// <summary>Where the row stands with train 0 at the viewing spot (local position).</summary>
    public Vector3 Home;

    /// <summary>Called when the row stops at a train.</summary>
    public ColliderCheck? Stop;

    protected override void Awake()
    {
        instance = this;
        Home = Transform.LocalPosition;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>How far the row has rolled from its home, along its own forward direction.</summary>
    public float Offset => Vector3.Dot(Transform.LocalPosition - Home, Forward);

    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation);

    private static int Shown => UpgradeScript.instance is { IsDestroyed: false } s ? s.truckIndex : 0;

    protected override void Update()
    {
        if (!Run && !Run2) return;
        var target = Shown * Spacing;
        var step = Speed * World.Clock.DeltaTime;
        var offset = Offset;
        // A new swipe may reverse the row before it stopped: it always heads for the train on show.
        var next = target > offset ? Math.Min(target, offset + step) : Math.Max(target, offset - step);
        Transform.LocalPosition = Home + Forward * next;
        if (MathF.Abs(next - target) < 1e-4f) Arrive();
    }

    /// <summary>Stands the row at the train on show at once.</summary>
    public void Snap()
    {
        Transform.LocalPosition = Home + Forward * (Shown * Spacing);
    }

    private void Arrive()
    {
        if (Stop != null) Stop.Reached();
        else
        {
            Run = false;
            Run2 = false;
        }
    }
}
