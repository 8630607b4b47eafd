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

/// <summary>A character of a composed text: its texture (null for a space), how far it moves the pen, and the line's height.</summary>
internal sealed class Glyph
{
    public TextTexture? Texture;

    /// <summary>Where the character lies in its texture (a style's characters share one strip), 0..1.</summary>
    public float U0, V0, U1 = 1f, V1 = 1f;
    public float Advance;
    public float LineHeight;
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

    /// <summary>
    /// Characters of the texts that change while a screen stands still (clocks, speeds, counts): such a text is
    /// drawn from one cached texture per character, so a new value costs no shaping and no new texture.
    /// </summary>
    private const string Composable = "0123456789:.,/-+% x";

    /// <summary>Transparent pixels between the characters of a strip, wider than bilinear filtering reaches.</summary>
    private const int StripGap = 2;

    private static readonly string[] Singles = Composable.Select(c => c.ToString()).ToArray();

    private readonly record struct GlyphKey(char Char, TextStyle Style);

    private readonly Dictionary<Key, TextTexture?> _cache = new();
    private readonly Dictionary<GlyphKey, Glyph> _glyphs = new();
    private readonly Dictionary<TextStyle, Texture2D> _strips = new();
    private readonly List<Key> _evict = new();
    private readonly List<GlyphKey> _evictGlyphs = new();
    private readonly HashSet<TextStyle> _liveStyles = new();
    private readonly Dictionary<TextStyle, Dictionary<string, Glyph>> _prefixes = new();
    private readonly List<string> _evictPrefixes = new();
    private readonly List<TextStyle> _emptyStyles = new();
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

    /// <summary>
    /// Where the run of digits and signs that ends <paramref name="text"/> starts, when the text is drawn from
    /// pieces: 0 for a text of digits and signs only, more for a fixed word before a changing number ("frame 42"),
    /// whose word is one cached piece (see <see cref="PrefixOf"/>); -1 for a text shaped whole.
    /// </summary>
    public int ComposableFrom(string text)
    {
        if (_layout == null || text.Length == 0) return -1;
        var from = text.Length;
        while (from > 0 && Composable.IndexOf(text[from - 1], StringComparison.Ordinal) >= 0) from--;
        if (from == 0) return 0;
        // A number after a word: only for simple left-to-right scripts, where a word is drawn as it is shaped.
        if (from == text.Length || !char.IsAsciiDigit(text[^1])) return -1;
        for (var i = 0; i < from; i++)
            if (text[i] is '\n' or '\r' || text[i] >= '\u0590') return -1;
        return from;
    }

    /// <summary>
    /// Where the run of digits and signs at the end of a fixed word starts (the text's length when there is none),
    /// so the word can be one cached piece; -1 when the word must be shaped whole (see <see cref="ComposableFrom"/>).
    /// </summary>
    public int WordEnd(string text)
    {
        if (_layout == null) return -1;
        var from = text.Length;
        while (from > 0 && Composable.IndexOf(text[from - 1], StringComparison.Ordinal) >= 0) from--;
        for (var i = 0; i < from; i++)
            if (text[i] is '\n' or '\r' || text[i] >= '\u0590') return -1;
        return from;
    }

    /// <summary>The first <paramref name="length"/> characters of a text as one cached piece, looked up without a new string.</summary>
    public Glyph PrefixOf(string text, int length, TextStyle style)
    {
        var plain = style with { HAlign = HAlign.Left, VAlign = VAlign.Top, BestFit = false };
        if (!_prefixes.TryGetValue(plain, out var byText)) _prefixes[plain] = byText = new Dictionary<string, Glyph>(StringComparer.Ordinal);
        var lookup = byText.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(text.AsSpan(0, length), out var piece))
        {
            var word = text[..length];
            var (_, advance, height) = _layout!.Fit(word, plain, 0, 0);
            piece = new Glyph { Texture = Build(word, plain, 0, 0), Advance = advance, LineHeight = height };
            byText[word] = piece;
        }
        piece.LastUsed = _frame;
        return piece;
    }

    /// <summary>One character of a composed text in a style: its texture (null for a blank), advance and line height.</summary>
    public Glyph GlyphOf(char c, TextStyle style)
    {
        var plain = style with { HAlign = HAlign.Left, VAlign = VAlign.Top, BestFit = false };
        var key = new GlyphKey(c, plain);
        if (!_glyphs.TryGetValue(key, out var glyph))
        {
            // The first character of a style brings them all, in one strip: a count or clock ticking on then finds
            // them ready, and a number of several digits is drawn from one texture (a software driver pays for
            // every change of texture).
            if (!_strips.ContainsKey(plain)) BuildStrip(plain);
            if (!_glyphs.TryGetValue(key, out glyph)) _glyphs[key] = glyph = new Glyph { LastUsed = _frame };
        }
        glyph.LastUsed = _frame;
        return glyph;
    }

    /// <summary>Every composable character of a style, side by side in one texture with a gap that filtering cannot bleed across.</summary>
    private void BuildStrip(TextStyle plain)
    {
        var images = new TextImage?[Composable.Length];
        var width = 0;
        var height = 1;
        for (var i = 0; i < Composable.Length; i++)
        {
            if (Composable[i] == ' ') continue;
            images[i] = _layout!.Render(Singles[i], plain, 0, 0);
            if (images[i] is not { } img) continue;
            width += img.Width + StripGap;
            height = Math.Max(height, img.Height);
        }
        width = Math.Max(1, width);
        var rgba = new byte[width * height * 4];
        var x = 0;
        var places = new int[Composable.Length];
        for (var i = 0; i < Composable.Length; i++)
        {
            if (images[i] is not { } img) continue;
            places[i] = x;
            for (var row = 0; row < img.Height; row++)
                Array.Copy(img.Rgba, row * img.Width * 4, rgba, (row * width + x) * 4, img.Width * 4);
            x += img.Width + StripGap;
        }
        var strip = Upload(rgba, width, height);
        _strips[plain] = strip;
        for (var i = 0; i < Composable.Length; i++)
        {
            var (_, advance, lineHeight) = _layout!.Fit(Singles[i], plain, 0, 0);
            var glyph = new Glyph { Advance = advance, LineHeight = lineHeight, LastUsed = _frame };
            if (images[i] is { } img)
            {
                glyph.Texture = new TextTexture { Texture = strip, OffsetX = img.OffsetX, OffsetY = img.OffsetY, Width = img.Width, Height = img.Height, LastUsed = _frame };
                glyph.U0 = places[i] / (float)width;
                glyph.U1 = (places[i] + img.Width) / (float)width;
                glyph.V1 = img.Height / (float)height;
            }
            _glyphs[new GlyphKey(Composable[i], plain)] = glyph;
        }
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
        // A style's glyphs go together: the digit a clock has not shown for a while is still wanted.
        _evictGlyphs.Clear();
        _liveStyles.Clear();
        foreach (var (k, g) in _glyphs)
            if (_frame - g.LastUsed <= KeepFrames) _liveStyles.Add(k.Style);
        foreach (var k in _glyphs.Keys)
            if (!_liveStyles.Contains(k.Style)) _evictGlyphs.Add(k);
        foreach (var k in _evictGlyphs)
        {
            _glyphs.Remove(k);
            if (_strips.Remove(k.Style, out var strip)) Raylib.UnloadTexture(strip);
        }
        _emptyStyles.Clear();
        foreach (var (style, byText) in _prefixes)
        {
            _evictPrefixes.Clear();
            foreach (var (k, g) in byText)
                if (_frame - g.LastUsed > KeepFrames) _evictPrefixes.Add(k);
            foreach (var k in _evictPrefixes)
            {
                if (byText[k].Texture is { } t) Raylib.UnloadTexture(t.Texture);
                byText.Remove(k);
            }
            if (byText.Count == 0) _emptyStyles.Add(style);
        }
        // A text that grows or shrinks in a tween passes through many sizes, each a style of its own: a style
        // with no words left goes too, or the table of styles would only ever grow.
        foreach (var style in _emptyStyles) _prefixes.Remove(style);
    }

    public int CachedCount => _cache.Count;

    /// <summary>Text textures held now: whole texts, a style's strip of characters and fixed words before numbers.</summary>
    public int LiveTextures
    {
        get
        {
            var n = _cache.Count + _strips.Count;
            foreach (var byText in _prefixes.Values) n += byText.Count;
            return n;
        }
    }

    public static SKColor ToSk(Coaster.Runtime.Rendering.Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var v in _cache.Values)
            if (v != null) Raylib.UnloadTexture(v.Texture);
        _cache.Clear();
        _glyphs.Clear();
        foreach (var strip in _strips.Values) Raylib.UnloadTexture(strip);
        _strips.Clear();
        foreach (var byText in _prefixes.Values)
            foreach (var g in byText.Values)
                if (g.Texture != null) Raylib.UnloadTexture(g.Texture.Texture);
        _prefixes.Clear();
        _layout?.Dispose();
        _fonts?.Dispose();
    }
}
