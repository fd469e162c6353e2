/*
 * Judges the measured shares against fixed goals for the difficulty curve. Check lines up each
 * set's shares by level for every player and round, and sends them to Expert when the set has more
 * than twelve pictures, otherwise to Curve; both yield a target, whether it holds, and the figures
 * behind it. Check wraps these as Verdicts and adds one on star times that covers the levels at
 * hand. Print turns the list into text, while the report's exit code depends on the Holds flags.
 */
using System.Text;
using Pavo.Rules;

namespace Threefold.LevelReport;

/// <summary>
/// What the level set aims for, checked against the report's figures, for each greedy player and
/// each round of deals. In the sets of up to twelve pictures the curve rises for both players:
/// a gentle start, a harder middle, blocks of ten that never get easier by much, small steps from
/// level to level, a breather every sixth level from 24 on, and a finale within reach whose last
/// level is its hardest. With the 26 letters (Expert) the blocks only fall.
/// </summary>
public static class Targets
{
    public const double GentleStart = 95;
    public const double MiddleDrop = 10;
    public const double BlockTolerance = 3;
    public const double MostSwing = 12;
    public const int FirstBreather = 24;
    public const int BreatherEvery = 6;
    public const double BreatherGain = 10;
    public const double FinaleLeast = 35;
    public const double FinaleMost = 70;

    /// <summary>
    /// True for 24, 30, 36 and so on; within 80 levels the last is 78.
    /// </summary>
    public static bool IsBreather(int level) => level >= FirstBreather && (level - FirstBreather) % BreatherEvery == 0;

    public static List<Verdict> Check(List<SetStats> stats, List<LevelBoard> levels, LevelTimeData? times)
    {
        var verdicts = new List<Verdict>();
        // The curve targets read fixed positions up to level 80, so a partial run skips them and
        // gets only the star-time verdict.
        if (levels.Count == LevelBoards.LevelCount)
        {
            foreach (var set in Options.Sets)
            {
                var mine = stats.Where(s => s.Set == set).OrderBy(s => s.Level).ToList();
                for (var p = 0; p < SetStats.Players.Length; p++)
                    for (var round = 0; round < SetStats.Rounds; round++)
                    {
                        // Sorted by level, so level l sits at index l - 1; Curve and Expert count
                        // on that.
                        var share = mine.Select(s => s.Share(p, round)).ToArray();
                        var player = SetStats.PlayerName(SetStats.Players[p]);
                        foreach (var (target, holds, figures) in LevelBoards.IconCount(set) > 12 ? Expert(share) : Curve(share))
                            verdicts.Add(new Verdict(set.ToString(), player, round + 1, target, holds, figures));
                    }
            }
        }

        var late = new List<string>();
        foreach (var board in levels)
        {
            var t = times?.star3Time.GetValueOrDefault(board.Level);
            // The set that needs the most taps decides. With 40 taps, star1Time has to be 80 or
            // more; where no set has a solved deal taps is 0, and only the presence of times is
            // checked.
            var taps = stats.Where(s => s.Level == board.Level).Max(s => s.MedianTaps);
            if (t == null) late.Add($"level {board.Level} has none");
            else if (taps > 0 && t.star1Time < 2 * taps) late.Add($"level {board.Level}: {t.star1Time} s for {taps} taps");
        }
        // The empty player marks a verdict that belongs to no player or round; Print then shows
        // the set name alone as the heading.
        verdicts.Add(new Verdict("all", "", 0, "star times for every level, the limit at least 2 s a tap", late.Count == 0,
            late.Count == 0 ? "" : string.Join("; ", late)));
        return verdicts;
    }

    /// <summary>
    /// b counts from 0, so block 4 is levels 41-50. Average throws when the block has no entries.
    /// </summary>
    private static double Block(double[] share, int b) => share.Skip(b * 10).Take(10).Average();

    private static string Blocks(double[] share) => string.Join(" ", Enumerable.Range(0, 8).Select(b => $"{Block(share, b):F1}"));

    /// <summary>The targets of a set of up to twelve pictures; <paramref name="share"/> by level − 1.</summary>
    public static IEnumerable<(string Target, bool Holds, string Figures)> Curve(double[] share)
    {
        var first = share.Take(10).Min();
        yield return ($"levels 1-10 each at least {GentleStart}%", first >= GentleStart, $"lowest {first:F1}%");

        // Positive when the middle is harder: 97.0 down to 80.5 is a drop of 16.5 and holds.
        var drop = Block(share, 0) - Block(share, 4);
        yield return ($"levels 41-50 at least {MiddleDrop} points below 1-10", drop >= MiddleDrop,
            $"{Block(share, 0):F1}% to {Block(share, 4):F1}%, {drop:F1} points");

        // Each block is compared with the one just before it. After a block at 70, one at 73 still
        // passes and one at 73.5 is listed.
        var rises = Enumerable.Range(1, 7).Where(b => Block(share, b) > Block(share, b - 1) + BlockTolerance).ToList();
        yield return ($"no block of ten easier than the one before by more than {BlockTolerance} points", rises.Count == 0,
            $"blocks {Blocks(share)}" + (rises.Count > 0 ? "; easier: " + string.Join(", ", rises.Select(b => $"{b * 10 + 1}-{b * 10 + 10}")) : ""));

        var swings = new List<string>();
        for (var l = 2; l <= share.Length; l++)
        {
            var step = share[l - 1] - share[l - 2];
            // Both the step into a breather and the step out of it are exempt: for level 24 these
            // are 23->24 and 24->25.
            if (Math.Abs(step) > MostSwing && !IsBreather(l) && !IsBreather(l - 1)) swings.Add($"{l - 1}->{l} {step:+0;-0}");
        }
        yield return ($"no swing over {MostSwing} points from level to level but at a breather", swings.Count == 0,
            swings.Count == 0 ? "" : string.Join(", ", swings));

        var flat = new List<string>();
        var gains = new List<string>();
        for (var l = FirstBreather; l <= share.Length; l += BreatherEvery)
        {
            // Compares with the mean of both neighbours: 60 and 62 around a breather at 75 make a
            // gain of 14. A breather that ends the array has only the level before it to compare
            // with.
            var around = l < share.Length ? (share[l - 2] + share[l]) / 2 : share[l - 2];
            var gain = share[l - 1] - around;
            // The fixed plus sign fits because this list is shown only when no breather falls
            // short, so each gain in it is at least BreatherGain.
            gains.Add($"{l} +{gain:F0}");
            if (gain < BreatherGain) flat.Add($"{l} ({gain:+0.0;-0.0})");
        }
        yield return ($"a breather every {BreatherEvery}th level from {FirstBreather}, {BreatherGain} points above its neighbours", flat.Count == 0,
            flat.Count == 0 ? string.Join(", ", gains) : "short: " + string.Join(", ", flat));

        var finale = share.Skip(70).ToArray();
        yield return ($"levels 71-80 each between {FinaleLeast}% and {FinaleMost}%", finale.All(v => v is >= FinaleLeast and <= FinaleMost),
            $"{finale.Min():F1}% to {finale.Max():F1}%");

        var hardest = finale.Min();
        // The finale includes the last level, so a tie for the lowest share still holds. IndexOf
        // finds the minimum exactly, as it is one of the array's own values, and names the first
        // level on a tie.
        yield return ("level 80 the hardest of 71-80", share[^1] <= hardest,
            $"level 80 {share[^1]:F1}%, the hardest {hardest:F1}% (level {71 + Array.IndexOf(finale, hardest)})");
    }

    /// <summary>The one target of the 26 letters: every block of ten harder than the one before, give or take.</summary>
    public static IEnumerable<(string Target, bool Holds, string Figures)> Expert(double[] share)
    {
        // The same allowance as in Curve: a block may exceed the one before by up to
        // BlockTolerance points and still count as falling.
        var rises = Enumerable.Range(1, 7).Where(b => Block(share, b) > Block(share, b - 1) + BlockTolerance).ToList();
        yield return ($"blocks of ten fall (within {BlockTolerance} points)", rises.Count == 0, $"blocks {Blocks(share)}");
    }

    public static string Print(List<Verdict> verdicts)
    {
        var sb = new StringBuilder();
        // GroupBy keeps the order in which the keys first appear, so the headings follow the order
        // in which Check added the verdicts.
        foreach (var group in verdicts.GroupBy(v => (v.Set, v.Player, v.Round)))
        {
            var (set, player, round) = group.Key;
            sb.AppendLine(player.Length == 0 ? set : $"{set}, greedy player ({player}), round {round}:");
            foreach (var v in group)
                sb.AppendLine($"  {(v.Holds ? "holds " : "MISSED")}  {v.Target}{(v.Figures.Length > 0 ? ": " + v.Figures : "")}");
        }
        var missed = verdicts.Count(v => !v.Holds);
        sb.AppendLine(missed == 0 ? $"every target holds ({verdicts.Count})" : $"{missed} of {verdicts.Count} targets missed");
        return sb.ToString();
    }
}
