using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Props;

/// <summary>Colours a world dresses its props in.</summary>
internal sealed record PropLook(Color Frame, Color Trim, Color Danger, Color Glow, Color Skin, Color Cloth)
{
    public static readonly PropLook Heaven = new(new Color(0.96f, 0.95f, 0.92f), new Color(1f, 0.8f, 0.3f),
        new Color(0.55f, 0.75f, 1f), new Color(0.75f, 0.92f, 1f), new Color(0.85f, 0.7f, 0.5f), new Color(1f, 0.55f, 0.7f));

    public static readonly PropLook Hell = new(new Color(0.22f, 0.2f, 0.22f), new Color(0.6f, 0.12f, 0.06f),
        new Color(1f, 0.45f, 0.08f), new Color(1f, 0.75f, 0.2f), new Color(0.45f, 0.25f, 0.2f), new Color(0.3f, 0.05f, 0.05f));
}

/// <summary>
/// Builds the moving props and hazards of a level from its data: one object per hazard named after its kind,
/// standing in the track's frame, with the kind's component wired to the parts it moves or switches, a model
/// in the world's colours, and "Obstacle" volumes on the dangerous parts.
/// </summary>
public static class PropBuilder
{

    /// <summary>Builds every hazard of the level under a "Hazards" object of <paramref name="root"/>.</summary>
    public static GameObject BuildAll(GameObject root, IReadOnlyList<TrackSample> main, LevelData level)
    {
        var parent = new GameObject(root.World, "Hazards", root.Transform);
        var look = level.World == 2 ? PropLook.Hell : PropLook.Heaven;
        var i = 1;
        foreach (var hazard in level.Hazards) Build(parent, main, hazard, look, i++);
        return parent;
    }

    internal static GameObject Build(GameObject parent, IReadOnlyList<TrackSample> main, HazardData h, PropLook look, int index)
    {
        var sample = TrackGeometry.Interpolate(main, h.At);
        var go = new GameObject(parent.World, h.Kind + index, parent.Transform);
        var offset = new Vector3(h.Offset[0], h.Offset[1], h.Offset[2]);
        var rotation = TrackGeometry.RotationOf(sample) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, h.Turn * MathF.PI / 180f);
        go.Transform.SetPositionAndRotation(TrackGeometry.PointIn(sample, offset), rotation);
        var kit = new PropKit(look);
        switch (h.Kind)
        {
            case "UpDownRotate" or "forwoardBackRotate" or "LeftRightRotator" or "updownmove" or "FrontBackMove" or "LeftRightMove":
                Swing(go, h, kit);
                break;
            case "Hammer": HazardModels.Hammer(go, h, kit); break;
            case "GhostHammer": HazardModels.GhostHammer(go, h, kit); break;
            case "FireDrigon": HazardModels.FireDrigon(go, h, kit); break;
            case "RoundCutter": HazardModels.RoundCutter(go, h, kit); break;
            case "Monkey": HazardModels.Monkey(go, h, kit); break;
            case "ArrowStopRun": HazardModels.Arrows(go, h, kit); break;
            case "BlinkingLight": SceneryModels.BlinkingLight(go, h, kit); break;
            case "Blinks": SceneryModels.Blinks(go, h, kit); break;
            case "Rotateobj": SceneryModels.Rotor(go, h, kit); break;
            case "MoverRotator": SceneryModels.Mover(go, h, kit); break;
            case "Parachute": SceneryModels.Parachute(go, h, kit); break;
            case "Fish": SceneryModels.Fish(go, h, kit); break;
            case "Bat": SceneryModels.Bats(go, kit); break;
            case "Circle": SceneryModels.Circler(go, h, kit); break;
        }
        Clocks(go, h);
        return go;
    }

    /// <summary>
    /// Every obstacle volume of a hazard gets a clock that learns when it stands in the cars' way, so the HUD
    /// can tell the player when to pass. The arrows fly on two rhythms of their own, one clock each.
    /// </summary>
    private static void Clocks(GameObject go, HazardData h)
    {
        foreach (var box in go.GetComponentsInChildren<BoxCollider>(true))
        {
            if (!box.GameObject.CompareTag("Obstacle")) continue;
            var clock = go.AddComponent<Hazardclock>();
            clock.Obstacle = box.GameObject;
            clock.Period = CycleOf(h, box.GameObject);
            clock.Timetable = Hazardtimetable.For(h, box.GameObject);
        }
    }

    /// <summary>Seconds after which a hazard's volume is back where it was, doing what it did.</summary>
    internal static float CycleOf(HazardData h, GameObject volume)
    {
        var times = h.Times is { Length: >= 2 } t ? t[0] + t[1] : 4f;
        return h.Kind switch
        {
            "Hammer" => 5f,
            "GhostHammer" => 7.4f,
            "FireDrigon" => 12f,
            "RoundCutter" => 8f,
            "Monkey" => 10.35f,
            // Each arrow flies across and, next time, back: a cycle is two flights.
            "ArrowStopRun" => 2f * Hazardtimetable.Arrow(volume.Transform.Parent?.GameObject.Name == "Arrow2").Every,
            _ => times,
        };
    }

    /// <summary>
    /// A swinging or sliding block over the track on a gantry. Turning kinds hang from a pivot that starts
    /// half a swing back, so the swing is even about the hanging pose.
    /// </summary>
    private static void Swing(GameObject go, HazardData h, PropKit kit)
    {
        var rotates = h.Kind is "UpDownRotate" or "forwoardBackRotate" or "LeftRightRotator";
        var times = h.Times is { Length: >= 2 } t ? t : [2f, 2f];
        var speed = h.Speed ?? (rotates ? 40f : 2f);
        kit.Gantry(go, 3f, 6.5f);
        var pivot = PropKit.Child(go, "Swing");
        Swingprop mover = h.Kind switch
        {
            "UpDownRotate" => pivot.AddComponent<UpDownRotate>(),
            "forwoardBackRotate" => pivot.AddComponent<forwoardBackRotate>(),
            "LeftRightRotator" => pivot.AddComponent<LeftRightRotator>(),
            "updownmove" => pivot.AddComponent<updownmove>(),
            "FrontBackMove" => pivot.AddComponent<FrontBackMove>(),
            _ => pivot.AddComponent<LeftRightMove>(),
        };
        mover.speed = speed;
        mover.Ltime = times[0];
        mover.Rtime = times[1];
        mover.case1 = h.Case ?? 1;
        var size = h.Size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : h.Kind == "UpDownRotate" ? new Vector3(4.6f, 0.6f, 0.4f) : new Vector3(1.6f, 1.4f, 1.2f);
        var mb = new MeshBuilder();
        if (h.Kind == "UpDownRotate")
        {
            // A gate arm on a post beside the rails, turning about the post: across the rails, then clear of them.
            var length = size.X;
            pivot.Transform.LocalPosition = new Vector3(-length / 2f - 0.4f, 0.9f, 0);
            // It starts open, along the rails, and its first swing closes it.
            pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -speed * times[0] * MathF.PI / 180f);
            mb.Tint = kit.Look.Frame;
            mb.Frustum(new Vector3(0, -2.8f, 0), new Vector3(0, 0.8f, 0), 0.22f, 0.18f, 8);
            mb.Tint = kit.Look.Danger;
            mb.Box(new Vector3(length / 2f, 0, 0), new Vector3(length, size.Y, size.Z));
            mb.Tint = kit.Look.Trim;
            mb.Box(new Vector3(length / 2f, size.Y / 2 + 0.06f, 0), new Vector3(length + 0.1f, 0.12f, size.Z + 0.1f));
            PropKit.Render(pivot, mb.Build("Gate"), kit.Tinted);
            if (h.IsObstacle) kit.Obstacle(pivot, new Vector3(length / 2f, 0, 0), new Vector3(length, size.Y, size.Z));
        }
        else if (rotates)
        {
            // A pendulum: a rod from the pivot under the beam down to a weight over the rails.
            pivot.Transform.LocalPosition = new Vector3(0, 6.3f, 0);
            var half = speed * times[0] / 2f;
            var swingAxis = h.Kind == "forwoardBackRotate" ? -Vector3.UnitX : Vector3.UnitZ;
            pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(swingAxis, -half * MathF.PI / 180f);
            mb.Tint = kit.Look.Frame;
            mb.Frustum(new Vector3(0, -4.2f, 0), Vector3.Zero, 0.12f, 0.12f, 6);
            mb.Tint = kit.Look.Danger;
            mb.Blob(new Vector3(0, -5f, 0), size * 0.55f, 10, 6);
            PropKit.Render(pivot, mb.Build("Pendulum"), kit.Tinted);
            if (h.IsObstacle) kit.Obstacle(pivot, new Vector3(0, -5f, 0), size);
        }
        else
        {
            pivot.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
            // A forward slide is turned to run across the rails, so it can close the way and open it again.
            if (h.Kind == "LeftRightMove") pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            mb.Tint = kit.Look.Danger;
            mb.Box(Vector3.Zero, size);
            mb.Tint = kit.Look.Trim;
            mb.Box(new Vector3(0, size.Y / 2 + 0.06f, 0), new Vector3(size.X + 0.1f, 0.12f, size.Z + 0.1f));
            PropKit.Render(pivot, mb.Build("Block"), kit.Tinted);
            if (h.IsObstacle) kit.Obstacle(pivot, Vector3.Zero, size);
        }
    }
}
