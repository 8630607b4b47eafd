using System.Diagnostics.CodeAnalysis;
using Coaster.Runtime.Rendering;
using SkiaSharp;

namespace Coaster.Runtime.Services;

/// <summary>
/// Decodes PNG and JPEG pictures with Skia into straight-alpha RGBA. The size in the file's header is
/// checked first, and again as Skia reads it, so nothing larger than the limit is ever allocated; a
/// file that ends early is refused rather than shown half grey. Needs no window, so every host uses it;
/// safe to call from a worker thread.
/// </summary>
public sealed class SkiaImageDecoder : IImageDecoder
{
    private readonly int _maxSide;

    public SkiaImageDecoder(int maxSide = ImageHeader.MaxSide)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSide);
        _maxSide = maxSide;
    }

    public bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture2D? texture, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        texture = null;
        if (!ImageHeader.CheckSize(data, _maxSide, out error)) return false;

        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null)
        {
            error = "Skia cannot read this picture";
            return false;
        }
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > _maxSide || height > _maxSide)
        {
            error = $"Picture of {width}x{height} is larger than {_maxSide}x{_maxSide}";
            return false;
        }

        var target = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(target);
        var result = codec.GetPixels(target, bitmap.GetPixels());
        if (result == SKCodecResult.IncompleteInput)
        {
            error = "The picture data ends early";
            return false;
        }
        if (result != SKCodecResult.Success)
        {
            error = "Skia could not decode the picture: " + result;
            return false;
        }

        var pixels = new byte[width * height * 4];
        var source = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        for (var y = 0; y < height; y++)
            source.Slice(y * rowBytes, width * 4).CopyTo(pixels.AsSpan(y * width * 4));
        texture = new Texture2D(name, width, height, pixels);
        error = "";
        return true;
    }
}
