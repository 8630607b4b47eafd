using System.Numerics;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Content.Trains;
using Coaster.Game.Ride;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Figures;

/// <summary>
/// The passengers of a level: one placeholder per seat of the chosen train, standing on the platform beside
/// the seat it will take, in as many boarding groups as the level has rides (the first group the largest), so
/// the last ride leaves with a full train.
/// </summary>
public static class PassengerBuilder
{
    public const int SeatsPerCar = 2;

    /// <summary>Boarding group sizes: <paramref name="seats"/> shared over <paramref name="rides"/> groups.</summary>
    public static int[] Groups(int seats, int rides)
    {
        rides = Math.Max(1, rides);
        var sizes = new int[rides];
        for (var g = 0; g < rides; g++) sizes[g] = seats / rides;
        sizes[0] += seats - seats / rides * rides;
        return sizes;
    }

    public static GameObject Build(World world, BuiltLevel level, int cars)
    {
        var controller = new GameObject(world, "Charactercontrollernew");
        controller.AddComponent<Charactercontrollernew>();
        var shirts = FigureBuilder.ShirtTextures();
        var templates = Enumerable.Range(0, 4).Select(v => FigureBuilder.Template(shirts, v)).ToList();
        var seats = cars * SeatsPerCar;
        var sizes = Groups(seats, level.Data.Rides);
        var seat = 0;
        for (var g = 0; g < sizes.Length; g++)
        {
            for (var k = 0; k < sizes[g]; k++, seat++)
            {
                var car = seat / SeatsPerCar;
                var sample = TrackGeometry.Interpolate(level.MainLine, Wrap(level.Data.StartAt - car * TrainBuilder.CarSpacing, level.MainLine[^1].S));
                // Later groups wait further back on the platform, the right-hand seats' riders a step behind.
                var spot = TrackGeometry.PointIn(sample, new Vector3(-2.3f - 0.9f * g, FigureBuilder.HipHeight - FigureBuilder.HipLift, (seat % 2) * 0.9f - 0.45f));
                var place = new GameObject(world, "Passenger" + (seat + 1), controller.Transform);
                place.Transform.SetPositionAndRotation(spot, TrackGeometry.RotationOf(sample) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
                var maker = place.AddComponent<Instancecharacters>();
                maker.Template = templates[seat % templates.Count];
                maker.Picknumbervalue = g;
                maker.PositionsideInstance = Side.Left;
                maker.Timevalue = 4f;
            }
        }
        return controller;
    }

    private static float Wrap(float s, float length) => ((s % length) + length) % length;
}
