/*
 * Drives the cars of a model around a flat circle, placing each one afresh every frame from a
 * single shared angle.
 */
using System.Numerics;
using Coaster.Game.Content.Trains;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>The level-selection landscape's train: its cars follow their island's loop of rails for ever.</summary>
public sealed class ShowcaseRide : Behaviour
{
    /// <summary>Speed along the loop, units per second.</summary>
    public float Speed = 6f;
    public float Radius = 12f;
    public float Height;
    public GameObject? Model;

    private float _angle;

    protected override void Update()
    {
        // A zero radius would divide by zero below.
        if (Model == null || Radius <= 0f) return;
        // Speed over radius gives radians: 6 / 12 turns 0.5 a second. Wrapping at a full turn
        // keeps the float small without a visible jump.
        _angle = (_angle + Speed / Radius * World.Clock.DeltaTime) % MathF.Tau;
        Model.Transform.LocalPosition = Vector3.Zero;
        Model.Transform.LocalRotation = Quaternion.Identity;
        var cars = Model.Transform.Children;
        for (var k = 0; k < cars.Count; k++)
        {
            // Car 0 leads; each later car trails by one spacing measured along the arc.
            var a = _angle - k * TrainBuilder.CarSpacing / Radius;
            var car = cars[k];
            car.LocalPosition = new Vector3(MathF.Cos(a) * Radius, Height + TrackBuilderRideHeight, MathF.Sin(a) * Radius);
            // The circle's tangent, towards growing angles, so cars face their travel.
            car.LocalRotation = MathUtil.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)), Vector3.UnitY);
        }
    }

    private const float TrackBuilderRideHeight = Content.Tracks.TrackBuilder.RideHeight;
}
