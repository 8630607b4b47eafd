/*
 * Builds computer-run opponents from a level's data, placing each from a sample of the player's
 * main line. BuildAll sends each entry to Mover or Train by its kind. Train lays a separate rail
 * line, cuts it into pieces, sets cars along it and wires them to one engine; Mover makes a spiked
 * roller that slides to an end point. Both get a start trigger on the main line, while a train's
 * other markers stand on its own line. The index, counted from 1, names the objects and is also
 * the line number that ties a train to its rails.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Props;

/// <summary>
/// Builds a level's rivals under one "AIcontroller": rival trains on rail lines of their own (each its own
/// line number, so they never join the player's rails or one another), and movers that slide across.
/// Rival bodies ride layer <see cref="GameLayers.Rival"/>, never the player's car or wheel layer.
/// </summary>
public static class RivalBuilder
{

    /// <summary>
    /// Distance along the line between the centres of neighbouring cars. The car boxes are 3.2
    /// long, so 0.6 stays free between them on straight track; a smaller gap or longer box can make
    /// them overlap.
    /// </summary>
    public const float CarSpacing = 3.8f;

    public static GameObject BuildAll(GameObject root, IReadOnlyList<TrackSample> main, LevelData level)
    {
        var controller = new GameObject(root.World, "AIcontroller", root.Transform);
        controller.AddComponent<AIcontroller>();
        var look = level.World == 2 ? PropLook.Hell : PropLook.Heaven;
        for (var i = 0; i < level.Rivals.Count; i++)
        {
            var r = level.Rivals[i];
            // Any kind other than "AIengine2" is built as a train.
            if (r.Kind == "AIengine2") Mover(controller, main, r, look, i + 1);
            else Train(controller, main, r, look, i + 1);
        }
        return controller;
    }

    /// <summary>
    /// Finds where a rival starts: the main line is sampled at From, Offset is applied in that
    /// sample's frame, and Turn is added to the track's heading there. Offset needs at least three
    /// numbers. The sample is returned too, so that Mover can place its end point in the same
    /// frame.
    /// </summary>
    private static (Vector3 Position, float Heading, TrackSample Sample) StartOf(IReadOnlyList<TrackSample> main, RivalData r)
    {
        var s = TrackGeometry.Interpolate(main, r.From);
        var p = TrackGeometry.PointIn(s, new Vector3(r.Offset[0], r.Offset[1], r.Offset[2]));
        return (p, TrackGeometry.HeadingOf(s.Tangent) + r.Turn, s);
    }

    /// <summary>
    /// The order matters here: the line must be laid and closed before its length is known, and the
    /// length decides both the cuts and where the cars stand.
    /// </summary>
    internal static GameObject Train(GameObject parent, IReadOnlyList<TrackSample> main, RivalData r, PropLook look, int index)
    {
        var world = parent.World;
        var (start, heading, _) = StartOf(main, r);
        var line = TrackGeometry.Sample(r.Segments, start, heading);
        if (r.Closed) TrackGeometry.Close(line);
        // Read after Close, so that a loop's length is that of the closed line. The last sample's
        // S is the distance along the whole line.
        var length = line[^1].S;
        var rival = new GameObject(world, "Rival" + index, parent.Transform);
        var kit = new PropKit(look);

        // A loop is cut in two, since a piece never joins itself.
        var cuts = r.Closed ? new[] { 0f, length / 2, length } : new[] { 0f, length };
        for (var k = 0; k + 1 < cuts.Length; k++)
        {
            var slice = TrackGeometry.Slice(line, cuts[k], cuts[k + 1]);
            var piece = new GameObject(world, "Rivalline" + index + (char)('a' + k), rival.Transform);
            var rail = piece.AddComponent<RailPiece>();
            // The pieces of one rival share this number with the RailTrain below; a differing
            // number would part the train from its rails.
            rail.Line = index;
            rail.Path = RailPath.FromPoints(slice.Select(p => p.Position).ToList(), slice.Select(p => p.BankDegrees).ToList());
            RailMesh(piece, slice, kit);
        }

        var rails = rival.AddComponent<RailTrain>();
        rails.Line = index;
        var engine = rival.AddComponent<AIengine>();
        engine.Speed = r.Speed;
        engine.Maxspeed = r.Maxspeed;
        engine.Nooftrailers = r.Cars;
        for (var c = 0; c < r.Cars; c++)
        {
            // Cars are set from the front backwards, the first at CarStart. On an open line the
            // clamp below holds them within the ends, so CarStart must be at least 3.8 times one
            // less than the number of cars to keep them apart: 11.4 for four.
            var at = r.CarStart - c * CarSpacing;
            // The remainder keeps the sign of a negative number, hence the second step. On a loop
            // of 120, -3.8 stays -3.8, becomes 116.2 and is kept, which puts the car behind the
            // joint.
            if (r.Closed) at = (at % length + length) % length;
            var sample = TrackGeometry.Interpolate(line, Math.Clamp(at, 0f, length));
            var container = new GameObject(world, "Rivalcart" + (c + 1), rival.Transform);
            var car = new GameObject(world, "Rivalbase" + (c + 1), container.Transform) { Layer = GameLayers.Rival };
            car.Transform.SetPositionAndRotation(TrackGeometry.PointIn(sample, new Vector3(0, TrackBuilder.RideHeight, 0)), TrackGeometry.RotationOf(sample));
            var rb = car.AddComponent<Rigidbody>();
            rb.Mass = 200f;
            var box = car.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.6f, 1.1f, 3.2f);
            box.Center = new Vector3(0, 0.2f, 0);
            car.AddComponent<AIcollisioncheck>();
            // The trigger check sits on the car's body, so it is given the rival object that holds
            // the engine and rails.
            car.AddComponent<AItriggercheck>().Parentobj = rival;
            CarMesh(car, kit, c == 0);
            // Added in building order, so the lead car is at index 0 of the engine's list.
            engine.Myrigidbody.Add(rb);
        }

        engine.Triggerobj = StartTrigger(rival, main, r.TriggerAt);
        // Zero or less means no marker, and the engine's finish object is then left unset. The
        // finish marker carries its own tag, while the two below are "Untagged" and differ only by
        // object name, so those names must be kept.
        if (r.FinishAt > 0) engine.Finishtriggerobj = Marker(rival, line, r.FinishAt, "Finishtrigger", "Finishtrigger");
        if (r.RestartAt > 0) Marker(rival, line, r.RestartAt, "Untagged", "AIrestart");
        if (r.StartAgainAt > 0) Marker(rival, line, r.StartAgainAt, "Untagged", "AIstart");
        return rival;
    }

    internal static GameObject Mover(GameObject parent, IReadOnlyList<TrackSample> main, RivalData r, PropLook look, int index)
    {
        var world = parent.World;
        var (start, _, sample) = StartOf(main, r);
        // Takes the track's rotation at the sample and drops the heading from StartOf, so Turn has
        // no effect on a mover.
        var frame = TrackGeometry.RotationOf(sample);
        var mover = new GameObject(world, "Rivalmover" + index, parent.Transform);
        mover.Transform.SetPositionAndRotation(start, frame);
        // A sibling of the mover rather than a child, so the target stays put while the mover
        // slides towards it.
        var end = new GameObject(world, "Endpoint" + index, parent.Transform);
        var to = r.To ?? [0, 0, 0];
        // To is counted from the start, in the same track frame: an Offset of -6 and a To of 12
        // across the rails end at 6. When To is null the end is the start itself.
        end.Transform.Position = TrackGeometry.PointIn(sample, new Vector3(r.Offset[0] + to[0], r.Offset[1] + to[1], r.Offset[2] + to[2]));
        var kit = new PropKit(look);
        var cube = new GameObject(world, "Cube", mover.Transform) { Tag = "Obstacle", Layer = GameLayers.Rival };
        cube.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        cube.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2.4f, 2.4f);
        // Held bodies are not pushed by forces or gravity, so the cube goes where its parent's
        // slide and its own spin take it.
        var held = cube.AddComponent<Rigidbody>();
        held.IsKinematic = true;
        held.UseGravity = false;
        var mb = new MeshBuilder();
        mb.Tint = look.Frame;
        mb.Blob(Vector3.Zero, new Vector3(1.3f), 10, 7);
        mb.Tint = look.Danger;
        for (var k = 0; k < 6; k++)
        {
            // Six spikes, 60 degrees apart, from radius 1.1, inside the ball of 1.3, out to 1.8.
            // The box reaches 1.2 from the centre, so the spike tips stick out of it.
            var a = k * MathF.PI / 3f;
            mb.Frustum(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 1.1f, new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 1.8f, 0.3f, 0.02f, 6);
        }
        PropKit.Render(cube, mb.Build("Roller"), kit.Tinted);
        // The spin is on the cube and the slide on its parent, so turning the roller leaves the
        // mover's own frame alone.
        var spin = cube.AddComponent<MoverRotator>();
        spin.isRotate = true;
        spin.RotationDir = rotDirection.Right;
        spin.rotateSpeed = 20f;
        var slide = mover.AddComponent<AIengine2>();
        slide.Endpoint = end;
        slide.Speed = r.MoverSpeed;
        slide.Triggerobj = StartTrigger(mover, main, r.TriggerAt);
        return mover;
    }

    /// <summary>The "AIstarttrigger" on the player's main line, under the rival it starts.</summary>
    private static GameObject StartTrigger(GameObject rival, IReadOnlyList<TrackSample> main, float at)
    {
        // Placed by world pose on the main line, so where the rival stands does not shift it. The
        // box is 5 high about a point 2 above the track, so it also reaches 0.5 below the rails.
        var s = TrackGeometry.Interpolate(main, at);
        var go = new GameObject(rival.World, "AIstarttrigger", rival.Transform) { Tag = "AIstarttrigger" };
        go.Transform.SetPositionAndRotation(TrackGeometry.PointIn(s, new Vector3(0, 2f, 0)), TrackGeometry.RotationOf(s));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(5, 5, 1.5f);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Puts a trigger across the rival's own line at the given distance. It uses the marker layer,
    /// which the start trigger on the player's line does not.
    /// </summary>
    private static GameObject Marker(GameObject rival, IReadOnlyList<TrackSample> line, float at, string tag, string name)
    {
        var s = TrackGeometry.Interpolate(line, at);
        var go = new GameObject(rival.World, name, rival.Transform) { Tag = tag, Layer = GameLayers.RivalMarker };
        go.Transform.SetPositionAndRotation(TrackGeometry.PointIn(s, new Vector3(0, 1.5f, 0)), TrackGeometry.RotationOf(s));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 1f);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Vertices are written straight from the samples' positions, and the piece and its rival are
    /// left at their default pose to suit; moving either would carry the drawn rails off the line.
    /// </summary>
    private static void RailMesh(GameObject piece, List<TrackSample> slice, PropKit kit)
    {
        var frames = slice.Select(s => new PathFrame(s.Position, TrackGeometry.RightOf(s), TrackGeometry.UpOf(s))).ToList();
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Danger;
        mb.Tube(frames, -TrackBuilder.Gauge, -0.08f, 0.08f, 5);
        mb.Tube(frames, TrackBuilder.Gauge, -0.08f, 0.08f, 5);
        mb.Tint = kit.Look.Frame;
        mb.Tube(frames, 0f, -0.45f, 0.16f, 5);
        for (var i = 0; i < frames.Count; i += 2)
            mb.Box(frames[i].At(0, -0.2f), frames[i].Right * (TrackBuilder.Gauge + 0.1f), frames[i].Up * 0.05f, frames[i].Forward * 0.1f);
        // Posts stand at frames 6, 22, 38 and so on, so a slice of six frames or fewer has none.
        // They rise from height 0, and a spot where the top would be under 1 is skipped.
        for (var i = 6; i < frames.Count; i += 16)
        {
            var top = frames[i].At(0, -0.55f);
            if (top.Y < 1f) continue;
            mb.Frustum(new Vector3(top.X, 0, top.Z), top, 0.28f, 0.2f, 6);
        }
        PropKit.Render(piece, mb.Build("Rivalrails"), kit.Tinted);
    }

    /// <summary>
    /// The nose and lamps lie towards positive z, the car's front, and go on the lead car alone.
    /// Wheels keep one fixed dark colour in both worlds.
    /// </summary>
    private static void CarMesh(GameObject car, PropKit kit, bool lead)
    {
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Trim;
        mb.Box(new Vector3(0, 0.1f, 0), new Vector3(1.6f, 0.8f, 3.1f));
        mb.Tint = kit.Look.Frame;
        mb.Box(new Vector3(0, 0.6f, -0.9f), new Vector3(1.5f, 0.3f, 0.3f));
        mb.Box(new Vector3(0, 0.6f, 0.5f), new Vector3(1.5f, 0.3f, 0.3f));
        if (lead)
        {
            mb.Tint = kit.Look.Danger;
            mb.Frustum(new Vector3(0, 0.15f, 1.5f), new Vector3(0, 0.15f, 2.3f), 0.7f, 0.15f, 8);
            mb.Tint = kit.Look.Glow;
            mb.Blob(new Vector3(-0.5f, 0.5f, 1.6f), new Vector3(0.18f), 6, 4);
            mb.Blob(new Vector3(0.5f, 0.5f, 1.6f), new Vector3(0.18f), 6, 4);
        }
        mb.Tint = new Color(0.15f, 0.15f, 0.17f);
        foreach (var x in (float[])[-0.75f, 0.75f])
            foreach (var z in (float[])[-1f, 1f])
                mb.Disc(new Vector3(x, -0.45f, z), Vector3.UnitX, 0.28f, 0.14f, 10);
        PropKit.Render(car, mb.Build("Rivalcar"), kit.Tinted);
    }
}
