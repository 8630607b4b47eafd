/*
 * Decodes a picture once and answers pixel questions about it, so tests can look for coloured
 * things in a region instead of comparing whole images. Regions run from the first corner up to
 * but not including the second and are clipped to the picture, so one wholly outside matches
 * nothing. Span and Bounds return inclusive coordinates, or null without a match.
 */
using SkiaSharp;

namespace Coaster.Desktop.Tests;

/// <summary>A decoded screenshot with the few questions the window tests ask of it.</summary>
public sealed class Picture
{
    private readonly SKBitmap _bmp;

    public Picture(string path)
    {
        // Decode gives null for data it cannot read; throwing here means the other members can
        // rely on a bitmap.
        _bmp = SKBitmap.Decode(path) ?? throw new InvalidDataException("Not an image: " + path);
    }

    public int Width => _bmp.Width;
    public int Height => _bmp.Height;
    public SKColor this[int x, int y] => _bmp.GetPixel(x, y);

    public int Count(int x0, int y0, int x1, int y1, Func<SKColor, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(_bmp.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Leftmost and rightmost columns in a band holding a pixel that passes <paramref name="test"/>.</summary>
    public (int Min, int Max)? Span(int x0, int y0, int x1, int y1, Func<SKColor, bool> test)
    {
        // The limits start inverted, so the first match sets both, and min stays above max when
        // nothing matches.
        int min = int.MaxValue, max = int.MinValue;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(_bmp.GetPixel(x, y))) { min = Math.Min(min, x); max = Math.Max(max, x); }
        return min <= max ? (min, max) : null;
    }

    /// <summary>Bounding box (x0, y0, x1, y1) of the pixels in a region that pass <paramref name="test"/>.</summary>
    public (int X0, int Y0, int X1, int Y1)? Bounds(int rx0, int ry0, int rx1, int ry1, Func<SKColor, bool> test)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (var y = Math.Max(0, ry0); y < Math.Min(Height, ry1); y++)
            for (var x = Math.Max(0, rx0); x < Math.Min(Width, rx1); x++)
                if (test(_bmp.GetPixel(x, y))) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return x0 <= x1 ? (x0, y0, x1, y1) : null;
    }

    /// <summary>
    /// Looks at every step-th pixel both ways and drops the low four bits of red, green and blue,
    /// so 0x12 and 0x1F count as one shade. The step must be above zero or the loops never advance.
    /// </summary>
    public int DistinctColours(int step = 4)
    {
        var set = new HashSet<uint>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
                set.Add((uint)_bmp.GetPixel(x, y) & 0xFFF0F0F0);
        return set.Count;
    }

    public static bool IsInk(SKColor c) => c.Red > 200 && c.Green > 200 && c.Blue > 200;
    public static bool IsRail(SKColor c) => c.Red > 120 && c.Green < 70 && c.Blue < 70;
    public static bool IsHandle(SKColor c) => c.Red > 220 && c.Green is > 110 and < 170 && c.Blue < 60;
    public static bool IsCountButton(SKColor c) => c.Blue > 150 && c.Red < 90 && c.Green is > 80 and < 170;
    public static bool IsSky(SKColor c) => c.Blue > 170 && c.Blue > c.Red + 40;
}
