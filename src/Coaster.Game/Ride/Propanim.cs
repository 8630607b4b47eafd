using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// The animation of an animated prop: it sways its object about a local axis and bobs it, from the pose it
/// was built in. Pausing it (switching it off) holds the pose where it is, as a paused animation does.
/// </summary>
public class Propanim : Behaviour
{
    public Vector3 Axis = Vector3.UnitZ;
    public float Degrees = 30f;
    public float Bob;
    public float Period = 1.2f;

    /// <summary>Time into the animation; it only runs while the prop plays.</summary>
    public float Playtime;

    private Quaternion _rest;
    private Vector3 _restPosition;

    protected override void Awake()
    {
        _rest = Transform.LocalRotation;
        _restPosition = Transform.LocalPosition;
    }

    protected override void Update()
    {
        Playtime += World.Clock.DeltaTime;
        var phase = MathF.Sin(Playtime * 2f * MathF.PI / MathF.Max(0.05f, Period));
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), Degrees * phase * MathF.PI / 180f);
        if (Bob != 0f) Transform.LocalPosition = _restPosition + Vector3.UnitY * (Bob * MathF.Abs(phase));
    }
}
