using Pavo.Rules;

namespace Threefold.LevelGen;

/// <summary>
/// Occupancy of one layer. Layer k has (8 - k) columns and (10 - k) rows; row 0 is the top row.
/// Slot (r, c) of layer k + 1 rests on cells (r..r+1, c..c+1) of layer k.
/// </summary>
public sealed class Mask
{
    public const int BaseColumns = BoardGeometry.ShippedColumns;
    public const int BaseRows = BoardGeometry.ShippedRows;
    public const int MaxLayers = BoardGeometry.Layers;

    private readonly bool[,] cells;

    public Mask(int layer)
    {
        if (layer < 0 || layer >= MaxLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(layer));
        }

        Layer = layer;
        cells = new bool[Rows, Columns];
    }

    public int Layer { get; }
    public int Columns => BaseColumns - Layer;
    public int Rows => BaseRows - Layer;

    public bool this[int row, int col]
    {
        get => row >= 0 && row < Rows && col >= 0 && col < Columns && cells[row, col];
        set => cells[row, col] = value;
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var cell in cells)
            {
                if (cell)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Column mirrored across the layer's vertical centre line.</summary>
    public int Mirror(int col) => Columns - 1 - col;

    public bool IsSymmetric()
    {
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                if (this[r, c] != this[r, Mirror(c)])
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>How many of the four cells below slot (row, col) hold a tile.</summary>
    public static int SupportOf(Mask below, int row, int col) =>
        (below[row, col] ? 1 : 0) + (below[row, col + 1] ? 1 : 0) +
        (below[row + 1, col] ? 1 : 0) + (below[row + 1, col + 1] ? 1 : 0);

    /// <summary>True when some tile of <paramref name="above"/> rests on cell (row, col) of this layer.</summary>
    public bool IsCoveredBy(Mask? above, int row, int col) =>
        above is not null &&
        (above[row - 1, col - 1] || above[row - 1, col] || above[row, col - 1] || above[row, col]);

    /// <summary>The slots of the next layer that would rest on four tiles of this one.</summary>
    public Mask Supported()
    {
        var up = new Mask(Layer + 1);
        for (var r = 0; r < up.Rows; r++)
        {
            for (var c = 0; c < up.Columns; c++)
            {
                up[r, c] = SupportOf(this, r, c) == 4;
            }
        }

        return up;
    }

    public Mask And(Mask other) => Combine(other, (a, b) => a && b);
    public Mask Or(Mask other) => Combine(other, (a, b) => a || b);
    public Mask Except(Mask other) => Combine(other, (a, b) => a && !b);

    public Mask Clone() => Combine(this, (a, _) => a);

    private Mask Combine(Mask other, Func<bool, bool, bool> op)
    {
        if (other.Layer != Layer)
        {
            throw new ArgumentException($"layer {other.Layer} combined with layer {Layer}");
        }

        var result = new Mask(Layer);
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                result[r, c] = op(this[r, c], other[r, c]);
            }
        }

        return result;
    }

    /// <summary>Number of tile edges that face an empty cell; lower means a smoother outline.</summary>
    public int Perimeter()
    {
        var p = 0;
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                if (!this[r, c])
                {
                    continue;
                }

                p += (this[r - 1, c] ? 0 : 1) + (this[r + 1, c] ? 0 : 1) +
                     (this[r, c - 1] ? 0 : 1) + (this[r, c + 1] ? 0 : 1);
            }
        }

        return p;
    }

    public bool SameAs(Mask other)
    {
        if (other.Layer != Layer)
        {
            return false;
        }

        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                if (this[r, c] != other[r, c])
                {
                    return false;
                }
            }
        }

        return true;
    }
}
