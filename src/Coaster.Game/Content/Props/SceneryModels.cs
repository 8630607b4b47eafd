/*
 * Builds the moving scenery props of a level onto a GameObject that the caller supplies. Each
 * public method shapes its meshes with MeshBuilder in the colours of kit.Look, hangs them on child
 * objects, and then adds and fills in the behaviour that animates them. Optional settings come
 * from HazardData, and a setting left null gets the default written beside it. The class keeps no
 * state and does no work per frame: once a method returns, the components it added carry the
 * motion. Only Rotor and Mover can add an obstacle, and only when IsObstacle is set.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Props;

/// <summary>The props that keep the scenery moving; dangerous only where a level asks for it.</summary>
internal static class SceneryModels
{
    /// <summary>
    /// Reads the first three numbers as X, Y and Z; a shorter array throws and further entries are
    /// ignored. Size is checked for a length of 3 before it gets here, but entries of Points are
    /// not, so each way-point needs at least three numbers.
    /// </summary>
    private static Vector3 P(float[] p) => new(p[0], p[1], p[2]);

    /// <summary>A lamp post whose lamp flashes every 5 s.</summary>
    public static void BlinkingLight(GameObject go, HazardData h, PropKit kit)
    {
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Frame;
        // The post begins 1.5 below the prop's origin, so its foot stays buried where the ground
        // lies a little lower than the origin.
        mb.Frustum(new Vector3(0, -1.5f, 0), new Vector3(0, 4f, 0), 0.16f, 0.12f, 8);
        mb.Tint = kit.Look.Trim;
        mb.Frustum(new Vector3(0, 4f, 0), new Vector3(0, 4.25f, 0), 0.32f, 0.28f, 8);
        PropKit.Render(PropKit.Child(go, "Post"), mb.Build("Lamppost"), kit.Tinted);
        var lamp = PropKit.Child(go, "Light");
        lamp.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
        var bulb = new MeshBuilder();
        bulb.Tint = kit.Look.Glow;
        bulb.Blob(Vector3.Zero, new Vector3(0.4f), 8, 5);
        PropKit.Render(lamp, bulb.Build("Lamp"), kit.Glow);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = kit.Look.Glow;
        light.Range = 12f;
        // The lamp's first state and the component's is_Odd come from the same flag and must
        // agree. The component sits on the parent and only refers to the lamp, so switching the
        // lamp off leaves the object that carries the component active.
        lamp.SetActive(h.Odd);
        var blink = go.AddComponent<Ride.BlinkingLight>();
        blink.Light = lamp;
        blink.is_Odd = h.Odd;
    }

    /// <summary>An arch over the track hung with lamps that flash one after another.</summary>
    public static void Blinks(GameObject go, HazardData h, PropKit kit)
    {
        // A null list and an empty one both fall back to five lamps, 0.3 apart in time.
        var times = h.Times is { Length: > 0 } t ? t : [0f, 0.3f, 0.6f, 0.9f, 1.2f];
        kit.Gantry(go, 3.2f, 5.5f);
        var blinks = go.AddComponent<Ride.Blinks>();
        for (var i = 0; i < times.Length; i++)
        {
            var lamp = PropKit.Child(go, "Lamp" + (i + 1));
            // Spreads the lamps evenly from -3 to 3: five of them stand at -3, -1.5, 0, 1.5 and 3.
            // A single lamp is put in the middle, because the formula would divide zero by zero
            // and give NaN.
            var x = times.Length == 1 ? 0f : -3f + 6f * i / (times.Length - 1);
            lamp.Transform.LocalPosition = new Vector3(x, 5.05f, -0.35f);
            var mb = new MeshBuilder();
            mb.Blob(Vector3.Zero, new Vector3(0.3f), 8, 5);
            // Each lamp fades on its own, so it has a material of its own.
            PropKit.Render(lamp, mb.Build("Lamp"), new Material("Blinklamp", kit.Look.Glow with { A = 0f }) { Unlit = true });
            // Lights and Blinktime are matched by index, so both must grow together in the same
            // pass.
            blinks.Lights.Add(lamp);
            blinks.Blinktime.Add(times[i]);
        }
    }

    /// <summary>A windmill (Heaven) or a spiked wheel (Hell) beside the track whose rotor turns on and on.</summary>
    public static void Rotor(GameObject go, HazardData h, PropKit kit)
    {
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Frame;
        mb.Frustum(new Vector3(0, -1.5f, 0), new Vector3(0, 6f, 0), 0.9f, 0.45f, 8);
        mb.Tint = kit.Look.Trim;
        mb.Frustum(new Vector3(0, 6f, 0), new Vector3(0, 7.2f, 0), 0.7f, 0f, 8);
        PropKit.Render(PropKit.Child(go, "Tower"), mb.Build("Tower"), kit.Tinted);
        var rotor = PropKit.Child(go, "Rotor");
        // The hub stands 0.8 in front of the tower's axis. The tower is about 0.47 in radius at
        // this height and the roof 0.7 at its base, so the blades sweep past both.
        rotor.Transform.LocalPosition = new Vector3(0, 5.6f, -0.8f);
        var blades = new MeshBuilder();
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            // The side vector is the blade's direction turned a quarter turn in the XY plane. For
            // k = 1 the blade points along +Y and its width runs along -X.
            var side = new Vector3(-dir.Y, dir.X, 0);
            blades.Tint = k % 2 == 0 ? kit.Look.Frame : kit.Look.Danger;
            blades.Box(dir * 2.3f, dir * 2f, side * 0.35f, Vector3.UnitZ * 0.06f);
        }
        blades.Tint = kit.Look.Trim;
        blades.Disc(Vector3.Zero, Vector3.UnitZ, 0.4f, 0.3f, 10);
        PropKit.Render(rotor, blades.Build("Rotor"), kit.Tinted);
        var turn = rotor.AddComponent<Rotateobj>();
        // The blades lie in the XY plane, so the default axis z turns them within that plane.
        turn.Axisname = h.Axis ?? "z";
        turn.speedamount = h.Amount ?? 90f;
        turn.speed = h.Speed ?? 1.5f;
        turn.isloop = h.Loop;
        // The obstacle hangs on the rotor so that it turns with it. The default size fits one pair
        // of opposite blades: a tip reaches 2.3 + 2 = 4.3 from the hub, so the pair is 8.6 long,
        // and 0.7 is twice the half width of 0.35. Change it along with the blades.
        if (h.IsObstacle) kit.Obstacle(rotor, Vector3.Zero, h.Size is { Length: 3 } s ? P(s) : new Vector3(8.6f, 0.7f, 0.4f));
    }

    /// <summary>A floating block that spins and glides to and fro between its place and an end point.</summary>
    public static void Mover(GameObject go, HazardData h, PropKit kit)
    {
        var block = PropKit.Child(go, "Mover");
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Frame;
        // The cone widens upwards to a radius of 1.6, half the slab's width, and ends at -0.2
        // where the slab's underside begins.
        mb.Frustum(new Vector3(0, -1.4f, 0), new Vector3(0, -0.2f, 0), 0.2f, 1.6f, 8);
        mb.Tint = kit.Look.Trim;
        mb.Box(new Vector3(0, 0, 0), new Vector3(3.2f, 0.4f, 3.2f));
        mb.Tint = kit.Look.Danger;
        mb.Blob(new Vector3(0, 0.7f, 0), new Vector3(0.6f), 8, 5);
        PropKit.Render(block, mb.Build("Mover"), kit.Tinted);
        var mover = block.AddComponent<MoverRotator>();
        mover.isRotate = true;
        // The name must match an enum member exactly, including case; text that does not parse
        // gives Up.
        mover.RotationDir = Enum.TryParse<rotDirection>(h.Axis ?? "Up", out var dir) ? dir : rotDirection.Up;
        mover.rotateSpeed = h.Speed ?? 3f;
        mover.isMovable = h.Points.Count > 0;
        // One Speed setting drives both motions, with the glide at a tenth of the spin: 5 gives a
        // rotateSpeed of 5 and a moveSpeed of 0.5. The default of 0.3 matches the default spin of
        // 3.
        mover.moveSpeed = h.Speed is { } s ? s / 10f : 0.3f;
        // The way-point is local to the prop but endPos is a world position, so the prop must
        // already stand in its final place when this runs. Only the first point is used.
        if (h.Points.Count > 0) mover.endPos = go.Transform.TransformPoint(P(h.Points[0]));
        if (h.IsObstacle) kit.Obstacle(block, Vector3.Zero, h.Size is { Length: 3 } size ? P(size) : new Vector3(3.2f, 1.6f, 3.2f));
    }

    /// <summary>A parachutist drifting back and forth along its way-points.</summary>
    public static void Parachute(GameObject go, HazardData h, PropKit kit)
    {
        // The points hang beside the parachute rather than under it; as its children they would
        // move along with it.
        var path = PropKit.Child(go, "Path");
        for (var i = 0; i < h.Points.Count; i++)
            PropKit.Child(path, "Point" + (i + 1)).Transform.LocalPosition = P(h.Points[i]);
        var chute = PropKit.Child(go, "Parachute");
        // Starts the chute on its first way-point; without points it stays at the prop's origin.
        if (h.Points.Count > 0) chute.Transform.LocalPosition = P(h.Points[0]);
        var mb = new MeshBuilder();
        for (var k = 0; k < 6; k++)
        {
            mb.Tint = k % 2 == 0 ? kit.Look.Cloth : kit.Look.Frame;
            var a = k * MathF.PI / 3f;
            mb.Blob(new Vector3(MathF.Cos(a) * 1.1f, 3.2f, MathF.Sin(a) * 1.1f), new Vector3(0.9f, 0.45f, 0.9f), 7, 4, dome: true);
        }
        mb.Tint = kit.Look.Frame;
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2f + 0.4f;
            // The cords run from 0.9, just above the top of the rider's body, out to a radius of
            // 1.8, inside the canopy's reach of 1.1 + 0.9 = 2.
            mb.Frustum(new Vector3(0, 0.9f, 0), new Vector3(MathF.Cos(a) * 1.8f, 3.1f, MathF.Sin(a) * 1.8f), 0.02f, 0.02f, 3);
        }
        PropKit.Render(chute, mb.Build("Canopy"), kit.Tinted);
        var rider = PropKit.Child(chute, "Rider");
        var body = new MeshBuilder();
        body.Tint = kit.Look.Cloth;
        body.Frustum(new Vector3(0, 0f, 0), new Vector3(0, 0.8f, 0), 0.22f, 0.26f, 6);
        body.Tint = kit.Look.Skin;
        body.Blob(new Vector3(0, 1.05f, 0), new Vector3(0.22f), 6, 4);
        PropKit.Render(rider, body.Build("Rider"), kit.Tinted);
        rider.AddComponent<Instancelevel>();
        var p = chute.AddComponent<Ride.Parachute>();
        p.Pathparent = path;
        p.Speed = h.Speed ?? 6f;
        // For this prop the data's Loop flag sets Islook, whereas Rotor uses it for isloop.
        p.Islook = h.Loop;
    }

    /// <summary>A bird (Heaven) or an ember fish (Hell) that flies round its way-points.</summary>
    public static void Fish(GameObject go, HazardData h, PropKit kit)
    {
        var fish = go.AddComponent<FishPointsScript>();
        // Clearing first makes the list hold just the points from the data, in their order.
        fish.wayPoints.Clear();
        for (var i = 0; i < h.Points.Count; i++)
        {
            var wp = PropKit.Child(go, "Waypoint" + (i + 1));
            wp.Transform.LocalPosition = P(h.Points[i]);
            fish.wayPoints.Add(wp);
        }
        // The body is a sibling of the way-points, so moving it leaves them where they are.
        var body = PropKit.Child(go, "Fish");
        if (h.Points.Count > 0) body.Transform.LocalPosition = P(h.Points[0]);
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Trim;
        mb.Blob(Vector3.Zero, new Vector3(0.35f, 0.35f, 0.9f), 8, 5);
        mb.Tint = kit.Look.Frame;
        mb.Box(new Vector3(0.7f, 0.05f, 0), new Vector3(1.1f, 0.05f, 0.45f));
        mb.Box(new Vector3(-0.7f, 0.05f, 0), new Vector3(1.1f, 0.05f, 0.45f));
        mb.Tint = kit.Look.Danger;
        mb.Frustum(new Vector3(0, 0, -0.8f), new Vector3(0, 0, -1.3f), 0.15f, 0.35f, 5);
        PropKit.Render(body, mb.Build("Fish"), kit.Tinted);
        fish.targetObj = body;
        // fishSpeed is a whole number, and halves round to the even neighbour: 2.5 becomes 2 and
        // 3.5 becomes 4. A speed below 0.5 ends up as 0.
        fish.fishSpeed = (int)MathF.Round(h.Speed ?? 6f);
        fish.isRandomMovement = h.Odd;
    }

    /// <summary>A cave mouth over the track: bats burst out of it for 2 s as the train passes.</summary>
    public static void Bats(GameObject go, PropKit kit)
    {
        kit.Gantry(go, 3f, 5f);
        var trigger = PropKit.Child(go, "Battrigger");
        // The trigger lies 6 units to the -Z side of the arch, so a train coming from that side
        // enters it before it reaches the bats.
        trigger.Transform.LocalPosition = new Vector3(0, 1.5f, -6f);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(5, 4, 1.5f);
        box.IsTrigger = true;
        var bats = trigger.AddComponent<BatOnScript>();
        for (var g = 0; g < 2; g++)
        {
            var flock = PropKit.Child(go, "Bats" + (g + 1));
            var mb = new MeshBuilder();
            for (var k = 0; k < 5; k++)
            {
                // Five bats sit 1.1 apart, every second one 0.6 higher. The second flock is
                // shifted sideways, up and back so the two do not coincide: its first bat is at
                // (-1.7, 3.7, 0.4), that of the first flock at (-2.2, 3.2, -0.4).
                var c = new Vector3((k - 2) * 1.1f + g * 0.5f, 3.2f + (k % 2) * 0.6f + g * 0.5f, g * 0.8f - 0.4f);
                mb.Tint = kit.Look.Frame;
                mb.Blob(c, new Vector3(0.18f, 0.18f, 0.25f), 6, 4);
                mb.Tint = kit.Look.Danger;
                mb.Tri(c + new Vector3(-0.1f, 0, 0), c + new Vector3(-0.7f, 0.25f, 0.1f), c + new Vector3(-0.5f, -0.1f, -0.2f), Vector3.UnitY);
                // Mirrors the wing above. Mirroring reverses the winding, so the last two corners
                // are swapped to keep both wings facing the same way.
                mb.Tri(c + new Vector3(0.1f, 0, 0), c + new Vector3(0.5f, -0.1f, -0.2f), c + new Vector3(0.7f, 0.25f, 0.1f), Vector3.UnitY);
            }
            PropKit.Render(flock, mb.Build("Bats"), kit.Tinted);
            var flap = flock.AddComponent<Propanim>();
            flap.Axis = Vector3.UnitY;
            flap.Degrees = 12f;
            flap.Bob = 0.5f;
            flap.Period = 0.5f;
            // Both flocks start hidden and are handed to the trigger's BatOnScript, which holds
            // one in each of its two fields.
            flock.SetActive(false);
            if (g == 0) bats.gameobj1 = flock;
            else bats.gameobj2 = flock;
        }
    }

    /// <summary>A little winged sprite that circles round the player's train.</summary>
    public static void Circler(GameObject go, HazardData h, PropKit kit)
    {
        var sprite = PropKit.Child(go, "Circler");
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Glow;
        mb.Blob(Vector3.Zero, new Vector3(0.3f), 8, 5);
        mb.Tint = kit.Look.Frame;
        mb.Box(new Vector3(0.45f, 0.1f, 0), new Vector3(0.7f, 0.05f, 0.35f));
        mb.Box(new Vector3(-0.45f, 0.1f, 0), new Vector3(0.7f, 0.05f, 0.35f));
        PropKit.Render(sprite, mb.Build("Circler"), kit.Glow);
        var circle = sprite.AddComponent<Ride.Circle>();
        circle.height = 3f;
        // The data's Speed sets the distance of the circle here, not a rate of movement.
        circle.distance = h.Speed ?? 6f;
    }
}
