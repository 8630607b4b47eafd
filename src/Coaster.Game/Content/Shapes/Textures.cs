using Coaster.Runtime.Rendering;

namespace Coaster.Game.Content.Shapes;

/// <summary>Pictures made at load: tiling value noise mapped through a few colours. Fixed seeds, so every load looks the same.</summary>
public static class Textures
{
    /// <summary>Tiling fractal noise in 0..1 at (x, y) of a size-by-size picture.</summary>
    public static float Noise(int x, int y, int size, int cells, int octaves, int seed)
    {
        var sum = 0f;
        var amp = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var c = cells << o;
            sum += amp * Value(x * c / (float)size, y * c / (float)size, c, seed + o * 101);
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    private static float Value(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float H(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period, seed);
        var a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
        var b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>A repeatable number in 0..1 for a lattice point.</summary>
    public static float Hash(int i, int j, int seed)
    {
        unchecked
        {
            var h = (uint)(i * 374761393 + j * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Noise mapped through colour stops (position 0..1, colour), sorted by position.</summary>
    public static Texture2D Ramp(string name, int size, int cells, int octaves, int seed, params (float At, Color Colour)[] stops)
    {
        var t = new Texture2D(name, size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Map(Noise(x, y, size, cells, octaves, seed), stops));
        t.Apply();
        return t;
    }

    /// <summary>Lava: glowing veins where the noise crosses its middle, dark crust elsewhere.</summary>
    public static Texture2D Veins(string name, int size, int cells, int seed, Color crust, Color glow, Color hot)
    {
        var t = new Texture2D(name, size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var n = Noise(x, y, size, cells, 4, seed);
                var vein = 1f - Math.Clamp(MathF.Abs(n - 0.5f) * 9f, 0f, 1f);
                var c = Color.Lerp(crust, glow, vein);
                t.SetPixel(x, y, Color.Lerp(c, hot, vein * vein));
            }
        t.Apply();
        return t;
    }

    private static Color Map(float v, (float At, Color Colour)[] stops)
    {
        if (v <= stops[0].At) return stops[0].Colour;
        for (var i = 1; i < stops.Length; i++)
            if (v <= stops[i].At)
                return Color.Lerp(stops[i - 1].Colour, stops[i].Colour, (v - stops[i - 1].At) / MathF.Max(stops[i].At - stops[i - 1].At, 1e-4f));
        return stops[^1].Colour;
    }
}
