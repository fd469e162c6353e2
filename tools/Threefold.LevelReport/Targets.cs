/*
 * Compares the report's figures with the limits set here and returns a line of text for each miss;
 * an empty list means that all the checks made have passed. Check first takes each picture set
 * alone, level by level and then in blocks of ten, next looks for breathers over the mean of the
 * sets, and last compares star times with taps. The block and breather checks run only when all
 * levels are present.
 */
using Pavo.Rules;
using Pavo.Views;

namespace Threefold.LevelReport;

/// <summary>What the level set aims for, checked against the report's figures.</summary>
public static class Targets
{
    public const double GentleStart = 90;
    public const double BlockTolerance = 5;
    public const double FinaleDrop = 15;
    public const double FairSmallSets = 95;
    public const double FairAlphabets = 80;
    public const double Breezy = 97;

    /// <summary>
    /// The lowest share of solved deals accepted, which Check compares with SolvedShare and not
    /// with SetStats.FairShare. A set of exactly 12 pictures still gets the stricter 95.
    /// </summary>
    public static double FairShare(CATEGORY set) => LevelBoards.IconCount(set) > 12 ? FairAlphabets : FairSmallSets;

    public static List<string> Check(List<SetStats> stats, List<LevelBoard> levels, LevelTimeData? times)
    {
        var problems = new List<string>();
        var whole = levels.Count == LevelBoards.LevelCount;
        foreach (var set in Options.Sets)
        {
            var mine = stats.Where(s => s.Set == set).OrderBy(s => s.Level).ToList();
            foreach (var s in mine)
            {
                if (s.Level <= 10 && s.GreedyShare < GentleStart)
                    problems.Add($"{set} level {s.Level}: the greedy player clears {s.GreedyShare:F1}%, under {GentleStart}%");
                if (s.SolvedShare < FairShare(set))
                    problems.Add($"{set} level {s.Level}: {s.SolvedShare:F1}% proven solvable, under {FairShare(set)}%");
                if (s.Unknown > 0)
                    problems.Add($"{set} level {s.Level}: {s.Unknown} deal(s) undecided");
            }
            // A partial run would leave some blocks empty, and Average throws on those.
            if (!whole) continue;
            var blocks = Enumerable.Range(0, 8).Select(b => mine.Where(s => (s.Level - 1) / 10 == b).Average(s => s.GreedyShare)).ToArray();
            // A block may be up to 5 points easier than the one before: after 66.0, 71.0 passes
            // and 71.5 is reported.
            for (var b = 1; b < 8; b++)
                if (blocks[b] > blocks[b - 1] + BlockTolerance)
                    problems.Add($"{set}: levels {b * 10 + 1}-{b * 10 + 10} ({blocks[b]:F1}%) are easier than the ten before ({blocks[b - 1]:F1}%)");
            // With levels 1-10 at 92.0, the last block may reach 77.0 at most.
            if (blocks[7] > blocks[0] - FinaleDrop)
                problems.Add($"{set}: levels 71-80 ({blocks[7]:F1}%) are not {FinaleDrop} points below levels 1-10 ({blocks[0]:F1}%)");
        }

        if (whole)
        {
            // A breather: a level that plays clearly easier than the one before it, or one that
            // nearly every deal lets through, taken over all the sets.
            var mean = Enumerable.Range(1, LevelBoards.LevelCount).Select(l => stats.Where(s => s.Level == l).Average(s => s.GreedyShare)).ToArray();
            // The count starts after level 10, so the earliest report comes at level 17, where 17
            // - 10 = 7 exceeds 6.
            var last = 10;
            for (var l = 11; l <= LevelBoards.LevelCount; l++)
            {
                // The array starts with level 1, so mean[l - 1] is level l and mean[l - 2] the one
                // before.
                if (mean[l - 1] >= mean[l - 2] + BlockTolerance || mean[l - 1] >= Breezy) last = l;
                if (l - last > 6)
                {
                    problems.Add($"levels {last + 1}-{l}: no breather in more than six levels");
                    // Restarting here reports a long stretch once per seven levels, not again at
                    // each further level.
                    last = l;
                }
            }
        }

        foreach (var board in levels)
        {
            var t = times?.star3Time.GetValueOrDefault(board.Level);
            var taps = stats.Where(s => s.Level == board.Level).Max(s => s.MedianTaps);
            // One star must allow at least two seconds a tap: at 45 taps, 89 s is reported and 90
            // s passes. Zero taps means no set had a solved deal to measure, so the test is
            // skipped.
            if (t == null) problems.Add($"level {board.Level}: no star times");
            else if (taps > 0 && t.star1Time < 2 * taps) problems.Add($"level {board.Level}: {t.star1Time} s for {taps} taps");
        }
        return problems;
    }
}
