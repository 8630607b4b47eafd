/*
 * Checks how UIResolutionSet corrects positions, angles and scales when the screen shape differs
 * from the design shape. Build places the table's rows in a world with an orthographic camera, and
 * AssertTable compares them with a formula worked out here independently. The last test drives the
 * classic pages through ClassicRig and checks that their pieces stay on the screen. The factor is
 * read from static members of UIResolutionSet, so a test must set the screen size and build its
 * world before reading it.
 */
using System.Numerics;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Screen;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Classic;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, which
/// matters because the factor under test is static.
/// </summary>
[Collection("GameStatics")]
public sealed class AdaptationTests
{
    /// <summary>
    /// The size is set before any UIResolutionSet exists in the world, so the first correction
    /// already works with the wanted shape.
    /// </summary>
    private static World NewWorld(Vector2 screen)
    {
        var world = new Coaster.Game.Tests.Frontend.FrontEndRig().World;
        world.Input.ScreenSize = screen;
        return world;
    }

    /// <summary>
    /// Weight is the m in c × (M − m). A weight of 0 scales the component by M alone, and
    /// components outside Axes must keep their value.
    /// </summary>
    private sealed record Row(string Name, TransformProperty Property, Direction Axes, float Weight, Vector3 Value);

    // Positions, angles and scales with their weights; each corrected component becomes c × (M − m).
    private static readonly Row[] Table =
    [
        new("BackX", TransformProperty.POSITION, Direction.X, 0f, new Vector3(-7.4f, 4.1f, 0f)),
        new("ArrowXY", TransformProperty.POSITION, Direction.XY, 0.25f, new Vector3(7.6f, 0.9f, 2f)),
        new("TiltZ", TransformProperty.ROTATION, Direction.Z, 0f, new Vector3(0f, 0f, 30f)),
        new("TiltXYZ", TransformProperty.ROTATION, Direction.XYZ, 0.1f, new Vector3(10f, 20f, 5f)),
        new("ScaleXY", TransformProperty.SCALE, Direction.XY, 0f, new Vector3(2f, 1f, 3f)),
        new("ScaleXYZ", TransformProperty.SCALE, Direction.XYZ, 0f, new Vector3(1f, 2f, 0.5f)),
        new("ScaleYZ", TransformProperty.SCALE, Direction.YZ, 0.5f, new Vector3(1f, 2f, 4f)),
    ];

    /// <summary>
    /// 1024x768 and 1280x800 are narrower than the 16:9 design, 2560x1080 is wider, and 1920x1080
    /// has the same ratio at another size, which gives a factor of 1.
    /// </summary>
    public static TheoryData<int, int> Screens() => new() { { 1024, 768 }, { 1280, 800 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>
    /// Axis is 0, 1 or 2 for X, Y and Z. YZ, for example, accepts 1 and 2, and XYZ falls to the
    /// last arm.
    /// </summary>
    private static bool Corrected(Direction axes, int axis) => axes switch
    {
        Direction.X => axis == 0, Direction.Y => axis == 1, Direction.Z => axis == 2,
        Direction.XY => axis < 2, Direction.YZ => axis > 0, Direction.XZ => axis != 1, _ => true,
    };

    /// <summary>
    /// At 1024x768 M is about 0.75, so ArrowXY with weight 0.25 goes from X 7.6 to about 3.8, while
    /// its Z stays 2.
    /// </summary>
    private static Vector3 Expected(Row r, float m) => new(
        Corrected(r.Axes, 0) ? r.Value.X * (m - r.Weight) : r.Value.X,
        Corrected(r.Axes, 1) ? r.Value.Y * (m - r.Weight) : r.Value.Y,
        Corrected(r.Axes, 2) ? r.Value.Z * (m - r.Weight) : r.Value.Z);

    /// <summary>
    /// Reads back the same property that Build writes: world position, but local angles and local
    /// scale.
    /// </summary>
    private static Vector3 Read(GameObject go, TransformProperty p) => p switch
    {
        TransformProperty.POSITION => go.Transform.Position,
        TransformProperty.ROTATION => go.Transform.LocalEulerAngles,
        _ => go.Transform.LocalScale,
    };

    /// <summary>
    /// The objects are corrected by the time this returns, since the caller checks them without
    /// running a frame.
    /// </summary>
    private static (UIResolutionSet Set, List<(Row Row, GameObject Go)> Objects) Build(World world)
    {
        var objects = new List<(Row, GameObject)>();
        UIResolutionSet set = null!;
        world.Build(() =>
        {
            foreach (var r in Table)
            {
                var go = new GameObject(world, r.Name);
                switch (r.Property)
                {
                    case TransformProperty.POSITION: go.Transform.Position = r.Value; break;
                    case TransformProperty.ROTATION: go.Transform.LocalEulerAngles = r.Value; break;
                    default: go.Transform.LocalScale = r.Value; break;
                }
                objects.Add((r, go));
            }
            var camGo = new GameObject(world, "Main Camera");
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            set = camGo.AddComponent<UIResolutionSet>();
            set.UICamera = cam;
            set.DefaultRes = new Vector2(1280, 720);
            // Needs the filled list, so it comes after the loop. Each entry carries its row's
            // property, axes and weight unchanged.
            set.UIObjects = objects.Select(o => new ObjectCustom { MainObject = o.Item2, transformPropery = o.Item1.Property, direction = o.Item1.Axes, Multiply = o.Item1.Weight }).ToList();
        });
        return (set, objects);
    }

    private static void AssertTable(List<(Row Row, GameObject Go)> objects, float m)
    {
        foreach (var (row, go) in objects)
        {
            // At the default resolution the authored value must stay untouched. The formula would
            // not give that for a weighted row: with M 1, ArrowXY's X would become 7.6 × 0.75 =
            // 5.7.
            var expected = UIResolutionSet.isDefaultResolution ? row.Value : Expected(row, m);
            var actual = Read(go, row.Property);
            Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"{row.Name}: expected {expected}, got {actual} (M {m})");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_shape_corrects_the_table_by_the_aspect_factor_and_a_resize_recomputes(int width, int height)
    {
        var world = NewWorld(new Vector2(width, height));
        var (set, objects) = Build(world);
        // Both ratios go through Round3 before the division, as in 1.333 / 1.778 for 1024x768.
        // Dividing the raw ratios would give a slightly different factor.
        var m = UIResolutionSet.Round3(width / (float)height) / UIResolutionSet.Round3(1280f / 720f);
        Assert.Equal(m, UIResolutionSet.Multiplier, 4);
        AssertTable(objects, m);

        // The window is resized to another shape: corrections start again from the authored values.
        world.Input.ScreenSize = new Vector2(2340, 1080);
        // One frame is enough for the resize to take effect. Had the correction been applied on
        // top of the earlier one, the rows would carry both factors and fail below.
        world.Frame(1f / 60f);
        var m2 = UIResolutionSet.Round3(2340f / 1080f) / UIResolutionSet.Round3(1280f / 720f);
        Assert.Equal(m2, UIResolutionSet.Multiplier, 4);
        // 15 × (2.167 / 1.778) is about 18.28.
        Assert.Equal(18.28f, UIResolutionSet.newPosX(15f), 1);
        AssertTable(objects, m2);
        Assert.NotNull(set);
    }

    /// <summary>
    /// The first two checks run before this world has a UIResolutionSet, so they pin the starting
    /// value of the static factor.
    /// </summary>
    [Fact]
    public void The_factor_is_one_before_any_correction_and_a_bad_design_or_camera_leaves_it()
    {
        var world = NewWorld(new Vector2(1024, 768));
        Assert.Equal(1f, UIResolutionSet.Multiplier);
        Assert.Equal(15f, UIResolutionSet.newPosX(15f));
        world.Build(() =>
        {
            var cam = new GameObject(world, "Cam").AddComponent<Camera>();
            cam.Orthographic = true;
            var flat = cam.GameObject.AddComponent<UIResolutionSet>();
            flat.UICamera = cam;
            // A zero height would make the design ratio infinite, so this set must leave the
            // factor alone.
            flat.DefaultRes = new Vector2(1280, 0);
            var perspective = new GameObject(world, "Cam2").AddComponent<Camera>();
            var wrong = perspective.GameObject.AddComponent<UIResolutionSet>();
            wrong.UICamera = perspective;
        });
        Assert.Equal(1f, UIResolutionSet.Multiplier);
        Assert.False(float.IsNaN(UIResolutionSet.Multiplier));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_classic_pages_keep_their_side_pieces_on_the_screen_and_follow_a_resize(int width, int height)
    {
        var c = new ClassicRig(new Vector2(width, height)).Open();
        // An orthographic camera shows its size above and below the centre, so the half width is
        // that size times the aspect ratio.
        var halfWidth = MenupageScene.OrthoSize * width / (float)height;
        var back = c.Rig.Object("Exitclassic");
        Assert.Equal(MenupageScene.BackX * UIResolutionSet.Multiplier, back.Transform.Position.X, 2);
        // Tests a point 1.2 left of the button's centre, so that the button's body is inside the
        // edge and not just its middle.
        Assert.InRange(back.Transform.Position.X - 1.2f, -halfWidth, halfWidth);
        // Theme entries spread with the width and never overlap.
        var entries = c.Rig.Object("Allthemesobj").Transform.Children.Select(t => t.Position.X).ToList();
        // Positions are centres, so neighbours are clear of each other only when they are more
        // than one full width apart.
        for (var i = 1; i < entries.Count; i++) Assert.True(entries[i] - entries[i - 1] > MenupageScene.ThemeWidth, "theme entries overlap");
        Assert.InRange(entries[^1] + MenupageScene.ThemeWidth / 2f, -halfWidth, halfWidth);
        // The level row starts inside the left edge.
        var first = c.Rig.World.AllObjects.First(o => o.Name == "Level1").Transform.Position.X;
        Assert.InRange(first - 1f, -halfWidth, halfWidth);
        // The pop-up scales with the screen too.
        Assert.Equal(UIResolutionSet.isDefaultResolution ? 1f : UIResolutionSet.Multiplier, c.Rig.Object("Sharepopup").Transform.LocalScale.X, 2);

        // The same back object is checked again after the resize, so it must move in place. In the
        // 1024x768 case the size does not change and the values must simply hold.
        c.Rig.World.Input.ScreenSize = new Vector2(1024, 768);
        c.Rig.Host.RunFrames(2);
        Assert.Equal(MenupageScene.BackX * UIResolutionSet.Multiplier, back.Transform.Position.X, 2);
        Assert.Equal(UIResolutionSet.Round3(1024f / 768f) / UIResolutionSet.Round3(1280f / 720f), UIResolutionSet.Multiplier, 4);
        Assert.True(c.Shown("Mainpage"));
        // Opening the next page shows that the button still answers a tap at its corrected place.
        c.Tap("Play");
        Assert.True(c.Shown("Themepage"));
    }
}
