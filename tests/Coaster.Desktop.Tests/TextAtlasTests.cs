using Coaster.Desktop.Text;

namespace Coaster.Desktop.Tests;

/// <summary>The shared sheet texts are drawn from: pictures never overlap, a full sheet says so, and a fresh start keeps what is pinned.</summary>
public sealed class TextAtlasTests
{
    private static (int X, int Y, int W, int H) Place(TextAtlas atlas, int w, int h)
    {
        Assert.True(atlas.TryPlace(w, h, out var x, out var y), $"no room for {w}x{h}");
        return (x, y, w, h);
    }

    private static bool Apart((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X + a.W + TextAtlas.Gap <= b.X || b.X + b.W + TextAtlas.Gap <= a.X || a.Y + a.H + TextAtlas.Gap <= b.Y || b.Y + b.H + TextAtlas.Gap <= a.Y;

    [Fact]
    public void Pictures_of_mixed_sizes_lie_apart_inside_the_sheet_with_a_gap_between()
    {
        var atlas = new TextAtlas(256, 256);
        var sizes = new (int W, int H)[] { (100, 20), (40, 22), (90, 60), (30, 18), (120, 20), (5, 5), (60, 61), (200, 10), (17, 33) };
        var placed = sizes.Select(s => Place(atlas, s.W, s.H)).ToList();
        foreach (var p in placed) Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.W <= 256 && p.Y + p.H <= 256);
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
                Assert.True(Apart(placed[i], placed[j]), $"{placed[i]} and {placed[j]} overlap");
    }

    [Fact]
    public void Pictures_of_one_height_share_a_shelf_and_a_much_lower_one_starts_its_own()
    {
        var atlas = new TextAtlas(256, 256);
        var a = Place(atlas, 50, 30);
        var b = Place(atlas, 50, 28);
        var c = Place(atlas, 50, 8);
        Assert.Equal(a.Y, b.Y);
        Assert.NotEqual(a.Y, c.Y);
    }

    [Theory]
    [InlineData(300, 10)] // wider than the sheet
    [InlineData(10, 300)] // taller than the sheet
    [InlineData(0, 10)] // nothing to place
    public void A_picture_that_cannot_fit_is_refused(int w, int h)
    {
        Assert.False(new TextAtlas(256, 256).TryPlace(w, h, out _, out _));
    }

    [Fact]
    public void A_full_sheet_refuses_until_it_starts_over_and_then_keeps_the_pinned_area_where_it_was()
    {
        var atlas = new TextAtlas(128, 128);
        Assert.True(atlas.Pin(40, 40, out var px, out var py));
        var generation = atlas.Generation;
        var placed = 0;
        while (atlas.TryPlace(30, 20, out _, out _)) placed++;
        Assert.True(placed > 0);
        Assert.False(atlas.TryPlace(30, 20, out _, out _));

        atlas.Reset();
        Assert.Equal(generation + 1, atlas.Generation);
        var again = Place(atlas, 30, 20);
        Assert.True(Apart((px, py, 40, 40), again));
        // As many fit again as before: the space of the old pictures is free.
        var count = 1;
        while (atlas.TryPlace(30, 20, out _, out _)) count++;
        Assert.Equal(placed, count);
    }

    [Fact]
    public void Pinning_after_pictures_were_placed_starts_the_sheet_over_so_the_pinned_area_is_first()
    {
        var atlas = new TextAtlas(128, 128);
        Place(atlas, 60, 30);
        Assert.True(atlas.Pin(40, 40, out var px, out var py));
        Assert.Equal(1, atlas.Generation);
        Assert.Equal((0, 0), (px, py));
        // The early picture's place is void: a new one may land on it, never on the pinned area.
        var next = Place(atlas, 60, 30);
        Assert.True(Apart((px, py, 40, 40), next));
    }
}
