using System.Numerics;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Rules;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>
/// Builds the board of the current level from the deal, bottom layer first, and hands it to the
/// rules model, which says from then on which tiles are covered (the presenter shows it); puts an
/// undone tile back into its cell.
/// </summary>
public class GridView : BaseView
{
    public SceneObject? cellTemplate;
    /// <summary>Deal only boards that can be cleared without power-ups (settings.json).</summary>
    public bool fairDeals = true;
    /// <summary>Random deals a fair deal tries before it places the board backward from a
    /// clearing play (tests set 0 to take that path at once).</summary>
    internal int randomTries = FairDeal.MaxTries;

    private GridManager? gridManager;
    private int m_TileCounter;
    private int m_DamageReported;
    private int[] m_Icons = [];
    private readonly List<CellItem> m_Built = new();

    protected override void OnCreated() => gridManager = Manager.GridManager;

    protected override void OnEnabled()
    {
        GamePlayManager.onReplay += GamePlayManager_OnReplay;
        Init();
    }

    protected override void OnDisabled() => GamePlayManager.onReplay -= GamePlayManager_OnReplay;

    public new void Init()
    {
        gridManager ??= Manager.GridManager;
        if (gridManager == null) return;
        var gamePlay = Manager.GamePlayManager!;
        m_TileCounter = 0;
        m_Built.Clear();
        var grids = gridManager.Grids;
        var shape = BoardShape.FromGrids(grids);
        Deal(shape);
        var layers = gridManager._GridDatas;
        for (var i = 0; i < BoardGeometry.Layers && i < layers.Count; i++)
        {
            var grid = i < grids.Count ? grids[i] : null;
            // Every layer is cleared, also one the new level lacks: its old tiles would stay on
            // screen, tappable, in a level that does not count them.
            ClearGrid(layers[i]);
            if (grid != null) SetLevelGrid(layers[i]);
        }
        gamePlay.MTiles = m_TileCounter;
        // Staged: a set waits for its removal from the screen, and the bar decides at a landing.
        gamePlay.BeginBoard(new PlayState(shape, m_Icons, staged: true), m_Built.ToArray());
        var damaged = m_TileCounter == 0 || m_TileCounter % 3 != 0;
        gamePlay.gamePlayeView?.SetLevelDamaged(damaged);
        if (damaged) ReportDamage(gridManager);
    }

    /// <summary>One line for a board that can never be won, once per level, unless reading its
    /// files said already what is wrong with them.</summary>
    private void ReportDamage(GridManager grids)
    {
        var level = Manager.GamePlayManager!.LevelInPlay;
        if (m_DamageReported == level || grids.LoadedLevel != level || grids.LayoutsReported) return;
        m_DamageReported = level;
        var folder = Path.GetDirectoryName(Runtime.Assets.FullPath(LevelBoards.GridPath(level, 0), ".json"));
        Log.Error(m_TileCounter == 0
            ? $"Level {level} in {folder} has no tiles, so it can never be finished."
            : $"Level {level} in {folder} has {m_TileCounter} tile{(m_TileCounter == 1 ? "" : "s")}, not a whole number of sets of three, so it can never be finished.");
    }

    /// <summary>
    /// The deal, as the model makes it with the game's random numbers: the ids of the sets, then
    /// the tile each goes to. With fair deals, a board the solver finds no clear for within its
    /// count of positions is dealt again, and when the tries are spent the pictures are placed
    /// backward from a clearing play; a board that is not in whole sets is dealt once.
    /// </summary>
    private void Deal(BoardShape shape)
    {
        var random = Manager.GamePlayManager!.DealRandom();
        var data = Manager.DataManager!;
        var icons = gridManager!.IconCount;
        // A level played again after a close takes the board as it was dealt.
        if (Manager.GetManager<ResumeManager>()?.TakeDeal() is { } kept)
        {
            m_Icons = (int[])kept.Clone();
            Manager.GamePlayManager!.Pairs = kept.Length / 3;
            return;
        }
        // Worked out ahead while the level's button waited, when it was for this very deal.
        var deal = gridManager.TakeDealAhead(icons, fairDeals, randomTries, random)
                   ?? FairDeal.ForBoard(shape, gridManager.Grids, data.Board.Columns, data.Board.Rows, icons, random, fairDeals, randomTries);
        gridManager.ReportDeal(deal);
        m_Icons = deal.Icons;
    }

    private void GamePlayManager_OnReplay() => Init();

    public void ClearGrid(GridData gridData)
    {
        foreach (var slot in gridData.gridCells)
        {
            var tile = slot?.Owner.GetComponentInChildren<CellItem>(includeInactive: true);
            if (tile != null) SceneObject.Destroy(tile.Owner);
        }
    }

    public void SetLevelGrid(GridData gridData)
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

    /// <summary>Puts an undone tile back into its cell, gliding from where it was drawn; the
    /// presenter then locks it and what it covers as the model says.</summary>
    public void ResetUndoCellItem(CellItem item)
    {
        var slot = gridManager!.GetCellParent(item.GridLevel, item.MGridCellNumber);
        // Where it was drawn (the bar, or on its way there), to glide back from.
        var from = item.Transform.WorldPosition;
        var fromScale = item.Transform.WorldScale;
        item.Owner.SetParent(slot.Owner, keepWorldPosition: false);
        item.Transform.LocalScale = Vector2.One;
        item.Transform.AnchoredPosition = Manager.DataManager!.Board.RestingPosition;
        item.ResetTile();
        item.GetComponent<Pavo.UI.TileMotion>()?.ComeBack(from, fromScale);
    }
}
