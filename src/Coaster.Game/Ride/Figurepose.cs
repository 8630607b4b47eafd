using System.Numerics;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Ride;

/// <summary>
/// The procedural animation of a passenger: it reads the figure's animator ("Animcount" and the "Walk"
/// state) and poses the arms and legs: a stride while walking, knees up and hands on the bar when seated,
/// both arms thrown up and waving when cheering, standing still otherwise.
/// </summary>
public class Figurepose : Behaviour
{
    public Animator? Anim;
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? LegL;
    public Transform? LegR;

    /// <summary>Time into the current pose's cycle; frozen with the game clock.</summary>
    public float Cycle;

    // The still poses (seated, standing) are set once; only the moving ones are written every frame.
    private int _stillPose = -1;

    protected override void LateUpdate()
    {
        Cycle += World.Clock.DeltaTime;
        var count = Anim?.GetInteger("Animcount") ?? 0;
        var walking = Anim?.CurrentStateName == "Walk";
        var still = count == 5 ? 5 : count is not (4 or 6) && !walking ? 0 : -1;
        if (still >= 0 && still == _stillPose) return;
        _stillPose = still;
        float armL, armR, legL, legR, spread = 0f;
        switch (count)
        {
            case 5:
                (armL, armR, legL, legR) = (-50f, -50f, -85f, -85f);
                break;
            case 6:
                var wave = MathF.Sin(Cycle * 9f) * 25f;
                (armL, armR, legL, legR) = (-165f + wave, -165f - wave, -85f, -85f);
                spread = 18f;
                break;
            case 4:
                var shuffle = MathF.Sin(Cycle * 10f) * 12f;
                (armL, armR, legL, legR) = (-20f, -20f, -40f + shuffle, -40f - shuffle);
                break;
            default:
                var stride = walking ? MathF.Sin(Cycle * 8f) * 32f : 0f;
                (armL, armR, legL, legR) = (-stride * 0.8f, stride * 0.8f, stride, -stride);
                break;
        }
        Pose(ArmL, armL, -spread);
        Pose(ArmR, armR, spread);
        Pose(LegL, legL, 0f);
        Pose(LegR, legR, 0f);
    }

    // Pitch about the figure's right axis (negative lifts forward), then a roll outward.
    private static void Pose(Transform? limb, float pitch, float roll)
    {
        if (limb == null) return;
        limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f)
                             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
    }
}
