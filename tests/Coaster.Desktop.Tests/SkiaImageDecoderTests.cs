/*
 * Checks that the Skia decoder returns pixels as straight RGBA bytes and answers bad input with
 * false, using samples built in memory.
 */
using System.Buffers.Binary;
using Coaster.Desktop;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Services;
using SkiaSharp;

namespace Coaster.Desktop.Tests;

public sealed class SkiaImageDecoderTests
{
    private readonly SkiaImageDecoder _decoder = new();

    [Fact]
    public void A_png_decodes_to_straight_alpha_rgba()
    {
        // The half-transparent blue matters: with premultiplied alpha its blue byte would come
        // back halved and the pixels would differ.
        var t = Texture2D.Checker("c", 8, 2, Color.Red, new Color(0, 0, 1, 0.5f));
        Assert.True(_decoder.TryDecode(PngImageDecoder.Encode(t), "c", out var back, out var error), error);
        Assert.Equal((8, 8), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void A_jpeg_decodes_at_its_size()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(12, 7, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(0, 200, 0));
        using var image = SKImage.FromBitmap(bitmap);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 90);

        Assert.True(_decoder.TryDecode(jpeg.ToArray(), "j", out var texture, out var error), error);
        Assert.Equal((12, 7), (texture.Width, texture.Height));
        // Index 1 is the first pixel's green byte; the range around 200 leaves room for JPEG's
        // loss.
        Assert.InRange(texture.Pixels[1], 180, 220);
    }

    [Fact]
    public void A_header_claiming_twenty_thousand_pixels_a_side_is_refused()
    {
        var png = PngImageDecoder.Encode(new Texture2D("x", 1, 1));
        // A PNG keeps its width at byte 16 and its height at byte 20, after the 8-byte signature
        // and the header chunk's length and type.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 20_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 20_000);
        Assert.False(_decoder.TryDecode(png, "huge", out _, out var error));
        Assert.Contains("20000x20000", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_is_not_a_picture()
    {
        Assert.False(_decoder.TryDecode("<html>nope</html>"u8.ToArray(), "t", out var texture, out _));
        Assert.Null(texture);
    }
}
