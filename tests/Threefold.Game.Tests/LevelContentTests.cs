/*
 * Reads each level's layer files into bool[row, column] arrays and tests the level design on them:
 * symmetry, support, free tiles, times, difficulty and variety. LoadLevel finds a level's files
 * and checks their numbering, then LoadGrid checks each one's size and cells against
 * BoardGeometry.Shipped. The tests can therefore index the arrays without checking their shape
 * again. Nothing is cached between tests, so a malformed file fails each test that loads its
 * level.
 */
using System.Text.Json;
using Pavo.Rules;

namespace Threefold.Game.Tests;

/// <summary>
/// Checks the shipped level files as plain JSON, so a bad edit to the data is caught
/// whatever the loading code does with it.
/// </summary>
public class LevelContentTests
{
    /// <summary>
    /// Fixes the folders that are read, Level01 to Level80, and the exact keys expected in the time
    /// table. Adding a level means raising this together with both.
    /// </summary>
    private const int LevelCount = 80;
    /// <summary>
    /// Bounds the files a level may have and the layers compared between levels, and is the depth
    /// most of the finale must reach.
    /// </summary>
    private const int MaxLayers = 4;

    /// <summary>
    /// The data is read from beside the test assembly, so the level files must be copied to the
    /// build output.
    /// </summary>
    private static readonly string DataDir = Path.Combine(AppContext.BaseDirectory, "Resources", "Data");

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= LevelCount; level++)
        {
            data.Add(level);
        }

        return data;
    }

    /// <summary>
    /// Tiles leave the board in sets of three, so a total that is not a multiple of three could
    /// never be cleared.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_follows_the_layout_and_content_rules(int level)
    {
        var layers = LoadLevel(level);

        var total = layers.Sum(Count);
        Assert.True(total % 3 == 0, $"level {level}: {total} tiles is not a multiple of three");

        for (var k = 0; k < layers.Length; k++)
        {
            var m = layers[k];
            for (var r = 0; r < m.GetLength(0); r++)
            {
                for (var c = 0; c < m.GetLength(1); c++)
                {
                    // With 7 columns, column 2 is compared with column 4, and the middle column 3
                    // with itself.
                    var mirror = m.GetLength(1) - 1 - c;
                    Assert.True(m[r, c] == m[r, mirror], $"level {level} layer {k}: row {r} is not mirror-symmetric");
                    if (k > 0 && m[r, c])
                    {
                        var below = layers[k - 1];
                        // Layers are offset by half a tile, so the tile at (r, c) lies over rows r
                        // and r + 1 and columns c and c + 1 of the layer below. The lookups have
                        // no bounds check: they rely on each layer being at least one row and one
                        // column smaller than the one under it.
                        var support = (below[r, c] ? 1 : 0) + (below[r, c + 1] ? 1 : 0) +
                                      (below[r + 1, c] ? 1 : 0) + (below[r + 1, c + 1] ? 1 : 0);
                        Assert.True(support >= 2, $"level {level} layer {k}: tile at row {r}, col {c} rests on {support} tile(s)");
                    }
                }
            }
        }

        // The deal is random: a start with few free tiles can jam the bar, and the first levels teach the rules.
        var free = FreeAtStart(layers);
        // Nine free tiles are required, or all of them on a board with fewer than nine.
        Assert.True(free >= Math.Min(9, total), $"level {level}: only {free} free tiles at the start");
        // Level 5 with 24 tiles needs 15 free (0.6 × 24 = 14.4), while level 40 with 120 tiles
        // also needs only 15 (0.125 × 120).
        var share = level <= 10 ? 0.6 : 0.125;
        Assert.True(free >= share * total, $"level {level}: only {free} of {total} tiles are free at the start");
    }

    [Fact]
    public void Time_table_has_ordered_times_for_every_level_that_grow_with_tile_count()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "LevelTimeData.json")));
        var table = doc.RootElement.GetProperty("star3Time");
        var keys = table.EnumerateObject().Select(p => p.Name).ToList();
        // Both sides are sorted as text, where "10" comes before "2", so the order agrees. A
        // missing, extra or repeated key makes the sequences differ.
        Assert.Equal(Enumerable.Range(1, LevelCount).Select(n => n.ToString()).Order(), keys.Order());

        var star1 = new Dictionary<int, int>();
        foreach (var entry in table.EnumerateObject())
        {
            var level = int.Parse(entry.Name);
            var s3 = entry.Value.GetProperty("star3Time").GetInt32();
            var s2 = entry.Value.GetProperty("star2Time").GetInt32();
            var s1 = entry.Value.GetProperty("star1Time").GetInt32();
            // Three stars ask for the fastest finish, so star3Time is the shortest limit and
            // star1Time the longest.
            Assert.True(0 < s3 && s3 < s2 && s2 < s1, $"level {level}: times {s3}/{s2}/{s1} are not strictly rising");
            star1[level] = s1;
        }

        var tiles = Enumerable.Range(1, LevelCount).ToDictionary(l => l, l => LoadLevel(l).Sum(Count));
        // Level numbers from fewest tiles to most, so the first is the smallest board and the last
        // the biggest.
        var byTiles = tiles.OrderBy(p => p.Value).Select(p => p.Key).ToList();
        Assert.True(star1[byTiles[^1]] >= star1[byTiles[0]], "the biggest level allows less time than the smallest");
        // Averages over twenty levels at each end let a single level break the trend without
        // failing the test.
        Assert.True(byTiles.TakeLast(20).Average(l => star1[l]) > byTiles.Take(20).Average(l => star1[l]),
            "the twenty biggest levels do not get more time on average than the twenty smallest");
    }

    [Fact]
    public void Difficulty_rises_from_small_openers_to_a_deep_finale()
    {
        var levels = Enumerable.Range(1, LevelCount).Select(LoadLevel).ToList();

        foreach (var (layers, i) in levels.Take(5).Select((l, i) => (l, i)))
        {
            var total = layers.Sum(Count);
            Assert.True(total is >= 15 and <= 30 && layers.Length <= 2,
                $"level {i + 1}: {total} tiles on {layers.Length} layers is too big an opener");
        }

        var finale = levels.TakeLast(20).ToList();
        Assert.All(finale, l => Assert.True(l.Sum(Count) > 100));
        // At least 14 of the 20 must have all four layers; the other six may be shallower.
        Assert.True(finale.Count(l => l.Length == MaxLayers) >= 14, "the last twenty levels are mostly four layers deep");
    }

    /// <summary>Every level is its own: no two share their bottom layer, and no two fill 70% or
    /// more of the same cells (those both fill, layer by layer, over those either fills).</summary>
    [Fact]
    public void No_two_levels_share_a_bottom_layer_or_most_of_their_cells()
    {
        var levels = Enumerable.Range(1, LevelCount).Select(LoadLevel).ToList();
        // Problems are collected instead of asserted one by one, so a single run names every
        // clashing pair.
        var problems = new List<string>();
        for (var i = 0; i < LevelCount; i++)
            for (var j = i + 1; j < LevelCount; j++)
            {
                int both = 0, either = 0, bottomDiffers = 0;
                for (var k = 0; k < MaxLayers; k++)
                {
                    // A layer that only one of the two levels has counts as empty in the other, so
                    // its tiles add to either but never to both.
                    bool[,]? a = k < levels[i].Length ? levels[i][k] : null, b = k < levels[j].Length ? levels[j][k] : null;
                    for (var r = 0; r < BoardGeometry.Shipped.RowsOf(k); r++)
                        for (var c = 0; c < BoardGeometry.Shipped.ColumnsOf(k); c++)
                        {
                            bool x = a?[r, c] == true, y = b?[r, c] == true;
                            if (x && y) both++;
                            if (x || y) either++;
                            if (k == 0 && x != y) bottomDiffers++;
                        }
                }
                if (bottomDiffers == 0) problems.Add($"levels {i + 1} and {j + 1} have the same bottom layer");
                // Two levels of 100 tiles with 60 in common fill 140 cells between them, which is
                // 43% and passes. The division cannot be by zero, because LoadGrid refuses a layer
                // without tiles.
                if (both >= 0.7 * either) problems.Add($"levels {i + 1} and {j + 1} share {100.0 * both / either:F0}% of their cells");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Reads Grid0..GridK for a level, checking there is no gap and nothing above the top layer.</summary>
    private static bool[][,] LoadLevel(int level)
    {
        var dir = Path.Combine(DataDir, $"Level{level:D2}");
        Assert.True(Directory.Exists(dir), $"missing folder {dir}");

        // A suffix that is not a number becomes -1, which sorts first and so fails the sequence
        // check below. Sorting the numbers also makes the returned array run from the bottom layer
        // up.
        var found = Directory.GetFiles(dir, "Grid*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)["Grid".Length..])
            .Select(s => int.TryParse(s, out var k) ? k : -1)
            .Order()
            .ToList();
        Assert.True(found.Count is >= 1 and <= MaxLayers, $"level {level}: {found.Count} layer files");
        // Grid0 and Grid2 alone give 0, 2 where 0, 1 is expected, so the gap is reported.
        Assert.True(found.SequenceEqual(Enumerable.Range(0, found.Count)),
            $"level {level}: layer files Grid{string.Join(", Grid", found)} must run from Grid0 with no gap");

        return found.Select(k => LoadGrid(level, k)).ToArray();
    }

    /// <summary>
    /// Row and column counts are checked twice, in the declared numbers and in the arrays
    /// themselves, before any cell is stored. That keeps the running indices r and c inside m.
    /// </summary>
    private static bool[,] LoadGrid(int level, int layer)
    {
        var path = Path.Combine(DataDir, $"Level{level:D2}", $"Grid{layer}.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        int cols = BoardGeometry.Shipped.ColumnsOf(layer), rows = BoardGeometry.Shipped.RowsOf(layer);
        Assert.Equal(cols, root.GetProperty("col").GetInt32());
        Assert.Equal(rows, root.GetProperty("row").GetInt32());

        var grid = root.GetProperty("grid0");
        Assert.Equal(rows, grid.GetArrayLength());
        var m = new bool[rows, cols];
        var r = 0;
        foreach (var line in grid.EnumerateArray())
        {
            var cells = line.GetProperty("rows");
            Assert.Equal(cols, cells.GetArrayLength());
            var c = 0;
            foreach (var cell in cells.EnumerateArray())
            {
                var v = cell.GetInt32();
                Assert.True(v is 0 or 1, $"{path}: row {r}, col {c} is {v}");
                m[r, c++] = v == 1;
            }

            r++;
        }

        Assert.True(Count(m) > 0, $"{path} has no tiles");
        return m;
    }

    private static int Count(bool[,] m) => m.Cast<bool>().Count(b => b);

    /// <summary>
    /// Counts the tiles with nothing lying on them. This is the support rule seen from below: a
    /// tile at (2, 3) covers (2, 3), (2, 4), (3, 3) and (3, 4) underneath, so each tile looks up at
    /// rows r - 1 and r and columns c - 1 and c. Only the next layer up is looked at, and the top
    /// layer is free throughout.
    /// </summary>
    private static int FreeAtStart(bool[][,] layers)
    {
        var free = 0;
        for (var k = 0; k < layers.Length; k++)
        {
            var m = layers[k];
            var above = k + 1 < layers.Length ? layers[k + 1] : null;
            for (var r = 0; r < m.GetLength(0); r++)
            {
                for (var c = 0; c < m.GetLength(1); c++)
                {
                    if (m[r, c] && !(above is not null && (At(above, r - 1, c - 1) || At(above, r - 1, c) || At(above, r, c - 1) || At(above, r, c))))
                    {
                        free++;
                    }
                }
            }
        }

        return free;
    }

    /// <summary>
    /// Cells outside the layer count as empty. Tiles on the border need this, since they look up at
    /// row or column -1 or past the end of the smaller layer above.
    /// </summary>
    private static bool At(bool[,] m, int r, int c) =>
        r >= 0 && c >= 0 && r < m.GetLength(0) && c < m.GetLength(1) && m[r, c];
}
