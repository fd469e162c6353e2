namespace Pavo.GamePlay;

/// <summary>Which icon a tile shows and where it lies.</summary>
public readonly struct Cell(int cellItemId, int cellNumber, int gridLevelId, int cellRowId, int cellColId)
{
    public readonly int cellItemId = cellItemId;
    public readonly int cellNumber = cellNumber;
    public readonly int gridLevelId = gridLevelId;
    public readonly int cellRowId = cellRowId;
    public readonly int cellColId = cellColId;
}
