using System.Numerics;

namespace Pavo.Rules;

/// <summary>
/// The board's slots: <see cref="Layers"/> layers, the bottom one <see cref="Columns"/> by
/// <see cref="Rows"/> cells and each layer up one column and one row smaller, lying half a
/// cell right of and below the one under it; a cell of <see cref="Cell"/> canvas units holds a
/// tile a little smaller. The game reads it once, from its settings, and the rules, the scene,
/// the tools and the tests all take it from there (or, for the shipped levels, from <see cref="Shipped"/>).
/// </summary>
public sealed record BoardGeometry(int Columns, int Rows, float Cell)
{
    public const int Layers = 4;
    /// <summary>Room left between neighbouring tiles, and between the bar's tiles and their slots.</summary>
    public const float TileGap = 4;

    public const int ShippedColumns = 8;
    public const int ShippedRows = 10;

    /// <summary>The board the shipped levels are made for (and the settings' default).</summary>
    public static BoardGeometry Shipped { get; } = new(ShippedColumns, ShippedRows, 110);

    public int ColumnsOf(int layer) => Columns - layer;
    public int RowsOf(int layer) => Rows - layer;

    /// <summary>The drawn size of a tile, on the board and in the bar.</summary>
    public float TileSize => Cell - TileGap;

    /// <summary>Where a tile rests in its slot (slots are anchored at their top-left corner).</summary>
    public Vector2 RestingPosition => new(Cell / 2, -Cell / 2);
}
