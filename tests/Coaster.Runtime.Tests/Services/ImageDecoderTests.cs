/*
 * Checks picture decoding and the size check that reads headers. Png, Paeth, Chunk and Crc32 write
 * small PNG files by hand, so a test can choose the row filter and colour type or damage a known
 * byte. Jpeg writes only the headers of a JPEG, enough to read a size from but with no picture
 * data. Good pictures must come back as exact RGBA bytes, or nearly so for lossy JPEG, and bad
 * ones must be refused with a reason and no exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Services;
using Coaster.TestSupport;

namespace Coaster.Runtime.Tests.Services;

public sealed class ImageDecoderTests
{
    /// <summary>A PNG of the given colour type whose rows use the given filters in turn (0..4).</summary>
    private static byte[] Png(int width, int height, int colourType, Func<int, int, int, byte> sample, params int[] filters)
    {
        var channels = colourType switch { 0 => 1, 4 => 2, 2 => 3, _ => 4 };
        // Samples are 8 bits each, so a row has as many bytes as samples.
        var stride = width * channels;
        using var raw = new MemoryStream();
        // The block closes the compressor before raw is read, as its last bytes are written only
        // on closing.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The row above the first one counts as zeros when predicting.
            var previous = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var row = new byte[stride];
                for (var i = 0; i < stride; i++) row[i] = sample(i / channels, y, i % channels);
                // Filters take turns by row: with [4, 1], rows 0, 2 and 4 use 4 and the others 1.
                // With none given, rows are stored unfiltered.
                var filter = filters.Length == 0 ? 0 : filters[y % filters.Length];
                var line = new byte[stride];
                for (var i = 0; i < stride; i++)
                {
                    // The bytes to the left, above, and above left, each of the same channel,
                    // which is why the step is a whole pixel. Left of the first pixel they count
                    // as zero.
                    int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                    var predictor = filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The cast wraps modulo 256, and the decoder's sum wraps back: 10 less a
                    // prediction of 250 is stored as 16, and 16 + 250 = 266 gives 10 again.
                    line[i] = (byte)(row[i] - predictor);
                }
                z.WriteByte((byte)filter);
                z.Write(line);
                // Keeps the plain row, not the filtered line, because predictions are made from
                // decoded bytes.
                previous = row;
            }
        }
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)colourType;
        return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. Chunk("IHDR", header), .. Chunk("IDAT", raw.ToArray()), .. Chunk("IEND", [])];
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. For 10, 20 and 15 the estimate is 15, so c
        // wins. Ties go to a, then b, and that order must match the decoder's or pixels come out
        // wrong.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Chunk(string type, byte[] body)
    {
        // Twelve bytes surround the body: four each for length, type and checksum. The length
        // counts the body alone, while the checksum covers type and body.
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc32(chunk.AsSpan(4, 4 + body.Length)));
        return chunk;
    }

    // The chunk sum over type and body (the reflected 0xEDB88320 polynomial).
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // The sum starts with all bits set and is inverted at the end, as PNG requires. It goes
        // bit by bit, which is fast enough for pictures this small.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    private readonly SkiaImageDecoder _decoder = new();

    /// <summary>
    /// Each direction and channel has its own step, so swapped axes or channels show up as wrong
    /// values. The cast wraps: (6, 4, 3) gives 479, stored as 223.
    /// </summary>
    private static byte Sample(int x, int y, int c) => (byte)(x * 37 + y * 11 + c * 71);

    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 1)]
    [InlineData(6, 2)]
    [InlineData(6, 3)]
    [InlineData(6, 4)]
    [InlineData(2, 4)]
    [InlineData(0, 3)]
    [InlineData(4, 1)]
    public void Every_filter_and_colour_type_decodes_to_the_same_pixels(int colourType, int filter)
    {
        // Rows alternate between the filter under test and another, such as 4 then 1, so a filter
        // must also work on a row above that was stored differently.
        var png = Png(7, 5, colourType, Sample, filter, (filter + 2) % 5);
        Assert.True(_decoder.TryDecode(png, "t", out var texture, out var error), error);
        Assert.Equal((7, 5), (texture.Width, texture.Height));
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 7; x++)
            {
                var i = (y * 7 + x) * 4;
                var p = texture.Pixels.AsSpan(i, 4).ToArray();
                // Grey is repeated in red, green and blue, and a type without alpha comes out
                // opaque.
                byte[] expected = colourType switch
                {
                    0 => [Sample(x, y, 0), Sample(x, y, 0), Sample(x, y, 0), 255],
                    4 => [Sample(x, y, 0), Sample(x, y, 0), Sample(x, y, 0), Sample(x, y, 1)],
                    2 => [Sample(x, y, 0), Sample(x, y, 1), Sample(x, y, 2), 255],
                    _ => [Sample(x, y, 0), Sample(x, y, 1), Sample(x, y, 2), Sample(x, y, 3)],
                };
                Assert.Equal(expected, p);
            }
    }

    [Fact]
    public void A_png_decodes_to_straight_alpha_rgba()
    {
        // The half-transparent blue is the telling colour: its blue byte stays 255 with straight
        // alpha but would fall to about half if multiplied by alpha.
        var t = Texture2D.Checker("c", 16, 4, Color.Red, new Color(0, 0, 1, 0.5f));
        Assert.True(_decoder.TryDecode(TestPictures.Png(t), "c", out var back, out var error), error);
        Assert.Equal((t.Width, t.Height), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void A_jpeg_decodes_at_its_size()
    {
        var t = new Texture2D("j", 12, 7);
        for (var y = 0; y < 7; y++)
            for (var x = 0; x < 12; x++) t.SetPixel(x, y, new Color(0, 0.8f, 0));
        Assert.True(_decoder.TryDecode(TestPictures.Jpeg(t), "j", out var texture, out var error), error);
        Assert.Equal((12, 7), (texture.Width, texture.Height));
        // The green byte of the first pixel. 0.8 of 255 is 204, and the range leaves room for JPEG
        // loss.
        Assert.InRange(texture.Pixels[1], 180, 220);
    }

    [Fact]
    public void Pictures_decode_without_a_window_in_the_default_services()
    {
        var decoder = GameServices.CreateDefault().ImageDecoder;
        Assert.True(decoder.TryDecode(Png(3, 2, 6, Sample), "headless", out var texture, out var error), error);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
    }

    /// <summary>
    /// The frame header holds height before width, each as two bytes with the high one first: 480
    /// is 0x01, 0xE0. The marker byte is a parameter so that tests can pass a segment that isn't a
    /// frame.
    /// </summary>
    private static byte[] Jpeg(byte sof, int width, int height) =>
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xDB, 0x00, 0x04, 0x00, 0x00,
        0xFF, 0xFF, // a fill byte before the frame header
        0xFF, sof, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00,
        0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00,
    ];

    /// <summary>
    /// Baseline (0xC0) and progressive (0xC2) frames lay out their size alike, so both must be
    /// read.
    /// </summary>
    [Theory]
    [InlineData(0xC0)]
    [InlineData(0xC2)]
    public void A_jpeg_frame_header_gives_the_size(byte sof)
    {
        Assert.True(ImageHeader.TryReadSize(Jpeg(sof, 640, 480), out var format, out var w, out var h));
        Assert.Equal((ImageFormat.Jpeg, 640, 480), (format, w, h));
    }

    /// <summary>
    /// The limit itself, 4096, is accepted and 4097 on one side is refused. The cut at 30 bytes
    /// ends just after the frame marker, before its length and size.
    /// </summary>
    public static TheoryData<byte[], bool, string> Sizes() => new()
    {
        { Png(3, 2, 6, Sample), true, "" },
        { Jpeg(0xC0, 4096, 4096), true, "" },
        { Jpeg(0xC0, 4097, 10), false, "larger" },
        { Jpeg(0xC0, 20_000, 20_000), false, "larger" },
        { Jpeg(0xC4, 10, 10), false, "Not a PNG" }, // a table, not a frame, then the scan: no size
        { Jpeg(0xC0, 0, 10), false, "Not a PNG" },
        { Jpeg(0xC0, 10, 10)[..30], false, "Not a PNG" },
        { "<html>not a picture</html>"u8.ToArray(), false, "Not a PNG" },
        { [], false, "Not a PNG" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_size_check_reads_headers_only(byte[] data, bool ok, string reason)
    {
        Assert.Equal(ok, ImageHeader.CheckSize(data, ImageHeader.MaxSide, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_png_claiming_twenty_thousand_pixels_a_side_is_refused_before_inflating()
    {
        var png = Png(1, 1, 6, Sample);
        // The width sits at byte 16, after the 8-byte signature and the chunk's length and type,
        // and the height follows at 20. The pixel data still holds a single pixel, so the refusal
        // must come from the claimed size.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 20_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 20_000);
        Assert.False(_decoder.TryDecode(png, "huge", out _, out var error));
        Assert.Equal("Picture of 20000x20000 is larger than 4096x4096", error);
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        // The first 33 bytes are the signature and the header chunk. The pixel chunk's body starts
        // at 41, so a cut at 50 leaves nine bytes of it.
        var good = Png(4, 4, 6, Sample, 4);
        var wrongSignature = (byte[])good.Clone();
        wrongSignature[1] = (byte)'J';
        var palette = Png(4, 4, 3, (_, _, _) => 0); // colour type 3 without its palette
        var garbledPixels = (byte[])good.Clone();
        // Starts at 43 to leave the two-byte zlib header intact, so the damage is in the
        // compressed data itself.
        for (var i = 43; i < 60; i++) garbledPixels[i] ^= 0x5A;
        return new()
        {
            { "wrong signature", wrongSignature, "Not a PNG" },
            { "header only", good[..33], "" },
            { "truncated inside the pixel data", good[..50], "" },
            { "garbled pixel data", garbledPixels, "" },
            { "palette missing", palette, "" },
            { "jpeg cut after its frame header", Jpeg(0xC0, 8, 8), "" },
            { "text", "<html>nope</html>"u8.ToArray(), "Not a PNG" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_pictures_fail_with_a_reason(string what, byte[] data, string reason)
    {
        Assert.False(_decoder.TryDecode(data, what, out var texture, out var error));
        Assert.Null(texture);
        Assert.NotEmpty(error);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_and_every_flipped_byte_of_a_picture_is_refused_or_decoded_at_its_size()
    {
        var good = Png(4, 4, 6, Sample, 4);
        var lengthPastEnd = (byte[])good.Clone();
        // Byte 33 starts the pixel chunk's length. A reader that adds this largest value to its
        // offset without care would overflow.
        BinaryPrimitives.WriteInt32BigEndian(lengthPastEnd.AsSpan(33), int.MaxValue);
        var inputs = new List<byte[]> { lengthPastEnd };
        for (var n = 0; n < good.Length; n++) inputs.Add(good[..n]);
        for (var i = 0; i < good.Length; i++)
        {
            var flipped = (byte[])good.Clone();
            // Changes four bits of one byte and leaves the checksums as they were.
            flipped[i] ^= 0xA5;
            inputs.Add(flipped);
        }
        // Damage may go unnoticed, but a picture that is accepted must have its full 4 x 4 x 4 =
        // 64 bytes. An exception from any input fails the test.
        foreach (var data in inputs)
            if (_decoder.TryDecode(data, "x", out var texture, out _))
                Assert.Equal((4, 4, 64), (texture.Width, texture.Height, texture.Pixels.Length));
    }

    [Fact]
    public void The_refusing_decoder_refuses_a_good_picture()
    {
        Assert.False(new RefusingImageDecoder().TryDecode(Png(2, 2, 6, Sample), "x", out _, out var error));
        Assert.NotEmpty(error);
    }
}
