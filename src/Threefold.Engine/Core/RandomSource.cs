namespace Threefold.Engine;

/// <summary>Seedable uniform random numbers (xoshiro128**), the same sequence on every platform
/// for a given seed.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    private RandomSource() { }

    /// <summary>A source in this one's state: it draws what this one would draw next.</summary>
    public RandomSource Clone() => new() { _s0 = _s0, _s1 = _s1, _s2 = _s2, _s3 = _s3 };

    /// <summary>True when both would draw the same from here on.</summary>
    public bool SameState(RandomSource other) =>
        _s0 == other._s0 && _s1 == other._s1 && _s2 == other._s2 && _s3 == other._s3;

    /// <summary>Takes the other's state, as if the draws made from it had been made from this one.</summary>
    public void TakeState(RandomSource other)
    {
        _s0 = other._s0; _s1 = other._s1; _s2 = other._s2; _s3 = other._s3;
    }

    public void Reseed(int seed)
    {
        // splitmix32 spreads the seed over the whole state.
        var x = (uint)seed;
        _s0 = Mix(ref x); _s1 = Mix(ref x); _s2 = Mix(ref x); _s3 = Mix(ref x);

        static uint Mix(ref uint z)
        {
            z += 0x9E3779B9;
            var r = z;
            r = (r ^ (r >> 16)) * 0x85EBCA6B;
            r = (r ^ (r >> 13)) * 0xC2B2AE35;
            return r ^ (r >> 16);
        }
    }

    public uint NextUInt()
    {
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;

        static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));
    }

    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (ulong)((long)maxExclusive - min);
        // Multiply-shift with rejection: no modulo bias.
        var threshold = (uint)((0x1_0000_0000UL - span) % span);
        while (true)
        {
            var r = NextUInt();
            var m = (ulong)r * span;
            if ((uint)m >= threshold) return (int)(min + (long)(m >> 32));
        }
    }

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (NextUInt() >> 8) / 16777215f;
}
