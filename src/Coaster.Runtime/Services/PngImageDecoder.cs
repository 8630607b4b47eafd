/*
 * Turns the bytes of a PNG into a Texture2D of RGBA8 pixels, and writes such a texture back out as
 * a PNG. Decoding passes through three gates in order: the size check on the header, the walk over
 * the chunks that gathers the compressed data, then inflating, unfiltering and widening each row
 * to four bytes a pixel. Refused pictures come back as false with a reason in the error text. The
 * only instance state is the side limit, fixed at construction, so calls share nothing that
 * changes.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using Coaster.Runtime.Rendering;

namespace Coaster.Runtime.Services;

/// <summary>
/// A small PNG reader with no native parts: 8-bit grey, grey with alpha, RGB and RGBA, not interlaced.
/// Enough for the runtime's own needs and for tests; the desktop host brings a full decoder.
/// Only as many pixel bytes are inflated as the header's size needs, so a compressed bomb cannot grow.
/// </summary>
public sealed class PngImageDecoder : IImageDecoder
{
    /// <summary>
    /// Inclusive limit for both width and height; a picture exactly this wide or tall passes.
    /// </summary>
    private readonly int _maxSide;

    public PngImageDecoder(int maxSide = ImageHeader.MaxSide)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSide);
        _maxSide = maxSide;
    }

    public bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture2D? texture, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        texture = null;
        if (!ImageHeader.CheckSize(data, _maxSide, out error)) return false;
        // CheckSize accepts JPEG too, so the header is read again here to turn that format away
        // and to get the dimensions.
        if (!ImageHeader.TryReadSize(data, out var format, out var width, out var height) || format != ImageFormat.Png)
        {
            error = "Only PNG pictures can be decoded here";
            return false;
        }
        // ZLibStream reports corrupt data by throwing InvalidDataException, which becomes an
        // ordinary refusal; other exception types still reach the caller.
        try
        {
            return Decode(data, name, width, height, out texture, out error);
        }
        catch (InvalidDataException ex)
        {
            error = "Damaged picture data: " + ex.Message;
            return false;
        }
    }

    private static bool Decode(byte[] data, string name, int width, int height, out Texture2D? texture, out string error)
    {
        texture = null;
        int channels = 0;
        using var compressed = new MemoryStream();
        var span = data.AsSpan();
        // Chunks begin after the 8-byte signature. Each costs 12 bytes besides its body: length,
        // type and checksum, 4 each.
        var at = 8;
        var sawEnd = false;
        while (at + 12 <= span.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(span[at..]);
            // Compared unsigned, before the cast to int: a huge length cannot turn negative, and
            // the loop condition keeps the right side at zero or more.
            if (length > (uint)(span.Length - at - 12))
            {
                error = "A PNG chunk runs past the end of the data";
                return false;
            }
            var type = span.Slice(at + 4, 4);
            var body = span.Slice(at + 8, (int)length);
            if (type.SequenceEqual("IHDR"u8))
            {
                // The size check has already required a 13-byte header at offset 8, so a header
                // anywhere else is an extra one.
                if (at != 8 || length != 13)
                {
                    error = "A second PNG header";
                    return false;
                }
                // Size was read already; depth 8, compression 0, filter 0, interlace 0 are all we read.
                if (body[8] != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0)
                {
                    error = "Only 8-bit, non-interlaced PNG pictures can be decoded here";
                    return false;
                }
                // Maps colour type to bytes per pixel, which is also the filter distance; type 6
                // gives 4, while palette pictures (type 3) give 0 and are refused.
                channels = body[9] switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
                if (channels == 0)
                {
                    error = "Unsupported PNG colour type " + body[9];
                    return false;
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split over several IDAT chunks, so their bodies are
                // joined in file order before inflating.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
            // Chunks of other types are stepped over. After the header, at goes from 8 to 8 + 12 +
            // 13 = 33.
            at += 12 + (int)length;
        }
        if (channels == 0 || !sawEnd || compressed.Length == 0)
        {
            error = "Incomplete PNG picture";
            return false;
        }

        var stride = width * channels;
        // Each row carries one leading filter byte: a 2x2 RGB picture has stride 6 and needs 2 * 7
        // = 14 bytes.
        var raw = new byte[(long)height * (stride + 1)];
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            var filled = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full;
            // zero means the stream ended early.
            while (filled < raw.Length)
            {
                var n = inflate.Read(raw, filled, raw.Length - filled);
                if (n == 0)
                {
                    error = "PNG pixel data ends early";
                    return false;
                }
                filled += n;
            }
        }

        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row. The two row
        // buffers swap after each row, so this one holds the restored row above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            Array.Copy(raw, start + 1, row, 0, stride);
            if (!Unfilter(filter, row, previous, channels))
            {
                error = "Unknown PNG filter " + filter;
                return false;
            }
            var o = y * width * 4;
            for (var x = 0; x < width; x++, o += 4)
            {
                var p = x * channels;
                switch (channels)
                {
                    case 1: pixels[o] = pixels[o + 1] = pixels[o + 2] = row[p]; pixels[o + 3] = 255; break;
                    case 2: pixels[o] = pixels[o + 1] = pixels[o + 2] = row[p]; pixels[o + 3] = row[p + 1]; break;
                    case 3: pixels[o] = row[p]; pixels[o + 1] = row[p + 1]; pixels[o + 2] = row[p + 2]; pixels[o + 3] = 255; break;
                    default: pixels[o] = row[p]; pixels[o + 1] = row[p + 1]; pixels[o + 2] = row[p + 2]; pixels[o + 3] = row[p + 3]; break;
                }
            }
            (previous, row) = (row, previous);
        }
        texture = new Texture2D(name, width, height, pixels);
        error = "";
        return true;
    }

    /// <summary>
    /// Restores one row in place, left to right, because later bytes build on the restored bytes
    /// before them; bpp is the distance to the same channel of the pixel on the left.
    /// </summary>
    private static bool Unfilter(byte filter, byte[] row, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                // The first pixel has no left neighbour and stays as stored. Sums wrap at 256: 200
                // + 100 gives 44.
                for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return true;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += previous[i];
                return true;
            case 3:
                // The sum is taken as int before halving, so 250 and 251 average to 250 rather
                // than wrapping first.
                for (var i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + previous[i]) / 2);
                return true;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                    // Picks the neighbour nearest to a + b - c, ties going to a, then b. With a =
                    // 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes an 8-bit RGBA PNG (filter 0 on every row); for generated pictures and tests.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        // Depth 8 and colour type 6 (RGBA); the last three header bytes stay zero, as Decode
        // requires.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR"u8, header);
        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its final bytes, so this block must close before raw
            // is copied; leaveOpen keeps raw usable afterwards.
            using (var deflate = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = texture.Width * 4;
                for (var y = 0; y < texture.Height; y++)
                {
                    deflate.WriteByte(0);
                    deflate.Write(texture.Pixels, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT"u8, raw.ToArray());
        }
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the body alone, whereas the checksum covers type and body.
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        output.Write(type);
        output.Write(body);
        var crc = Crc32(type, body);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Runs type and body through as one sequence, starting from all ones and inverting at the end;
    /// an empty IEND chunk gives 0xAE426082.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in type) crc = Step(crc, b);
        foreach (var b in body) crc = Step(crc, b);
        return ~crc;

        static uint Step(uint crc, byte b)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            return crc;
        }
    }
}
