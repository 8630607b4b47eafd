using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Shapes;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Ride;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Trains;

/// <summary>
/// Makes a train model from its data: the root with <see cref="Engine"/> and its four sound sources, one
/// container per car holding the car body "Base" + number (layer <see cref="GameLayers.Car"/>, <see cref="Engineref"/>), its seat
/// group, upper and lower ("down") wheels on layer <see cref="GameLayers.Wheel"/>, a link body "Joint" + number coupling it to the
/// next car, the camera anchors on the lead car and the ground probe under it.
/// </summary>
public static class TrainBuilder
{

    /// <summary>Distance between the centres of two neighbouring cars.</summary>
    public const float CarSpacing = 3.2f;
    /// <summary>
    /// Length of the tub and of its collider. It is 0.6 shorter than CarSpacing, and that
    /// difference is the gap between two neighbouring tubs.
    /// </summary>
    public const float CarLength = 2.6f;
    /// <summary>
    /// Mass of the car body alone. Eight wheels add 8 * 5 = 40, so a car weighs 140 in all, or 145
    /// with the link behind it.
    /// </summary>
    public const float CarMass = 100f;
    /// <summary>
    /// Used for a wheel and for a link body alike, so changing it alters both.
    /// </summary>
    public const float WheelMass = 5f;

    /// <summary>
    /// Null until Trains is first read; the parsed list is then kept, so a later change to the file
    /// does not show while the program runs.
    /// </summary>
    private static List<TrainData>? _trains;

    /// <summary>The fourteen trains of content/trains.json, read once.</summary>
    public static IReadOnlyList<TrainData> Trains => _trains ??= TrainData.ParseList(ContentPaths.ReadText("trains.json"));

    /// <summary>One template per train, in roster order.</summary>
    public static List<Prefab> Prefabs() => Trains.Select((t, i) => Prefab(t, i)).ToList();

    /// <summary>
    /// The index counts from zero and the name from one, so index 0 gives "Train1". No game object
    /// is made here: the delegate keeps the record and calls Build when it is run.
    /// </summary>
    public static Prefab Prefab(TrainData train, int index) => new("Train" + (index + 1), world => Build(world, train));

    /// <summary>Builds the model at the origin, facing +Z, lead car in front.</summary>
    public static GameObject Build(World world, TrainData train)
    {
        var root = new GameObject(world, train.Name);
        var engine = root.AddComponent<Engine>();
        engine.Nooftrailers = train.Cars;
        if (train.Speed is { } speed) engine.Speed = speed;
        if (train.Maxspeed is { } max) engine.Maxspeed = max;
        engine.Enginesound = Source(root, "Enginesound", new AudioClip("Enginerun", 2f), loop: true);
        engine.Brakesound = Source(root, "Brakesound", null, loop: false);
        engine.Airsound = Source(root, "Airsound", null, loop: false);
        engine.Crashsound = Source(root, "Crashsound", null, loop: false);
        engine.Brakesoundclips.AddRange([new AudioClip("Brake1", 1.2f), new AudioClip("Brake2", 1.5f)]);
        engine.Airsoundclips.AddRange([new AudioClip("Windlift", 2f), new AudioClip("Windside", 2f)]);
        engine.Crashsoundclip = new AudioClip("Crash", 1.5f);
        engine.Falloftracksoundclip = new AudioClip("Falloff", 1.8f);
        new GameObject(world, "Rotatecampos (1)", root.Transform);
        // The cars ride the rails as one chain; the rails find the cars, wheels and links under the root.
        // Link bodies are "Joint" + number; under-rail wheels carry "down" in their names.
        var rails = root.AddComponent<RailTrain>();
        rails.LinkMark = "Joint";
        rails.UnderRailWheelMark = "down";

        var body = new Material(train.Name + " body", Color.FromHex(train.Body));
        var trim = new Material(train.Name + " trim", Color.FromHex(train.Trim));
        var dark = new Material("Wheel", Color.White);
        // One wheel mesh for all of the train's wheels: each is drawn where its own body carries it.
        var wheel = NearFar.Build("Wheel", ChunkSizes.FarWheel, mb =>
        {
            mb.Tint = new Color(0.16f, 0.16f, 0.18f);
            mb.Disc(Vector3.Zero, Vector3.UnitX, 0.15f, 0.1f, 8);
        });

        Rigidbody? previous = null;
        GameObject? previousJoint = null;
        for (var i = 1; i <= train.Cars; i++)
        {
            var container = new GameObject(world, "Cart" + i, root.Transform);
            container.Transform.LocalPosition = new Vector3(0, 0, -(i - 1) * CarSpacing);
            var car = new GameObject(world, "Base" + i, container.Transform) { Layer = GameLayers.Car, Tag = "Engine" };
            var rb = car.AddComponent<Rigidbody>();
            rb.Mass = CarMass;
            var box = car.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 1.0f, CarLength);
            box.Center = new Vector3(0, 0.2f, 0);
            var carRef = car.AddComponent<Engineref>();
            carRef.Isengine = i == 1;
            CarMeshes(car, train, i == 1, body, trim);

            var seats = new GameObject(world, "Seats" + i, car.Transform);
            carRef.Positions = seats;
            foreach (var x in (float[])[-0.35f, 0.35f])
                new GameObject(world, "Seat", seats.Transform).Transform.LocalPosition = new Vector3(x, 0.45f, 0.2f);

            foreach (var (name, y) in (ReadOnlySpan<(string, float)>)[("Sphere", -RideHeightWheelTop), ("Spheredown", -RideHeightWheelBottom)])
            {
                foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("L", -TrackBuilder.Gauge), ("R", TrackBuilder.Gauge)])
                {
                    foreach (var (end, z) in (ReadOnlySpan<(string, float)>)[("f", 0.9f), ("b", -0.9f)])
                        Wheel(car, name + i + side + end, new Vector3(x, y, z), rb, wheel, dark);
                }
            }

            // The link to the car in front sits at the front coupler of this car.
            if (previous != null && previousJoint != null)
            {
                var toThis = previousJoint.AddComponent<BallJoint>();
                toThis.ConnectedBody = rb;
            }
            if (i < train.Cars)
            {
                var joint = new GameObject(world, "Joint" + i, container.Transform) { Layer = GameLayers.Car };
                joint.Transform.LocalPosition = new Vector3(0, -0.2f, -CarSpacing / 2);
                var jrb = joint.AddComponent<Rigidbody>();
                jrb.Mass = WheelMass;
                var toCar = joint.AddComponent<BallJoint>();
                toCar.ConnectedBody = rb;
                carRef.Jointobject = joint;
                previousJoint = joint;
            }
            previous = rb;

            if (i == 1) LeadCarParts(car);
        }
        return root;
    }

    /// <summary>Height of the upper wheels' centres and of the lower wheels' centres below the car's origin.</summary>
    private const float RideHeightWheelTop = TrackBuilder.RideHeight - 0.15f;
    /// <summary>
    /// Together the two depths leave room for the rail. With a wheel radius of 0.15 the upper
    /// wheel's underside lies exactly at RideHeight, and the lower wheel's top at RideHeight + 0.35
    /// - 0.15, which is 0.2 below it.
    /// </summary>
    private const float RideHeightWheelBottom = TrackBuilder.RideHeight + 0.35f;

    /// <summary>
    /// Adds what only the lead car has. The parts are children of the car body, so they move and
    /// bank with it.
    /// </summary>
    private static void LeadCarParts(GameObject car)
    {
        var world = car.World;
        // High enough to look over a six-car train that the chase lags onto, low enough to pass under the station roof.
        Anchor(car, "Requirecampos", new Vector3(0, 5.2f, -10f), new Vector3(0, 0.5f, 14f));
        // Stands 7.5 to the car's right and looks almost level at its middle.
        Anchor(car, "Camview2", new Vector3(7.5f, 2.2f, -1f), new Vector3(0, 0.4f, 0f));
        // Stands ahead on the left and aims 4 behind the lead car's centre, toward the cars that
        // follow.
        Anchor(car, "Pickposition", new Vector3(-9f, 4f, 5f), new Vector3(-2.5f, 0.5f, -4f));
        // Sits 0.5 below the car's origin and 0.8 ahead of its centre, so it is ahead of the
        // middle of the car.
        var probe = new GameObject(world, "Checktrack", car.Transform);
        probe.Transform.LocalPosition = new Vector3(0, -0.5f, 0.8f);
        probe.AddComponent<Checktrack>();
    }

    /// <summary>
    /// Both points are in the car's own space, and the rotation comes from their difference, so
    /// they must not coincide. For "Requirecampos" that is (0, -4.7, 24), a view about 11 degrees
    /// downward.
    /// </summary>
    private static void Anchor(GameObject car, string name, Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject(car.World, name, car.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathUtil.LookRotation(lookAt - at, Vector3.UnitY);
    }

    private static void Wheel(GameObject car, string name, Vector3 at, Rigidbody carBody, Mesh mesh, Material look)
    {
        var go = new GameObject(car.World, name, car.Transform) { Layer = GameLayers.Wheel };
        go.Transform.LocalPosition = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = WheelMass;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        var fix = go.AddComponent<FixedJoint>();
        fix.ConnectedBody = carBody;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = look;
    }

    /// <summary>One ring of a lofted body: where along the car, how wide and tall, how high its middle.</summary>
    private static (Vector3, Vector3, Vector3) Ring(float z, float halfWidth, float halfHeight, float y) =>
        (new Vector3(0, y, z), new Vector3(halfWidth, 0, 0), new Vector3(0, halfHeight, 0));

    /// <summary>
    /// The car's shell: a rounded tub with a bench and its back, a trim band and rim, a dark chassis with
    /// bogie plates round the wheels; the lead car gets a nose shaped by the train's style.
    /// </summary>
    internal static void CarMeshes(GameObject car, TrainData train, bool lead, Material body, Material trim)
    {
        var (shell, stripe, chassis) = (new MeshBuilder(), new MeshBuilder(), new MeshBuilder());
        CarShapes(shell, stripe, chassis, train, lead);
        var (farShell, farStripe, farChassis) = (new MeshBuilder { Coarse = true }, new MeshBuilder { Coarse = true }, new MeshBuilder { Coarse = true });
        CarShapes(farShell, farStripe, farChassis, train, lead);
        AddRenderer(car, "Shell", shell.Build(train.Name + " shell").WithFar(farShell.Build(train.Name + " shellFar"), ChunkSizes.FarShell), body);
        AddRenderer(car, "Trim", stripe.Build(train.Name + " trim").WithFar(farStripe.Build(train.Name + " trimFar"), ChunkSizes.FarTrim), trim);
        AddRenderer(car, "Chassis", chassis.Build("Chassis").WithFar(farChassis.Build("ChassisFar"), ChunkSizes.FarChassis), new Material("Chassis", Color.White));
    }

    /// <summary>The car's three meshes into the three builders: run once as seen near and once coarse.</summary>
    private static void CarShapes(MeshBuilder shell, MeshBuilder stripe, MeshBuilder chassis, TrainData train, bool lead)
    {
        const float hl = CarLength / 2;
        shell.Loft([Ring(-hl, 0.66f, 0.34f, 0.05f), Ring(-hl + 0.1f, 0.75f, 0.4f, 0.05f), Ring(hl - 0.1f, 0.75f, 0.4f, 0.05f), Ring(hl, 0.66f, 0.34f, 0.05f)], 20, 4f);

        // Band along both flanks, a rim round the top, and the bench with its padded back.
        stripe.Loft([Ring(-hl + 0.04f, 0.765f, 0.07f, 0.2f), Ring(hl - 0.04f, 0.765f, 0.07f, 0.2f)], 12, 6f);
        foreach (var x in (float[])[-0.72f, 0.72f])
            stripe.Box(new Vector3(x, 0.46f, 0), new Vector3(0.08f, 0.06f, CarLength - 0.15f));
        stripe.Box(new Vector3(0, 0.46f, hl - 0.08f), new Vector3(1.5f, 0.06f, 0.1f));
        stripe.Box(new Vector3(0, 0.5f, 0.25f), new Vector3(1.3f, 0.1f, 0.75f));
        stripe.Loft([Ring(-0.28f, 0.64f, 0.36f, 0.82f), Ring(-0.12f, 0.64f, 0.36f, 0.82f)], 14, 3f);
        // Grab bar in front of the bench.
        stripe.Frustum(new Vector3(-0.6f, 0.45f, 0.95f), new Vector3(-0.6f, 0.8f, 0.95f), 0.04f, 0.04f, 5);
        stripe.Frustum(new Vector3(0.6f, 0.45f, 0.95f), new Vector3(0.6f, 0.8f, 0.95f), 0.04f, 0.04f, 5);
        stripe.Frustum(new Vector3(-0.62f, 0.8f, 0.95f), new Vector3(0.62f, 0.8f, 0.95f), 0.045f, 0.045f, 6);

        chassis.Tint = new Color(0.22f, 0.22f, 0.25f);
        chassis.Box(new Vector3(0, -0.42f, 0), new Vector3(1.2f, 0.16f, CarLength - 0.3f));
        foreach (var x in (float[])[-0.74f, 0.74f])
        {
            chassis.Box(new Vector3(x, -0.95f, 0), new Vector3(0.06f, 0.75f, 2.3f));
            chassis.Box(new Vector3(x * 0.9f, -0.55f, 0), new Vector3(0.2f, 0.14f, 2.3f));
        }
        chassis.Tint = new Color(0.55f, 0.55f, 0.58f);
        chassis.Frustum(new Vector3(0, -0.4f, hl - 0.1f), new Vector3(0, -0.4f, hl + 0.35f), 0.08f, 0.08f, 6);
        chassis.Frustum(new Vector3(0, -0.4f, -hl + 0.1f), new Vector3(0, -0.4f, -hl - 0.35f), 0.08f, 0.08f, 6);

        if (train.Shape == "rocket")
        {
            // Tail fins on every car.
            foreach (var x in (float[])[-1f, 1f])
                AllSides(stripe, mb => mb.Loft([Ring(-hl + 0.15f, 0.04f, 0.001f, 0.1f) with { Item1 = new Vector3(x * 0.78f, 0.1f, -hl + 0.15f), Item2 = new Vector3(0.03f, 0, 0), Item3 = new Vector3(0, 0.3f, 0) },
                    (new Vector3(x * 0.95f, -0.05f, -hl - 0.05f), new Vector3(0.03f, 0, 0), new Vector3(0, 0.12f, 0))], 6, 3f));
        }
        if (train.Shape == "dragon")
        {
            // A ridge of spikes down the back.
            for (var k = 0; k < 3; k++)
                Cone(stripe, new Vector3(0, 0.42f, -0.6f - k * 0.25f), new Vector3(0, 0.85f - k * 0.08f, -0.75f - k * 0.25f), 0.12f);
        }

        if (lead)
        {
            switch (train.Shape)
            {
                case "wedge":
                    shell.Loft([Ring(1.15f, 0.75f, 0.42f, 0.07f), Ring(1.6f, 0.74f, 0.32f, -0.03f), Ring(2.05f, 0.7f, 0.16f, -0.16f), Ring(2.3f, 0.56f, 0.07f, -0.22f)], 20, 3.5f);
                    stripe.Loft([Ring(1.32f, 0.6f, 0.05f, 0.42f), Ring(1.55f, 0.56f, 0.22f, 0.55f), Ring(1.62f, 0.54f, 0.2f, 0.55f)], 12, 4f);
                    Headlamps(stripe, 2.15f, -0.16f, 0.45f, 0.09f);
                    break;
                case "round":
                    shell.Loft([Ring(1.15f, 0.75f, 0.42f, 0.05f), Ring(1.55f, 0.74f, 0.41f, 0.05f), Ring(1.9f, 0.63f, 0.35f, 0.05f), Ring(2.12f, 0.4f, 0.23f, 0.05f), Ring(2.22f, 0.12f, 0.08f, 0.05f)], 20, 2.6f);
                    stripe.Loft([Ring(1.95f, 0.6f, 0.33f, 0.05f), Ring(2.0f, 0.55f, 0.31f, 0.05f)], 20, 2.6f);
                    Headlamps(stripe, 2.05f, 0.2f, 0.3f, 0.1f);
                    break;
                case "mine":
                    shell.Loft([Ring(1.15f, 0.7f, 0.6f, 0.25f), Ring(1.3f, 0.72f, 0.62f, 0.25f), Ring(1.8f, 0.72f, 0.62f, 0.25f), Ring(1.9f, 0.66f, 0.56f, 0.25f)], 16, 6f);
                    // The stack is wide and stands up high: four-sided, it would turn into a box from far.
                    AllSides(stripe, mb =>
                    {
                        mb.Frustum(new Vector3(0, 0.85f, 1.55f), new Vector3(0, 1.55f, 1.55f), 0.14f, 0.24f, 8);
                        mb.Frustum(new Vector3(0, 1.55f, 1.55f), new Vector3(0, 1.62f, 1.55f), 0.27f, 0.27f, 8);
                    });
                    stripe.Blob(new Vector3(0, 0.55f, 1.92f), new Vector3(0.17f, 0.17f, 0.08f), 10, 5);
                    stripe.Box(new Vector3(0, -0.25f, 2.0f), new Vector3(1.3f, 0.12f, 0.25f));
                    break;
                case "dragon":
                    shell.Loft([Ring(1.1f, 0.62f, 0.42f, 0.12f), Ring(1.5f, 0.46f, 0.38f, 0.42f), Ring(1.85f, 0.42f, 0.34f, 0.68f), Ring(2.2f, 0.38f, 0.26f, 0.72f), Ring(2.5f, 0.24f, 0.14f, 0.64f), Ring(2.6f, 0.08f, 0.06f, 0.6f)], 16, 2.4f);
                    foreach (var x in (float[])[-1f, 1f])
                    {
                        Cone(stripe, new Vector3(x * 0.2f, 0.95f, 1.9f), new Vector3(x * 0.34f, 1.5f, 1.55f), 0.09f);
                        stripe.Blob(new Vector3(x * 0.3f, 0.86f, 2.15f), new Vector3(0.08f), 8, 5);
                    }
                    Cone(stripe, new Vector3(0, 1.0f, 1.6f), new Vector3(0, 1.25f, 1.3f), 0.1f);
                    break;
                case "rocket":
                    shell.Loft([Ring(1.15f, 0.72f, 0.4f, 0.05f), Ring(1.7f, 0.6f, 0.37f, 0.05f), Ring(2.2f, 0.38f, 0.25f, 0.05f), Ring(2.6f, 0.15f, 0.11f, 0.05f), Ring(2.75f, 0.02f, 0.02f, 0.05f)], 20, 2.2f);
                    stripe.Loft([Ring(2.1f, 0.44f, 0.29f, 0.05f), Ring(2.22f, 0.38f, 0.26f, 0.05f)], 20, 2.2f);
                    AllSides(stripe, mb => mb.Loft([(new Vector3(0, 0.45f, 0.4f), new Vector3(0.03f, 0, 0), new Vector3(0, 0.02f, 0)), (new Vector3(0, 0.9f, -0.3f), new Vector3(0.03f, 0, 0), new Vector3(0, 0.2f, 0))], 6, 3f));
                    break;
                default:
                    shell.Loft([Ring(1.15f, 0.75f, 0.45f, 0.1f), Ring(1.55f, 0.74f, 0.43f, 0.13f), Ring(1.82f, 0.66f, 0.34f, 0.1f), Ring(1.94f, 0.45f, 0.2f, 0.06f)], 20, 3.5f);
                    stripe.Loft([Ring(1.35f, 0.66f, 0.04f, 0.56f), Ring(1.45f, 0.64f, 0.2f, 0.72f), Ring(1.5f, 0.62f, 0.18f, 0.72f)], 12, 4f);
                    Headlamps(stripe, 1.88f, 0.1f, 0.42f, 0.1f);
                    break;
            }
        }
    }

    /// <summary>A spike or horn.</summary>
    private static void Cone(MeshBuilder mb, Vector3 from, Vector3 tip, float radius) => AllSides(mb, b => b.Frustum(from, tip, radius, 0f, 6));

    /// <summary>
    /// Spikes, horns, fins and the mine cart's stack keep all their sides in the far version too: thin and pointed, with fewer their tips
    /// shrink or turn visibly as the car does, and they are only a few triangles.
    /// </summary>
    private static void AllSides(MeshBuilder mb, Action<MeshBuilder> shape)
    {
        var coarse = mb.Coarse;
        mb.Coarse = false;
        shape(mb);
        mb.Coarse = coarse;
    }

    /// <summary>
    /// Places a mirrored pair at plus and minus x. The lamps are flattened along the car: a radius
    /// of 0.1 gives a depth of 0.06.
    /// </summary>
    private static void Headlamps(MeshBuilder mb, float z, float y, float x, float radius)
    {
        mb.Blob(new Vector3(-x, y, z), new Vector3(radius, radius, radius * 0.6f), 10, 5);
        mb.Blob(new Vector3(x, y, z), new Vector3(radius, radius, radius * 0.6f), 10, 5);
    }

    /// <summary>
    /// The mesh goes on a child without an offset, so the coordinates used in CarMeshes are the
    /// car's own.
    /// </summary>
    private static void AddRenderer(GameObject car, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(car.World, name, car.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Each source has its own child object, so the engine can drive the sounds separately. A null
    /// clip is allowed for sources that get theirs later.
    /// </summary>
    private static AudioSource Source(GameObject root, string name, AudioClip? clip, bool loop)
    {
        var source = new GameObject(root.World, name, root.Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }
}
