using System.Numerics;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Rules;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>
/// Builds the board of the current level from the deal, bottom layer first, locks every tile
/// that a tile of the layer above covers, frees tiles as their covers are taken, and puts an
/// undone tile back with its covering restored.
/// </summary>
public class GridView : BaseView
{
    /// <summary>Where a tile rests in its slot.</summary>
    public static readonly Vector2 RestingPosition = new(55, -55);

    public SceneObject? cellTemplate;
    /// <summary>Deal only boards that can be cleared without power-ups (settings.json).</summary>
    public bool fairDeals = true;
    /// <summary>Random deals a fair deal tries before it places the board backward from a
    /// clearing play (tests set 0 to take that path at once).</summary>
    internal int randomTries = FairDeal.MaxTries;

    private GridManager? gridManager;
    private int m_TileCounter;
    private BoardShape? m_Shape;
    private int[] m_Icons = [];
    private readonly List<CellItem> m_Built = new();

    protected override void OnCreated() => gridManager = Manager.GridManager;

    protected override void OnEnabled()
    {
        GamePlayManager.onItemSelected += GamePlayView_OnItemSelected;
        GamePlayManager.onReplay += GamePlayManager_OnReplay;
        PowerUpManager.onUndoItem += PowerUpManagerOnOnUndoItem;
        Init();
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onItemSelected -= GamePlayView_OnItemSelected;
        GamePlayManager.onReplay -= GamePlayManager_OnReplay;
        PowerUpManager.onUndoItem -= PowerUpManagerOnOnUndoItem;
    }

    public new void Init()
    {
        gridManager ??= Manager.GridManager;
        if (gridManager == null) return;
        var gamePlay = Manager.GamePlayManager!;
        m_TileCounter = 0;
        m_Built.Clear();
        var grids = gridManager.Grids;
        m_Shape = BoardShape.FromGrids(grids);
        Deal(m_Shape);
        var layers = gridManager._GridDatas;
        for (var i = 0; i < 4 && i < layers.Count; i++)
        {
            var grid = i < grids.Count ? grids[i] : null;
            // Every layer is cleared, also one the new level lacks: its old tiles would stay on
            // screen, tappable, in a level that does not count them.
            ClearGrid(layers[i]);
            if (grid == null) continue;
            var lowerCol = i > 0 && i - 1 < grids.Count && grids[i - 1] != null ? grids[i - 1]!.col : 0;
            SetLevelGrid(layers[i], lowerCol);
        }
        gamePlay.MTiles = m_TileCounter;
        gamePlay.BeginBoard(new PlayState(m_Shape, m_Icons), m_Built.ToArray());
        gamePlay.gamePlayeView?.SetLevelDamaged(m_TileCounter == 0 || m_TileCounter % 3 != 0);
    }

    /// <summary>
    /// The deal, as the model makes it with the game's random numbers: the ids of the sets, then
    /// the tile each goes to. With fair deals, a board the solver finds no clear for within its
    /// count of positions is dealt again, and when the tries are spent the pictures are placed
    /// backward from a clearing play; a board that is not in whole sets is dealt once.
    /// </summary>
    private void Deal(BoardShape shape)
    {
        var random = Runtime.Random;
        var data = Manager.DataManager!;
        var icons = gridManager!.IconCount;
        // Worked out ahead while the level's button waited, when it was for this very deal.
        var deal = gridManager.TakeDealAhead(icons, fairDeals, randomTries, random)
                   ?? FairDeal.ForBoard(shape, gridManager.Grids, data.GridLevel0Col, data.GridRow, icons, random, fairDeals, randomTries);
        gridManager.ReportDeal(deal);
        m_Icons = deal.Icons;
    }

    private void GamePlayManager_OnReplay() => Init();

    private void PowerUpManagerOnOnUndoItem(CellItem item) => ResetUndoCellItem(item);

    /// <summary>The tiles below a taken tile drop it from their covers; the ones the model now
    /// finds free are unlocked.</summary>
    private void GamePlayView_OnItemSelected(CellItem item)
    {
        if (item.GridLevel > 0)
            removeUpperTileFromGrid(item.GetLowerTileIds(), item.MGridCellNumber, item.GridLevel - 1);
    }

    public void ClearGrid(GridData gridData)
    {
        foreach (var slot in gridData.gridCells)
        {
            var tile = slot?.Owner.GetComponentInChildren<CellItem>(includeInactive: true);
            if (tile != null) SceneObject.Destroy(tile.Owner);
        }
    }

    public void SetLevelGrid(GridData gridData, int lowerLevelCol)
    {
        var grid = gridData.grid!;
        for (var c = 0; c < grid.col; c++)
        {
            for (var r = 0; r < grid.row; r++)
            {
                if (grid.grid0[r].rows[c] != 1) continue;
                // The model dealt the tiles in this same order.
                var id = m_TileCounter < m_Icons.Length ? m_Icons[m_TileCounter] : 0;
                var n = c + grid.col * r;
                AddCellInLevelGrid(gridData.gridCells, new Cell(id, n, gridData.gridID, r, c));
                if (gridData.gridID > 0) LockLowerLevelGridCell(c, r, n, lowerLevelCol, gridData.gridID - 1);
                m_TileCounter++;
            }
        }
    }

    public void AddCellInLevelGrid(Transform[] levelGrid, Cell cell)
    {
        var tile = GetNewCell(levelGrid[cell.cellNumber]);
        tile.InitCell(cell);
        m_Built.Add(tile);
    }

    public CellItem GetNewCell(Transform cellParent)
    {
        var obj = SceneObject.Instantiate(cellTemplate!, cellParent.Owner);
        obj.Transform.LocalScale = Vector2.One;
        // The board list is the model's; BeginBoard hands it the tiles once they are all built.
        return obj.GetComponent<CellItem>()!;
    }

    public void LockLowerLevelGridCell(int colId, int rowId, int cellNumber, int lowerLayerCol, int lowerGridId)
    {
        var a = colId + rowId * lowerLayerCol;
        var b = colId + (rowId + 1) * lowerLayerCol;
        LockItemAtIndex(lowerGridId, a, cellNumber);
        LockItemAtIndex(lowerGridId, a + 1, cellNumber);
        LockItemAtIndex(lowerGridId, b, cellNumber);
        LockItemAtIndex(lowerGridId, b + 1, cellNumber);
        var cover = GetCellItem(gridManager!._GridDatas[lowerGridId + 1].gridCells, cellNumber);
        cover?.SetLowerTileIDs([a, a + 1, b, b + 1]);
    }

    public void LockItemAtIndex(int gridIndex, int index, int upperCellId) =>
        GetCellItem(gridManager!._GridDatas[gridIndex].gridCells, index)?.LockItem(upperCellId);

    public CellItem? GetCellItem(Transform[] levelGrid, int index)
    {
        if (index < 0 || index >= levelGrid.Length) return null;
        return levelGrid[index].Owner.GetComponentInChildren<CellItem>(includeInactive: true);
    }

    public void removeUpperTileFromGrid(List<int> lowerTileIDs, int upperTileCellNumber, int lowerGridId)
    {
        var slots = gridManager!._GridDatas[lowerGridId].gridCells;
        foreach (var number in lowerTileIDs)
            GetCellItem(slots, number)?.RemoveUpperTile(upperTileCellNumber);
    }

    /// <summary>
    /// A tile the hint took from under other tiles comes back under them: the model says whether
    /// a tile of the layer above still lies on it, and its covers become exactly those.
    /// </summary>
    private void RelockIfStillCovered(CellItem item)
    {
        var gamePlay = Manager.GamePlayManager;
        var play = gamePlay?.Play;
        if (play == null || m_Shape == null || !gamePlay!.IsInPlay(item)) return;
        var upper = item.GetUpperTileIds();
        upper.Clear();
        foreach (var a in m_Shape.Above(item.TileIndex))
            if (play.IsOnBoard(a)) upper.Add(m_Shape.Spot(a).CellNumber);
        if (!play.IsFree(item.TileIndex)) item.LockItem();
    }

    public void ResetUndoCellItem(CellItem item)
    {
        var slot = gridManager!.GetCellParent(item.GridLevel, item.MGridCellNumber);
        // Where it was drawn (the bar, or on its way there), to glide back from.
        var from = item.Transform.WorldPosition;
        var fromScale = item.Transform.WorldScale;
        item.Owner.SetParent(slot.Owner, keepWorldPosition: false);
        item.Transform.LocalScale = Vector2.One;
        item.Transform.AnchoredPosition = RestingPosition;
        item.ResetTile();
        item.GetComponent<Pavo.UI.TileMotion>()?.ComeBack(from, fromScale);
        RelockIfStillCovered(item);
        if (item.GridLevel > 0)
        {
            var lowerCol = gridManager.Grids[item.GridLevel - 1]?.col ?? 0;
            LockLowerLevelGridCell(item.MColId, item.MRowId, item.MGridCellNumber, lowerCol, item.GridLevel - 1);
        }
    }
}
