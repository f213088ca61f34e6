namespace Starfall.Engine;

/// <summary>
/// The game's random source: xoshiro128** (Blackman and Vigna), its 128-bit state filled from
/// the seed by SplitMix64. Integer arithmetic only, so a seed gives the same sequence on every
/// machine and .NET version, which replays and tests depend on. Never allocates.
/// </summary>
public sealed class Rng
{
    uint _s0, _s1, _s2, _s3;

    public Rng(ulong seed)
    {
        ulong x = seed;
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;  // the all-zero state would only ever give zeros
    }

    /// <summary>The generator's whole state: a recorded round starts its replay from it.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = value;
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
        }
    }

    static ulong SplitMix64(ref ulong x)
    {
        unchecked
        {
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    public uint NextUInt32()
    {
        unchecked
        {
            uint result = RotL(_s1 * 5, 7) * 9;
            uint t = _s1 << 9;
            _s2 ^= _s0;
            _s3 ^= _s1;
            _s1 ^= _s2;
            _s0 ^= _s3;
            _s2 ^= t;
            _s3 = RotL(_s3, 11);
            return result;
        }
    }

    /// <summary>Two 32-bit outputs, the first in the high half.</summary>
    public ulong NextUInt64()
    {
        ulong hi = NextUInt32();
        return (hi << 32) | NextUInt32();
    }

    /// <summary>An integer in [min, max), every value equally likely; min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        unchecked
        {
            // Lemire's multiply-shift with rejection: no modulo bias, rarely more than one draw.
            uint span = (uint)(maxExclusive - minInclusive);
            ulong m = (ulong)NextUInt32() * span;
            uint low = (uint)m;
            if (low < span)
            {
                uint threshold = (0u - span) % span;
                while (low < threshold)
                {
                    m = (ulong)NextUInt32() * span;
                    low = (uint)m;
                }
            }
            return (int)((uint)minInclusive + (uint)(m >> 32));
        }
    }

    /// <summary>A float in [0, 1) on a grid of 2^-24, so every value is exact.</summary>
    public float Value() => (NextUInt32() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max); min when max &lt;= min.</summary>
    public float Range(float min, float max)
    {
        if (!(max > min)) return min;
        float v = min + (max - min) * Value();
        // Rounding can land on max itself when the span is wide compared to the floats near max.
        return v < max ? v : MathF.BitDecrement(max);
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));
}
