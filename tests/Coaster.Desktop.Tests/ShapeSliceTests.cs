using Coaster.Desktop.Rendering;
using Raylib_cs;

namespace Coaster.Desktop.Tests;

/// <summary>Plain UI shapes cut into slices of one disc texture: what is covered, and which part of the disc each slice shows.</summary>
public sealed class ShapeSliceTests
{
    private static UiRenderer.Slice[] Cut(Rectangle r, float radius, Rectangle clip)
    {
        var into = new UiRenderer.Slice[9];
        return into[..UiRenderer.CutSlices(r, radius, clip, into)];
    }

    private static float Area(IEnumerable<UiRenderer.Slice> slices) => slices.Sum(s => s.Box.Width * s.Box.Height);

    [Theory]
    [InlineData(100f, 40f, 12f, 9)] // a rounded bar: four corners, four sides, the inside
    [InlineData(80f, 80f, 40f, 4)] // a circle: corners only
    [InlineData(100f, 40f, 20f, 6)] // round ends: no slice of zero height between the corners
    [InlineData(100f, 40f, 0f, 1)] // square corners: one slice
    public void A_shape_is_covered_once_by_its_slices(float w, float h, float radius, int count)
    {
        var r = new Rectangle(10f, 20f, w, h);
        var slices = Cut(r, radius, r);
        Assert.Equal(count, slices.Length);
        Assert.Equal(w * h, Area(slices), 2);
        Assert.All(slices, s => Assert.True(s.Box.X >= r.X && s.Box.Y >= r.Y && s.Box.X + s.Box.Width <= r.X + w + 1e-3f && s.Box.Y + s.Box.Height <= r.Y + h + 1e-3f));
    }

    [Fact]
    public void Corners_show_the_discs_quarters_and_the_inside_its_middle()
    {
        var r = new Rectangle(0f, 0f, 100f, 40f);
        var slices = Cut(r, 10f, r);
        var topLeft = slices.Single(s => s.Box.X == 0f && s.Box.Y == 0f);
        Assert.Equal((0f, 0f, 0.5f, 0.5f), (topLeft.U0, topLeft.V0, topLeft.U1, topLeft.V1));
        var bottomRight = slices.Single(s => s.Box.X == 90f && s.Box.Y == 30f);
        Assert.Equal((0.5f, 0.5f, 1f, 1f), (bottomRight.U0, bottomRight.V0, bottomRight.U1, bottomRight.V1));
        var inside = slices.Single(s => s.Box.X == 10f && s.Box.Y == 10f);
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f), (inside.U0, inside.V0, inside.U1, inside.V1));
    }

    [Fact]
    public void A_fill_from_the_bottom_keeps_the_round_bottom_and_cuts_the_disc_where_it_ends()
    {
        // A bar 100 high with corners of 20, filled a quarter from the bottom (screen y grows downwards).
        var r = new Rectangle(0f, 0f, 40f, 100f);
        var clip = new Rectangle(0f, 75f, 40f, 25f);
        var slices = Cut(r, 20f, clip);
        Assert.Equal(40f * 25f, Area(slices), 2);
        Assert.All(slices, s => Assert.True(s.Box.Y >= 75f));
        // The bottom corners whole; the sides above them cut at the fill's top, where the disc's middle is.
        var bottomLeft = slices.Single(s => s.Box.X == 0f && s.Box.Y == 80f);
        Assert.Equal((0f, 0.5f, 0.5f, 1f), (bottomLeft.U0, bottomLeft.V0, bottomLeft.U1, bottomLeft.V1));
        var leftSide = slices.Single(s => s.Box.X == 0f && s.Box.Y == 75f);
        Assert.Equal(5f, leftSide.Box.Height, 3);
        Assert.Equal((0.5f, 0.5f), (leftSide.V0, leftSide.V1));
    }

    [Fact]
    public void A_fill_inside_a_corner_shows_the_part_of_the_quarter_it_covers()
    {
        var r = new Rectangle(0f, 0f, 40f, 100f);
        var slices = Cut(r, 20f, new Rectangle(0f, 90f, 40f, 10f));
        var left = slices.Single(s => s.Box.X == 0f);
        Assert.Equal(0.75f, left.V0, 4);
        Assert.Equal(1f, left.V1, 4);
    }

    [Fact]
    public void The_disc_is_solid_inside_clear_outside_and_soft_at_its_rim()
    {
        const int size = 64;
        var rgba = UiRenderer.Disc(size);
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(1, size / 2)); // the middle of a side: the sides of every shape are solid
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        // Along the diagonal the rim is crossed between full and empty, with partial texels between.
        var diagonal = Enumerable.Range(0, size / 2).Select(i => Alpha(i, i)).ToList();
        Assert.Contains(diagonal, a => a is > 0 and < 255);
        Assert.Equal(diagonal.Order().ToList(), diagonal);
        // Symmetric about both axes.
        Assert.Equal(Alpha(5, 20), Alpha(size - 1 - 5, 20));
        Assert.Equal(Alpha(5, 20), Alpha(5, size - 1 - 20));
    }
}
