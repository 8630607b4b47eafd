/*
 * Turns one hazard's data into meshes, crash volumes and a switching component on an object that
 * PropBuilder.Build has already placed in the track's frame, with x across the rails, y up and z
 * along them. Each method adds child objects for the still and the dangerous parts, then adds the
 * kind's component and hands it those parts. PropBuilder.Clocks runs afterwards and finds the
 * volumes by their "Obstacle" tag. The on and off times live apart, in Hazardtimetable.For and
 * PropBuilder.CycleOf, so a changed rhythm or leg length here has to be matched there.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Ride;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Props;

/// <summary>The on/off hazards: their models and the parts their cyclers switch.</summary>
internal static class HazardModels
{
    /// <summary>
    /// Takes the data's size when it has exactly three numbers; null or any other length falls back
    /// to the given default. Callers pass the result to the crash volume alone, so a size in the
    /// data leaves the drawn mesh as it was.
    /// </summary>
    private static Vector3 SizeOr(HazardData h, Vector3 size) => h.Size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : size;

    /// <summary>A gantry whose hammer slams down onto the rails with a shower of sparks, 2 s in every 5.</summary>
    public static void Hammer(GameObject go, HazardData h, PropKit kit)
    {
        // The beam is centred at height 6 and 0.4 thick, so its underside is at 5.8, where the top
        // of the raised arm below meets it.
        kit.Gantry(go, 2.8f, 6f);
        var raised = new MeshBuilder();
        raised.Tint = kit.Look.Frame;
        // This stub spans heights 4.6 to 5.8 and sits on a child that is not handed to the cycler,
        // so it stays in view while the head is switched off.
        raised.Box(new Vector3(0, 5.2f, 0), new Vector3(0.3f, 1.2f, 0.3f));
        PropKit.Render(PropKit.Child(go, "Hammerarm"), raised.Build("Hammerarm"), kit.Tinted);

        // The rod spans 1.7 to 4.9, overlapping the stub above by 0.3 so that the hammer looks
        // like one piece when it is on. The block below it fills 0.6 to 1.8, over the rails.
        var head = PropKit.Child(go, "Partical1");
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Frame;
        mb.Box(new Vector3(0, 3.3f, 0), new Vector3(0.28f, 3.2f, 0.28f));
        mb.Tint = kit.Look.Danger;
        mb.Box(new Vector3(0, 1.2f, 0), new Vector3(2.4f, 1.2f, 1.3f));
        mb.Tint = kit.Look.Trim;
        mb.Box(new Vector3(0, 1.85f, 0), new Vector3(2.5f, 0.12f, 1.4f));
        PropKit.Render(head, mb.Build("Hammerhead"), kit.Tinted);
        // The volume is a child of the head, so switching the head on or off takes the volume with
        // it and the hammer can only hit while it is seen.
        if (h.IsObstacle) kit.Obstacle(head, new Vector3(0, 1.2f, 0), SizeOr(h, new Vector3(2.2f, 1.4f, 1.2f)));

        var sparks = PropKit.Child(go, "Partical2");
        PropKit.Render(sparks, kit.Flames(new Vector3(-1.6f, 0.3f, 0), new Vector3(1.6f, 0.3f, 0), 0.35f, kit.Look.Glow, kit.Look.Danger, 9), kit.Glow);
        // Both parts start off because the timetable opens the first window at 0.01 s rather than
        // at 0; the window closes at 2.01 s of a 5 s cycle.
        head.SetActive(false);
        sparks.SetActive(false);
        var hammer = go.AddComponent<Ride.Hammer>();
        hammer.Partical1 = head;
        hammer.Partical2 = sparks;
    }

    /// <summary>A ghostly hammer swinging across the rails from a post, burning while it swings.</summary>
    public static void GhostHammer(GameObject go, HazardData h, PropKit kit)
    {
        var post = new MeshBuilder();
        post.Tint = kit.Look.Frame;
        post.Frustum(new Vector3(-3.2f, -1.5f, 0), new Vector3(-3.2f, 6.2f, 0), 0.35f, 0.25f, 8);
        // Reaches from x -3.4 to 0.2, which puts its free end just over the pivot of the swinging
        // arm at x 0.
        post.Box(new Vector3(-1.6f, 6.2f, 0), new Vector3(3.6f, 0.35f, 0.4f));
        PropKit.Render(PropKit.Child(go, "Post"), post.Build("Ghostpost"), kit.Tinted);

        var arm = PropKit.Child(go, "Fire1");
        // The pivot sits at the beam and the mesh is built downwards from its origin, so turning
        // the object swings the hammer from the top. At rest the head is at 6 - 4.8 = 1.2 above
        // the object's origin.
        arm.Transform.LocalPosition = new Vector3(0, 6f, 0);
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Glow with { A = 1f };
        mb.Frustum(new Vector3(0, -4.3f, 0), Vector3.Zero, 0.16f, 0.1f, 6);
        mb.Tint = kit.Look.Danger;
        mb.Box(new Vector3(0, -4.8f, 0), new Vector3(1.8f, 0.9f, 0.9f));
        PropKit.Render(arm, mb.Build("Ghosthammer"), kit.Glow);
        var anim = arm.AddComponent<Propanim>();
        anim.Axis = Vector3.UnitZ;
        anim.Degrees = 28f;
        // Two periods of 1.2 s fill the 2.4 s for which the timetable has the volume on.
        anim.Period = 1.2f;

        var fire = PropKit.Child(go, "Fire2");
        PropKit.Render(fire, kit.Flames(new Vector3(0, 0.4f, 0), new Vector3(0, 2.6f, 0), 0.7f, kit.Look.Glow, kit.Look.Danger), kit.Glow);
        // The volume hangs on the flame, not on the swinging arm, so it stays centred over the
        // rails at height 1.2 while the hammer moves. The timetable relies on this, as it gives
        // this kind an on/off window and no pose.
        if (h.IsObstacle) kit.Obstacle(fire, new Vector3(0, 1.2f, 0), SizeOr(h, new Vector3(2f, 1.8f, 1.2f)));
        var ghost = go.AddComponent<Ride.GhostHammer>();
        ghost.Fire1 = anim;
        ghost.Fire2 = fire;
    }

    /// <summary>A dragon's head beside the track breathing fire across the rails: 6 s of fire, 6 s of rest.</summary>
    public static void FireDrigon(GameObject go, HazardData h, PropKit kit)
    {
        var head = new MeshBuilder();
        head.Tint = kit.Look.Frame;
        head.Frustum(new Vector3(-4.6f, -1.5f, 0), new Vector3(-4.6f, 1.2f, 0), 0.9f, 0.7f, 8);
        head.Tint = kit.Look.Trim;
        head.Blob(new Vector3(-4.4f, 1.9f, 0), new Vector3(1.3f, 1f, 1f), 10, 6);
        head.Blob(new Vector3(-3.4f, 1.6f, 0), new Vector3(0.9f, 0.55f, 0.65f), 8, 5);
        head.Tint = kit.Look.Frame;
        head.Frustum(new Vector3(-4.6f, 2.6f, -0.5f), new Vector3(-5.3f, 3.6f, -0.7f), 0.25f, 0.02f, 6);
        head.Frustum(new Vector3(-4.6f, 2.6f, 0.5f), new Vector3(-5.3f, 3.6f, 0.7f), 0.25f, 0.02f, 6);
        head.Tint = kit.Look.Glow;
        head.Blob(new Vector3(-3.9f, 2.3f, -0.55f), new Vector3(0.15f), 6, 4);
        head.Blob(new Vector3(-3.9f, 2.3f, 0.55f), new Vector3(0.15f), 6, 4);
        PropKit.Render(PropKit.Child(go, "Dragon"), head.Build("Dragon"), kit.Tinted);

        // The two bursts meet at (0.2, 1.3, 0), and the second starts in the Danger colour the
        // first ends in, so they read as one jet from the mouth across the rails. Move the shared
        // point in both calls together.
        var fire1 = PropKit.Child(go, "Fire1");
        PropKit.Render(fire1, kit.Flames(new Vector3(-2.7f, 1.5f, 0), new Vector3(0.2f, 1.3f, 0), 0.55f, kit.Look.Glow, kit.Look.Danger, 8), kit.Glow);
        var fire2 = PropKit.Child(go, "Fire2");
        PropKit.Render(fire2, kit.Flames(new Vector3(0.2f, 1.3f, 0), new Vector3(2.8f, 1.1f, 0), 0.8f, kit.Look.Danger, kit.Look.Trim, 6), kit.Glow);
        // One volume covers the jet and is a child of the hazard itself, apart from both flames. A
        // harmless dragon gets an empty object of the same name, so Collider1 is set either way,
        // and with no box on it no clock is made for it.
        var collider = h.IsObstacle
            ? kit.Obstacle(go, new Vector3(0, 1.2f, 0), SizeOr(h, new Vector3(2.4f, 1.8f, 1.4f)), "Collider1")
            : PropKit.Child(go, "Collider1");
        var dragon = go.AddComponent<Ride.FireDrigon>();
        dragon.Fire1 = fire1;
        dragon.Fire2 = fire2;
        dragon.Collider1 = collider;
    }

    /// <summary>Two spinning blades that cross the track and come back for 4 s, then wait beside it for 4 s.</summary>
    public static void RoundCutter(GameObject go, HazardData h, PropKit kit)
    {
        // Speed times leg time gives the width of the crossing: the defaults 3.4 and 2 s give 6.8,
        // so the blades start at x 3.4 and -3.4. Only the first entry of Times is read, and it
        // serves both legs, so a blade ends where it began after 4 s.
        var speed = h.Speed ?? 3.4f;
        var leg = h.Times is { Length: >= 1 } t ? t[0] : 2f;
        var reach = speed * leg;
        var rail = new MeshBuilder();
        rail.Tint = kit.Look.Frame;
        // The guides lie at z -1.6 and 1.6, the same values the sliders get below, and are 2.4
        // longer than the crossing, leaving 1.2 beyond each end.
        rail.Box(new Vector3(0, -0.35f, -1.6f), new Vector3(reach + 2.4f, 0.15f, 0.3f));
        rail.Box(new Vector3(0, -0.35f, 1.6f), new Vector3(reach + 2.4f, 0.15f, 0.3f));
        PropKit.Render(PropKit.Child(go, "Guides"), rail.Build("Guides"), kit.Tinted);
        var blades = new FrontBackMove[2];
        for (var k = 0; k < 2; k++)
        {
            // The first blade waits on the right and crosses to the left; the second the other way round.
            var side = k == 0 ? 1f : -1f;
            var slider = PropKit.Child(go, "Fire" + (k + 1));
            slider.Transform.LocalPosition = new Vector3(side * reach / 2f, 1.1f, k == 0 ? -1.6f : 1.6f);
            // A half turn about the vertical reverses the slider's own x axis, so the same mover
            // settings carry the second blade the opposite way.
            if (k == 1) slider.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            // The spin goes on a child of the slider. The mover's travel follows the slider's own
            // rotation, so spinning the slider itself would bend its path and turn the crash
            // volume too.
            var blade = PropKit.Child(slider, "Blade");
            var mb = new MeshBuilder();
            mb.Tint = kit.Look.Danger;
            mb.Disc(Vector3.Zero, Vector3.UnitZ, 1.05f, 0.1f, 16);
            mb.Tint = kit.Look.Trim;
            for (var tooth = 0; tooth < 8; tooth++)
            {
                // Eight teeth, 45 degrees apart: tooth 2 is at 90 degrees and lands at (0, 1.1),
                // just outside the disc's radius of 1.05. The boxes are shifted but not turned.
                var a = tooth * MathF.PI / 4f;
                mb.Box(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 1.1f, new Vector3(0.25f, 0.25f, 0.12f));
            }
            mb.Disc(Vector3.Zero, Vector3.UnitZ, 0.25f, 0.2f, 8);
            PropKit.Render(blade, mb.Build("Blade"), kit.Tinted);
            var spin = blade.AddComponent<MoverRotator>();
            spin.isRotate = true;
            spin.RotationDir = rotDirection.Forward;
            spin.rotateSpeed = 60f;
            // Must stay below the slider: Hazardtimetable looks up through the volume's parents
            // for the mover, and without one it has no timetable to give for this kind.
            if (h.IsObstacle) kit.Obstacle(slider, Vector3.Zero, SizeOr(h, new Vector3(1.8f, 1.8f, 0.6f)));
            var mover = slider.AddComponent<FrontBackMove>();
            mover.speed = speed;
            mover.Ltime = leg;
            mover.Rtime = leg;
            blades[k] = mover;
        }
        var cutter = go.AddComponent<Ride.RoundCutter>();
        cutter.Fire1 = blades[0];
        cutter.Fire2 = blades[1];
    }

    /// <summary>A monkey on a branch over the track that swings down for 2.35 s and hangs up out of reach for 8 s.</summary>
    public static void Monkey(GameObject go, HazardData h, PropKit kit)
    {
        var tree = new MeshBuilder();
        tree.Tint = kit.Look.Frame;
        tree.Frustum(new Vector3(-3.6f, -1.5f, 0), new Vector3(-3.4f, 6.6f, 0), 0.55f, 0.35f, 8);
        tree.Frustum(new Vector3(-3.4f, 6.4f, 0), new Vector3(2.5f, 6.8f, 0), 0.3f, 0.15f, 7);
        tree.Tint = kit.Look.Trim;
        tree.Blob(new Vector3(-3.2f, 7.4f, 0), new Vector3(2.2f, 1.4f, 2f), 9, 5);
        tree.Blob(new Vector3(1.8f, 7.2f, 0.3f), new Vector3(1.5f, 1f, 1.4f), 8, 4);
        PropKit.Render(PropKit.Child(go, "Tree"), tree.Build("Tree"), kit.Tinted);

        var hang = PropKit.Child(go, "Monkey");
        // Height 6.6 is where the branch passes over the middle of the rails. The body is modelled
        // below this origin, so the swing turns about the grip, and the feet hang down to about 2.
        hang.Transform.LocalPosition = new Vector3(0, 6.6f, 0);
        var mb = new MeshBuilder();
        mb.Tint = kit.Look.Skin;
        mb.Frustum(new Vector3(0, -2.4f, 0), Vector3.Zero, 0.09f, 0.09f, 5);
        mb.Blob(new Vector3(0, -3.3f, 0), new Vector3(0.55f, 0.7f, 0.5f), 8, 5);
        mb.Blob(new Vector3(0, -2.45f, 0), new Vector3(0.42f), 8, 5);
        mb.Tint = kit.Look.Cloth;
        mb.Blob(new Vector3(-0.38f, -2.35f, 0), new Vector3(0.16f), 6, 4);
        mb.Blob(new Vector3(0.38f, -2.35f, 0), new Vector3(0.16f), 6, 4);
        mb.Tint = kit.Look.Skin;
        mb.Frustum(new Vector3(0.4f, -3.7f, 0), new Vector3(0.55f, -4.6f, 0.2f), 0.12f, 0.1f, 5);
        mb.Frustum(new Vector3(-0.4f, -3.7f, 0), new Vector3(-0.55f, -4.6f, -0.2f), 0.12f, 0.1f, 5);
        PropKit.Render(hang, mb.Build("Monkey"), kit.Tinted);
        var anim = hang.AddComponent<Propanim>();
        anim.Axis = Vector3.UnitZ;
        anim.Degrees = 32f;
        // One period matches the 2.35 s window the timetable gives the volume; the whole cycle
        // there is 10.35 s, the window plus 8 s of rest.
        anim.Period = 2.35f;
        // The volume belongs to the hazard, not to the swinging body, so it holds its place over
        // the rails and is only switched. Without an obstacle an empty child fills the slot, as
        // for the dragon.
        var collider = h.IsObstacle
            ? kit.Obstacle(go, new Vector3(0, 1.6f, 0), SizeOr(h, new Vector3(2.2f, 2f, 1.2f)), "Collider")
            : PropKit.Child(go, "Collider");
        var monkey = go.AddComponent<MonkeyAnimOnOff>();
        monkey.Monkey = anim;
        monkey.Collider = collider;
    }

    /// <summary>Two launchers on the left shooting arrows across the track in turn.</summary>
    public static void Arrows(GameObject go, HazardData h, PropKit kit)
    {
        const float width = 9f;
        var stand = new MeshBuilder();
        stand.Tint = kit.Look.Frame;
        // One stand is built at each end, at x -5.3 and 5.3. Their boxes are 3.6 deep and span
        // heights 1.1 to 2.3, enough to take in both arrows' lanes.
        foreach (var x in (float[])[-width / 2 - 0.8f, width / 2 + 0.8f])
        {
            stand.Frustum(new Vector3(x, -1.5f, 0), new Vector3(x, 2.2f, 0), 0.3f, 0.24f, 8);
            stand.Box(new Vector3(x, 1.7f, 0), new Vector3(0.9f, 1.2f, 3.6f));
        }
        PropKit.Render(PropKit.Child(go, "Launchers"), stand.Build("Launchers"), kit.Tinted);
        var movers = new FrontBackMove[2];
        for (var k = 0; k < 2; k++)
        {
            // The name is part of the timing: Hazardtimetable and PropBuilder.CycleOf compare it
            // with "Arrow2" to choose that arrow's start and interval, so a renamed arrow would
            // get the first one's rhythm.
            var arrow = PropKit.Child(go, "Arrow" + (k + 1));
            arrow.Transform.LocalPosition = new Vector3(width / 2, k == 0 ? 1.2f : 1.9f, k == 0 ? -0.8f : 0.8f);
            var mb = new MeshBuilder();
            mb.Tint = kit.Look.Frame;
            mb.Frustum(new Vector3(-0.9f, 0, 0), new Vector3(1.1f, 0, 0), 0.07f, 0.07f, 5);
            mb.Tint = kit.Look.Danger;
            // The narrow end is at x -1.5, so the arrow points towards negative x, away from its
            // starting place at x 4.5.
            mb.Frustum(new Vector3(-1.5f, 0, 0), new Vector3(-0.9f, 0, 0), 0.01f, 0.22f, 6);
            mb.Tint = kit.Look.Trim;
            mb.Box(new Vector3(1.1f, 0, 0), new Vector3(0.4f, 0.35f, 0.05f));
            PropKit.Render(arrow, mb.Build("Arrow"), kit.Tinted);
            if (h.IsObstacle) kit.Obstacle(arrow, Vector3.Zero, SizeOr(h, new Vector3(2.6f, 0.8f, 0.8f)));
            var mover = arrow.AddComponent<FrontBackMove>();
            // The default is 9 / 0.5 = 18, which covers the full width in one 0.5 s leg. The leg
            // time is fixed, so a speed from the data changes how far the arrow flies: 12 would
            // carry it 6.
            mover.speed = h.Speed ?? width / 0.5f;
            mover.Ltime = 0.5f;
            mover.Rtime = 0.5f;
            // The movers are built switched off, so the arrows wait at their start until they are
            // enabled; the timetable has the first flying at 0 s and the second at 0.4 s.
            mover.Enabled = false;
            movers[k] = mover;
        }
        var run = go.AddComponent<ArrowStopRun>();
        run.Arrow1 = movers[0];
        run.Arrow2 = movers[1];
    }
}
