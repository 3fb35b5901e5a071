namespace Timberhaul.Runtime.Platform;

/// <summary>
/// A deterministic random source (xoshiro128** seeded through splitmix64). The same seed gives the
/// same sequence on every machine and runtime version, which System.Random does not promise.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandom(int seed)
    {
        Seed = seed;
        ulong state = unchecked((ulong)seed);
        ulong a = SplitMix64(ref state);
        ulong b = SplitMix64(ref state);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
    }

    public int Seed { get; }

    public int Next(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        // Lemire's multiply-and-reject: unbiased for every range up to 2^32 - 1.
        uint range = (uint)((long)maxExclusive - minInclusive);
        ulong product = (ulong)NextUInt() * range;
        uint low = (uint)product;
        if (low < range)
        {
            uint threshold = (0u - range) % range;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * range;
                low = (uint)product;
            }
        }

        return (int)(minInclusive + (long)(product >> 32));
    }

    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    public float Range(float min, float max)
    {
        if (!(max > min))
        {
            return min;
        }

        float value = min + ((max - min) * NextFloat());
        // Rounding can land exactly on max for wide ranges; keep the upper bound exclusive.
        return value < max ? value : MathF.BitDecrement(max);
    }

    private uint NextUInt()
    {
        uint result = BitRotate(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    private static uint BitRotate(uint value, int bits) => (value << bits) | (value >> (32 - bits));

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
