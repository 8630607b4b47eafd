using System.Numerics;
using Coaster.Desktop.Text;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Image = Coaster.Runtime.Ui.Image;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// Draws every active canvas on top of the scene, then the immediate-mode labels and the advertising overlay.
/// Canvas units become pixels by the canvas's scale factor; the UI's origin is bottom left, Raylib's top left.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Side of the disc texture plain shapes are cut from, in texels.</summary>
    internal const int DiscSize = 128;

    private readonly List<Graphic> _drawList = new();
    private readonly GpuCache _cache;
    private readonly TextRenderer _text;
    private readonly Texture2D _white;
    private readonly TextTexture _disc;
    private readonly Vector2[] _poly = new Vector2[128];

    public UiRenderer(GpuCache cache, TextRenderer text)
    {
        _cache = cache;
        _text = text;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // On the texts' sheet, so shapes and the texts on them are drawn from one texture; with a copy of its
        // edge round it, so filtering at the edge of a shape reads the disc's own rim.
        var disc = Extruded(Disc(DiscSize), DiscSize);
        _disc = text.Pin(disc, DiscSize + 2, DiscSize + 2) ?? new TextTexture { Pixels = disc, Width = DiscSize + 2, Height = DiscSize + 2 };
    }

    /// <summary>A square picture with a border one texel wide that repeats its edge texels.</summary>
    internal static byte[] Extruded(byte[] rgba, int size)
    {
        var n = size + 2;
        var result = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            var sy = Math.Clamp(y - 1, 0, size - 1);
            for (var x = 0; x < n; x++)
            {
                var sx = Math.Clamp(x - 1, 0, size - 1);
                Array.Copy(rgba, (sy * size + sx) * 4, result, (y * n + x) * 4, 4);
            }
        }
        return result;
    }

    /// <summary>
    /// A white disc filling a square texture, its alpha the share of each texel inside the circle (4x4 samples):
    /// its quarters are the corners of every plain shape, its middle their sides and inside.
    /// </summary>
    internal static byte[] Disc(int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        var dx = x + (sx + 0.5f) / 4f - r;
                        var dy = y + (sy + 0.5f) / 4f - r;
                        if (dx * dx + dy * dy <= r * r) inside++;
                    }
                }
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)((inside * 255 + 8) / 16);
            }
        }
        return rgba;
    }

    public void Dispose()
    {
        if (_disc.Own is { } own) Raylib.UnloadTexture(own);
    }

    /// <summary>Whether colour blending is on for what the batch holds now.</summary>
    private bool _blending = true;

    public void Draw(World world, int width, int height)
    {
        Rlgl.DisableBackfaceCulling();
        _blending = true;
        var canvases = world.Ui.ActiveCanvases();
        for (var k = 0; k < canvases.Count; k++)
        {
            var canvas = canvases[k];
            var scale = canvas.ScaleFactor;
            world.Ui.DrawList(canvas, _drawList);
            foreach (var g in _drawList)
            {
                switch (g)
                {
                    case Image img: DrawImage(img, scale, height); break;
                    case UiText txt:
                        Blend(true);
                        DrawText(txt, scale, height, canvas.TextScale);
                        break;
                }
            }
        }
        Blend(true);
        DrawLabels(world);
        DrawAdOverlay(world, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A rectangle in canvas units as Raylib pixels (top-left origin).</summary>
    private static Rectangle ToScreen(Rect r, float scale, int screenHeight) =>
        new(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);

    private void DrawImage(Image img, float scale, int screenHeight)
    {
        var color = img.Color;
        if (img.Sprite != null) color *= img.Sprite.Tint;
        var button = img.GameObject.GetComponent<Button>();
        if (button != null) color *= button.CurrentTint;
        if (color.A <= 0.001f) return;
        var rect = img.Rect;
        var dst = ToScreen(rect.DrawnRect, scale, screenHeight);
        if (dst.Width <= 0 || dst.Height <= 0) return;
        var tex = img.Sprite?.Texture != null ? _cache.Texture(img.Sprite.Texture) : _white;
        var plain = tex.Id == _white.Id;
        var radius = MathF.Min(img.CornerRadius * scale, MathF.Min(dst.Width, dst.Height) / 2f);
        if (radius < 1f) radius = 0f;
        // A solid square backdrop (no picture, full colour) needs no blending: the rasteriser then skips reading
        // what lies under it. Round corners are soft-edged and blend.
        Blend(!(plain && radius == 0f && color.A >= 0.999f));
        var tint = Renderer3D.ToRl(color);
        var rotation = rect.AccumulatedRotation;
        var pivot = new Vector2(dst.X + dst.Width * rect.Pivot.X, dst.Y + dst.Height * (1f - rect.Pivot.Y));
        var fill = img.FillAmount;
        if (img.FillMethod != FillMethod.None && fill <= 0f) return;
        if (plain && (img.FillMethod is FillMethod.None or FillMethod.Horizontal or FillMethod.Vertical || fill >= 1f))
        {
            DrawSlices(dst, radius, FillClip(img, dst, fill), tint, pivot, rotation);
            return;
        }

        switch (img.FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical when fill < 1f:
            {
                // The picture cut where the fill ends, not squeezed into it.
                var clip = FillClip(img, dst, fill);
                var u0 = (clip.X - dst.X) / dst.Width;
                var v0 = (clip.Y - dst.Y) / dst.Height;
                DrawQuad(tex.Id, clip, u0, v0, u0 + clip.Width / dst.Width, v0 + clip.Height / dst.Height, tint, pivot, rotation);
                return;
            }
            case FillMethod.Radial360 when fill < 1f:
                // A round image (corners of half its size) fills as a pie of its circle, not of its box.
                DrawRadial(tex, dst, fill, tint, pivot, rotation, radius >= MathF.Min(dst.Width, dst.Height) / 2f - 0.5f);
                return;
        }
        if (radius >= 1f) DrawRounded(tex, dst, radius, tint, pivot, rotation);
        else DrawQuad(tex.Id, dst, 0f, 0f, 1f, 1f, tint, pivot, rotation);
    }

    /// <summary>The part of an image's box its horizontal or vertical fill shows (all of it otherwise).</summary>
    private static Rectangle FillClip(Image img, Rectangle dst, float fill)
    {
        if (fill >= 1f) return dst;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = dst.Width * fill;
                return new Rectangle(img.FillOrigin == 1 ? dst.X + dst.Width - w : dst.X, dst.Y, w, dst.Height);
            }
            case FillMethod.Vertical:
            {
                var h = dst.Height * fill;
                return new Rectangle(dst.X, img.FillOrigin == 1 ? dst.Y : dst.Y + dst.Height - h, dst.Width, h);
            }
            default:
                return dst;
        }
    }

    /// <summary>One screen-aligned piece of a plain shape and the part of the disc texture it shows.</summary>
    internal readonly record struct Slice(Rectangle Box, float U0, float V0, float U1, float V1);

    /// <summary>
    /// Cuts a plain shape with round corners into up to nine screen-aligned pieces of the disc texture (the
    /// corners from its quarters, the sides and the inside from its middle), clipped to <paramref name="clip"/>,
    /// and returns how many it wrote.
    /// </summary>
    internal static int CutSlices(Rectangle r, float radius, Rectangle clip, Span<Slice> into)
    {
        Span<float> xs = [r.X, r.X + radius, r.X + r.Width - radius, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + radius, r.Y + r.Height - radius, r.Y + r.Height];
        ReadOnlySpan<float> ts = [0f, 0.5f, 0.5f, 1f];
        var n = 0;
        for (var j = 0; j < 3; j++)
        {
            var y0 = MathF.Max(ys[j], clip.Y);
            var y1 = MathF.Min(ys[j + 1], clip.Y + clip.Height);
            if (y1 <= y0) continue;
            var v0 = Along(ys[j], ys[j + 1], ts[j], ts[j + 1], y0);
            var v1 = Along(ys[j], ys[j + 1], ts[j], ts[j + 1], y1);
            for (var i = 0; i < 3; i++)
            {
                var x0 = MathF.Max(xs[i], clip.X);
                var x1 = MathF.Min(xs[i + 1], clip.X + clip.Width);
                if (x1 <= x0) continue;
                into[n++] = new Slice(new Rectangle(x0, y0, x1 - x0, y1 - y0),
                    Along(xs[i], xs[i + 1], ts[i], ts[i + 1], x0), v0, Along(xs[i], xs[i + 1], ts[i], ts[i + 1], x1), v1);
            }
        }
        return n;
    }

    /// <summary>Where <paramref name="x"/> falls between texture coordinates <paramref name="ta"/> and <paramref name="tb"/> along a slice from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float Along(float a, float b, float ta, float tb, float x) => b - a <= 1e-6f ? ta : ta + (tb - ta) * (x - a) / (b - a);

    /// <summary>
    /// A plain shape as its slices of the disc texture. A software rasteriser draws a few screen-aligned quads far
    /// faster than a fan of slivers, and the edges come out smooth. Every plain shape uses the same texture, so a
    /// run of them is one draw.
    /// </summary>
    private void DrawSlices(Rectangle r, float radius, Rectangle clip, RlColor tint, Vector2 pivot, float rotation)
    {
        Span<Slice> slices = stackalloc Slice[9];
        var n = CutSlices(r, radius, clip, slices);
        if (n == 0) return;
        // The disc inside its copied edge.
        const float edge = 1f / (DiscSize + 2);
        var disc = _text.Place(_disc).Part(edge, edge, 1f - edge, 1f - edge);
        Rlgl.SetTexture(disc.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var s in slices[..n])
        {
            var b = s.Box;
            var uv = disc.Part(s.U0, s.V0, s.U1, s.V1);
            Corner(new Vector2(b.X, b.Y), uv.U0, uv.V0);
            Corner(new Vector2(b.X, b.Y + b.Height), uv.U0, uv.V1);
            Corner(new Vector2(b.X + b.Width, b.Y + b.Height), uv.U1, uv.V1);
            Corner(new Vector2(b.X + b.Width, b.Y), uv.U1, uv.V0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector2 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            var q = Rotate(p, pivot, rotation);
            Rlgl.Vertex2f(q.X, q.Y);
        }
    }

    private void Blend(bool on)
    {
        if (on == _blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float degrees)
    {
        // Skips the trigonometry and leaves unrotated vertices on their exact pixel positions.
        if (degrees == 0f) return p;
        // Counter-clockwise on screen for positive angles, as the UI's Z rotation turns.
        var a = -degrees * MathF.PI / 180f;
        // With Y pointing down, 90 degrees takes a point 10 right of the pivot to 10 above it: s
        // is -1 and c is 0, giving (0, -10).
        var (s, c) = MathF.SinCos(a);
        var d = p - pivot;
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    private static void DrawQuad(uint texture, Rectangle r, float u0, float v0, float u1, float v1, RlColor tint, Vector2 pivot, float rotation)
    {
        var a = Rotate(new Vector2(r.X, r.Y), pivot, rotation);
        var b = Rotate(new Vector2(r.X, r.Y + r.Height), pivot, rotation);
        var c = Rotate(new Vector2(r.X + r.Width, r.Y + r.Height), pivot, rotation);
        var d = Rotate(new Vector2(r.X + r.Width, r.Y), pivot, rotation);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A convex polygon around a centre, textured by its position in the rectangle.</summary>
    private static void DrawFan(Texture2D tex, Rectangle r, Vector2 center, ReadOnlySpan<Vector2> ring, bool closed, RlColor tint, Vector2 pivot, float rotation)
    {
        // Each triangle goes out as a quad with a repeated corner: Raylib's batch resets the texture when the
        // draw mode changes, and everything else here is drawn as quads.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // A closed ring of N points has N triangles, the last joining the end to the start. An
        // open one has N - 1, which leaves the missing slice of a pie empty.
        var n = closed ? ring.Length : ring.Length - 1;
        for (var i = 0; i < n; i++)
        {
            Vertex(center);
            Vertex(ring[i]);
            Vertex(ring[(i + 1) % ring.Length]);
            Vertex(ring[(i + 1) % ring.Length]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            // Texture coordinates come from the unrotated point, so the picture turns together
            // with the shape.
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            var q = Rotate(p, pivot, rotation);
            Rlgl.Vertex2f(q.X, q.Y);
        }
    }

    private void DrawRounded(Texture2D tex, Rectangle r, float radius, RlColor tint, Vector2 pivot, float rotation)
    {
        const int perCorner = 8;
        var k = 0;
        // Clockwise from the top right, matching the start angles in the loop; another order would
        // make the outline cross itself.
        Span<Vector2> centers =
        [
            new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + radius),
        ];
        for (var c = 0; c < 4; c++)
        {
            var start = -MathF.PI / 2 + c * MathF.PI / 2;
            // Both ends are included, giving nine points a corner. The straight sides appear where
            // the last point of one corner joins the first of the next.
            for (var i = 0; i <= perCorner; i++)
            {
                var a = start + MathF.PI / 2 * i / perCorner;
                _poly[k++] = centers[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        DrawFan(tex, r, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), _poly.AsSpan(0, k), true, tint, pivot, rotation);
    }

    /// <summary>A pie from the top, clockwise, clipped to the rectangle (or to the ellipse inside it when <paramref name="round"/>).</summary>
    private void DrawRadial(Texture2D tex, Rectangle r, float fill, RlColor tint, Vector2 pivot, float rotation, bool round = false)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Finer for larger fills: 0.25 gives 16 steps and 17 points, 5.625 degrees apart. The
        // minimum of 2 keeps a tiny fill drawable.
        var steps = Math.Max(2, (int)MathF.Ceiling(fill * 64));
        var k = 0;
        for (var i = 0; i <= steps && k < _poly.Length; i++)
        {
            var a = fill * 2 * MathF.PI * i / steps; // 0 = up, clockwise on screen
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Out to the rectangle's edge along this direction.
            if (round)
            {
                // Scaling the two axes separately gives an ellipse when the box isn't square.
                _poly[k++] = c + new Vector2(dir.X * r.Width / 2, dir.Y * r.Height / 2);
                continue;
            }
            // Distances along the ray to the side edges and to the top or bottom edge; the nearer
            // one is where it leaves the box. A ray parallel to an edge pair gets a huge distance
            // instead of a division by zero: straight up in a 100x60 box, ty is 30 and wins.
            var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : r.Width / 2 / MathF.Abs(dir.X);
            var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : r.Height / 2 / MathF.Abs(dir.Y);
            _poly[k++] = c + dir * MathF.Min(tx, ty);
        }
        DrawFan(tex, r, c, _poly.AsSpan(0, k), false, tint, pivot, rotation);
    }

    private void DrawText(UiText t, float scale, int screenHeight, float textScale = 1f)
    {
        if (t.Text.Length == 0 || t.Color.A <= 0.001f) return;
        var rect = t.Rect;
        var dst = ToScreen(rect.DrawnRect, scale, screenHeight);
        // A text grows and shrinks with its element: a button popping open from nothing carries its label
        // with it, rather than the label standing at full size where no box is yet (a zero box means "unbounded").
        var grown = rect.AccumulatedScale;
        var k = MathF.Min(MathF.Abs(grown.X), MathF.Abs(grown.Y));
        if (k < 0.02f || dst.Width < 1f || dst.Height < 1f) return;
        var (h, v) = Align(t.Alignment);
        var style = new TextStyle(MathF.Round(t.FontSize * textScale * scale * 2f) / 2f, t.Bold, t.LineSpacing, TextRenderer.ToSk(t.Color with { A = 1f }),
            t.Outline.A > 0 ? TextRenderer.ToSk(t.Outline) : SkiaSharp.SKColors.Empty, h, v, t.BestFit);
        var alpha = GpuCache.ToByte(t.Color.A);
        var pivot = new Vector2(dst.X + dst.Width * rect.Pivot.X, dst.Y + dst.Height * (1f - rect.Pivot.Y));
        // While its element grows or shrinks, the text is its full-size texture drawn smaller about the pivot:
        // an animation then makes no texture per step of its size.
        var shrink = MathF.Min(k, 1f);
        // The box at full size on each axis (an element may be stretched one way only), about the same pivot.
        var sx = MathF.Abs(grown.X) < 1f ? MathF.Abs(grown.X) : 1f;
        var sy = MathF.Abs(grown.Y) < 1f ? MathF.Abs(grown.Y) : 1f;
        var full = shrink < 1f
            ? new Rectangle(pivot.X + (dst.X - pivot.X) / sx, pivot.Y + (dst.Y - pivot.Y) / sy, dst.Width / sx, dst.Height / sy)
            : dst;
        DrawTextAt(t.Text, style, full, alpha, pivot, rect.AccumulatedRotation, shrink);
    }

    private void DrawTextAt(string text, TextStyle style, Rectangle box, byte alpha, Vector2 pivot, float rotation, float shrink = 1f)
    {
        if (!_text.Usable)
        {
            FallbackText(text, style, Shrunk(box, pivot, shrink), alpha);
            return;
        }
        if (_text.ComposableFrom(text) is >= 0 and var from && DrawComposed(text, from, style, box, alpha, pivot, rotation, shrink)) return;
        var tex = _text.Get(text, style, (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        if (tex == null) return;
        var r = new Rectangle(MathF.Round(box.X + tex.OffsetX), MathF.Round(box.Y + tex.OffsetY), tex.Width, tex.Height);
        var at = _text.Place(tex);
        DrawQuad(at.TextureId, Shrunk(r, pivot, shrink), at.U0, at.V0, at.U1, at.V1, new RlColor((byte)255, (byte)255, (byte)255, alpha), pivot, rotation);
    }

    /// <summary>A rectangle scaled by <paramref name="shrink"/> about <paramref name="pivot"/>.</summary>
    private static Rectangle Shrunk(Rectangle r, Vector2 pivot, float shrink) =>
        shrink >= 1f ? r : new Rectangle(pivot.X + (r.X - pivot.X) * shrink, pivot.Y + (r.Y - pivot.Y) * shrink, r.Width * shrink, r.Height * shrink);

    /// <summary>
    /// A clock, speed or count drawn one cached character at a time, placed in its box as a whole text would be;
    /// in a best-fit box it shrinks by the same steps the shaped path takes. False when it cannot be fitted.
    /// </summary>
    private bool DrawComposed(string text, int from, TextStyle style, Rectangle box, byte alpha, Vector2 pivot, float rotation, float shrink)
    {
        var (width, height) = Measure(text, from, style);
        for (var i = 0; i < 3 && style.BestFit && box.Width > 0 && box.Height > 0 && (width > box.Width || height > box.Height) && style.Size > 4f; i++)
        {
            // Half-pixel sizes, so a count that keeps its number of digits keeps its glyphs.
            var size = MathF.Floor(MathF.Max(4f, style.Size * MathF.Min(box.Width / width, box.Height / height) * 0.98f) * 2f) / 2f;
            style = style with { Size = size };
            (width, height) = Measure(text, from, style);
        }
        if (style.BestFit && box.Width > 0 && box.Height > 0 && (width > box.Width || height > box.Height)) return false;
        var x = style.HAlign switch { HAlign.Left => box.X, HAlign.Center => box.X + (box.Width - width) / 2f, _ => box.X + box.Width - width };
        var y = style.VAlign switch { VAlign.Top => box.Y, VAlign.Middle => box.Y + (box.Height - height) / 2f, _ => box.Y + box.Height - height };
        var tint = new RlColor((byte)255, (byte)255, (byte)255, alpha);
        for (var i = from > 0 ? -1 : 0; i < text.Length; i = i < 0 ? from : i + 1)
        {
            var g = i < 0 ? _text.PrefixOf(text, from, style) : _text.GlyphOf(text[i], style);
            DrawPiece(g, x, y, tint, pivot, rotation, shrink);
            x += g.Advance;
        }
        return true;
    }

    /// <summary>One piece of a composed text (a character, or the word before a number) with its pen at (x, y).</summary>
    private void DrawPiece(Glyph g, float x, float y, RlColor tint, Vector2 pivot, float rotation, float shrink = 1f)
    {
        if (g.Texture is not { } tex) return;
        var at = _text.Place(g.Sheet ?? tex).Part(g.U0, g.V0, g.U1, g.V1);
        var r = new Rectangle(MathF.Round(x + tex.OffsetX), MathF.Round(y + tex.OffsetY), tex.Width, tex.Height);
        DrawQuad(at.TextureId, Shrunk(r, pivot, shrink), at.U0, at.V0, at.U1, at.V1, tint, pivot, rotation);
    }

    /// <summary>The width and height of a composed text: its word (if <paramref name="from"/> is past 0) and its characters from there.</summary>
    private (float Width, float Height) Measure(string text, int from, TextStyle style)
    {
        float width = 0f, height = 0f;
        for (var i = from > 0 ? -1 : 0; i < text.Length; i = i < 0 ? from : i + 1)
        {
            var g = i < 0 ? _text.PrefixOf(text, from, style) : _text.GlyphOf(text[i], style);
            width += g.Advance;
            height = MathF.Max(height, g.LineHeight);
        }
        return (width, height);
    }

    /// <summary>Raylib's own font: Latin only, used when no system font could be loaded.</summary>
    private static void FallbackText(string text, TextStyle style, Rectangle box, byte alpha)
    {
        // Whole pixel sizes from 10 upward. Of the style, this path uses size, colour and
        // alignment; line spacing, bold, outline and best fit have no effect here.
        var size = Math.Max(10, (int)style.Size);
        var lines = text.Split('\n');
        var total = lines.Length * size;
        // Two lines of size 20 centred in a box 100 high total 40 and start 30 below its top.
        var y = style.VAlign switch { VAlign.Top => box.Y, VAlign.Middle => box.Y + (box.Height - total) / 2, _ => box.Y + box.Height - total };
        var color = new RlColor(style.Color.Red, style.Color.Green, style.Color.Blue, alpha);
        foreach (var line in lines)
        {
            var w = Raylib.MeasureText(line, size);
            var x = style.HAlign switch { HAlign.Left => box.X, HAlign.Center => box.X + (box.Width - w) / 2, _ => box.X + box.Width - w };
            Raylib.DrawText(line, (int)x, (int)y, size, color);
            y += size;
        }
    }

    /// <summary>
    /// The last arm takes whatever isn't listed as bottom right.
    /// </summary>
    private static (HAlign, VAlign) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (HAlign.Left, VAlign.Top),
        TextAnchor.UpperCenter => (HAlign.Center, VAlign.Top),
        TextAnchor.UpperRight => (HAlign.Right, VAlign.Top),
        TextAnchor.MiddleLeft => (HAlign.Left, VAlign.Middle),
        TextAnchor.MiddleCenter => (HAlign.Center, VAlign.Middle),
        TextAnchor.MiddleRight => (HAlign.Right, VAlign.Middle),
        TextAnchor.LowerLeft => (HAlign.Left, VAlign.Bottom),
        TextAnchor.LowerCenter => (HAlign.Center, VAlign.Bottom),
        _ => (HAlign.Right, VAlign.Bottom),
    };

    private void DrawLabels(World world)
    {
        var labels = world.Gui.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var (pos, text, number) = labels[i];
            var style = new TextStyle(18f, false, 1f, SkiaSharp.SKColors.White, new SkiaSharp.SKColor(0, 0, 0, 200), HAlign.Left, VAlign.Top, false);
            if (number is { } n && _text.Usable && DrawCounted(text, n, style, pos)) continue;
            DrawTextAt(number is { } m ? text + m.ToString(System.Globalization.CultureInfo.InvariantCulture) : text, style, new Rectangle(pos.X, pos.Y, 0, 0), 255, pos, 0f);
        }
    }

    /// <summary>A label's text and then its number, from cached pieces: no string is made for the number. False when the text cannot be drawn in pieces.</summary>
    private bool DrawCounted(string text, long number, TextStyle style, Vector2 pos)
    {
        var from = _text.WordEnd(text);
        Span<char> digits = stackalloc char[20];
        if (from < 0 || !number.TryFormat(digits, out var count, default, System.Globalization.CultureInfo.InvariantCulture)) return false;
        var x = pos.X;
        var tint = new RlColor((byte)255, (byte)255, (byte)255, (byte)255);
        for (var i = from > 0 ? -1 : from; i < text.Length + count; i = i < 0 ? from : i + 1)
        {
            var g = i < 0 ? _text.PrefixOf(text, from, style) : _text.GlyphOf(i < text.Length ? text[i] : digits[i - text.Length], style);
            DrawPiece(g, x, pos.Y, tint, pos, 0f);
            x += g.Advance;
        }
        return true;
    }

    private void DrawAdOverlay(World world, int width, int height)
    {
        if (world.Services.Ads is not LocalAdvertising { IsShowing: true } ads) return;
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(0, 0, 0, 235));
        // Rounded up so the countdown shows 1 until the time has run out (0.2 seconds reads 1),
        // and held at 0 after that.
        var seconds = Math.Max(0, (int)MathF.Ceiling(ads.SecondsLeft));
        var box = new Rectangle(0, height * 0.35f, width, height * 0.15f);
        DrawTextAt("Video", new TextStyle(48f, true, 1f, SkiaSharp.SKColors.White, SkiaSharp.SKColors.Empty, HAlign.Center, VAlign.Middle, false), box, 255, Vector2.Zero, 0f);
        var box2 = new Rectangle(0, height * 0.5f, width, height * 0.12f);
        DrawTextAt(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), new TextStyle(40f, false, 1f, new SkiaSharp.SKColor(255, 210, 80), SkiaSharp.SKColors.Empty, HAlign.Center, VAlign.Middle, false), box2, 255, Vector2.Zero, 0f);
        // A progress strip, so the "video" visibly plays.
        var t = Math.Clamp(1f - ads.SecondsLeft / LocalAdvertising.VideoSeconds, 0f, 1f);
        // Starts a fifth in from the left and grows to three fifths of the width: halfway through
        // on a 1000 pixel screen it begins at 200 and is 300 long.
        Raylib.DrawRectangle((int)(width * 0.2f), (int)(height * 0.68f), (int)(width * 0.6f * t), 8, new RlColor(255, 210, 80, 255));
    }

}
