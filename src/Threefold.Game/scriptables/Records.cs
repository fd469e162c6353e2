namespace Pavo.Scriptables;

/// <summary>The layout of one layer of one level.</summary>
public sealed class LevelGrid
{
    public LevelDataRow[] grid0 = [];
    public int col;
    public int row;

    /// <summary>Number of cells that hold a tile.</summary>
    public int CountTiles()
    {
        var n = 0;
        foreach (var r in grid0)
            if (r?.rows != null)
                foreach (var v in r.rows) if (v == 1) n++;
        return n;
    }

    /// <summary>Why the record cannot be used, or null when its rows match its bounds and
    /// every cell holds 0 or 1.</summary>
    public string? Problem()
    {
        if (col <= 0 || row <= 0) return $"bounds {col} x {row} are not positive";
        if (grid0 == null || grid0.Length < row) return $"has {grid0?.Length ?? 0} rows, expected {row}";
        for (var r = 0; r < row; r++)
        {
            var entries = grid0[r]?.rows;
            if (entries == null || entries.Length != col) return $"row {r} has {entries?.Length ?? 0} entries, expected {col}";
            for (var c = 0; c < col; c++)
                if (entries[c] is not (0 or 1)) return $"row {r}, column {c} holds {entries[c]}, which is neither 0 (no tile) nor 1 (a tile)";
        }
        return null;
    }

    /// <summary>Why the layout does not fit a layer of <paramref name="cols"/> × <paramref name="rows"/>, or null.</summary>
    public string? BoundsProblem(int cols, int rows) =>
        col > cols || row > rows ? $"is {col} x {row}, larger than its layer's {cols} x {rows}" : null;

    /// <summary>True when both are missing, or both have the same bounds and rows.</summary>
    public static bool SameLayout(LevelGrid? a, LevelGrid? b)
    {
        if (a == null || b == null) return a == b;
        if (a.col != b.col || a.row != b.row || a.grid0.Length != b.grid0.Length) return false;
        for (var r = 0; r < a.grid0.Length; r++)
        {
            var x = a.grid0[r]?.rows;
            var y = b.grid0[r]?.rows;
            if (x == null || y == null ? x != y : !x.AsSpan().SequenceEqual(y)) return false;
        }
        return true;
    }
}
