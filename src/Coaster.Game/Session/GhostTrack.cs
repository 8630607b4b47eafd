/*
 * Records where each car of a train was at regular steps of a run, plays those poses back with
 * blending, and turns them into bytes and back. During a run Add appends to one flat float array,
 * and PoseAt reads the same array by step count. Encode quantises the floats to integers and packs
 * the differences; Decode checks the header, undoes that packing in the same loop order and
 * refills a new track through Add. Encode and Decode must change together, with a new Version
 * whenever the layout changes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Coaster.Game.Session;

/// <summary>
/// The poses of a run's cars, sampled every few physics steps: what the ghost of a best run rides.
/// Stored compactly: positions in centimetres and rotations in 1/32767ths, each as the change since the
/// car's previous sample, zig-zag varints, deflated, behind a checked header. A run of several minutes with
/// six cars takes a few tens of kilobytes.
/// </summary>
public sealed class GhostTrack
{
    private const uint Magic = 0x4F484743; // "CGHO"
    private const byte Version = 1;
    /// <summary>
    /// Magic at 0, then version, world, level, cars and period in one byte each, then sample count
    /// at 9, payload length at 13 and checksum at 17: 21 bytes. The offsets in Encode and Decode
    /// are written out by hand and must agree with this sum.
    /// </summary>
    private const int HeaderBytes = 4 + 1 + 1 + 1 + 1 + 1 + 4 + 4 + 4;
    private const int Values = 7;
    public const int MaxCars = 8;
    /// <summary>Twenty minutes at ten samples a second; a longer run keeps its first twenty minutes.</summary>
    public const int MaxSamples = 12_000;

    /// <summary>
    /// Ordered by sample, then car, then the seven values x, y, z and the quaternion's x, y, z, w.
    /// It may be longer than the data; Samples says how much is filled.
    /// </summary>
    private float[] _data;

    public GhostTrack(int world, int level, int cars, int period, int capacity = 1024)
    {
        if (cars is < 1 or > MaxCars) throw new ArgumentOutOfRangeException(nameof(cars));
        // The period is stored in one byte, and Decode applies the same limits before it calls
        // this constructor, which would throw.
        if (period is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(period));
        World = world;
        Level = level;
        Cars = cars;
        Period = period;
        _data = new float[Math.Max(1, capacity) * cars * Values];
    }

    public int World { get; }
    public int Level { get; }
    public int Cars { get; }

    /// <summary>Physics steps between two samples.</summary>
    public int Period { get; }

    public int Samples { get; private set; }

    /// <summary>Adds one sample: the pose of car <paramref name="car"/>; call for every car, in order, per sample.</summary>
    public void Add(int car, Vector3 position, Quaternion rotation)
    {
        // Car 0 opens a new sample and the other cars write into the one it opened, so it has to
        // come first.
        if (car == 0)
        {
            if (Samples >= MaxSamples) return;
            if ((Samples + 1) * Cars * Values > _data.Length) Array.Resize(ref _data, Math.Min(_data.Length * 2, MaxSamples * Cars * Values));
            Samples++;
        }
        // With six cars, car 1 of the second sample starts at ((2 - 1) * 6 + 1) * 7 = 49.
        var i = ((Samples - 1) * Cars + car) * Values;
        _data[i] = position.X;
        _data[i + 1] = position.Y;
        _data[i + 2] = position.Z;
        _data[i + 3] = rotation.X;
        _data[i + 4] = rotation.Y;
        _data[i + 5] = rotation.Z;
        _data[i + 6] = rotation.W;
    }

    /// <summary>Car <paramref name="car"/>'s pose <paramref name="step"/> physics steps into the run, between the samples around it.</summary>
    public bool PoseAt(float step, int car, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (Samples == 0 || car < 0 || car >= Cars || step < 0f) return false;
        var at = step / Period;
        // The last sample has no successor to blend towards, so the ghost ends on reaching it, and
        // a track of one sample gives no pose. With a period of 10, step 25 lies halfway between
        // samples 2 and 3 and needs at least four samples.
        if (at >= Samples - 1) return false;
        var a = (int)at;
        var t = at - a;
        var i = (a * Cars + car) * Values;
        var j = i + Cars * Values;
        position = Vector3.Lerp(new Vector3(_data[i], _data[i + 1], _data[i + 2]), new Vector3(_data[j], _data[j + 1], _data[j + 2]), t);
        rotation = Quaternion.Slerp(new Quaternion(_data[i + 3], _data[i + 4], _data[i + 5], _data[i + 6]),
            new Quaternion(_data[j + 3], _data[j + 4], _data[j + 5], _data[j + 6]), t);
        return true;
    }

    // ---------------------------------------------------------------- stored form

    public byte[] Encode()
    {
        using var packed = new MemoryStream();
        // The deflater writes its final block when disposed, so this scope must close before
        // packed is read.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            Span<byte> varint = stackalloc byte[5];
            var last = new int[Cars * Values];
            for (var s = 0; s < Samples; s++)
            for (var c = 0; c < Cars; c++)
            for (var v = 0; v < Values; v++)
            {
                var q = Quantise(_data[(s * Cars + c) * Values + v], v);
                var k = c * Values + v;
                // Differences are taken between quantised values, not floats, so rounding errors
                // do not add up along the run. The first sample is the change from zero.
                var delta = q - last[k];
                last[k] = q;
                // Zig-zag puts the sign in the lowest bit, so small changes either way stay short:
                // 1 becomes 2, -1 becomes 1. A change of 150 becomes 300, written as the bytes AC
                // 02, low seven bits first.
                var zig = (uint)((delta << 1) ^ (delta >> 31));
                var n = 0;
                while (zig >= 0x80)
                {
                    varint[n++] = (byte)(zig | 0x80);
                    zig >>= 7;
                }
                varint[n++] = (byte)zig;
                deflate.Write(varint[..n]);
            }
        }
        var payload = packed.ToArray();
        var bytes = new byte[HeaderBytes + payload.Length];
        var h = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(h, Magic);
        h[4] = Version;
        h[5] = (byte)World;
        h[6] = (byte)Level;
        h[7] = (byte)Cars;
        h[8] = (byte)Period;
        BinaryPrimitives.WriteInt32LittleEndian(h[9..], Samples);
        BinaryPrimitives.WriteInt32LittleEndian(h[13..], payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(h[17..], Checksum(payload));
        payload.CopyTo(bytes, HeaderBytes);
        return bytes;
    }

    /// <summary>Reads a stored ghost of the given level; null with the reason for anything damaged, foreign or of another level.</summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> bytes, int world, int level, out string? why)
    {
        why = null;
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return Fail("not a ghost", out why);
        if (bytes[4] != Version) return Fail($"version {bytes[4]}", out why);
        if (bytes[5] != world || bytes[6] != level) return Fail($"it belongs to world {bytes[5]} level {bytes[6]}", out why);
        int cars = bytes[7], period = bytes[8];
        var samples = BinaryPrimitives.ReadInt32LittleEndian(bytes[9..]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes[13..]);
        // These limits hold before anything is sized from the header; the payload must also fill
        // the rest of the bytes exactly.
        if (cars is < 1 or > MaxCars || period is < 1 or > 100 || samples is < 0 or > MaxSamples || length != bytes.Length - HeaderBytes)
            return Fail("its header does not add up", out why);
        var payload = bytes[HeaderBytes..];
        if (Checksum(payload) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[17..])) return Fail("its checksum is wrong", out why);

        var track = new GhostTrack(world, level, cars, period, Math.Max(1, samples));
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(payload.ToArray()), CompressionMode.Decompress);
            var last = new int[cars * Values];
            Span<float> pose = stackalloc float[Values];
            for (var s = 0; s < samples; s++)
            {
                for (var c = 0; c < cars; c++)
                {
                    for (var v = 0; v < Values; v++)
                    {
                        uint zig = 0;
                        for (var shift = 0; ; shift += 7)
                        {
                            var b = inflate.ReadByte();
                            // A 32-bit varint has at most five bytes, at shifts 0 to 28; a sixth
                            // is refused just like a missing byte.
                            if (b < 0 || shift > 28) return Fail("it ends early", out why);
                            zig |= (uint)(b & 0x7F) << shift;
                            if (b < 0x80) break;
                        }
                        var k = c * Values + v;
                        // Undoes the zig-zag and adds the change to the running value: 3 gives 1 ^
                        // -1 = -2.
                        last[k] += (int)(zig >> 1) ^ -(int)(zig & 1);
                        pose[v] = Restore(last[k], v);
                    }
                    track.Add(c, new Vector3(pose[0], pose[1], pose[2]), new Quaternion(pose[3], pose[4], pose[5], pose[6]));
                }
            }
            // Inflated data left over means the sample or car count does not match the payload.
            if (inflate.ReadByte() >= 0) return Fail("it runs on past its samples", out why);
        }
        catch (InvalidDataException e)
        {
            return Fail("it cannot be inflated: " + e.Message, out why);
        }
        return track;
    }

    /// <summary>
    /// The clamp keeps positions within 10,000,000 either way, so neither the cast nor a difference
    /// of two can overflow an int. 1.234 m is stored as 123 and comes back as 1.23.
    /// </summary>
    private static int Quantise(float value, int component) =>
        component < 3 ? (int)MathF.Round(Math.Clamp(value, -100_000f, 100_000f) * 100f) : (int)MathF.Round(Math.Clamp(value, -1f, 1f) * 32767f);

    private static float Restore(int q, int component) => component < 3 ? q / 100f : q / 32767f;

    /// <summary>
    /// 32-bit FNV-1a over the deflated payload only; the multiplication is meant to wrap.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        var h = 2166136261u;
        foreach (var b in data) h = (h ^ b) * 16777619u;
        return h;
    }

    private static GhostTrack? Fail(string reason, out string? why)
    {
        why = reason;
        return null;
    }
}
