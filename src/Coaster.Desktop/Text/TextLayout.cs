/*
 * Turns a string into a cropped RGBA picture for a box, or only reports the size at which it would
 * fit. Render and Fit share one path: Fitted lays the text out, measures it and may repeat at a
 * smaller size, so both arrive at the same numbers. LayoutLine does the work for each line, from
 * direction and font choice to shaping and visual order, and Draw then places the shaped lines and
 * rasterises them. Each layout pass creates native fonts that live in its items and must be
 * released with DisposeFonts, while shapers are kept per face until the object is disposed.
 */
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Coaster.Desktop.Text;

internal enum HAlign { Left, Center, Right }
internal enum VAlign { Top, Middle, Bottom }

/// <summary>What a text looks like; the cache key of its texture.</summary>
internal readonly record struct TextStyle(float Size, bool Bold, float LineSpacing, SKColor Color, SKColor Outline, HAlign HAlign, VAlign VAlign, bool BestFit);

/// <summary>A rendered text: unpremultiplied RGBA pixels, and where its top-left sits relative to the box's top-left.</summary>
internal sealed record TextImage(int Width, int Height, byte[] Rgba, float OffsetX, float OffsetY, float FinalSize);

/// <summary>
/// Lays a text out and draws it: "\n" lines, a simple bidi pass (Arabic and Urdu right to left, numbers and
/// Latin inside them left to right), runs split where the font changes, each run shaped by HarfBuzz.
/// </summary>
internal sealed class TextLayout : IDisposable
{
    private readonly FontTable _fonts;
    /// <summary>
    /// Kept across calls and filled by Shape on first use of a face. The faces themselves belong to
    /// the FontTable and are not disposed here.
    /// </summary>
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new();

    public TextLayout(FontTable fonts) => _fonts = fonts;

    private sealed class Item
    {
        public required SKTypeface Face;
        public required FaceKind Kind;
        /// <summary>
        /// Start and Length count UTF-16 units within the line's string, not code points, because
        /// the shaper is given that string with these offsets.
        /// </summary>
        public int Start;
        public int Length;
        /// <summary>
        /// Even levels run left to right, odd ones right to left.
        /// </summary>
        public int Level;
        public ushort[] Glyphs = [];
        public SKPoint[] Points = [];
        public float Width;
        public SKFont? Font;
    }

    /// <summary>
    /// Items end up in visual order, left to right, so Draw can simply advance a pen through them.
    /// Ascent and Descent are both held as positive distances from the baseline.
    /// </summary>
    private sealed class Line
    {
        public readonly List<Item> Items = new();
        public float Width;
        public float Ascent;
        public float Descent;
        public bool Rtl;
        public float Height => Ascent + Descent;
    }

    /// <summary>Renders <paramref name="text"/> for a box of <paramref name="boxWidth"/> x <paramref name="boxHeight"/> pixels (0: fit the text).</summary>
    public TextImage? Render(string text, TextStyle style, float boxWidth, float boxHeight)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var (lines, size, w, h) = Fitted(text, style, boxWidth, boxHeight);
        try
        {
            return Draw(lines, style, size, h, boxWidth > 0 ? boxWidth : w, boxHeight > 0 ? boxHeight : h);
        }
        finally
        {
            // Draw uses the items' fonts until it has finished, so they are released only now,
            // even when it throws or returns null.
            DisposeFonts(lines);
        }
    }

    /// <summary>The size <see cref="Render"/> draws <paramref name="text"/> at in the box, and the shaped text's width and height there.</summary>
    public (float Size, float Width, float Height) Fit(string text, TextStyle style, float boxWidth, float boxHeight)
    {
        if (string.IsNullOrEmpty(text)) return (style.Size, 0f, 0f);
        var (lines, size, w, h) = Fitted(text, style, boxWidth, boxHeight);
        DisposeFonts(lines);
        return (size, w, h);
    }

    /// <summary>
    /// The caller owns the fonts in the returned lines. Shrinking needs BestFit and both box sides
    /// above zero; text is never enlarged, and it may still overflow once size reaches 4 or three
    /// tries are used up.
    /// </summary>
    private (List<Line> Lines, float Size, float W, float H) Fitted(string text, TextStyle style, float boxWidth, float boxHeight)
    {
        var size = Math.Max(1f, style.Size);
        var lines = Layout(text, size, style);
        var (w, h) = Measure(lines, style.LineSpacing);
        if (style.BestFit && boxWidth > 0 && boxHeight > 0 && (w > boxWidth || h > boxHeight))
        {
            // Layout scales with size, so one step lands close; a second catches rounding of hinted advances.
            for (var i = 0; i < 3 && (w > boxWidth || h > boxHeight) && size > 4f; i++)
            {
                // The tighter side decides: at size 40, text 400 wide in a box 200 wide whose
                // height fits gives 40 * 0.5 * 0.98 = 19.6. The 0.98 leaves a little slack so that
                // the next pass is likely to fit.
                size = MathF.Max(4f, size * MathF.Min(boxWidth / w, boxHeight / h) * 0.98f);
                // The old lines are about to be replaced, and nothing else would release their
                // fonts.
                DisposeFonts(lines);
                lines = Layout(text, size, style);
                (w, h) = Measure(lines, style.LineSpacing);
            }
        }
        return (lines, size, w, h);
    }

    private static (float W, float H) Measure(List<Line> lines, float spacing)
    {
        float w = 0, h = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            w = MathF.Max(w, lines[i].Width);
            // Spacing scales every line but the first, which must agree with how Draw advances y:
            // two lines of height 20 at spacing 1.5 give 20 + 30 = 50.
            h += i == 0 ? lines[i].Height : lines[i].Height * spacing;
        }
        return (w, h);
    }

    private static void DisposeFonts(List<Line> lines)
    {
        foreach (var l in lines)
            foreach (var it in l.Items) it.Font?.Dispose();
    }

    /// <summary>
    /// Lines break only at newlines. The box width plays no part here, so long lines are not
    /// wrapped.
    /// </summary>
    private List<Line> Layout(string text, float size, TextStyle style)
    {
        var result = new List<Line>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
            result.Add(LayoutLine(raw, size, style.Bold));
        return result;
    }

    /// <summary>
    /// Needs a Latin face, which exists only when FontTable.Usable is true. Its metrics set the
    /// least height of the line, and it is the fallback face below.
    /// </summary>
    private Line LayoutLine(string s, float size, bool bold)
    {
        var line = new Line();
        var sans = _fonts.Get(FaceKind.Sans, bold)!;
        using (var sansFont = new SKFont(sans, size))
        {
            var m = sansFont.Metrics;
            // Skia gives ascent as a negative number, upwards from the baseline, so the sign is
            // turned.
            line.Ascent = -m.Ascent;
            line.Descent = m.Descent;
        }
        var sansAscent = line.Ascent;
        var sansDescent = line.Descent;
        // A blank line keeps the Latin height and has no items, so it still takes up room between
        // its neighbours.
        if (s.Length == 0) return line;

        // Code points with their UTF-16 positions.
        var cps = new List<(int Cp, int Start, int Len)>();
        for (var i = 0; i < s.Length;)
        {
            // A lone surrogate decodes to U+FFFD, and the Max keeps the step at one unit or more
            // so that the loop moves on.
            Rune.DecodeFromUtf16(s.AsSpan(i), out var r, out var n);
            cps.Add((r.Value, i, Math.Max(1, n)));
            i += Math.Max(1, n);
        }
        var count = cps.Count;
        var urdu = false;
        var japanese = false;
        foreach (var (cp, _, _) in cps)
        {
            // Both flags hold for the whole line: one Urdu letter sends all its Arabic-script
            // letters to the Urdu face, and one kana sends its Han characters to the Japanese one.
            urdu |= FontTable.IsUrduLetter(cp);
            japanese |= FontTable.IsKana(cp);
        }

        // Bidi classes: 'L' strong left-to-right, 'R' Arabic letters, 'D' digits, 'N' neutral.
        var cls = new char[count];
        for (var i = 0; i < count; i++)
        {
            var cp = cps[i].Cp;
            var isDigit = cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9;
            // Digits are tested first because the Arabic-Indic ones also lie in the range IsArabic
            // accepts.
            cls[i] = isDigit ? 'D' : FontTable.IsArabic(cp) ? 'R' : FontTable.IsNeutral(cp) ? 'N' : 'L';
        }
        var rtl = false;
        // The first strong character sets the paragraph direction. A line of only digits and
        // neutrals stays left to right.
        foreach (var c in cls)
            if (c is 'L' or 'R') { rtl = c == 'R'; break; }
        line.Rtl = rtl;

        // Digits after Latin read as Latin; otherwise they are numbers inside right-to-left text.
        var lastStrong = rtl ? 'R' : 'L';
        for (var i = 0; i < count; i++)
        {
            if (cls[i] is 'L' or 'R') lastStrong = cls[i];
            else if (cls[i] == 'D' && lastStrong == 'L') cls[i] = 'L';
        }
        // Neutrals between two sides of one direction take it; others take the paragraph's.
        var levels = new int[count];
        for (var i = 0; i < count; i++)
        {
            if (cls[i] != 'N') continue;
            // With no strong neighbour on a side, the paragraph direction stands in. Remaining
            // digits count as right to left here. Writing the result back is harmless for a run of
            // neutrals, since the later ones then resolve the same way.
            var before = rtl ? 'R' : 'L';
            for (var j = i - 1; j >= 0; j--)
                if (cls[j] != 'N') { before = cls[j] == 'D' ? 'R' : cls[j]; break; }
            var after = rtl ? 'R' : 'L';
            for (var j = i + 1; j < count; j++)
                if (cls[j] != 'N') { after = cls[j] == 'D' ? 'R' : cls[j]; break; }
            cls[i] = before == after ? before : rtl ? 'R' : 'L';
        }
        for (var i = 0; i < count; i++)
            levels[i] = cls[i] switch { 'R' => 1, 'D' => 2, _ => rtl ? 2 : 0 };

        // Faces: shared characters stay with their neighbour's face when it has them.
        var faces = new SKTypeface[count];
        var kinds = new FaceKind[count];
        FaceKind? prev = null;
        for (var i = 0; i < count; i++)
        {
            var cp = cps[i].Cp;
            var kind = FontTable.KindOf(cp, urdu, japanese);
            if (kind == null)
            {
                kind = prev;
                // Shared characters at the start of a line have no neighbour before them, so the
                // first later character with a kind of its own decides.
                if (kind == null)
                    for (var j = i + 1; j < count && kind == null; j++) kind = FontTable.KindOf(cps[j].Cp, urdu, japanese);
                kind ??= FaceKind.Sans;
            }
            var face = _fonts.Get(kind.Value, bold);
            if (face == null || !_fonts.Has(face, cp))
            {
                // Whitespace needs no visible glyph, so it takes the Latin face rather than
                // starting a search. The Min only keeps the cast to char in range for code points
                // above U+FFFF.
                if (_fonts.Has(sans, cp) || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF))) { face = sans; kind = FaceKind.Sans; }
                else face = _fonts.ForCodepoint(cp, bold) ?? face ?? sans;
            }
            faces[i] = face;
            kinds[i] = kind.Value;
            // Shared characters do not update prev, so one that fell back to the Latin face does
            // not pull the following ones along with it.
            if (FontTable.KindOf(cp, urdu, japanese) != null) prev = kind;
        }

        // Items: stretches of one face and one level, in logical order.
        var items = new List<Item>();
        for (var i = 0; i < count; i++)
        {
            var last = items.Count > 0 ? items[^1] : null;
            // Comparing references works because FontTable caches its faces. Kind is taken from
            // the stretch's first character and later picks the shaping language and line extents.
            if (last != null && last.Face == faces[i] && last.Level == levels[i])
            {
                last.Length += cps[i].Len;
                continue;
            }
            items.Add(new Item { Face = faces[i], Kind = kinds[i], Start = cps[i].Start, Length = cps[i].Len, Level = levels[i] });
        }

        foreach (var it in items) Shape(s, it, size, bold);

        // Visual order: reverse each stretch at or above every odd-or-higher level, highest first.
        var maxLevel = 0;
        foreach (var it in items) maxLevel = Math.Max(maxLevel, it.Level);
        // Items A B C D at levels 1 2 2 1 become A C B D at level 2, then D B C A at level 1: the
        // line reads from the right while B C keeps its left-to-right order. Glyphs inside an item
        // are already in visual order from HarfBuzz.
        for (var lvl = maxLevel; lvl >= 1; lvl--)
        {
            for (var i = 0; i < items.Count;)
            {
                if (items[i].Level < lvl) { i++; continue; }
                var j = i;
                while (j < items.Count && items[j].Level >= lvl) j++;
                items.Reverse(i, j - i);
                i = j;
            }
        }

        foreach (var it in items)
        {
            line.Items.Add(it);
            line.Width += it.Width;
            if (FontTable.LineExtentOverride(it.Kind) is { } ext)
            {
                // Scales the plain Latin extents, not the running maximum, so several such items
                // in a line do not add up.
                line.Ascent = MathF.Max(line.Ascent, sansAscent * ext.Ascent);
                line.Descent = MathF.Max(line.Descent, sansDescent * ext.Descent);
                continue;
            }
            var m = it.Font!.Metrics;
            line.Ascent = MathF.Max(line.Ascent, -m.Ascent);
            line.Descent = MathF.Max(line.Descent, m.Descent);
        }
        return line;
    }

    private void Shape(string s, Item it, float size, bool bold)
    {
        if (!_shapers.TryGetValue(it.Face, out var shaper))
        {
            shaper = new SKShaper(it.Face);
            _shapers[it.Face] = shaper;
        }
        var font = new SKFont(it.Face, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
        // FontTable hands back the regular face when a kind has no bold one, so the weight is
        // imitated.
        if (bold && !it.Face.IsBold) font.Embolden = true;
        it.Font = font;
        using var buffer = new HarfBuzzSharp.Buffer();
        // Passing the whole line with an offset lets HarfBuzz see the text around the item, which
        // matters for joining letters.
        buffer.AddUtf16(s, it.Start, it.Length);
        buffer.Direction = it.Level % 2 == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Language = it.Kind switch
        {
            FaceKind.Urdu => new Language("ur"),
            FaceKind.Arabic => new Language("ar"),
            FaceKind.Bengali => new Language("bn"),
            FaceKind.Devanagari => new Language("hi"),
            FaceKind.ChineseSimplified => new Language("zh-cn"),
            FaceKind.Japanese => new Language("ja"),
            _ => new Language("en"),
        };
        // Fills in only what is still unset, here the script; direction and language stay as given
        // above.
        buffer.GuessSegmentProperties();
        var r = shaper.Shape(buffer, 0, 0, font);
        it.Glyphs = new ushort[r.Codepoints.Length];
        // After shaping, these codepoints are glyph indices, which fit in 16 bits.
        for (var g = 0; g < it.Glyphs.Length; g++) it.Glyphs[g] = (ushort)r.Codepoints[g];
        it.Points = r.Points;
        it.Width = r.Width;
    }

    private static TextImage? Draw(List<Line> lines, TextStyle style, float size, float blockH, float boxW, float boxH)
    {
        var outline = style.Outline.Alpha > 0 ? MathF.Max(1f, size * 0.08f) : 0f;
        var top = style.VAlign switch { VAlign.Top => 0f, VAlign.Middle => (boxH - blockH) / 2f, _ => boxH - blockH };

        // Place lines in box space and collect ink bounds.
        using var builderBlobs = new DisposableList<SKTextBlob>();
        var placements = new List<(SKTextBlob Blob, float X, float Baseline)>();
        var ink = SKRect.Empty;
        var y = top;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (li > 0) y += line.Height * (style.LineSpacing - 1f);
            var align = style.HAlign;
            // Left means the side where reading starts, so right-to-left lines move to the right
            // edge; Center and Right stay as they are.
            if (align == HAlign.Left && line.Rtl) align = HAlign.Right;
            var x = align switch { HAlign.Left => 0f, HAlign.Center => (boxW - line.Width) / 2f, _ => boxW - line.Width };
            var baseline = y + line.Ascent;
            if (line.Items.Count > 0)
            {
                using var builder = new SKTextBlobBuilder();
                var pen = 0f;
                foreach (var it in line.Items)
                {
                    if (it.Glyphs.Length > 0)
                    {
                        var pts = new SKPoint[it.Points.Length];
                        // Shape placed each item from its own origin, so the pen shifts it past
                        // the items to its left.
                        for (var p = 0; p < pts.Length; p++) pts[p] = new SKPoint(it.Points[p].X + pen, it.Points[p].Y);
                        builder.AddPositionedRun(it.Glyphs, it.Font!, pts);
                    }
                    pen += it.Width;
                }
                var blob = builder.Build();
                if (blob != null)
                {
                    builderBlobs.Add(blob);
                    placements.Add((blob, x, baseline));
                    var b = blob.Bounds;
                    b.Offset(x, baseline);
                    ink = ink.IsEmpty ? b : SKRect.Union(ink, b);
                }
            }
            y += line.Height;
        }
        if (ink.IsEmpty) return null;
        // Makes room for the outline and soft edges. Left and top are then floored to whole pixels
        // and may be negative: ink at 3.4 with outline 3.2 gives -1.8, so the offset is -2.
        ink.Inflate(outline + 2f, outline + 2f);
        var left = MathF.Floor(ink.Left);
        var topPx = MathF.Floor(ink.Top);
        var width = (int)MathF.Ceiling(ink.Right - left);
        var height = (int)MathF.Ceiling(ink.Bottom - topPx);
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) return null;

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Color = style.Color.WithAlpha(255) };
            // A stroke is centred on the glyph edge, so double width leaves the full outline
            // outside, and the fill drawn afterwards covers the inner half. Alpha is forced to 255
            // for both colours; the outline's own alpha only switches it on or off.
            using var stroke = new SKPaint { IsAntialias = true, Color = style.Outline.WithAlpha(255), Style = SKPaintStyle.Stroke, StrokeWidth = outline * 2f, StrokeJoin = SKStrokeJoin.Round };
            foreach (var (blob, x, baseline) in placements)
            {
                if (outline > 0) canvas.DrawText(blob, x - left, baseline - topPx, stroke);
                canvas.DrawText(blob, x - left, baseline - topPx, fill);
            }
        }
        var rgba = bitmap.Bytes;
        // Raylib blends straight alpha.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            // Zero would divide by zero, and at 255 both forms are equal.
            if (a is 0 or 255) continue;
            // A stored 100 at alpha 128 becomes 100 * 255 / 128 = 199. The Min guards the cast to
            // byte against overflow.
            rgba[i] = (byte)Math.Min(255, rgba[i] * 255 / a);
            rgba[i + 1] = (byte)Math.Min(255, rgba[i + 1] * 255 / a);
            rgba[i + 2] = (byte)Math.Min(255, rgba[i + 2] * 255 / a);
        }
        return new TextImage(width, height, rgba, left, topPx, size);
    }

    public void Dispose()
    {
        foreach (var s in _shapers.Values) s.Dispose();
        _shapers.Clear();
    }

    /// <summary>
    /// Keeps the blobs alive until Draw has painted them, then frees them together on every way
    /// out.
    /// </summary>
    private sealed class DisposableList<T> : List<T>, IDisposable where T : IDisposable
    {
        public void Dispose()
        {
            foreach (var x in this) x.Dispose();
        }
    }
}
