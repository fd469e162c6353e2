using Pavo.Scriptables;

namespace Pavo.Rules;

/// <summary>
/// The tiles of a level's layouts in build order (bottom layer first, each layer column by
/// column, rows within a column) and which tile lies on which. A tile lies on the two-by-two
/// block of the layer directly below; tiles two layers up cover nothing of it.
/// </summary>
public sealed class BoardShape
{
    private readonly TileSpot[] m_Spots;
    private readonly int[][] m_Below;
    private readonly int[][] m_Above;
    private readonly int[] m_LayerColumns;

    private BoardShape(TileSpot[] spots, int[][] below, int[][] above, int[] layerColumns)
    {
        m_Spots = spots;
        m_Below = below;
        m_Above = above;
        m_LayerColumns = layerColumns;
    }

    public int TileCount => m_Spots.Length;
    public TileSpot Spot(int tile) => m_Spots[tile];

    /// <summary>Tiles of the layer below that <paramref name="tile"/> lies on.</summary>
    public IReadOnlyList<int> Below(int tile) => m_Below[tile];

    /// <summary>Tiles of the layer above that lie on <paramref name="tile"/>.</summary>
    public IReadOnlyList<int> Above(int tile) => m_Above[tile];

    /// <summary>The tile in cell <paramref name="cellNumber"/> of <paramref name="layer"/>, or −1.</summary>
    public int IndexOf(int layer, int cellNumber)
    {
        for (var t = 0; t < m_Spots.Length; t++)
            if (m_Spots[t].Layer == layer && m_Spots[t].CellNumber == cellNumber) return t;
        return -1;
    }

    /// <summary>The cell numbers below a tile, in the order the board locks them (the four of
    /// its block, whether or not they hold a tile); empty on the bottom layer.</summary>
    public int[] LowerCellNumbers(int tile)
    {
        var s = m_Spots[tile];
        return s.Layer == 0 ? [] : LowerBlock(s, m_LayerColumns[s.Layer - 1]);
    }

    /// <summary>The two-by-two block of cell numbers under a spot, in a lower layer of
    /// <paramref name="lowerCol"/> columns.</summary>
    private static int[] LowerBlock(TileSpot s, int lowerCol)
    {
        var a = s.Col + s.Row * lowerCol;
        var b = s.Col + (s.Row + 1) * lowerCol;
        return [a, a + 1, b, b + 1];
    }

    /// <summary>The board that the layouts of its layers build; a missing layer (null)
    /// holds no tiles.</summary>
    public static BoardShape FromGrids(IReadOnlyList<LevelGrid?> grids)
    {
        var spots = new List<TileSpot>();
        var columns = new int[BoardGeometry.Layers];
        var byCell = new Dictionary<(int Layer, int Cell), int>();
        for (var k = 0; k < BoardGeometry.Layers && k < grids.Count; k++)
        {
            var grid = grids[k];
            if (grid == null) continue;
            columns[k] = grid.col;
            for (var c = 0; c < grid.col; c++)
            {
                for (var r = 0; r < grid.row; r++)
                {
                    if (r >= grid.grid0.Length || grid.grid0[r]?.rows == null || c >= grid.grid0[r].rows.Length) continue;
                    if (grid.grid0[r].rows[c] != 1) continue;
                    var n = c + grid.col * r;
                    byCell[(k, n)] = spots.Count;
                    spots.Add(new TileSpot(k, r, c, n));
                }
            }
        }

        var below = new int[spots.Count][];
        var above = new List<int>[spots.Count];
        for (var t = 0; t < spots.Count; t++) above[t] = new List<int>();
        for (var t = 0; t < spots.Count; t++)
        {
            var s = spots[t];
            var lower = new List<int>(4);
            if (s.Layer > 0)
            {
                foreach (var n in LowerBlock(s, columns[s.Layer - 1]))
                {
                    if (!byCell.TryGetValue((s.Layer - 1, n), out var u) || lower.Contains(u)) continue;
                    lower.Add(u);
                    above[u].Add(t);
                }
            }
            below[t] = lower.ToArray();
        }

        var aboveArrays = new int[spots.Count][];
        for (var t = 0; t < spots.Count; t++) aboveArrays[t] = above[t].ToArray();
        return new BoardShape(spots.ToArray(), below, aboveArrays, columns);
    }
}
