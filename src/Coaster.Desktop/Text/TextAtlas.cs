namespace Coaster.Desktop.Text;

/// <summary>
/// Where pictures go in one shared texture: shelves of rows filled left to right, with a gap between pictures
/// that bilinear filtering cannot bleed across. Space is not given back picture by picture; when a picture no
/// longer fits, the whole sheet is started again (<see cref="Reset"/>) and pictures find a place again as they
/// are drawn. Pinned areas are placed first and keep their place across resets.
/// </summary>
internal sealed class TextAtlas
{
    /// <summary>Transparent texels around every picture.</summary>
    public const int Gap = 2;

    private readonly List<Shelf> _shelves = new();
    private readonly List<(int Width, int Height)> _pinned = new();
    private readonly List<(int X, int Y)> _pinnedAt = new();
    private int _nextY;
    private int _placed;

    public TextAtlas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sheet needs a size.");
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Counts the resets: a place found under an older generation is no longer valid.</summary>
    public int Generation { get; private set; }

    private sealed class Shelf(int y, int height)
    {
        public readonly int Y = y;
        public readonly int Height = height;
        public int X;
    }

    /// <summary>Keeps an area of the sheet for good (placed again first after every reset); false when it cannot fit.</summary>
    public bool Pin(int width, int height, out int x, out int y)
    {
        // Pinned areas lie before every other picture, so a reset finds them where they were.
        if (_placed > 0) Reset();
        if (!TryPlace(width, height, out x, out y)) return false;
        _placed--;
        _pinned.Add((width, height));
        _pinnedAt.Add((x, y));
        return true;
    }

    /// <summary>Finds room for a picture of this size; false when the sheet has none left.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width + Gap > Width || height + Gap > Height) return false;
        // The lowest shelf it fits without wasting more than a third of the shelf's height.
        Shelf? best = null;
        foreach (var s in _shelves)
        {
            if (s.Height < height || s.Height > height + height / 3 + 4 || s.X + width + Gap > Width) continue;
            if (best == null || s.Height < best.Height) best = s;
        }
        if (best == null)
        {
            if (_nextY + height + Gap > Height) return false;
            best = new Shelf(_nextY, height);
            _shelves.Add(best);
            _nextY += height + Gap;
        }
        x = best.X;
        y = best.Y;
        best.X += width + Gap;
        _placed++;
        return true;
    }

    /// <summary>Starts the sheet again: every place given out before is void, except the pinned areas.</summary>
    public void Reset()
    {
        _shelves.Clear();
        _nextY = 0;
        Generation++;
        _placed = 0;
        for (var i = 0; i < _pinned.Count; i++)
        {
            // Placed in the same order into an empty sheet, they land where they were.
            TryPlace(_pinned[i].Width, _pinned[i].Height, out var x, out var y);
            _placed--;
            _pinnedAt[i] = (x, y);
        }
    }
}
