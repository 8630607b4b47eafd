using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Ride;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Tracks;

/// <summary>Colours of a world's track and station (from the world's file, see <see cref="Data.WorldLook"/>).</summary>
public sealed record TrackLook(Color Rail, Color Spine, Color Tie, Color Support, Color Platform, Color Roof, Color Trigger);

/// <summary>One stretch of rail the builder made: its object and the frames of its centre line (rail tops).</summary>
public sealed record BuiltPiece(GameObject Object, IReadOnlyList<TrackSample> Samples, bool ClosedEnd);

/// <summary>What the track builder made for one level.</summary>
public sealed class BuiltLevel
{
    public required LevelData Data { get; init; }
    public required GameObject Root { get; init; }
    public required IReadOnlyList<TrackSample> MainLine { get; init; }
    public required float ClosureError { get; init; }
    public List<BuiltPiece> Pieces { get; } = new();
    public List<GameObject> Finishpoints { get; } = new();

    /// <summary>Trigger volumes that carry a helper pane, which the scene hides at start.</summary>
    public List<GameObject> Helpers { get; } = new();

    /// <summary>Where the train's lead car starts (on the rail tops, facing along the track).</summary>
    public Vector3 StartPosition { get; set; }
    public Quaternion StartRotation { get; set; }
}

/// <summary>
/// Turns level data into the objects of a level: rail pieces with meshes and track colliders on layer <see cref="GameLayers.Track"/>,
/// supports, the station with its finish line, gate and boarding cart, switches with their two routes,
/// the trigger volumes named and tagged as the ride events expect, and the opening camera path "Path1".
/// </summary>
public static class TrackBuilder
{

    /// <summary>Half the distance between the two rails.</summary>
    public const float Gauge = 0.55f;

    /// <summary>Height of a car's origin above the rail tops.</summary>
    public const float RideHeight = 0.9f;

    /// <summary>Width of the track collider, which is what the ground probe under the lead car finds.</summary>
    public const float DeckWidth = 1.8f;

    /// <summary>How far a track collider reaches past each end of its piece.</summary>
    public const float DeckOverlap = 0.3f;

    /// <summary>Finish lines of a multi-ride level are re-armed when the lead car passes this far round the lap.</summary>
    public const float RearmFraction = 0.5f;

    /// <summary>Per kind: the tag and object name of its volume, its default size (right, up, forward) and its height above the rails.</summary>
    public static readonly IReadOnlyDictionary<string, (string Tag, string Name, Vector3 Size, float Up)> Kinds =
        new Dictionary<string, (string, string, Vector3, float)>
        {
            ["Coins"] = ("Coins", "Coin", new Vector3(1.4f), 1.3f),
            ["Ticket"] = ("Ticket", "Ticket", new Vector3(1.4f), 1.3f),
            ["Savepoint"] = ("Savepoint", "Savepoint", new Vector3(5, 5, 1.5f), 2f),
            ["Savepointnew"] = ("Savepointnew", "Savepointnew", new Vector3(5, 5, 1.5f), 2f),
            ["Longview"] = ("Longview", "Longview", new Vector3(6, 6, 1.5f), 2f),
            ["Normalview"] = ("Normalview", "Normalview", new Vector3(6, 6, 1.5f), 2f),
            ["Camviewchange1"] = ("Camviewchange1", "Camviewchange1", new Vector3(6, 6, 1.5f), 2f),
            ["Camviewchange2"] = ("Camviewchange2", "Camviewchange2", new Vector3(6, 6, 1.5f), 2f),
            ["Obstacle"] = ("Obstacle", "Obstacle", new Vector3(1.8f, 1.8f, 1.2f), 1.2f),
            ["Brakenow"] = ("Untagged", "Brakenow", new Vector3(5, 5, 1.5f), 2f),
            ["Braketrigger"] = ("Untagged", "Braketrigger", new Vector3(5, 5, 1.5f), 2f),
            ["Turntrigger"] = ("Untagged", "Turntrigger", new Vector3(5, 5, 1.5f), 2f),
            ["Passobject"] = ("Passobject", "Passobject", new Vector3(6, 6, 1.5f), 2f),
            ["CoinHelp"] = ("CoinHelp", "CoinHelp", new Vector3(5, 5, 1.5f), 2f),
            ["StopHelp"] = ("StopHelp", "StopHelp", new Vector3(5, 5, 1.5f), 2f),
            ["ObstacleTrigger"] = ("ObstacleTrigger", "ObstacleTrigger", new Vector3(5, 5, 1.5f), 2f),
            ["AIstarttrigger"] = ("AIstarttrigger", "AIstarttrigger", new Vector3(5, 5, 1.5f), 2f),
        };

    /// <summary>Samples the main line and closes it.</summary>
    public static (List<TrackSample> Samples, float ClosureError) MainLine(LevelData level)
    {
        var start = new Vector3(level.Start[0], level.Start[1], level.Start[2]);
        var samples = TrackGeometry.Sample(level.Segments, start, level.Heading);
        var error = TrackGeometry.Close(samples);
        return (samples, error);
    }

    /// <summary>Builds the level under a new object named <paramref name="objectName"/>, switched on or off.</summary>
    public static BuiltLevel Build(World world, LevelData level, string objectName, TrackLook look, Transform? parent = null, bool active = true) =>
        world.Build(() => BuildNow(world, level, objectName, look, parent, active));

    private static BuiltLevel BuildNow(World world, LevelData level, string objectName, TrackLook look, Transform? parent, bool active)
    {
        var root = new GameObject(world, objectName, parent);
        root.SetActive(false);
        var (main, error) = MainLine(level);
        var built = new BuiltLevel { Data = level, Root = root, MainLine = main, ClosureError = error };
        var mats = new Materials(look);
        var length = main[^1].S;

        var track = Child(root, "Track");
        var supports = Child(root, "Supports");

        // The main line is cut at every switch so that the switched stretch is a piece of its own.
        var cuts = new List<float> { 0f };
        foreach (var sw in level.Switches.OrderBy(s => s.At)) { cuts.Add(sw.At); cuts.Add(sw.At + sw.Length); }
        cuts.Add(length);
        // A long stretch is cut in two so that no piece joins itself round the circuit.
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            if (cuts[i + 1] - cuts[i] < length * 0.6f || IsSwitchStretch(level, cuts[i])) continue;
            cuts.Insert(i + 1, (cuts[i] + cuts[i + 1]) / 2);
            break;
        }
        var mainIndex = 1;
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var slice = TrackGeometry.Slice(main, cuts[i], cuts[i + 1]);
            var sw = level.Switches.FirstOrDefault(s => MathF.Abs(s.At - cuts[i]) < 1e-3f && MathF.Abs(s.At + s.Length - cuts[i + 1]) < 1e-3f);
            if (sw != null) continue; // built with its switch below
            var name = "Trackmain" + mainIndex;
            var piece = Piece(track, name, slice, mats, closedEnd: false);
            built.Pieces.Add(piece);
            Supports(Child(supports, "Supportmain" + mainIndex), slice, mats, 0f, 0f);
            mainIndex++;
        }

        var switchIndex = 1;
        foreach (var sw in level.Switches.OrderBy(s => s.At))
        {
            BuildSwitch(root, track, supports, main, sw, switchIndex++, mats, built);
        }

        BuildStation(root, main, level, mats, built);
        foreach (var item in level.Items) BuildItem(root, main, item, mats);
        if (level.Hazards.Count > 0) Props.PropBuilder.BuildAll(root, main, level);
        if (level.Rivals.Count > 0) Props.RivalBuilder.BuildAll(root, main, level);
        if (level.Rides > 1) BuildRearm(root, main, length, built);
        BuildPath1(root, main, level);

        var startSample = TrackGeometry.Interpolate(main, level.StartAt);
        built.StartPosition = startSample.Position;
        built.StartRotation = TrackGeometry.RotationOf(startSample);
        var startMarker = Child(root, "Startpoint");
        startMarker.Transform.SetPositionAndRotation(built.StartPosition, built.StartRotation);

        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material?.Name == "Trigger") built.Helpers.Add(r.GameObject);
        root.SetActive(active);
        return built;
    }

    private static bool IsSwitchStretch(LevelData level, float from) => level.Switches.Any(s => MathF.Abs(s.At - from) < 1e-3f);

    private static void BuildSwitch(GameObject root, GameObject track, GameObject supports, List<TrackSample> main, SwitchData sw, int index,
        Materials mats, BuiltLevel built)
    {
        var good = TrackGeometry.Slice(main, sw.At, sw.At + sw.Length);
        var from = TrackGeometry.Interpolate(main, sw.At);
        var wrong = TrackGeometry.Sample(sw.Wrong, from.Position, TrackGeometry.HeadingOf(from.Tangent), from.BankDegrees, sw.At);

        var goodPiece = Piece(track, "Trackswitch" + index, good, mats, closedEnd: false);
        var wrongPiece = Piece(track, "Trackwrong" + index, wrong, mats, closedEnd: true);
        built.Pieces.Add(goodPiece);
        built.Pieces.Add(wrongPiece);
        var goodBase = Child(supports, "Supportswitch" + index);
        var wrongBase = Child(supports, "Supportwrong" + index);
        Supports(goodBase, good, mats, 0f, 0f);
        // The wrong route's last stretch hangs over nothing: the gap is the danger.
        Supports(wrongBase, wrong, mats, 0f, 25f);

        var trigger = TriggerVolume(root, "Changetrack", "Changetrack",
            TrackGeometry.Interpolate(main, sw.At - sw.TriggerLength / 2), new Vector3(8, 6, sw.TriggerLength), 2f, mats);
        trigger.Name = sw.Name;
        var change = trigger.AddComponent<Changetrack>();
        change.Tracktobechanged = goodPiece.Object;
        change.Tracktobechangebase = goodBase;
        change.Tracktobedisappear = wrongPiece.Object;
        change.Trackbasedisappear = wrongBase;
        change.Getdirection = sw.Direction == "Right" ? Directiontype.Right : Directiontype.Left;
        // The switch starts set for the wrong route (its own first frame does the same).
        goodPiece.Object.SetActive(false);
        goodBase.SetActive(false);

        if (sw.TurntriggerBefore > 0)
        {
            TriggerVolume(root, "Untagged", "Turntrigger",
                TrackGeometry.Interpolate(main, sw.At - sw.TriggerLength - sw.TurntriggerBefore), new Vector3(6, 6, 1.5f), 2f, mats);
        }
    }

    private static void BuildStation(GameObject root, List<TrackSample> main, LevelData level, Materials mats, BuiltLevel built)
    {
        var length = main[^1].S;
        var station = Child(root, "Station");
        var half = level.StationLength / 2;
        // The platform runs along the left of the track across the seam of the circuit; a roof on posts stands
        // high enough over both that the chase camera passes under it.
        var mb = new MeshBuilder();
        var roof = new MeshBuilder();
        var step = 2f;
        var n = 0;
        for (var d = -half; d < half; d += step, n++)
        {
            var s = TrackGeometry.Interpolate(main, Wrap(d + step / 2, length));
            var r = TrackGeometry.RightOf(s);
            var up = TrackGeometry.UpOf(s);
            var fwd = s.Tangent * (step / 2 + 0.02f);
            mb.Tint = mats.Look.Platform;
            mb.Box(s.Position - r * 3.4f - up * 0.45f, r * 2.2f, up * 0.45f, fwd);
            // Edge strip by the track and a kerb along the back.
            mb.Tint = new Color(1f, 0.82f, 0.2f);
            mb.Box(s.Position - r * 1.32f - up * 0.02f, r * 0.12f, up * 0.03f, fwd);
            mb.Tint = Color.Lerp(mats.Look.Platform, Color.Black, 0.25f);
            mb.Box(s.Position - r * 5.55f + up * 0.2f, r * 0.1f, up * 0.25f, fwd);
            if (n % 4 == 0)
            {
                var foot = s.Position - r * 5.1f;
                mb.Tint = mats.Look.Support;
                mb.Frustum(foot, foot + up * 6.6f, 0.22f, 0.18f, 8);
                mb.Tint = mats.Look.Roof;
                mb.Frustum(foot, foot + up * 0.35f, 0.38f, 0.34f, 8);
            }
            if (n % 6 == 3)
            {
                // Benches on the platform.
                var bench = s.Position - r * 4.4f;
                mb.Tint = new Color(0.62f, 0.42f, 0.26f);
                mb.Box(bench + up * 0.5f, r * 0.3f, up * 0.06f, s.Tangent * 0.8f);
                mb.Box(bench - r * 0.3f + up * 0.8f, r * 0.05f, up * 0.3f, s.Tangent * 0.8f);
            }
            roof.Tint = mats.Look.Roof;
            roof.Box(s.Position - r * 2.2f + up * 6.8f, r * 3.6f, up * 0.14f, fwd);
            roof.Tint = Color.Lerp(mats.Look.Roof, Color.White, 0.55f);
            roof.Box(s.Position - r * 2.2f + up * 7.2f, r * 3.1f, up * 0.26f, fwd * 0.98f);
            roof.Tint = mats.Look.Support;
            roof.Box(s.Position + r * 1.4f + up * 6.55f, r * 0.06f, up * 0.3f, fwd);
        }
        Render(Child(station, "Platform"), mb.Build("Platform"), mats.Tinted);
        Render(Child(station, "Roof"), roof.Build("Roof"), mats.Tinted);

        // One finish line parent holds the trigger, the gate and the boarding cart the ride events look for.
        var finishSample = TrackGeometry.Interpolate(main, level.FinishAt);
        var finishline = Child(station, "Finishline");
        finishline.Transform.SetPositionAndRotation(finishSample.Position, TrackGeometry.RotationOf(finishSample));
        var trigger = TriggerVolume(finishline, "Finishpoint", "Finishpoint", finishSample, new Vector3(6, 6, 1.5f), 2f, mats);
        built.Finishpoints.Add(trigger);

        var gate = Child(finishline, "Gate");
        gate.Layer = GameLayers.Gate;
        gate.Transform.LocalPosition = new Vector3(-2.4f, 0.2f, 1.5f);
        var arm = Child(gate, "Gatearm");
        arm.Layer = GameLayers.Gate;
        var armMesh = new MeshBuilder();
        // A striped barrier post with a lamp on top.
        for (var k = 0; k < 6; k++)
        {
            armMesh.Tint = k % 2 == 0 ? new Color(0.9f, 0.15f, 0.12f) : Color.White;
            armMesh.Frustum(new Vector3(0, k * 0.35f, 0), new Vector3(0, (k + 1) * 0.35f, 0), 0.12f, 0.12f, 8);
        }
        armMesh.Tint = new Color(1f, 0.85f, 0.3f);
        armMesh.Blob(new Vector3(0, 2.25f, 0), new Vector3(0.16f), 8, 5);
        armMesh.Tint = new Color(0.3f, 0.3f, 0.33f);
        armMesh.Frustum(new Vector3(0, -0.2f, 0), new Vector3(0, 0.05f, 0), 0.25f, 0.2f, 8);
        Render(arm, armMesh.Build("Gate"), mats.Tinted);
        var gateCollider = arm.AddComponent<BoxCollider>();
        gateCollider.Size = new Vector3(0.25f, 2.2f, 0.25f);
        gateCollider.Center = new Vector3(0, 1.1f, 0);

        var cart = Child(finishline, "Cartobj");
        cart.Transform.LocalPosition = new Vector3(-3.6f, 0.6f, -6f);
        var cartMesh = new MeshBuilder();
        cartMesh.Tint = mats.Look.Roof;
        cartMesh.Loft([
            (new Vector3(0, 0.05f, -1.2f), new Vector3(0.7f, 0, 0), new Vector3(0, 0.45f, 0)),
            (new Vector3(0, 0.05f, -1.1f), new Vector3(0.72f, 0, 0), new Vector3(0, 0.47f, 0)),
            (new Vector3(0, 0.05f, 1.1f), new Vector3(0.72f, 0, 0), new Vector3(0, 0.47f, 0)),
            (new Vector3(0, 0.05f, 1.2f), new Vector3(0.7f, 0, 0), new Vector3(0, 0.45f, 0)),
        ], 16, 4f);
        cartMesh.Tint = Color.Lerp(mats.Look.Roof, Color.Black, 0.4f);
        cartMesh.Loft([
            (new Vector3(0, 0.75f, -0.95f), new Vector3(0.6f, 0, 0), new Vector3(0, 0.3f, 0)),
            (new Vector3(0, 0.75f, -0.75f), new Vector3(0.6f, 0, 0), new Vector3(0, 0.3f, 0)),
        ], 12, 4f);
        cartMesh.Tint = new Color(0.2f, 0.2f, 0.22f);
        foreach (var x in (float[])[-0.72f, 0.72f])
            foreach (var z in (float[])[-0.7f, 0.7f])
                cartMesh.Disc(new Vector3(x, -0.45f, z), Vector3.UnitX, 0.22f, 0.12f, 10);
        Render(cart, cartMesh.Build("Cartobj"), mats.Tinted);
    }

    /// <summary>A multi-ride level re-arms its finish line once the lead car is well round the lap.</summary>
    private static void BuildRearm(GameObject root, List<TrackSample> main, float length, BuiltLevel built)
    {
        var at = Wrap(built.Data.FinishAt + length * RearmFraction, length);
        var volume = TriggerVolume(root, "Untagged", "Finishrearm", TrackGeometry.Interpolate(main, at), new Vector3(6, 6, 1.5f), 2f, null);
        var rearm = volume.AddComponent<Finishrearm>();
        rearm.Finishpoints.AddRange(built.Finishpoints);
    }

    private static void BuildItem(GameObject root, List<TrackSample> main, ItemData item, Materials mats)
    {
        var (tag, name, size, up) = Kinds[item.Kind];
        if (item.Size is { Length: 3 } custom) size = new Vector3(custom[0], custom[1], custom[2]);
        var offset = new Vector3(item.Offset[0], item.Offset[1], item.Offset[2]);
        for (var k = 0; k < Math.Max(1, item.Count); k++)
        {
            var at = item.At + k * item.Spacing;
            var sample = TrackGeometry.Interpolate(main, at);
            var volume = TriggerVolume(root, tag, name, sample, size, up, item.Kind is "Coins" or "Ticket" or "Obstacle" ? null : mats, offset);
            switch (item.Kind)
            {
                case "Coins":
                    var coin = new MeshBuilder();
                    coin.Disc(Vector3.Zero, Vector3.UnitZ, 0.55f, 0.12f, 12);
                    coin.Disc(Vector3.Zero, Vector3.UnitZ, 0.38f, 0.16f, 10);
                    Render(volume, coin.Build("Coin"), mats.Coin);
                    break;
                case "Ticket":
                    var ticket = new MeshBuilder();
                    ticket.Box(Vector3.Zero, new Vector3(1.2f, 0.7f, 0.08f));
                    Render(volume, ticket.Build("Ticket"), mats.Ticket);
                    break;
                case "Obstacle":
                    var block = new MeshBuilder();
                    block.Box(Vector3.Zero, size);
                    Render(volume, block.Build("Obstacle"), mats.Obstacle);
                    break;
                case "Passobject":
                    var source = volume.AddComponent<AudioSource>();
                    source.Clip = new AudioClip("Passby", 1.2f);
                    var arch = new MeshBuilder();
                    arch.Tint = mats.Look.Support;
                    arch.Frustum(new Vector3(-3.2f, -2.5f, 0), new Vector3(-3.2f, 3.4f, 0), 0.3f, 0.26f, 8);
                    arch.Frustum(new Vector3(3.2f, -2.5f, 0), new Vector3(3.2f, 3.4f, 0), 0.3f, 0.26f, 8);
                    arch.Tint = mats.Look.Roof;
                    arch.Loft([
                        (new Vector3(-3.5f, 3.6f, 0), new Vector3(0, 0.3f, 0), new Vector3(0, 0, 0.45f)),
                        (new Vector3(3.5f, 3.6f, 0), new Vector3(0, 0.3f, 0), new Vector3(0, 0, 0.45f)),
                    ], 10, 3f);
                    arch.Blob(new Vector3(-3.2f, 3.95f, 0), new Vector3(0.3f), 8, 5);
                    arch.Blob(new Vector3(3.2f, 3.95f, 0), new Vector3(0.3f), 8, 5);
                    var archObj = Child(volume, "Arch");
                    Render(archObj, arch.Build("Arch"), mats.Tinted);
                    break;
                case "Longview":
                    var post = Child(volume, "Campos");
                    var c = item.Campos!;
                    post.Transform.Position = TrackGeometry.PointIn(sample, new Vector3(c[0], c[1], c[2]));
                    break;
            }
        }
    }

    /// <summary>The opening flight: the level's own waypoints, or a sweep round the track ending behind the train.</summary>
    private static void BuildPath1(GameObject root, List<TrackSample> main, LevelData level)
    {
        var path = Child(root, "Path1");
        var points = new List<Vector3>();
        if (level.Path1.Count > 0)
        {
            points.AddRange(level.Path1.Select(p => new Vector3(p[0], p[1], p[2])));
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in main) { min = Vector3.Min(min, s.Position); max = Vector3.Max(max, s.Position); }
            var centre = (min + max) / 2;
            // Close and low enough that the whole ride fills the view as the camera circles it.
            var radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + 12f;
            var start = TrackGeometry.Interpolate(main, level.StartAt);
            var startAngle = MathF.Atan2(start.Position.Z - centre.Z, start.Position.X - centre.X);
            for (var i = 0; i < 6; i++)
            {
                var a = startAngle + MathF.PI + i * MathF.PI * 2f / 6f;
                points.Add(new Vector3(centre.X + MathF.Cos(a) * radius, max.Y + 16f - i * 1.5f, centre.Z + MathF.Sin(a) * radius));
            }
            points.Add(TrackGeometry.PointIn(start, new Vector3(0, 6, -20)));
        }
        for (var i = 0; i < points.Count; i++)
        {
            var wp = Child(path, "Waypoint" + (i + 1));
            wp.Transform.Position = points[i];
        }
    }

    private static BuiltPiece Piece(GameObject track, string name, List<TrackSample> samples, Materials mats, bool closedEnd)
    {
        var go = Child(track, name);
        go.Layer = GameLayers.Track;
        var frames = samples.Select(s => new PathFrame(s.Position, TrackGeometry.RightOf(s), TrackGeometry.UpOf(s))).ToList();

        // Two round rails with their tops on the rail line, and a thicker round spine under the middle. Rails,
        // spine and ties are one vertex-coloured mesh: a frame draws each stretch of a piece in one go.
        var spine = new MeshBuilder();
        // Tubes need fewer rings than the path has samples: straights keep one every few metres.
        var rings = Decimate(frames, 4f, 5f);
        spine.Tint = mats.Look.Rail;
        spine.Tube(rings, -Gauge, -0.08f, 0.08f, 6);
        spine.Tube(rings, Gauge, -0.08f, 0.08f, 6);
        spine.Tint = mats.Look.Spine;
        spine.Tube(rings, 0f, -0.5f, 0.2f, 6);
        // The same track as seen from afar: rails and spine with fewer sides, every other tie, no braces. Past the
        // switch distance a rail is a few pixels wide and the difference does not show.
        var far = new MeshBuilder { Tint = mats.Look.Rail };
        far.Tube(rings, -Gauge, -0.08f, 0.08f, 3);
        far.Tube(rings, Gauge, -0.08f, 0.08f, 3);
        far.Tint = mats.Look.Spine;
        far.Tube(rings, 0f, -0.5f, 0.2f, 4);
        far.Tint = mats.Look.Tie;
        // Cross ties every metre and a half: a flat bar under both rails, braced down to the spine.
        var travelled = 0f;
        var tie = 0;
        spine.Tint = mats.Look.Tie;
        for (var i = 0; i < frames.Count; i++)
        {
            if (i > 0) travelled += Vector3.Distance(frames[i].Position, frames[i - 1].Position);
            if (i > 0 && travelled < 1.5f) continue;
            travelled = 0f;
            var f = frames[i];
            var fw = f.Forward;
            spine.Box(f.At(0, -0.2f), f.Right * (Gauge + 0.1f), f.Up * 0.05f, fw * 0.1f);
            if (tie % 2 == 0) far.Box(f.At(0, -0.2f), f.Right * (Gauge + 0.1f), f.Up * 0.05f, fw * 0.1f);
            if (tie++ % 4 != 0) continue;
            spine.Box(f.At(-Gauge * 0.5f, -0.34f), Vector3.Normalize(f.Right * 0.5f + f.Up * 0.35f) * 0.34f, Vector3.Normalize(-f.Right * 0.35f + f.Up * 0.5f) * 0.04f, fw * 0.07f);
            spine.Box(f.At(Gauge * 0.5f, -0.34f), Vector3.Normalize(f.Right * 0.5f - f.Up * 0.35f) * 0.34f, Vector3.Normalize(f.Right * 0.35f + f.Up * 0.5f) * 0.04f, fw * 0.07f);
        }
        var rails = Render(Child(go, "Rails"), spine.Build(name + "Rails"), mats.Tinted);
        rails.Mesh = rails.Mesh!.WithFar(far.Build(name + "RailsFar").SplitIntoChunks(Shapes.ChunkSizes.Track), Shapes.ChunkSizes.FarTrack);

        // The deck the ground probe finds: a strip just under the rail tops, as wide as the ties. A ray
        // exactly through an edge shared by two triangles can slip between them, so a second strip lies
        // just under the first with its edges a quarter step further on.
        var verts = new List<Vector3>();
        var idx = new List<int>();
        Strip(verts, idx, frames, 0f, -0.15f);
        Strip(verts, idx, frames, 0.25f, -0.17f);
        var deck = go.AddComponent<MeshCollider>();
        deck.SetMesh(verts.ToArray(), idx.ToArray());
        // The rail runs along the rail tops in world space (the piece's object sits at the origin); cars keep
        // their ride height above it.
        var rail = go.AddComponent<RailPiece>();
        rail.Path = RailPath.FromPoints(samples.Select(p => p.Position).ToList(), samples.Select(p => p.BankDegrees).ToList());
        var path = go.AddComponent<TrackPath>();
        path.Samples = samples;
        path.DeadEnd = closedEnd;
        return new BuiltPiece(go, samples, closedEnd);
    }

    /// <summary>The frames a swept mesh needs: a new ring once the path has turned by <paramref name="degrees"/> or run <paramref name="most"/> metres.</summary>
    private static List<PathFrame> Decimate(List<PathFrame> frames, float most, float degrees)
    {
        var kept = new List<PathFrame> { frames[0] };
        var cos = MathF.Cos(degrees * MathF.PI / 180f);
        for (var i = 1; i < frames.Count - 1; i++)
        {
            var last = kept[^1];
            var next = frames[i + 1];
            if (Vector3.Distance(last.Position, next.Position) > most
                || Vector3.Dot(last.Forward, next.Forward) < cos || Vector3.Dot(last.Up, next.Up) < cos)
                kept.Add(frames[i]);
        }
        kept.Add(frames[^1]);
        return kept;
    }

    private static void Strip(List<Vector3> verts, List<int> idx, List<PathFrame> frames, float shift, float depth)
    {
        var points = new List<PathFrame>();
        for (var i = 0; i < frames.Count; i++)
        {
            if (shift == 0f || i == 0 || i == frames.Count - 1) points.Add(frames[i]);
            if (shift > 0f && i + 1 < frames.Count)
            {
                var a = frames[i];
                var b = frames[i + 1];
                points.Add(new PathFrame(Vector3.Lerp(a.Position, b.Position, shift), Vector3.Lerp(a.Right, b.Right, shift), Vector3.Lerp(a.Up, b.Up, shift)));
            }
        }
        var first = verts.Count;
        for (var i = 0; i < points.Count; i++)
        {
            // The ends reach a little past the piece so a probe right over a join still finds a deck.
            var f = points[i];
            var reach = i == 0 ? -DeckOverlap : i == points.Count - 1 ? DeckOverlap : 0f;
            var along = f.Forward * reach;
            verts.Add(f.At(-DeckWidth / 2, depth) + along);
            verts.Add(f.At(DeckWidth / 2, depth) + along);
        }
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var k = first + i * 2;
            idx.AddRange([k, k + 2, k + 1, k + 1, k + 2, k + 3]);
        }
    }

    private static void Supports(GameObject parent, List<TrackSample> samples, Materials mats, float groundY, float bareEnd)
    {
        if (samples.Count < 2) return;
        var mb = new MeshBuilder();
        SupportShapes(mb, samples, mats, groundY, bareEnd);
        if (mb.VertexCount == 0) return;
        var far = new MeshBuilder { Coarse = true };
        SupportShapes(far, samples, mats, groundY, bareEnd);
        var r = Render(parent, mb.Build(parent.Name), mats.Tinted);
        r.Mesh = r.Mesh!.WithFar(far.Build(parent.Name + "Far").SplitIntoChunks(Shapes.ChunkSizes.Track), Shapes.ChunkSizes.FarTrack);
    }

    private static void SupportShapes(MeshBuilder mb, List<TrackSample> samples, Materials mats, float groundY, float bareEnd)
    {
        var last = samples[^1].S;
        for (var s = samples[0].S + 6f; s < last - bareEnd; s += 14f)
        {
            var sample = TrackGeometry.Interpolate(samples, s);
            var top = sample.Position - TrackGeometry.UpOf(sample) * 0.6f;
            var height = top.Y - groundY;
            if (height < 1f) continue;
            var foot = new Vector3(top.X, groundY, top.Z);
            mb.Tint = mats.Look.Support;
            mb.Frustum(foot, top, 0.34f, 0.24f, 7);
            // A bracket from the column's head up to the spine, and a footing at the ground.
            mb.Tint = mats.Look.Spine;
            mb.Frustum(top - Vector3.UnitY * 0.25f, top + Vector3.UnitY * 0.05f, 0.34f, 0.34f, 6);
            mb.Frustum(foot, foot + Vector3.UnitY * 0.6f, 0.75f, 0.5f, 6);
        }
    }

    private static GameObject TriggerVolume(GameObject parent, string tag, string name, TrackSample at, Vector3 size, float up, Materials? mats, Vector3 offset = default)
    {
        var go = new GameObject(parent.World, name, parent.Transform) { Tag = tag };
        go.Transform.SetPositionAndRotation(TrackGeometry.PointIn(at, new Vector3(offset.X, up + offset.Y, offset.Z)), TrackGeometry.RotationOf(at));
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // Volumes show as faint panes; Disablerenders may hide them.
        if (mats != null)
        {
            var mb = new MeshBuilder();
            mb.Box(Vector3.Zero, new Vector3(size.X, size.Y, 0.05f));
            Render(go, mb.Build(name), mats.Trigger);
        }
        return go;
    }

    private static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.SplitIntoChunks(Shapes.ChunkSizes.Track);
        r.Material = material;
        return r;
    }

    private static GameObject Child(GameObject parent, string name) => new(parent.World, name, parent.Transform);

    private static float Wrap(float s, float length) => ((s % length) + length) % length;

    private sealed class Materials(TrackLook look)
    {
        public readonly TrackLook Look = look;

        /// <summary>For meshes that carry their colours in their vertices.</summary>
        public readonly Material Tinted = new("Tinted", Color.White);
        public readonly Material Spine = new("Spine", look.Spine);
        public readonly Material Support = new("Support", look.Support);
        public readonly Material Platform = new("Platform", look.Platform);
        public readonly Material Roof = new("Roof", look.Roof);
        public readonly Material Trigger = new("Trigger", look.Trigger) { Unlit = true };
        public readonly Material Coin = new("Coin", new Color(1f, 0.78f, 0.12f)) { Emission = new Color(0.35f, 0.22f, 0f) };
        public readonly Material Ticket = new("Ticket", new Color(0.95f, 0.3f, 0.45f)) { Emission = new Color(0.2f, 0.05f, 0.1f) };
        public readonly Material Obstacle = new("Obstacle", new Color(0.9f, 0.35f, 0.1f));
    }
}
