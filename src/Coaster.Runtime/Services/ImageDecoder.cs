using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using Coaster.Runtime.Rendering;

namespace Coaster.Runtime.Services;

/// <summary>
/// Turns downloaded picture bytes into a texture (RGBA8, rows from the top), or says why it cannot.
/// Implementations may run on a worker thread: they touch nothing but their arguments.
/// </summary>
public interface IImageDecoder
{
    bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture2D? texture, out string error);
}

public enum ImageFormat { Unknown, Png, Jpeg }

/// <summary>
/// Reads a picture's size from its header without decoding it, so a small file that claims to be
/// enormous is refused before anything allocates its pixels.
/// </summary>
public static class ImageHeader
{
    /// <summary>The largest width or height a downloaded picture may have.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(ReadOnlySpan<byte> data, out ImageFormat format, out int width, out int height)
    {
        width = height = 0;
        format = ImageFormat.Unknown;
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature))
        {
            // The first chunk must be IHDR: length 13, then width and height, big-endian.
            if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            var w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
            var h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
            if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
            format = ImageFormat.Png;
            width = (int)w;
            height = (int)h;
            return true;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            if (!TryReadJpegSize(data, out width, out height)) return false;
            format = ImageFormat.Jpeg;
            return true;
        }
        return false;
    }

    /// <summary>True when the data is a PNG or JPEG no wider or taller than <paramref name="maxSide"/>.</summary>
    public static bool CheckSize(ReadOnlySpan<byte> data, int maxSide, out string error)
    {
        if (!TryReadSize(data, out _, out var width, out var height))
        {
            error = "Not a PNG or JPEG picture";
            return false;
        }
        if (width > maxSide || height > maxSide)
        {
            error = $"Picture of {width}x{height} is larger than {maxSide}x{maxSide}";
            return false;
        }
        error = "";
        return true;
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        while (i + 1 < data.Length)
        {
            if (data[i] != 0xFF) return false;
            var marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            i += 2;
            // Markers without a length: start of image, restarts, and the temporary marker.
            if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7)) continue;
            if (marker is 0xD9 or 0xDA) return false; // end of image or scan data before any frame header
            if (i + 2 > data.Length) return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
            if (length < 2 || i + length > data.Length) return false;
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                if (length < 7) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 3)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                return width > 0 && height > 0;
            }
            i += length;
        }
        return false;
    }
}

/// <summary>Decodes nothing: for hosts that show no downloaded pictures.</summary>
public sealed class RefusingImageDecoder : IImageDecoder
{
    public bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture2D? texture, out string error)
    {
        texture = null;
        error = "Pictures cannot be decoded here";
        return false;
    }
}
