using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.Rules;

/// <summary>
/// The deal, draw for draw as the game makes it: one icon id per set of three from the
/// category's range, then each tile, in build order, takes an id at random from what is left.
/// The same random source in the same state gives the same board as the scene builds.
/// </summary>
public static class TileDeal
{
    /// <summary>Icon ids in sets of three, one per marked cell within the bounds
    /// (<paramref name="col"/> − k columns, <paramref name="gridRow"/> − k rows on layer k).
    /// <paramref name="leftover"/> counts the one or two tiles beyond the last full set.</summary>
    public static List<int> TileIds(IReadOnlyList<LevelGrid?> grids, int col, int gridRow, int iconCount,
        RandomSource random, out int sets, out int leftover)
    {
        var ids = new List<int>();
        var a = CellId(iconCount, random);
        var j = 0;
        sets = 0;
        for (var k = 0; k < BoardGeometry.Layers; k++)
        {
            var colBound = col - k;
            if (colBound < 1) continue;
            var grid = k < grids.Count ? grids[k] : null;
            for (var c = 0; c < colBound; c++)
            {
                for (var r = 0; r < gridRow - k; r++)
                {
                    if (grid?.grid0 == null || grid.grid0.Length == 0) continue;
                    if (r >= grid.grid0.Length || grid.grid0[r]?.rows == null || grid.grid0[r].rows.Length == 0) continue;
                    var entries = grid.grid0[r].rows;
                    if (c >= entries.Length || entries[c] != 1) continue;
                    ids.Add(a);
                    j++;
                    if (j == 3)
                    {
                        a = CellId(iconCount, random);
                        sets++;
                        j = 0;
                    }
                }
            }
        }
        leftover = j;
        return ids;
    }

    /// <summary>A random icon id from 1 to <paramref name="iconCount"/>.</summary>
    public static int CellId(int iconCount, RandomSource random) => random.Range(1, iconCount + 1);

    /// <summary>Gives each tile of <paramref name="shape"/>, in build order, an id drawn from
    /// <paramref name="ids"/> (which it empties); a tile left without one gets 0.</summary>
    public static int[] Arrange(BoardShape shape, List<int> ids, RandomSource random)
    {
        var icons = new int[shape.TileCount];
        for (var t = 0; t < icons.Length; t++)
        {
            if (ids.Count == 0) break;
            var id = ids[random.Range(0, ids.Count)];
            icons[t] = id;
            // The board takes out the first tile of that id, not the one drawn: the order
            // of what is left decides the next draws.
            ids.Remove(id);
        }
        return icons;
    }

    /// <summary>The whole deal of a level: ids, then their places.</summary>
    public static int[] Deal(BoardShape shape, IReadOnlyList<LevelGrid?> grids, int col, int gridRow, int iconCount, RandomSource random)
    {
        var ids = TileIds(grids, col, gridRow, iconCount, random, out _, out _);
        return Arrange(shape, ids, random);
    }
}
