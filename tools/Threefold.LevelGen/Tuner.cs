using System.Globalization;
using System.Text;
using Pavo.Rules;
using Pavo.Views;

namespace Threefold.LevelGen;

/// <summary>
/// Chooses, level by level from 11 on, how a design's picture is stacked: its own drawn upper
/// layers, or a recipe of <see cref="Styles"/>. Every choice is measured with the game's own deal
/// and rules by both greedy players (the one that goes by the most free copies of a picture and
/// the one that goes by what a tap frees) with the easiest sets (nine pictures) and the hardest
/// of the small ones (twelve), and the one nearest the intended curve is kept: gentle to level
/// 23, then falling to under half the deals cleared at level 80, every sixth level from 24 on
/// clearly easier, the finale within reach of both players in both sets.
/// No two levels may overlap too much (<see cref="LevelRules.MostOverlap"/>). The choices are
/// written to <c>Tuning.cs</c>; generating reads only that file.
/// </summary>
public static class Tuner
{
    public const int FirstTuned = 11;
    private const int Deals = 150;
    private const int QuickDeals = 40;
    private const int Closer = 30;
    private const string Drawn = "=";

    private static readonly CATEGORY[] Sets = [CATEGORY.Numbers, CATEGORY.Fruits];
    private static readonly GreedyRule[] Players = [GreedyRule.MostFreeCopies, GreedyRule.FreesMost];

    private static readonly (int Level, double Share)[] Curve =
        [(11, 94), (17, 86), (23, 79), (35, 74), (45, 69), (55, 63), (65, 58), (79, 53), (80, 44)];

    public static bool IsBreather(int level) => level >= 24 && (level - 24) % 6 == 0;

    /// <summary>The share the four measures (two players, two sets) should average at a level.</summary>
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
        // A breather in the finale must still stay within its band.
        return IsBreather(level) ? Math.Min(level > 70 ? 66 : 97, t + 15) : t;
    }

    /// <summary>Tiles a level should have, about: a rising line, so that the blocks of ten grow.</summary>
    public static double TargetTiles(int level) => 30 + (level - 1) * 1.35;

    private static IEnumerable<string> Recipes(int level)
    {
        var (shortest, longest) = level switch
        {
            <= 20 => (1, 2),
            <= 40 => (1, 3),
            <= 60 => (2, 3),
            _ => (2, 3),
        };
        var recipes = new List<string> { "" };
        for (var n = 1; n <= longest; n++)
        {
            var longer = new List<string>();
            foreach (var r in recipes)
                if (r.Length == n - 1)
                    foreach (var s in Styles.Letters) longer.Add(r + s);
            recipes.AddRange(longer);
        }
        return recipes.Where(r => r.Length >= shortest);
    }

    private sealed record Choice(string Recipe, Mask[] Layers, double[] Shares)
    {
        public double Mid => Shares.Average();
        public double Spread => Shares.Max() - Shares.Min();
    }

    public static int Run(string toolDir, int jobs)
    {
        var designs = Levels.All();
        var options = new List<Choice>[designs.Count];
        var done = 0;
        Parallel.For(FirstTuned - 1, designs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var level = i + 1;
            var list = new List<Choice>();
            var candidates = new List<(string, Mask[])>();
            if (designs[i].Layers.Length > 1) candidates.Add((Drawn, designs[i].Layers));
            foreach (var recipe in Recipes(level))
                if (Styles.Build(designs[i].Layers[0], recipe) is { } built) candidates.Add((recipe, built));
            // A quick look at the two extremes first (the easier player with the fewest pictures,
            // the harder with the most), then a closer one at the most promising.
            var rough = new List<Choice>();
            candidates.RemoveAll(c => LevelRules.Problems(level, c.Item2).Count > 0);
            // The finale is big and four layers deep, where the picture allows it.
            if (level > LevelRules.LevelCount - 20 &&
                candidates.Count(c => LevelRules.Total(c.Item2) > 100 && c.Item2.Length == Mask.MaxLayers) >= 6)
                candidates.RemoveAll(c => LevelRules.Total(c.Item2) <= 100 || c.Item2.Length != Mask.MaxLayers);
            foreach (var (recipe, layers) in candidates)
            {
                var easy = Measure.Greedy(layers, Sets[0], Players[0], QuickDeals, 8_000_000 + level * 1000);
                var hard = Measure.Greedy(layers, Sets[^1], Players[^1], QuickDeals, 8_000_000 + level * 1000);
                rough.Add(new Choice(recipe, layers, [easy, hard]));
            }
            foreach (var c in rough.OrderBy(c => Loss(level, c)).Take(Closer))
            {
                var shares = new double[Sets.Length * Players.Length];
                var k = 0;
                foreach (var set in Sets)
                    foreach (var player in Players)
                        shares[k++] = Measure.Greedy(c.Layers, set, player, Deals, 9_000_000 + level * 1000);
                list.Add(c with { Shares = shares });
            }
            options[i] = list;
            Console.Error.WriteLine($"  level {level}: {list.Count} choices measured ({Interlocked.Increment(ref done)} levels)");
        });

        // The finale first, which needs the big stacks, then down to level 11: each level is kept
        // apart from every one chosen before it (levels 1-10 are drawn, and count from the start).
        var chosen = new Mask[designs.Count][];
        for (var i = 0; i < FirstTuned - 1; i++) chosen[i] = designs[i].Layers;
        var lines = new string[designs.Count];
        var shares = new double[designs.Count][];
        var recipes = new SortedDictionary<int, string>();
        for (var i = designs.Count - 1; i >= FirstTuned - 1; i--)
        {
            var level = i + 1;
            double Closest(Choice c) => chosen.Where(o => o != null).Max(o => LevelRules.Overlap(c.Layers, o));
            // A margin below the limit: the shipped check must not fail on a rounding.
            var next = i + 1 < designs.Count ? shares[i + 1] : null;
            var last = shares[designs.Count - 1];
            var best = options[i].Where(c => Closest(c) < LevelRules.MostOverlap - 0.02)
                .OrderBy(c => Loss(level, c) + Neighbours(level, c.Shares, next, last)).FirstOrDefault();
            if (best == null)
            {
                best = options[i].OrderBy(Closest).FirstOrDefault();
                Console.Error.WriteLine($"level {level}: no choice is clear of the others; the least overlapping is kept");
            }
            if (best == null)
            {
                chosen[i] = designs[i].Layers;
                continue;
            }
            chosen[i] = best.Layers;
            shares[i] = best.Shares;
            if (best.Recipe != Drawn) recipes[level] = best.Recipe;
            lines[i] = string.Create(CultureInfo.InvariantCulture,
                $"level {level,2} {designs[i].Name,-14} {(best.Recipe == Drawn ? "drawn" : best.Recipe),-5} {LevelRules.Total(best.Layers),3} tiles  " +
                $"target {Target(level),3:F0}  measured {string.Join(" ", best.Shares.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))}");
        }

        var sb = new StringBuilder();
        sb.AppendLine("// Written by `dotnet run --project tools/Threefold.LevelGen -- --tune`; edit by running it again.");
        sb.AppendLine("namespace Threefold.LevelGen;");
        sb.AppendLine();
        sb.AppendLine("/// <summary>How each level's picture is stacked: level to a recipe of <see cref=\"Styles\"/>, one letter per");
        sb.AppendLine("/// upper layer (a level not named keeps its drawn layers).</summary>");
        sb.AppendLine("public static class Tuning");
        sb.AppendLine("{");
        sb.AppendLine("    public static readonly IReadOnlyDictionary<int, string> ByLevel = new Dictionary<int, string>");
        sb.AppendLine("    {");
        foreach (var (level, recipe) in recipes) sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"        [{level}] = \"{recipe}\","));
        sb.AppendLine("    };");
        sb.AppendLine("}");
        File.WriteAllText(Path.Combine(toolDir, "Tuning.cs"), sb.ToString());
        foreach (var line in lines) if (line != null) Console.WriteLine(line);
        Console.WriteLine("(measured: most free copies and frees most with nine pictures, then the same with twelve)");
        return 0;
    }

    /// <summary>How a choice sits beside the level after it, chosen already: small steps, a
    /// breather clearly easier than the levels beside it, and nothing in the finale as hard as
    /// the last level.</summary>
    private static double Neighbours(int level, double[] mine, double[]? next, double[] last)
    {
        var loss = 0.0;
        for (var k = 0; k < mine.Length; k++)
        {
            if (next != null)
            {
                if (IsBreather(level + 1)) loss += 0.5 * Math.Max(0, mine[k] - (next[k] - 12));
                else if (IsBreather(level)) loss += 0.5 * Math.Max(0, next[k] + 12 - mine[k]);
                else loss += 0.5 * Math.Max(0, Math.Abs(mine[k] - next[k]) - 8);
            }
            if (level > 70 && level < LevelRules.LevelCount) loss += Math.Max(0, last[k] + 4 - mine[k]);
        }
        return loss;
    }

    /// <summary>How far a choice is from what the level should be.</summary>
    private static double Loss(int level, Choice c)
    {
        var loss = Math.Abs(c.Mid - Target(level));
        // The spread between the players and the sets is what makes a curve fail for one of them.
        loss += 0.05 * c.Spread;
        if (level > 70) loss += 3 * (Math.Max(0, 38 - c.Shares.Min()) + Math.Max(0, c.Shares.Max() - 68));
        loss += 0.12 * Math.Abs(LevelRules.Total(c.Layers) - TargetTiles(level));
        // The finale's blocks of ten must still grow in tiles.
        if (level > 70) loss += Math.Max(0, 125 - LevelRules.Total(c.Layers));
        else if (level > 60) loss += 0.5 * Math.Max(0, LevelRules.Total(c.Layers) - 118);
        return loss;
    }
}
