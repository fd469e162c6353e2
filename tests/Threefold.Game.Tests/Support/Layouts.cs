using Pavo.Rules;
using Pavo.Scriptables;

namespace Threefold.Game.Tests;

/// <summary>Layouts for the rules model, drawn as text like <see cref="LevelFixture"/>.</summary>
internal static class Layouts
{
    public static List<LevelGrid?> Grids(params string[]?[] layers)
    {
        var grids = new List<LevelGrid?>();
        for (var k = 0; k < BoardGeometry.Layers; k++)
        {
            if (k >= layers.Length || layers[k] is not { } rows)
            {
                grids.Add(null);
                continue;
            }
            int cols = BoardGeometry.Shipped.ColumnsOf(k), rowCount = BoardGeometry.Shipped.RowsOf(k);
            var data = new LevelDataRow[rowCount];
            for (var r = 0; r < rowCount; r++)
            {
                var text = r < rows.Length ? rows[r] : "";
                data[r] = new LevelDataRow { rows = Enumerable.Range(0, cols).Select(c => c < text.Length && text[c] == '#' ? 1 : 0).ToArray() };
            }
            grids.Add(new LevelGrid { grid0 = data, col = cols, row = rowCount });
        }
        return grids;
    }

    public static BoardShape Shape(params string[]?[] layers) => BoardShape.FromGrids(Grids(layers));

    /// <summary>A play state whose tiles, in build order, show the icons of the letters ('A' = 1);
    /// tiles beyond the letters get icons of their own, from 30 up.</summary>
    public static PlayState Play(BoardShape shape, string letters) =>
        new(shape, Enumerable.Range(0, shape.TileCount).Select(t => t < letters.Length ? letters[t] - 'A' + 1 : 30 + t).ToArray());

    public static string Bar(PlayState s) => new(s.BarTiles.Select(t => (char)('A' + s.Icon(t) - 1)).ToArray());
}
