namespace Coaster.Runtime.Services;

/// <summary>
/// The one source of randomness: seeded, so a run replays exactly. A small xorshift generator keeps
/// the sequence identical across runtime versions (System.Random's algorithm is not a contract).
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The generator's whole state: saved and put back, it repeats the same numbers from there.</summary>
    public ulong State
    {
        get => _state;
        set => _state = value == 0 ? 1UL : value;
    }

    public void Reseed(int seed) => _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL | 1UL;

    private ulong Next()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>Real number in [min, max] (both ends reachable up to rounding).</summary>
    public float Range(float min, float max) => (float)(min + (max - min) * NextDouble());

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (float)NextDouble();
}
