namespace Pavo.Scriptables;

/// <summary>One row of a layout: 1 puts a tile in that column.</summary>
public sealed class LevelDataRow
{
    public int[] rows = [];
}
