using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Trains;

/// <summary>
/// A train to look at: the same car shells as the ridden train, with its wheels drawn in, but no
/// bodies, joints, sounds or driving component, so a showroom can hold all fourteen at once.
/// </summary>
public static class ShowroomModel
{
    /// <summary>Length from the lead car's nose to the last car's tail.</summary>
    public static float Length(TrainData train) => (train.Cars - 1) * TrainBuilder.CarSpacing + TrainBuilder.CarLength + 1.2f;

    /// <summary>Builds the model with its middle at the origin, lead car toward +Z.</summary>
    public static GameObject Build(World world, TrainData train, Transform? parent = null)
    {
        var root = new GameObject(world, train.Name, parent);
        var body = new Material(train.Name + " body", Color.FromHex(train.Body));
        var trim = new Material(train.Name + " trim", Color.FromHex(train.Trim));
        var wheels = new Material("Wheel", Color.White);
        var wheelMesh = WheelMesh();
        var middle = (train.Cars - 1) * TrainBuilder.CarSpacing / 2f;
        for (var i = 1; i <= train.Cars; i++)
        {
            var car = new GameObject(world, "Cart" + i, root.Transform);
            car.Transform.LocalPosition = new Vector3(0, TrackBuilder.RideHeight, middle - (i - 1) * TrainBuilder.CarSpacing);
            TrainBuilder.CarMeshes(car, train, i == 1, body, trim);
            var w = new GameObject(world, "Wheels", car.Transform);
            var r = w.AddComponent<MeshRenderer>();
            r.Mesh = wheelMesh;
            r.Material = wheels;
        }
        return root;
    }

    // The eight wheels of a car in one mesh: one draw per car instead of eight.
    private static Mesh WheelMesh()
    {
        var mb = new MeshBuilder { Tint = new Color(0.16f, 0.16f, 0.18f) };
        foreach (var y in (float[])[-(TrackBuilder.RideHeight - 0.15f), -(TrackBuilder.RideHeight + 0.35f)])
            foreach (var x in (float[])[-TrackBuilder.Gauge, TrackBuilder.Gauge])
                foreach (var z in (float[])[0.9f, -0.9f])
                    mb.Disc(new Vector3(x, y, z), Vector3.UnitX, 0.15f, 0.1f, 8);
        return mb.Build("ShowroomWheels");
    }
}
