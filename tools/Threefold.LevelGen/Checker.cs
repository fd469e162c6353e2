/*
 * Compares the level files under a folder with what the generator draws now and returns each
 * difference or broken rule as a line of text; an empty list means the check passed. Each level is
 * read, tested and compared on its own, and the loaded layers are kept for the later checks on the
 * whole set and on the time table.
 */
namespace Threefold.LevelGen;

public static class Checker
{
    public static List<string> Check(string root, IReadOnlyList<Level> expected, IReadOnlyList<StarTimes> expectedTimes)
    {
        var problems = new List<string>();
        if (!Directory.Exists(root))
        {
            return [$"{root} does not exist"];
        }

        problems.AddRange(LevelFiles.StrayLevelDirs(root, LevelRules.LevelCount));
        var loaded = new List<IReadOnlyList<Mask>>();
        var stale = new List<int>();
        for (var level = 1; level <= LevelRules.LevelCount; level++)
        {
            var readProblems = new List<string>();
            var layers = LevelFiles.ReadLevel(root, level, readProblems);
            problems.AddRange(readProblems);
            if (readProblems.Count == 0)
            {
                problems.AddRange(LevelRules.Problems(level, layers));
            }

            var want = expected[level - 1].Layers;
            // Zip stops at the shorter list, so the counts are compared first or an extra layer
            // would go unseen.
            if (layers.Count != want.Length || layers.Zip(want).Any(p => !p.First.SameAs(p.Second)))
            {
                stale.Add(level);
            }

            loaded.Add(layers);
        }

        // The curve is judged only when nothing has been reported so far; stale levels are added
        // last and so do not hold it back.
        if (problems.Count == 0)
        {
            problems.AddRange(LevelRules.CurveProblems(loaded));
        }

        var table = LevelFiles.ReadTimes(root, problems);
        if (table.Count > 0)
        {
            problems.AddRange(TimeTable.Problems(table, loaded.Select(LevelRules.Total).ToList()));
            for (var level = 1; level <= expectedTimes.Count; level++)
            {
                if (table.TryGetValue(level, out var t) && t != expectedTimes[level - 1])
                {
                    problems.Add($"time table: level {level} is {t.Star3}/{t.Star2}/{t.Star1}, the generator gives " +
                                 $"{expectedTimes[level - 1].Star3}/{expectedTimes[level - 1].Star2}/{expectedTimes[level - 1].Star1}");
                }
            }
        }

        if (stale.Count > 0)
        {
            problems.Add($"levels {string.Join(", ", stale)} differ from what the generator draws; run it again");
        }

        return problems;
    }
}
