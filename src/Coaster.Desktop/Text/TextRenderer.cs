using Raylib_cs;
using SkiaSharp;

namespace Coaster.Desktop.Text;

/// <summary>A text ready to draw: its texture and where the texture's top-left sits from the box's top-left (pixels).</summary>
internal sealed class TextTexture
{
    public Texture2D Texture;
    public float OffsetX;
    public float OffsetY;
    public int Width;
    public int Height;
    public long LastUsed;
}

/// <summary>
/// Shaped texts as textures, cached by what they look like (text, size, colour, bold, box, alignment), so a
/// text is shaped and drawn once and then only blitted. Entries unused for a few seconds are released.
/// Without any usable font it reports <see cref="Usable"/> false and the caller falls back to Raylib's font.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int KeepFrames = 300;

    private readonly record struct Key(string Text, TextStyle Style, int BoxW, int BoxH);

    private readonly Dictionary<Key, TextTexture?> _cache = new();
    private readonly List<Key> _evict = new();
    private readonly FontTable? _fonts;
    private readonly TextLayout? _layout;
    private long _frame;

    public TextRenderer(Action<string> log)
    {
        try
        {
            _fonts = new FontTable(log);
            if (_fonts.Usable) _layout = new TextLayout(_fonts);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            log("Fonts: text engine unavailable (" + e.GetType().Name + "); drawing Latin with the built-in font");
        }
    }

    public bool Usable => _layout != null;

    /// <summary>The texture of a text; null when there is nothing to draw.</summary>
    public TextTexture? Get(string text, TextStyle style, int boxW, int boxH)
    {
        if (_layout == null || string.IsNullOrEmpty(text)) return null;
        var key = new Key(text, style, boxW, boxH);
        if (!_cache.TryGetValue(key, out var entry))
        {
            entry = Build(text, style, boxW, boxH);
            _cache[key] = entry;
        }
        if (entry != null) entry.LastUsed = _frame;
        return entry;
    }

    private TextTexture? Build(string text, TextStyle style, int boxW, int boxH)
    {
        var img = _layout!.Render(text, style, boxW, boxH);
        if (img == null) return null;
        return new TextTexture
        {
            Texture = Upload(img.Rgba, img.Width, img.Height),
            OffsetX = img.OffsetX,
            OffsetY = img.OffsetY,
            Width = img.Width,
            Height = img.Height,
            LastUsed = _frame,
        };
    }

    internal static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>Ends a frame: releases textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _evict.Clear();
        foreach (var (k, v) in _cache)
            if (v == null || _frame - v.LastUsed > KeepFrames) _evict.Add(k);
        foreach (var k in _evict)
        {
            if (_cache[k] is { } t) Raylib.UnloadTexture(t.Texture);
            _cache.Remove(k);
        }
    }

    public int CachedCount => _cache.Count;

    public static SKColor ToSk(Coaster.Runtime.Rendering.Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var v in _cache.Values)
            if (v != null) Raylib.UnloadTexture(v.Texture);
        _cache.Clear();
        _layout?.Dispose();
        _fonts?.Dispose();
    }
}
