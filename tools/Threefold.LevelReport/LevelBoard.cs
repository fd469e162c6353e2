/*
 * Loads a level's grids, derives the board shape from them, and deals a picture set's icons onto
 * it with the caller's random source.
 */
using Pavo.Rules;
using Pavo.Scriptables;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.LevelReport;

/// <summary>One level as the model sees it.</summary>
public sealed record LevelBoard(int Level, List<LevelGrid?> Grids, BoardShape Shape)
{
    /// <summary>
    /// Null entries in Grids hold no layer and are skipped.
    /// </summary>
    public int Layers => Grids.Count(g => g != null);

    public int FreeAtStart
    {
        get
        {
            var n = 0;
            // A tile is free when its Above list is empty.
            for (var t = 0; t < Shape.TileCount; t++) if (Shape.Above(t).Count == 0) n++;
            return n;
        }
    }

    public static LevelBoard Load(int level)
    {
        var grids = LevelBoards.LoadGrids(level);
        return new LevelBoard(level, grids, BoardShape.FromGrids(grids));
    }

    public int[] Deal(CATEGORY set, RandomSource random) =>
        TileDeal.Deal(Shape, Grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, LevelBoards.IconCount(set), random);
}
