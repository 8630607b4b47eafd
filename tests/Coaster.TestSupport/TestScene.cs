using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.TestSupport;

/// <summary>Track pieces, trains and ground for tests and benchmarks.</summary>
public static class TestScene
{
    public const int TrainLayer = 8;
    public const int WheelLayer = 11;
    public const int TrackLayer = 9;

    /// <summary>
    /// A rail piece on its own object; with <paramref name="colliders"/>, a deck under the rail on the track
    /// layer (one triangle strip, 1.6 wide, its top at rail level, so landing cars meet no inner edges).
    /// </summary>
    public static RailPiece Piece(World world, string name, RailPath path, bool colliders = true, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent) { Layer = TrackLayer };
        var piece = go.AddComponent<RailPiece>();
        piece.Path = path;
        if (!colliders) return piece;
        var deck = new GameObject(world, "Rail", go.Transform) { Layer = TrackLayer };
        // Rows at an odd spacing: Jitter's triangle ray test misses a ray that runs exactly through an edge,
        // and probes at round distances would otherwise meet one.
        var n = Math.Max(1, (int)MathF.Ceiling(path.Length / 0.9f) + 1);
        var vertices = new Vector3[(n + 1) * 2];
        var indices = new int[n * 6];
        for (var i = 0; i <= n; i++)
        {
            var f = path.FrameAt(i * path.Length / n);
            vertices[2 * i] = f.Position - f.Right * 0.8f;
            vertices[2 * i + 1] = f.Position + f.Right * 0.8f;
        }
        for (var i = 0; i < n; i++)
        {
            int l0 = 2 * i, r0 = 2 * i + 1, l1 = 2 * i + 2, r1 = 2 * i + 3;
            indices[6 * i] = l0;
            indices[6 * i + 1] = l1;
            indices[6 * i + 2] = r0;
            indices[6 * i + 3] = r0;
            indices[6 * i + 4] = l1;
            indices[6 * i + 5] = r1;
        }
        deck.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        return piece;
    }

    public static GameObject Ground(World world, float y = 0f, float size = 2000f)
    {
        var go = new GameObject(world, "Ground") { Layer = 0 };
        go.Transform.Position = new Vector3(0, y - 1f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 2f, size);
        return go;
    }

    /// <summary>
    /// A train of <paramref name="cars"/> cars ("Base1", ...) sitting on <paramref name="piece"/> with the lead car
    /// at <paramref name="distance"/>: car boxes on layer 8, each in its own container, upper wheels ("Wheel") and
    /// under-rail wheels ("Wheeldown") fixed to the cars, link bodies ("Joint2", ...) with ball joints between cars.
    /// </summary>
    public static RailTrain Train(World world, RailPiece piece, float distance, int cars = 5, float spacing = 3f,
        bool downWheels = true, bool upperWheels = true, bool links = true, float mass = 1f)
    {
        return world.Build(() =>
        {
            var root = new GameObject(world, "Train");
            Rigidbody? previous = null;
            for (var i = 0; i < cars; i++)
            {
                var f = piece.FrameAt(distance - i * spacing);
                var container = new GameObject(world, "Cart" + (i + 1), root.Transform);
                var car = new GameObject(world, "Base" + (i + 1), container.Transform) { Layer = TrainLayer };
                car.Transform.SetPositionAndRotation(f.Position + f.Up * 0.5f, f.Rotation);
                car.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 2.4f);
                var body = car.AddComponent<Rigidbody>();
                body.Mass = mass;
                body.AngularDrag = 0.05f;
                if (upperWheels) Wheel(world, car, "Wheel", new Vector3(0, -0.3f, 0.8f), mass);
                if (downWheels) Wheel(world, car, "Wheeldown", new Vector3(0, -0.3f, -0.8f), mass);
                if (links && previous != null)
                {
                    var link = new GameObject(world, "Joint" + (i + 1), car.Transform) { Layer = TrainLayer };
                    link.Transform.Position = (car.Transform.Position + previous.Transform.Position) * 0.5f;
                    link.Transform.Rotation = car.Transform.Rotation;
                    link.AddComponent<SphereCollider>().Radius = 0.2f;
                    var lb = link.AddComponent<Rigidbody>();
                    lb.Mass = 0.1f * mass;
                    link.AddComponent<BallJoint>().ConnectedBody = previous;
                    link.AddComponent<BallJoint>().ConnectedBody = body;
                }
                previous = body;
            }
            var rails = root.AddComponent<RailTrain>();
            rails.LinkMark = "Joint";
            rails.UnderRailWheelMark = "down";
            return rails;
        });
    }

    private static void Wheel(World world, GameObject car, string name, Vector3 local, float mass)
    {
        var wheel = new GameObject(world, name, car.Transform) { Layer = WheelLayer };
        wheel.Transform.LocalPosition = local;
        wheel.AddComponent<SphereCollider>().Radius = 0.15f;
        var rb = wheel.AddComponent<Rigidbody>();
        rb.Mass = 0.1f * mass;
        wheel.AddComponent<FixedJoint>().ConnectedBody = car.GetComponent<Rigidbody>();
    }
}
