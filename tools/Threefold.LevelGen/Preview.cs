/*
 * Draws one level as text: a heading with its counts, a top view of the stacked board, and beside
 * it a small grid for each layer. Render builds the top view from all layers and joins it line by
 * line with the rows that Grid returns. Layers must be given bottom first, as the top view and the
 * covered marks both depend on that order.
 */
using System.Text;

namespace Threefold.LevelGen;

/// <summary>ASCII pictures of a level for eyeballing shapes.</summary>
public static class Preview
{
    public static string Render(int level, string name, IReadOnlyList<Mask> layers, StarTimes times)
    {
        var sb = new StringBuilder();
        var counts = string.Join(" + ", layers.Select(m => m.Count));
        sb.AppendLine($"Level {level} \"{name}\": {LevelRules.Total(layers)} tiles on {layers.Count} layer(s) ({counts}), " +
                      $"{LevelRules.FreeAtStart(layers)} free at start, stars {times.Star3}/{times.Star2}/{times.Star1} s");

        // Top view at half-cell resolution: each digit is the layer count under that spot.
        var w = Mask.BaseColumns * 2;
        var h = Mask.BaseRows * 2;
        var top = new int[h, w];
        foreach (var m in layers)
        {
            for (var r = 0; r < m.Rows; r++)
            {
                for (var c = 0; c < m.Columns; c++)
                {
                    if (!m[r, c])
                    {
                        continue;
                    }

                    // Each layer shifts by half a cell, which is one step here, and a tile fills
                    // two by two steps. Tile (0, 0) of layer 1 covers steps 1 and 2 each way, the
                    // middle of the four cells below it.
                    for (var y = 2 * r + m.Layer; y < 2 * r + m.Layer + 2; y++)
                    {
                        for (var x = 2 * c + m.Layer; x < 2 * c + m.Layer + 2; x++)
                        {
                            // Higher layers are drawn later and overwrite lower ones, so the
                            // topmost tile's number remains.
                            top[y, x] = m.Layer + 1;
                        }
                    }
                }
            }
        }

        var side = layers.Select((m, k) => Grid(m, k + 1 < layers.Count ? layers[k + 1] : null)).ToList();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                sb.Append(top[y, x] == 0 ? " ." : " " + top[y, x]);
            }

            sb.Append("    ");
            // Layer grids beside the top view, one text row for every two half-cell rows.
            if (y % 2 == 0)
            {
                foreach (var grid in side)
                {
                    var row = y / 2;
                    // Upper layers have fewer rows than the base, so blanks of the same width keep
                    // the grids to their right lined up.
                    sb.Append(row < grid.Count ? grid[row] : new string(' ', grid[0].Length)).Append("   ");
                }
            }

            sb.AppendLine();
        }

        return sb.ToString();
    }

    // 'o' free tile, '#' covered tile, '.' empty.
    private static List<string> Grid(Mask m, Mask? above)
    {
        var rows = new List<string>();
        for (var r = 0; r < m.Rows; r++)
        {
            var line = new StringBuilder();
            for (var c = 0; c < m.Columns; c++)
            {
                line.Append(!m[r, c] ? '.' : m.IsCoveredBy(above, r, c) ? '#' : 'o');
            }

            rows.Add(line.ToString());
        }

        return rows;
    }
}
