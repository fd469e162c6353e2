namespace Threefold.LevelGen;

/// <summary>
/// Star times in whole seconds, from the tap count of a clear: every clear without power-ups
/// takes one tap per tile, which the level report confirms against the solver's solutions.
/// Every threshold allows a 5 s look at the board first. Three stars then take 2.0 s a tap at
/// level 1, falling evenly to 1.4 s at the last level (a new player reads the board slowly); two
/// at 2 s a tap plus 5 s, one (the limit) at 2.6 s a tap plus 15 s; each rounded up to 5 s, so no
/// threshold allows less than its rule. The
/// picture sets with a clock bonus add it in the game.
/// </summary>
public static class TimeTable
{
    public const decimal LookSeconds = 5m;
    public const decimal FirstThreeStarPace = 2.0m;
    public const decimal LastThreeStarPace = 1.4m;

    /// <summary>Seconds a tap for three stars at <paramref name="level"/> of <paramref name="levelCount"/>.</summary>
    public static decimal ThreeStarPace(int level, int levelCount) =>
        levelCount <= 1 ? FirstThreeStarPace
            : FirstThreeStarPace - (FirstThreeStarPace - LastThreeStarPace) * (level - 1) / (levelCount - 1);

    public static StarTimes For(int level, int levelCount, int taps)
    {
        // decimal keeps the rounding exact and the same on every machine.
        var star3 = RoundTo5(LookSeconds + ThreeStarPace(level, levelCount) * taps);
        var star2 = Math.Max(RoundTo5(LookSeconds + 5m + 2m * taps), star3 + 5);
        var star1 = Math.Max(RoundTo5(LookSeconds + 15m + 2.6m * taps), star2 + 5);
        return new StarTimes(star3, star2, star1);
    }

    private static int RoundTo5(decimal seconds) => (int)(Math.Ceiling(seconds / 5m) * 5m);

    public static List<string> Problems(IReadOnlyDictionary<int, StarTimes> table, IReadOnlyList<int> tileCounts)
    {
        var problems = new List<string>();
        for (var level = 1; level <= tileCounts.Count; level++)
        {
            if (!table.TryGetValue(level, out var t))
            {
                problems.Add($"time table: no entry for level {level}");
                continue;
            }

            if (t.Star3 <= 0 || !(t.Star3 < t.Star2 && t.Star2 < t.Star1))
            {
                problems.Add($"time table: level {level} needs 0 < star3Time < star2Time < star1Time, has {t.Star3}/{t.Star2}/{t.Star1}");
            }

            if (t.Star3 % 5 != 0 || t.Star2 % 5 != 0 || t.Star1 % 5 != 0)
            {
                problems.Add($"time table: level {level} times are not multiples of 5 s");
            }

            var tiles = tileCounts[level - 1];
            if (t.Star1 < 2 * tiles)
            {
                problems.Add($"time table: level {level} allows {t.Star1} s for {tiles} tiles, less than 2 s a tile");
            }
        }

        foreach (var key in table.Keys.Where(k => k < 1 || k > tileCounts.Count))
        {
            problems.Add($"time table: unexpected entry for level {key}");
        }

        if (problems.Count == 0)
        {
            var most = Enumerable.Range(1, tileCounts.Count).MaxBy(l => tileCounts[l - 1]);
            var fewest = Enumerable.Range(1, tileCounts.Count).MinBy(l => tileCounts[l - 1]);
            if (table[most].Star1 < table[fewest].Star1)
            {
                problems.Add($"time table: level {most} has the most tiles but less time than level {fewest}");
            }
        }

        return problems;
    }
}
