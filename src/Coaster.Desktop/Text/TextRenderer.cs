using Raylib_cs;
using SkiaSharp;

namespace Coaster.Desktop.Text;

/// <summary>
/// A text ready to draw: its picture and where the picture's top-left sits from the box's top-left (pixels).
/// It is drawn from the shared sheet (see <see cref="TextRenderer.Place"/>), or from a texture of its own when
/// the sheet has no room.
/// </summary>
internal sealed class TextTexture
{
    /// <summary>The picture, kept so it can be put on the sheet again after the sheet starts over.</summary>
    public byte[] Pixels = [];
    public float OffsetX;
    public float OffsetY;
    public int Width;
    public int Height;
    public long LastUsed;

    internal TextRenderer.Placed Placed;
    internal int Generation = -1;
    internal Texture2D? Own;
    internal bool Pinned;
}

/// <summary>A character of a composed text: its texture (null for a space), how far it moves the pen, and the line's height.</summary>
internal sealed class Glyph
{
    /// <summary>The character's size and offsets (and its picture, unless it is cut from <see cref="Sheet"/>).</summary>
    public TextTexture? Texture;

    /// <summary>The strip of its style the character is cut from; null for a piece with a picture of its own.</summary>
    public TextTexture? Sheet;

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

    /// <summary>Side of the shared sheet every text is drawn from (a software driver pays for every change of texture).</summary>
    private const int SheetSize = 1024;

    /// <summary>At most one fresh start of the sheet in this many frames: past that, a text that finds no room gets its own texture.</summary>
    private const int ResetEvery = 60;

    /// <summary>Where on a texture a picture is, in texture coordinates.</summary>
    internal readonly record struct Placed(uint TextureId, float U0, float V0, float U1, float V1)
    {
        /// <summary>A part of the picture, given in the picture's own 0..1 coordinates.</summary>
        public Placed Part(float u0, float v0, float u1, float v1) =>
            new(TextureId, U0 + (U1 - U0) * u0, V0 + (V1 - V0) * v0, U0 + (U1 - U0) * u1, V0 + (V1 - V0) * v1);
    }

    private readonly TextAtlas _sheet = new(SheetSize, SheetSize);
    private Texture2D _sheetTexture;
    private bool _sheetMade;
    private long _lastReset = -ResetEvery;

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
    private readonly Dictionary<TextStyle, TextTexture> _strips = new();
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
        if (text.Length == 0) return -1;
        var from = WordEnd(text);
        if (from <= 0) return from;
        // A number after a word, and the text ending in a digit.
        return from == text.Length || !char.IsAsciiDigit(text[^1]) ? -1 : from;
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
        // Only for simple left-to-right scripts on one line, where a word is drawn as it is shaped.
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
        var strip = new TextTexture { Pixels = rgba, Width = width, Height = height, LastUsed = _frame };
        _strips[plain] = strip;
        for (var i = 0; i < Composable.Length; i++)
        {
            var (_, advance, lineHeight) = _layout!.Fit(Singles[i], plain, 0, 0);
            var glyph = new Glyph { Advance = advance, LineHeight = lineHeight, LastUsed = _frame };
            if (images[i] is { } img)
            {
                glyph.Texture = new TextTexture { OffsetX = img.OffsetX, OffsetY = img.OffsetY, Width = img.Width, Height = img.Height, LastUsed = _frame };
                glyph.Sheet = strip;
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
            Pixels = img.Rgba,
            OffsetX = img.OffsetX,
            OffsetY = img.OffsetY,
            Width = img.Width,
            Height = img.Height,
            LastUsed = _frame,
        };
    }

    /// <summary>
    /// Keeps a picture on the sheet for good, for shapes drawn between texts: drawn from the same texture, a run
    /// of shapes and texts is one draw. Null when the sheet cannot hold it.
    /// </summary>
    public TextTexture? Pin(byte[] rgba, int width, int height)
    {
        var t = new TextTexture { Pixels = rgba, Width = width, Height = height };
        if (!_sheet.Pin(width + 2, height + 2, out var x, out var y)) return null;
        Put(t, x, y);
        t.Pinned = true;
        return t;
    }

    /// <summary>Where to draw a text's picture from: its place on the sheet (found now if it has none), else a texture of its own.</summary>
    public Placed Place(TextTexture t)
    {
        if (t.Pinned || t.Generation == _sheet.Generation) return t.Placed;
        if (t.Own is { } own) return new Placed(own.Id, 0f, 0f, 1f, 1f);
        if (TryPut(t)) return t.Placed;
        if (_frame - _lastReset >= ResetEvery)
        {
            // The sheet is full of pictures placed over time, many no longer drawn: start it over, and the ones
            // still drawn find a place again as they come.
            _sheet.Reset();
            _lastReset = _frame;
            if (TryPut(t)) return t.Placed;
        }
        t.Own = Upload(t.Pixels, t.Width, t.Height);
        return new Placed(t.Own.Value.Id, 0f, 0f, 1f, 1f);
    }

    private bool TryPut(TextTexture t)
    {
        if (!_sheet.TryPlace(t.Width + 2, t.Height + 2, out var x, out var y)) return false;
        Put(t, x, y);
        return true;
    }

    /// <summary>Writes a picture with a clear border one texel wide at (x, y) on the sheet, so filtering at its edge reads nothing of a neighbour.</summary>
    private unsafe void Put(TextTexture t, int x, int y)
    {
        if (!_sheetMade)
        {
            var blank = Raylib.GenImageColor(SheetSize, SheetSize, new Color(0, 0, 0, 0));
            _sheetTexture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(_sheetTexture, TextureFilter.Bilinear);
            _sheetMade = true;
        }
        int w = t.Width + 2, h = t.Height + 2;
        var padded = new byte[w * h * 4];
        for (var row = 0; row < t.Height; row++)
            Array.Copy(t.Pixels, row * t.Width * 4, padded, ((row + 1) * w + 1) * 4, t.Width * 4);
        // What is queued may still read the sheet as it was: it goes out first.
        Rlgl.DrawRenderBatchActive();
        fixed (byte* p = padded) Raylib.UpdateTextureRec(_sheetTexture, new Rectangle(x, y, w, h), p);
        t.Placed = new Placed(_sheetTexture.Id, (x + 1) / (float)SheetSize, (y + 1) / (float)SheetSize, (x + 1 + t.Width) / (float)SheetSize, (y + 1 + t.Height) / (float)SheetSize);
        t.Generation = _sheet.Generation;
    }

    private static void Release(TextTexture t)
    {
        if (t.Own is { } own) Raylib.UnloadTexture(own);
        t.Own = null;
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
            if (_cache[k] is { } t) Release(t);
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
            if (_strips.Remove(k.Style, out var strip)) Release(strip);
        }
        _emptyStyles.Clear();
        foreach (var (style, byText) in _prefixes)
        {
            _evictPrefixes.Clear();
            foreach (var (k, g) in byText)
                if (_frame - g.LastUsed > KeepFrames) _evictPrefixes.Add(k);
            foreach (var k in _evictPrefixes)
            {
                if (byText[k].Texture is { } t) Release(t);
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
            if (v != null) Release(v);
        _cache.Clear();
        _glyphs.Clear();
        foreach (var strip in _strips.Values) Release(strip);
        _strips.Clear();
        foreach (var byText in _prefixes.Values)
            foreach (var g in byText.Values)
                if (g.Texture != null) Release(g.Texture);
        _prefixes.Clear();
        if (_sheetMade) Raylib.UnloadTexture(_sheetTexture);
        _sheetMade = false;
        _layout?.Dispose();
        _fonts?.Dispose();
    }
}
