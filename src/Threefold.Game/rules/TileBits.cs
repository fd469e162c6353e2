namespace Pavo.Rules;

/// <summary>Sets of tiles as bits, enough for the largest board the layouts allow.</summary>
internal static class TileBits
{
    public const int Words = 4;
    public const int MaxTiles = Words * 64;

    public static void Set(ulong[] bits, int i) => bits[i >> 6] |= 1UL << (i & 63);
    public static void Clear(ulong[] bits, int i) => bits[i >> 6] &= ~(1UL << (i & 63));
    public static bool IsSet(ulong[] bits, int i) => (bits[i >> 6] & (1UL << (i & 63))) != 0;
}

/// <summary>The tiles taken, as a key of a position the search has seen.</summary>
internal readonly struct TakenKey : IEquatable<TakenKey>
{
    private readonly ulong m_A, m_B, m_C, m_D;

    public TakenKey(ulong[] bits)
    {
        m_A = bits[0];
        m_B = bits[1];
        m_C = bits[2];
        m_D = bits[3];
    }

    public bool Equals(TakenKey other) => m_A == other.m_A && m_B == other.m_B && m_C == other.m_C && m_D == other.m_D;
    public override bool Equals(object? obj) => obj is TakenKey k && Equals(k);

    public override int GetHashCode()
    {
        var h = m_A * 0x9E3779B97F4A7C15UL ^ m_B * 0xC2B2AE3D27D4EB4FUL ^ m_C * 0x165667B19E3779F9UL ^ m_D * 0xD6E8FEB86659FD93UL;
        return (int)(h ^ (h >> 32));
    }
}
