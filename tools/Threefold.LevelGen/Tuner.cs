using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pavo.Rules;

namespace Threefold.LevelGen;

/// <summary>
/// Chooses, level by level from 11 on, how a design's picture is stacked: its own drawn upper
/// layers, or a recipe of <see cref="Styles"/>, trimmed by whole sets or not. The choice is made
/// for the whole run of levels at once, so that every curve the game can show (each greedy player
/// with every number of pictures a set has) rises the way the level report wants it to: small
/// steps, a breather every sixth level from 24 on, a finale within reach whose last level is its
/// hardest, blocks of ten that get harder, and the letters' blocks falling too.
///
/// Every candidate is first looked at roughly (the fewest and the most pictures of the small
/// sets, both players) and the cheapest run by those figures is found; what lies near each of its
/// choices (nearest its figures, and nearest its difficulty with the curves closest together) is
/// measured closely for every picture count and both players. A pass over the levels then picks
/// the run with the least cost by each level and its neighbours (each target of the report with a
/// safety margin, since a closer look is still a sample, the intended curve and the tile counts),
/// made again with the blocks of ten weighed where a pass breaks their rule, and the run is mended
/// level by level against every rule at once, the overlap between levels included. The choices
/// are written to <c>Tuning.cs</c>; generating reads only that file. The measures can be kept in
/// a file and read again, so that the choice can be made again without measuring.
/// </summary>
public static class Tuner
{
    public const int FirstTuned = 11;
    private const int QuickDeals = 40;
    private const int Deals = 700;
    private const int PoolSize = 36;
    private const string Drawn = "=";

    /// <summary>Sets of more pictures than this are the letters (Expert), whose blocks need only fall.</summary>
    private const int SmallSets = 12;

    /// <summary>Every number of pictures a set has, fewest first.</summary>
    private static readonly int[] Pictures = LevelBoards.IconCounts.Distinct().Order().ToArray();
    private static readonly GreedyRule[] Players = [GreedyRule.MostFreeCopies, GreedyRule.FreesMost];
    private static readonly int CurveCount = Pictures.Length * Players.Length;

    private static bool IsLetters(int curve) => Pictures[curve / Players.Length] > SmallSets;

    /// <summary>How many sets show a curve: a miss with nine pictures is a miss in three sets.</summary>
    private static readonly double[] SetsOf = Enumerable.Range(0, CurveCount)
        .Select(k => (double)LevelBoards.IconCounts.Count(n => n == Pictures[k / Players.Length])).ToArray();

    // Margins kept from the report's limits, for the difference between this sample and its own.
    private const double SwingLimit = 12 - 3.5;
    private const double BreatherGain = 10 + 2.5;
    private const double FinaleLeast = 35 + 2.5;
    private const double FinaleMost = 70 - 2.5;
    private const double LastBelow = 2.5;
    private const double BlockRise = 3 - 1;
    private const double MiddleDrop = 10 + 2;

    private static readonly (int Level, double Share)[] Curve =
        [(11, 92), (23, 79), (35, 74), (45, 68), (55, 62), (65, 56), (70, 52), (79, 50), (80, 45)];

    public static bool IsBreather(int level) => level >= 24 && (level - 24) % 6 == 0;

    /// <summary>The share the small sets' curves should average at a level, breathers aside.</summary>
    public static double Target(int level)
    {
        var t = Curve[^1].Share;
        for (var i = 1; i < Curve.Length; i++)
        {
            if (level > Curve[i].Level) continue;
            var (l0, s0) = Curve[i - 1];
            var (l1, s1) = Curve[i];
            t = s0 + (s1 - s0) * (level - l0) / (l1 - l0);
            break;
        }
        return IsBreather(level) ? Math.Min(level > 70 ? 62 : 97, t + 14) : t;
    }

    /// <summary>Tiles a level should have, about: a rising line, so that the blocks of ten grow.</summary>
    public static double TargetTiles(int level) => 30 + (level - 1) * 1.35;

    /// <summary>A recipe: one style letter per upper layer, then how many whole sets more to
    /// take off the top ("FRC", "FRC1"), as <see cref="Styles.Build"/> reads it.</summary>
    private static IEnumerable<string> Recipes(int level)
    {
        var (shortest, longest) = level <= 20 ? (1, 2) : level <= 40 ? (1, 3) : (2, 3);
        var recipes = new List<string> { "" };
        for (var n = 1; n <= longest; n++)
        {
            var longer = new List<string>();
            foreach (var r in recipes)
                if (r.Length == n - 1)
                    foreach (var s in Styles.Letters) longer.Add(r + s);
            recipes.AddRange(longer);
        }
        foreach (var r in recipes)
            if (r.Length >= shortest)
            {
                yield return r;
                // Finer steps of difficulty where the stacks are big: a set or two fewer on top.
                if (level > 50 && r.Length >= 2)
                {
                    yield return r + "1";
                    yield return r + "2";
                }
            }
    }

    private sealed record Choice(string Recipe, Mask[] Layers, double[] Shares)
    {
        public int Tiles => LevelRules.Total(Layers);
    }

    private static int Seed(int level, int pictures) => 700_000_000 + level * 100_000 + pictures * 3_000;

    /// <summary>Both players' shares for every picture count, curve by curve.</summary>
    private static double[] Shares(int level, Mask[] layers, int deals)
    {
        var shares = new double[CurveCount];
        for (var p = 0; p < Pictures.Length; p++)
        {
            // The letters count only in blocks of ten, where fewer deals do.
            var s = Measure.Greedy(layers, Pictures[p], Players, Pictures[p] > SmallSets ? deals / 4 : deals, Seed(level, Pictures[p]));
            for (var q = 0; q < Players.Length; q++) shares[p * Players.Length + q] = s[q];
        }
        return shares;
    }

    private static List<(string Recipe, Mask[] Layers)> Candidates(int level, Mask[] drawn)
    {
        var candidates = new List<(string, Mask[])>();
        if (drawn.Length > 1) candidates.Add((Drawn, drawn));
        if (level < FirstTuned) return candidates.Count > 0 ? candidates : [(Drawn, drawn)];
        foreach (var recipe in Recipes(level))
            if (Styles.Build(drawn[0], recipe) is { } built) candidates.Add((recipe, built));
        candidates.RemoveAll(c => LevelRules.Problems(level, c.Item2).Count > 0);
        // Recipes that come out the same are looked at once, under the first name.
        for (var i = candidates.Count - 1; i > 0; i--)
            for (var j = 0; j < i; j++)
                if (Same(candidates[i].Item2, candidates[j].Item2))
                {
                    candidates.RemoveAt(i);
                    break;
                }
        if (level > LevelRules.LevelCount - 20)
        {
            // The last twenty are big, and most of them four layers deep.
            candidates.RemoveAll(c => LevelRules.Total(c.Item2) <= 100);
            if (candidates.Count(c => c.Item2.Length == Mask.MaxLayers) >= 6)
                candidates.RemoveAll(c => c.Item2.Length != Mask.MaxLayers);
        }
        return candidates;
    }

    private static bool Same(Mask[] a, Mask[] b)
    {
        if (a.Length != b.Length) return false;
        for (var k = 0; k < a.Length; k++) if (!a[k].SameAs(b[k])) return false;
        return true;
    }

    public static int Run(string toolDir, int jobs, string? measuresFile)
    {
        var designs = Levels.All();
        var count = designs.Count;
        var candidates = new List<(string Recipe, Mask[] Layers)>[count];
        for (var i = 0; i < count; i++) candidates[i] = Candidates(i + 1, designs[i].Layers);

        var watch = Stopwatch.StartNew();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = jobs };

        // A rough look at every candidate: the fewest and most pictures of the small sets, both players.
        var roughFile = measuresFile == null ? null : measuresFile + ".rough";
        var roughKept = roughFile != null && File.Exists(roughFile) ? ReadMeasures(roughFile, 4) : [];
        var rough = new List<(int Level, int Index)>();
        for (var i = 0; i < count; i++)
            for (var c = 0; c < candidates[i].Count; c++) rough.Add((i, c));
        var quick = new double[rough.Count][];
        var small = Pictures.Where(p => p <= SmallSets).ToArray();
        Parallel.For(0, rough.Count, parallel, j =>
        {
            var (i, c) = rough[j];
            if (roughKept.TryGetValue((i + 1, Key(candidates[i][c].Recipe, candidates[i][c].Layers)), out var q))
            {
                quick[j] = q;
                return;
            }
            var layers = candidates[i][c].Layers;
            quick[j] = [.. Measure.Greedy(layers, small[0], Players, QuickDeals, Seed(i + 1, small[0]) + 2_000),
                .. Measure.Greedy(layers, small[^1], Players, QuickDeals, Seed(i + 1, small[^1]) + 2_000)];
        });
        Console.Error.WriteLine($"  {rough.Count} candidates looked at roughly, {watch.Elapsed.TotalSeconds:F0} s");
        var roughOptions = new List<Choice>[count];
        for (var i = 0; i < count; i++) roughOptions[i] = [];
        for (var j = 0; j < rough.Count; j++)
        {
            var (i, c) = rough[j];
            roughOptions[i].Add(new Choice(candidates[i][c].Recipe, candidates[i][c].Layers, FromRough(quick[j])));
        }
        if (roughFile != null) WriteMeasures(roughFile, roughOptions, j => j.Shares is var x ? Narrow(x) : []);

        // The cheapest run by the rough figures shows where each level should be; what lies near
        // it is measured closely.
        var roughPick = Sequence(roughOptions);
        var kept = measuresFile != null && File.Exists(measuresFile) ? ReadMeasures(measuresFile, CurveCount) : [];
        var close = new List<(int Level, string Recipe, Mask[] Layers)>();
        for (var i = 0; i < count; i++)
        {
            // Those nearest the rough choice, and those near its difficulty whose curves lie closest together.
            var aim = Narrow(roughPick[i].Shares);
            var near = roughOptions[i]
                .OrderBy(c => Distance(Narrow(c.Shares), aim) + 0.2 * Math.Abs(c.Tiles - roughPick[i].Tiles))
                .ThenBy(c => c.Recipe, StringComparer.Ordinal).Take(PoolSize / 2).ToList();
            var mid = aim.Average();
            // The finale, where every curve must fit one band, gets a wider look.
            var pool = i >= count - 15 ? 2 * PoolSize : PoolSize;
            var together = roughOptions[i].Where(c => Math.Abs(Narrow(c.Shares).Average() - mid) <= (i >= count - 15 ? 18 : 12) && !near.Contains(c))
                .OrderBy(c => Spread(c.Shares)).ThenBy(c => c.Recipe, StringComparer.Ordinal).Take(pool - near.Count);
            foreach (var c in near.Concat(together)) close.Add((i, c.Recipe, c.Layers));
        }
        var measured = new double[close.Count][];
        Parallel.For(0, close.Count, parallel, j =>
        {
            var (i, recipe, layers) = close[j];
            measured[j] = kept.TryGetValue((i + 1, Key(recipe, layers)), out var s) ? s : Shares(i + 1, layers, i < FirstTuned - 1 ? 100 : Deals);
        });
        var options = new List<Choice>[count];
        for (var i = 0; i < count; i++) options[i] = [];
        for (var j = 0; j < close.Count; j++) options[close[j].Level].Add(new Choice(close[j].Recipe, close[j].Layers, measured[j]));
        Console.Error.WriteLine($"  {close.Count} measured closely, {watch.Elapsed.TotalSeconds:F0} s");
        if (measuresFile != null) WriteMeasures(measuresFile, options, c => c.Shares);

        var chosen = Choose(options);

        var sb = new StringBuilder();
        sb.AppendLine("// Written by `dotnet run --project tools/Threefold.LevelGen -- --tune`; edit by running it again.");
        sb.AppendLine("namespace Threefold.LevelGen;");
        sb.AppendLine();
        sb.AppendLine("/// <summary>How each level's picture is stacked: level to a recipe of <see cref=\"Styles\"/>, one letter per");
        sb.AppendLine("/// upper layer and then, if any, how many whole sets more come off the top (a level not named keeps its");
        sb.AppendLine("/// drawn layers).</summary>");
        sb.AppendLine("public static class Tuning");
        sb.AppendLine("{");
        sb.AppendLine("    public static readonly IReadOnlyDictionary<int, string> ByLevel = new Dictionary<int, string>");
        sb.AppendLine("    {");
        for (var i = FirstTuned - 1; i < count; i++)
            if (chosen[i].Recipe != Drawn)
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"        [{i + 1}] = \"{chosen[i].Recipe}\","));
        sb.AppendLine("    };");
        sb.AppendLine("}");
        File.WriteAllText(Path.Combine(toolDir, "Tuning.cs"), sb.ToString());

        Console.WriteLine($"level name           recipe tiles  target  measured ({string.Join(" ", Pictures.Select(p => $"{p}c {p}f"))})");
        for (var i = FirstTuned - 1; i < count; i++)
        {
            var c = chosen[i];
            var shares = string.Join(" ", c.Shares.Select(s => s.ToString("F0", CultureInfo.InvariantCulture).PadLeft(3)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,5} {designs[i].Name,-14} {(c.Recipe == Drawn ? "drawn" : c.Recipe),-6} {c.Tiles,5}  {Target(i + 1),6:F0}  {shares}"));
        }
        Console.WriteLine(Summary(chosen));
        return 0;
    }

    /// <summary>Rough figures (fewest pictures, both players; most pictures, both players) as a
    /// full row of curves: the counts between by a straight line, the letters left out.</summary>
    private static double[] FromRough(double[] q)
    {
        var shares = new double[CurveCount];
        for (var p = 0; p < Pictures.Length; p++)
        {
            if (Pictures[p] > SmallSets) continue;
            var t = (Pictures[p] - Pictures[0]) / (double)(SmallSets - Pictures[0]);
            for (var r = 0; r < Players.Length; r++) shares[p * Players.Length + r] = q[r] + t * (q[Players.Length + r] - q[r]);
        }
        return shares;
    }

    /// <summary>The rough figures back out of <see cref="FromRough"/>.</summary>
    private static double[] Narrow(double[] shares)
    {
        var last = Array.IndexOf(Pictures, SmallSets) * Players.Length;
        return [shares[0], shares[1], shares[last], shares[last + 1]];
    }

    private static double Distance(double[] a, double[] b)
    {
        var d = 0.0;
        for (var k = 0; k < a.Length; k++) d += (a[k] - b[k]) * (a[k] - b[k]);
        return Math.Sqrt(d);
    }

    // ---- choosing the sequence ----

    private const double Hard = 10;

    private static double Over(double x) => x > 0 ? x : 0;

    /// <summary>Every level's choice, the whole run at once: the cheapest sequence by the
    /// neighbours' rules, then mended level by level against every rule, the blocks of ten and
    /// the overlap between levels included.</summary>
    private static Choice[] Choose(List<Choice>[] options)
    {
        // Blocks of ten are no neighbours' rule: where the cheapest sequence breaks one, the
        // levels of that block are weighed harder (or easier) and the pass is made again.
        var weights = new double[options.Length / 10, CurveCount];
        var pick = Sequence(options, weights);
        for (var round = 0; round < 12; round++)
        {
            var excess = BlockExcess(pick);
            if (excess.Count == 0) break;
            foreach (var (b, k, v) in excess)
            {
                weights[b, k] += SetsOf[k] * (2 + v);
                if (b > 0 && v > 0) weights[b - 1, k] -= SetsOf[k] * (2 + v) / 2;
            }
            pick = Sequence(options, weights);
        }
        var clashes = new Dictionary<(Mask[], Mask[]), bool>(new PairComparer());
        var cost = Total(pick, clashes);
        Console.Error.WriteLine($"  the sequence costs {cost:F1} before mending ({Clashes(pick, clashes)} overlaps)");
        for (var sweep = 0; sweep < 40; sweep++)
        {
            var before = cost;
            for (var i = FirstTuned - 1; i < pick.Length; i++)
            {
                var kept = pick[i];
                foreach (var c in options[i])
                {
                    if (ReferenceEquals(c, kept)) continue;
                    pick[i] = c;
                    var v = Total(pick, clashes);
                    if (v < cost - 1e-9)
                    {
                        cost = v;
                        kept = c;
                    }
                }
                pick[i] = kept;
            }
            // Two neighbours at once, where one alone cannot move.
            for (var i = FirstTuned - 1; i + 1 < pick.Length; i++)
            {
                var (a0, b0) = (pick[i], pick[i + 1]);
                var (ka, kb) = (a0, b0);
                foreach (var a in options[i])
                    foreach (var b in options[i + 1])
                    {
                        if (ReferenceEquals(a, a0) && ReferenceEquals(b, b0)) continue;
                        pick[i] = a;
                        pick[i + 1] = b;
                        var v = Local(pick, i);
                        pick[i] = ka;
                        pick[i + 1] = kb;
                        var was = Local(pick, i);
                        if (v >= was - 1e-9) continue;
                        pick[i] = a;
                        pick[i + 1] = b;
                        var full = Total(pick, clashes);
                        if (full < cost - 1e-9)
                        {
                            cost = full;
                            (ka, kb) = (a, b);
                        }
                        pick[i] = ka;
                        pick[i + 1] = kb;
                    }
            }
            Console.Error.WriteLine($"  sweep {sweep + 1}: costs {cost:F1} ({Clashes(pick, clashes)} overlaps)");
            if (cost > before - 1e-6) break;
        }
        return pick;
    }

    /// <summary>Blocks of ten that break a rule with its margin: (block, curve, by how much);
    /// the middle block too easy beside the first counts against the middle block.</summary>
    private static List<(int Block, int Curve, double By)> BlockExcess(Choice[] pick)
    {
        var found = new List<(int, int, double)>();
        var blocks = pick.Length / 10;
        for (var k = 0; k < CurveCount; k++)
        {
            var mean = new double[blocks];
            for (var b = 0; b < blocks; b++)
                for (var i = b * 10; i < b * 10 + 10; i++) mean[b] += pick[i].Shares[k] / 10.0;
            for (var b = 1; b < blocks; b++)
                if (mean[b] - mean[b - 1] - BlockRise is var v and > 0) found.Add((b, k, v));
            if (!IsLetters(k) && MiddleDrop - (mean[0] - mean[4]) is var d and > 0) found.Add((4, k, d));
        }
        return found;
    }

    private sealed class PairComparer : IEqualityComparer<(Mask[], Mask[])>
    {
        public bool Equals((Mask[], Mask[]) x, (Mask[], Mask[]) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Mask[], Mask[]) x) => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(x.Item1), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(x.Item2));
    }

    /// <summary>The cost of the levels near <paramref name="i"/> (the terms a change at i or i + 1 touches, blocks aside).</summary>
    private static double Local(Choice[] pick, int i)
    {
        var cost = 0.0;
        var last = pick[^1];
        for (var l = Math.Max(FirstTuned - 1, i - 2); l <= Math.Min(pick.Length - 1, i + 3); l++)
        {
            cost += Alone(l + 1, pick[l]);
            if (l + 1 < pick.Length) cost += Step(l + 1, pick[l], pick[l + 1]);
            if (IsBreather(l + 1)) cost += Breather(pick[l - 1], pick[l], l + 1 < pick.Length ? pick[l + 1] : null);
            if (l + 1 > pick.Length - 10 && l < pick.Length - 1) cost += BelowLast(pick[l], last);
        }
        return cost;
    }

    /// <summary>What the whole run costs: every rule with its margin, and the intended curve.</summary>
    private static double Total(Choice[] pick, Dictionary<(Mask[], Mask[]), bool> clashes)
    {
        var count = pick.Length;
        var cost = 0.0;
        var last = pick[^1];
        for (var i = FirstTuned - 1; i < count; i++)
        {
            cost += Alone(i + 1, pick[i]);
            if (i + 1 < count) cost += Step(i + 1, pick[i], pick[i + 1]);
            if (IsBreather(i + 1)) cost += Breather(pick[i - 1], pick[i], i + 1 < count ? pick[i + 1] : null);
            if (i + 1 > count - 10 && i < count - 1) cost += BelowLast(pick[i], last);
        }
        cost += 1000 * Clashes(pick, clashes);
        var blocks = count / 10;
        for (var k = 0; k <= CurveCount; k++)
        {
            var mean = new double[blocks];
            for (var b = 0; b < blocks; b++)
                for (var i = b * 10; i < b * 10 + 10; i++) mean[b] += (k < CurveCount ? pick[i].Shares[k] : pick[i].Tiles) / 10.0;
            for (var b = 1; b < blocks; b++)
                cost += k < CurveCount ? SetsOf[k] * Hard * Over(mean[b] - mean[b - 1] - BlockRise) : 100 * Over(mean[b - 1] - mean[b] + 2);
            if (k < CurveCount && !IsLetters(k)) cost += SetsOf[k] * Hard * Over(MiddleDrop - (mean[0] - mean[4]));
        }
        return cost;
    }

    /// <summary>Pairs of levels too alike (a shared bottom layer, or too much overlap).</summary>
    private static int Clashes(Choice[] pick, Dictionary<(Mask[], Mask[]), bool> clashes)
    {
        var n = 0;
        for (var i = 0; i < pick.Length; i++)
            for (var j = Math.Max(i + 1, FirstTuned - 1); j < pick.Length; j++)
            {
                var key = (pick[i].Layers, pick[j].Layers);
                if (!clashes.TryGetValue(key, out var clash))
                {
                    clash = LevelRules.Overlap(pick[i].Layers, pick[j].Layers) >= LevelRules.MostOverlap - 0.02 || pick[i].Layers[0].SameAs(pick[j].Layers[0]);
                    clashes[key] = clash;
                }
                if (clash) n++;
            }
        return n;
    }

    /// <summary>What a level's choice costs on its own.</summary>
    private static double Alone(int level, Choice c)
    {
        if (level < FirstTuned) return 0;
        var cost = 0.0;
        double sum = 0, most = double.MinValue, least = double.MaxValue;
        var n = 0;
        for (var k = 0; k < CurveCount; k++)
        {
            var s = c.Shares[k];
            if (IsLetters(k)) continue;
            sum += s;
            n++;
            most = Math.Max(most, s);
            least = Math.Min(least, s);
            if (level > 70) cost += SetsOf[k] * Hard * (Over(FinaleLeast - s) + Over(s - FinaleMost));
        }
        cost += 0.4 * Math.Abs(sum / n - Target(level));
        cost += 0.1 * (most - least);
        cost += 0.05 * Math.Abs(c.Tiles - TargetTiles(level));
        return cost;
    }

    /// <summary>What two neighbouring levels cost together: a step too big, unless one is a breather.</summary>
    private static double Step(int level, Choice a, Choice b)
    {
        if (IsBreather(level) || IsBreather(level + 1)) return 0;
        var cost = 0.0;
        for (var k = 0; k < CurveCount; k++)
        {
            if (IsLetters(k)) continue;
            var d = Math.Abs(a.Shares[k] - b.Shares[k]);
            cost += SetsOf[k] * (Hard * Over(d - SwingLimit) + 0.02 * d);
        }
        return cost;
    }

    /// <summary>A breather and the levels either side of it: it must be clearly easier than both.</summary>
    private static double Breather(Choice before, Choice breather, Choice? after)
    {
        var cost = 0.0;
        for (var k = 0; k < CurveCount; k++)
        {
            if (IsLetters(k)) continue;
            var around = after == null ? before.Shares[k] : (before.Shares[k] + after.Shares[k]) / 2;
            cost += SetsOf[k] * Hard * Over(BreatherGain - (breather.Shares[k] - around));
        }
        return cost;
    }

    /// <summary>A finale level beside the last: the last must be harder for every curve.</summary>
    private static double BelowLast(Choice c, Choice last)
    {
        var cost = 0.0;
        for (var k = 0; k < CurveCount; k++)
            if (!IsLetters(k)) cost += SetsOf[k] * Hard * Over(last.Shares[k] + LastBelow - c.Shares[k]);
        return cost;
    }

    /// <summary>What two neighbouring levels cost together: the step between them, or, beside a
    /// breather, how much easier the breather is than this neighbour.</summary>
    private static double Pair(int level, Choice a, Choice b)
    {
        var cost = Step(level, a, b);
        if (IsBreather(level) || IsBreather(level + 1))
        {
            var (breather, other) = IsBreather(level) ? (a, b) : (b, a);
            for (var k = 0; k < CurveCount; k++)
                if (!IsLetters(k)) cost += SetsOf[k] * 0.5 * Hard * Over(BreatherGain - (breather.Shares[k] - other.Shares[k]));
        }
        return cost;
    }

    /// <summary>The cheapest sequence by each level's own cost and its neighbours' (a breather
    /// weighed against each neighbour in turn), for each of the likeliest last levels.</summary>
    private static Choice[] Sequence(List<Choice>[] options, double[,]? weights = null)
    {
        var count = options.Length;
        var last = count - 1;
        var pair = new float[count][,];
        Parallel.For(1, count, i =>
        {
            var m = new float[options[i - 1].Count, options[i].Count];
            for (var b = 0; b < options[i - 1].Count; b++)
                for (var c = 0; c < options[i].Count; c++) m[b, c] = (float)Pair(i, options[i - 1][b], options[i][c]);
            pair[i] = m;
        });
        var ends = Enumerable.Range(0, options[last].Count)
            .OrderBy(e => Alone(count, options[last][e]) + Spread(options[last][e].Shares)).Take(24).ToList();
        var results = new (double Cost, int[] Picks)[ends.Count];
        Parallel.For(0, ends.Count, e =>
        {
            var end = options[last][ends[e]];
            var cost = new double[options[0].Count];
            for (var c = 0; c < cost.Length; c++) cost[c] = Alone(1, options[0][c]);
            var back = new int[count][];
            for (var i = 1; i < count; i++)
            {
                var here = options[i];
                var next = new double[here.Count];
                back[i] = new int[here.Count];
                for (var c = 0; c < here.Count; c++)
                {
                    if (i == last && c != ends[e])
                    {
                        next[c] = double.MaxValue;
                        continue;
                    }
                    var least = double.MaxValue;
                    var arg = 0;
                    for (var b = 0; b < cost.Length; b++)
                    {
                        var v = cost[b] + pair[i][b, c];
                        if (v < least)
                        {
                            least = v;
                            arg = b;
                        }
                    }
                    var own = Alone(i + 1, here[c]) + (i + 1 > count - 10 && i < last ? BelowLast(here[c], end) : 0);
                    if (weights != null && i >= FirstTuned - 1)
                        for (var k = 0; k < CurveCount; k++) own += weights[i / 10, k] * here[c].Shares[k] / 10;
                    next[c] = least + own;
                    back[i][c] = arg;
                }
                cost = next;
            }
            var picks = new int[count];
            picks[last] = ends[e];
            for (var i = last; i >= 1; i--) picks[i - 1] = back[i][picks[i]];
            results[e] = (cost[ends[e]], picks);
        });
        var best = results.OrderBy(r => r.Cost).First();
        Console.Error.WriteLine($"  cheapest sequence by the neighbours' rules: {best.Cost:F1}");
        return Enumerable.Range(0, count).Select(i => options[i][best.Picks[i]]).ToArray();
    }

    private static double Spread(double[] shares)
    {
        double most = double.MinValue, least = double.MaxValue;
        for (var k = 0; k < CurveCount; k++)
            if (!IsLetters(k))
            {
                most = Math.Max(most, shares[k]);
                least = Math.Min(least, shares[k]);
            }
        return most - least;
    }

    /// <summary>The chosen run against the report's targets, as this sample measures it.</summary>
    private static string Summary(Choice[] pick)
    {
        var sb = new StringBuilder();
        for (var k = 0; k < CurveCount; k++)
        {
            var name = $"{Pictures[k / Players.Length]} pictures, {(Players[k % Players.Length] == GreedyRule.MostFreeCopies ? "most free copies" : "frees most")}";
            var blocks = Enumerable.Range(0, pick.Length / 10).Select(b => pick.Skip(b * 10).Take(10).Average(c => c.Shares[k])).ToArray();
            sb.Append(CultureInfo.InvariantCulture, $"{name,-30} blocks {string.Join(" ", blocks.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)))}");
            if (!IsLetters(k))
            {
                var worstStep = 0.0;
                for (var l = 2; l <= pick.Length; l++)
                    if (!IsBreather(l) && !IsBreather(l - 1)) worstStep = Math.Max(worstStep, Math.Abs(pick[l - 1].Shares[k] - pick[l - 2].Shares[k]));
                var leastGain = double.MaxValue;
                for (var l = 24; l <= pick.Length; l += 6)
                {
                    var around = l < pick.Length ? (pick[l - 2].Shares[k] + pick[l].Shares[k]) / 2 : pick[l - 2].Shares[k];
                    leastGain = Math.Min(leastGain, pick[l - 1].Shares[k] - around);
                }
                var finale = pick.Skip(70).Select(c => c.Shares[k]).ToArray();
                sb.Append(CultureInfo.InvariantCulture,
                    $"  biggest step {worstStep:F0}, least breather +{leastGain:F0}, 71-80 {finale.Min():F0}-{finale.Max():F0}, level 80 {finale[^1]:F0} (next hardest {finale[..^1].Min():F0})");
            }
            sb.AppendLine();
        }
        var tiles = Enumerable.Range(0, pick.Length / 10).Select(b => pick.Skip(b * 10).Take(10).Average(c => c.Tiles));
        sb.Append(CultureInfo.InvariantCulture, $"tiles by block {string.Join(" ", tiles.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)))}");
        return sb.ToString();
    }

    /// <summary>A kept measure's name: the recipe and a fingerprint of its layers, so that a
    /// design drawn again is measured again.</summary>
    private static string Key(string recipe, Mask[] layers)
    {
        var h = 2166136261u;
        foreach (var m in layers)
            for (var r = 0; r < m.Rows; r++)
                for (var c = 0; c < m.Columns; c++) h = (h ^ (m[r, c] ? 1u : 0u) ^ (uint)(m.Layer << 1)) * 16777619u;
        return string.Create(CultureInfo.InvariantCulture, $"{recipe}/{h:x8}");
    }

    private static Dictionary<(int, string), double[]> ReadMeasures(string path, int figures)
    {
        var kept = new Dictionary<(int, string), double[]>();
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != figures + 2) continue;
            kept[(int.Parse(parts[0], CultureInfo.InvariantCulture), parts[1])] =
                parts.Skip(2).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        }
        return kept;
    }

    private static void WriteMeasures(string path, List<Choice>[] options, Func<Choice, double[]> figures)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < options.Length; i++)
            foreach (var c in options[i])
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {Key(c.Recipe, c.Layers)} {string.Join(" ", figures(c).Select(s => s.ToString("R", CultureInfo.InvariantCulture)))}"));
        File.WriteAllText(path, sb.ToString());
    }
}
