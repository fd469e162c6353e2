using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.GamePlay;

/// <summary>
/// One tile: its icon, its button and the shade shown while it is covered. Which tiles cover
/// it and which cells it covers are the rules model's; the presenter locks and frees it.
/// </summary>
public class CellItem : Component
{
    public Image? cellIcon;
    public SceneObject? mask;

    private bool m_IsLocked;
    private Button? m_Button;
    private Pavo.UI.TileLook? m_Look;
    private int m_gridLevel;
    private int m_cellItemId;
    private int m_GridCellNumber;
    private int m_RowId;
    private int m_ColId;

    public int GridLevel { get => m_gridLevel; set => m_gridLevel = value; }
    public int CellItemId { get => m_cellItemId; set => m_cellItemId = value; }
    public int MGridCellNumber { get => m_GridCellNumber; set => m_GridCellNumber = value; }
    public int MRowId { get => m_RowId; set => m_RowId = value; }
    public int MColId { get => m_ColId; set => m_ColId = value; }
    public bool IsLocked => m_IsLocked;

    /// <summary>This tile's number in the board's rules (build order), −1 until it is built.</summary>
    public int TileIndex { get; set; } = -1;
    public Button? Button => m_Button;

    protected override void OnCreated()
    {
        m_Button = GetComponent<Button>();
        m_Look = GetComponent<Pavo.UI.TileLook>();
        m_Button?.OnClick.Add(OnClickItem);
    }

    public void InitCell(Cell cell)
    {
        GridLevel = cell.gridLevelId;
        MGridCellNumber = cell.cellNumber;
        CellItemId = cell.cellItemId;
        MRowId = cell.cellRowId;
        MColId = cell.cellColId;
        RefreshIcon();
        UnLoackItem();
        m_Look?.SetLayer(GridLevel);
    }

    private void RefreshIcon()
    {
        if (cellIcon != null) cellIcon.Sprite = Manager.GridManager!.GetCellItem(CellItemId);
    }

    public void LockItem()
    {
        m_IsLocked = true;
        if (m_Button != null) m_Button.Interactable = false;
        mask?.SetActive(true);
        m_Look?.SetCovered(true);
    }

    public void UnLoackItem()
    {
        m_IsLocked = false;
        if (m_Button != null) m_Button.Interactable = true;
        mask?.SetActive(false);
        m_Look?.SetCovered(false);
    }

    public void ResetTile()
    {
        m_IsLocked = false;
        if (m_Button != null) m_Button.Interactable = true;
        SetCatchesPresses(true);
    }

    /// <summary>A taken tile flies over the board; it must not catch the presses meant for
    /// the tiles it passes over.</summary>
    private void SetCatchesPresses(bool value)
    {
        if (m_Button?.TargetGraphic != null) m_Button.TargetGraphic.RaycastTarget = value;
    }

    public void SelectItemOnHint()
    {
        // A tap that will not count must not uncover the tile: it would stay free under its cover.
        if (Manager.GamePlayManager is { Attempt.IsRunning: false }) return;
        UnLoackItem();
        OnClickItem();
    }

    /// <summary>Another icon set by hand: the model's and the one shown.</summary>
    public void UpdateCell(Cell cell, List<int> upperTileIds, List<int> lowerTileIds)
    {
        var gamePlay = Manager.GamePlayManager;
        if (gamePlay != null && gamePlay.IsInPlay(this)) gamePlay.Play!.SetIcon(TileIndex, cell.cellItemId);
        ShowIcon(cell.cellItemId);
    }

    /// <summary>Shows the icon the model gave this tile (a reshape).</summary>
    public void ShowIcon(int id)
    {
        CellItemId = id;
        RefreshIcon();
    }

    /// <summary>The cell numbers of the tiles on the board that cover this one, as the model has them.</summary>
    public List<int> GetUpperTileIds()
    {
        var list = new List<int>();
        if (Manager.GamePlayManager is not { } gamePlay || !gamePlay.IsInPlay(this)) return list;
        var play = gamePlay.Play!;
        foreach (var a in play.Shape.Above(TileIndex))
            if (play.IsOnBoard(a)) list.Add(play.Shape.Spot(a).CellNumber);
        return list;
    }

    /// <summary>The cell numbers of the layer below that this tile lies on (its two-by-two
    /// block, whether or not they hold a tile); empty on the bottom layer.</summary>
    public List<int> GetLowerTileIds() =>
        Manager.GamePlayManager is { } gamePlay && gamePlay.IsInPlay(this) ? [.. gamePlay.Play!.Shape.LowerCellNumbers(TileIndex)] : [];

    /// <summary>The tile has left the board: its button is off and it catches no presses.</summary>
    public void TakenFromBoard()
    {
        if (m_Button != null) m_Button.Interactable = false;
        SetCatchesPresses(false);
    }

    public void OnClickItem()
    {
        if (m_IsLocked) return;
        // A tap counts only while the attempt runs (not under the second chance or a popup).
        if (Manager.GamePlayManager is { Attempt.IsRunning: false }) return;
        TakenFromBoard();
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.tickClip);
        var gamePlay = Manager.GamePlayManager!;
        if (gamePlay.movingTileHolder != null) Owner.SetParent(gamePlay.movingTileHolder.Owner, keepWorldPosition: true);
        gamePlay.RaiseOnItemSelectEvent(this);
        // Stored inverted: IsVibrationOn true means taps do not vibrate.
        if (!Manager.DataManager!.IsVibrationOn) Device.Vibrate(30, Owner);
    }
}
