using Pavo.Views;

namespace Pavo.Managers;

/// <summary>
/// The daily challenge of one day: its level, its picture set and the seed its board is dealt
/// from, all worked out from the date alone, so every player gets the same deal that day.
/// </summary>
public sealed record DailyDeal(int Date, int Level, CATEGORY Set, int Seed)
{
    private static readonly int s_sets = Enum.GetValues<CATEGORY>().Length;

    /// <summary>The deal of the yyyymmdd day <paramref name="date"/> among levels 1 to
    /// <paramref name="levelCount"/>.</summary>
    public static DailyDeal For(int date, int levelCount)
    {
        // Each choice from its own round of the mix, so neighbouring days differ in all three.
        var a = Mix((uint)date ^ 0x7F4A7C15u);
        var b = Mix(a);
        var c = Mix(b);
        var level = 1 + (int)(a % (uint)Math.Max(1, levelCount));
        return new DailyDeal(date, level, (CATEGORY)(int)(b % (uint)s_sets), (int)c);
    }

    /// <summary>A fixed integer mix (the same on every machine and every run).</summary>
    private static uint Mix(uint x)
    {
        x += 0x9E3779B9u;
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return x ^ (x >> 16);
    }
}
