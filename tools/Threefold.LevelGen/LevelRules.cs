using Pavo.Rules;

namespace Threefold.LevelGen;

/// <summary>Rules every shipped level must meet; shared by generation and --check.</summary>
public static class LevelRules
{
    public const int LevelCount = LevelBoards.LevelCount;

    /// <summary>The deal is random, so a start with too few free tiles can jam the bar at once.</summary>
    public const int MinFreeTiles = 9;

    /// <summary>Share of tiles that must be free at the start, for every level.</summary>
    public const double MinFreeShare = 0.125;

    /// <summary>The first levels teach the rules, so most of their tiles should be tappable at once.</summary>
    public const int EarlyLevels = 10;
    /// <summary>
    /// Applies up to and including level EarlyLevels, in place of MinFreeShare.
    /// </summary>
    public const double MinFreeShareEarly = 0.6;

    public const int MaxTiles = 200;

    /// <summary>Two levels may share at most this much of their cells (<see cref="Overlap"/>).</summary>
    public const double MostOverlap = 0.7;

    /// <summary>The cells two levels both fill, layer by layer, over the cells either fills.</summary>
    public static double Overlap(IReadOnlyList<Mask> a, IReadOnlyList<Mask> b)
    {
        int both = 0, either = 0;
        for (var k = 0; k < Mask.MaxLayers; k++)
        {
            var x = k < a.Count ? a[k] : null;
            var y = k < b.Count ? b[k] : null;
            var rows = Mask.BaseRows - k;
            var cols = Mask.BaseColumns - k;
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < cols; c++)
                {
                    var inX = x != null && x[r, c];
                    var inY = y != null && y[r, c];
                    if (inX && inY) both++;
                    if (inX || inY) either++;
                }
        }
        return either == 0 ? 1 : (double)both / either;
    }

    /// <summary>Pairs of levels with the same bottom layer, or overlapping by <see cref="MostOverlap"/> or more.</summary>
    public static List<string> DistinctProblems(IReadOnlyList<IReadOnlyList<Mask>> levels)
    {
        var problems = new List<string>();
        for (var i = 0; i < levels.Count; i++)
            for (var j = i + 1; j < levels.Count; j++)
            {
                if (levels[i][0].SameAs(levels[j][0])) problems.Add($"levels {i + 1} and {j + 1} have the same bottom layer");
                var overlap = Overlap(levels[i], levels[j]);
                if (overlap >= MostOverlap) problems.Add($"levels {i + 1} and {j + 1} overlap by {overlap:P0}");
            }
        return problems;
    }

    public static int Total(IReadOnlyList<Mask> layers) => layers.Sum(m => m.Count);

    /// <summary>Tiles that no tile of the layer directly above rests on.</summary>
    public static int FreeAtStart(IReadOnlyList<Mask> layers)
    {
        var free = 0;
        for (var k = 0; k < layers.Count; k++)
        {
            // The top layer has nothing above it, and IsCoveredBy treats null as no cover, so its
            // tiles all count as free.
            var above = k + 1 < layers.Count ? layers[k + 1] : null;
            var m = layers[k];
            for (var r = 0; r < m.Rows; r++)
            {
                for (var c = 0; c < m.Columns; c++)
                {
                    if (m[r, c] && !m.IsCoveredBy(above, r, c))
                    {
                        free++;
                    }
                }
            }
        }

        return free;
    }

    /// <summary>Tiles on upper layers that rest on fewer than all four cells below (allowed, but noted).</summary>
    public static int PartlyResting(IReadOnlyList<Mask> layers)
    {
        var n = 0;
        // Starts at 1 because the bottom layer has nothing to rest on.
        for (var k = 1; k < layers.Count; k++)
        {
            var m = layers[k];
            for (var r = 0; r < m.Rows; r++)
            {
                for (var c = 0; c < m.Columns; c++)
                {
                    if (m[r, c] && Mask.SupportOf(layers[k - 1], r, c) < 4)
                    {
                        n++;
                    }
                }
            }
        }

        return n;
    }

    public static List<string> Problems(int level, IReadOnlyList<Mask> layers)
    {
        var problems = new List<string>();
        var name = $"level {level}";
        if (layers.Count is < 1 or > Mask.MaxLayers)
        {
            problems.Add($"{name}: has {layers.Count} layers, expected 1 to {Mask.MaxLayers}");
            return problems;
        }

        for (var k = 0; k < layers.Count; k++)
        {
            var m = layers[k];
            // A wrong Layer means wrong dimensions for the checks that follow, so nothing further
            // is tested on this level.
            if (m.Layer != k)
            {
                problems.Add($"{name}: layer {k} is sized for layer {m.Layer}");
                return problems;
            }

            if (m.Count == 0)
            {
                problems.Add($"{name}: layer {k} has no tiles");
            }

            if (!m.IsSymmetric())
            {
                problems.Add($"{name}: layer {k} is not mirror-symmetric left to right");
            }

            if (k == 0)
            {
                continue;
            }

            for (var r = 0; r < m.Rows; r++)
            {
                for (var c = 0; c < m.Columns; c++)
                {
                    // Two supports are the minimum and four are full rest; a tile with two or
                    // three passes here and is only counted by PartlyResting.
                    if (m[r, c] && Mask.SupportOf(layers[k - 1], r, c) < 2)
                    {
                        problems.Add($"{name}: layer {k} tile at row {r}, col {c} rests on fewer than two tiles");
                    }
                }
            }
        }

        var total = Total(layers);
        // A total of zero also passes this test; a level without tiles is caught by the
        // empty-layer check above.
        if (total % 3 != 0)
        {
            problems.Add($"{name}: {total} tiles is not a multiple of three");
        }

        if (total > MaxTiles)
        {
            problems.Add($"{name}: {total} tiles is more than {MaxTiles}");
        }

        var free = FreeAtStart(layers);
        var share = level <= EarlyLevels ? MinFreeShareEarly : MinFreeShare;
        // Both limits must hold. Level 5 with 27 tiles needs 0.6 × 27 = 16.2, so at least 17 free;
        // level 40 with 48 tiles needs only 6 by share, so the nine-tile minimum decides. Taking
        // the smaller of nine and the total lets a board of six pass when all six are free.
        if (free < Math.Min(MinFreeTiles, total) || free < share * total)
        {
            problems.Add($"{name}: only {free} of {total} tiles are free at the start (need {MinFreeTiles} and {share:P0})");
        }

        return problems;
    }

    /// <summary>The difficulty curve over the whole set: small start, clear rise, big four-layer finish.</summary>
    public static List<string> CurveProblems(IReadOnlyList<IReadOnlyList<Mask>> levels)
    {
        var problems = new List<string>();
        if (levels.Count != LevelCount)
        {
            problems.Add($"expected {LevelCount} levels, found {levels.Count}");
            return problems;
        }

        for (var i = 0; i < 5; i++)
        {
            var t = Total(levels[i]);
            if (t is < 15 or > 30 || levels[i].Count > 2)
            {
                problems.Add($"level {i + 1}: opening levels need 15 to 30 tiles on one or two layers, has {t} on {levels[i].Count}");
            }
        }

        double previous = 0;
        for (var decade = 0; decade < LevelCount / 10; decade++)
        {
            var mean = levels.Skip(decade * 10).Take(10).Average(l => (double)Total(l));
            if (mean <= previous)
            {
                problems.Add($"levels {decade * 10 + 1}-{decade * 10 + 10}: average of {mean:F1} tiles does not rise above the ten before");
            }

            previous = mean;
        }

        var finale = levels.Skip(LevelCount - 20).ToList();
        for (var i = 0; i < finale.Count; i++)
        {
            if (Total(finale[i]) <= 100)
            {
                problems.Add($"level {LevelCount - 19 + i}: the last twenty levels need more than 100 tiles");
            }
        }

        problems.AddRange(DistinctProblems(levels));

        var deep = finale.Count(l => l.Count == Mask.MaxLayers);
        if (deep < 14)
        {
            problems.Add($"only {deep} of the last twenty levels have four layers, expected at least 14");
        }

        return problems;
    }
}
