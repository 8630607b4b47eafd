/*
 * Encodes a texture's pixels with SkiaSharp and returns the file's bytes; both public methods go
 * through Encode.
 */
using Coaster.Runtime.Rendering;
using SkiaSharp;

namespace Coaster.TestSupport;

/// <summary>Picture files made from textures, for the decoder's and the downloads' tests.</summary>
public static class TestPictures
{
    /// <summary>
    /// PNG is lossless, so the quality of 100 costs no detail.
    /// </summary>
    public static byte[] Png(Texture2D texture) => Encode(texture, SKEncodedImageFormat.Png, 100);

    public static byte[] Jpeg(Texture2D texture, int quality = 90) => Encode(texture, SKEncodedImageFormat.Jpeg, quality);

    private static byte[] Encode(Texture2D texture, SKEncodedImageFormat format, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Rows are four bytes a pixel without padding, so Pixels must hold Width * Height * 4
        // bytes.
        using var image = SKImage.FromPixelCopy(info, texture.Pixels, texture.Width * 4);
        using var data = image.Encode(format, quality);
        return data.ToArray();
    }
}
