using Pavo.GamePlay;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// The three power-ups: shows the undo list (the rules model's: tiles taken from the board,
/// oldest first), asks the model whether each power-up may act, raises one event per power-up
/// once it has, and holds the pending reward of the next rewarded video.
/// </summary>
public class PowerUpManager : Manager
{
    public delegate void OnUndoItem(CellItem item);
    public delegate void OnHintItem();
    public delegate void OnReshapeGrid();

    public static event OnUndoItem? onUndoItem;
    public static event OnHintItem? onHintItem;
    public static event OnReshapeGrid? onReshapeGrid;

    /// <summary>Empties the power-up events, as a fresh process has them (the bootstrap, around
    /// each game).</summary>
    internal static void ResetEvents()
    {
        onUndoItem = null;
        onHintItem = null;
        onReshapeGrid = null;
    }

    private readonly List<CellItem> m_UndoItems = new();
    private POWERUPS m_RewardPowerup = POWERUPS.None;

    /// <summary>The model's undo list, as the tiles that show it.</summary>
    public IReadOnlyList<CellItem> UndoItems
    {
        get
        {
            ShowUndoList();
            return m_UndoItems;
        }
    }

    protected override void OnEnabled() => GamePlayManager.onItemSelected += GamePlayManager_OnItemSelected;

    protected override void OnDisabled() => GamePlayManager.onItemSelected -= GamePlayManager_OnItemSelected;

    /// <summary>A tile was taken: the model put it on its undo list, and the view follows.</summary>
    public void UpdateUndoList(CellItem item) => ShowUndoList();

    /// <summary>A tile left the model's undo list (its set was removed, or it was undone); the view follows.</summary>
    public void RemoveItemFromUndoList(CellItem item) => ShowUndoList();

    // Read afresh from the model whenever it is shown, so it cannot lag behind a new board.
    private void ShowUndoList()
    {
        if (GamePlayManager is { } gamePlay) gamePlay.Presenter.FillUndoList(m_UndoItems);
        else m_UndoItems.Clear();
    }

    /// <summary>The model takes back its last tile, unless there is none or its set waits for
    /// its removal; the presenter shows it, then the event tells the buttons.</summary>
    public void PerformUndoOperation(Action<bool> undoAction)
    {
        var gamePlay = GamePlayManager;
        var tile = gamePlay?.Play?.Undo() ?? -1;
        if (tile < 0)
        {
            undoAction(false);
            return;
        }
        var item = gamePlay!.TileView(tile);
        GetManager<ResumeManager>()?.Record(Pavo.Rules.PlayActionKind.Undo);
        gamePlay.Presenter.ShowUndo(item);
        RaiseOnUndoItem(item);
        undoAction(true);
    }

    public void PerformHintOperation(Action<bool> undoAction)
    {
        if (GamePlayManager?.Play is not { CanHint: true })
        {
            undoAction(false);
            return;
        }
        RaiseOnHintItem();
        undoAction(true);
    }

    public void PerformReshapeOperation(Action<bool>? reshapeAction = null)
    {
        Log.Debug("PerformReshapeOperation");
        if (GamePlayManager?.Play is not { CanReshape: true })
        {
            reshapeAction?.Invoke(false);
            return;
        }
        GetManager<ResumeManager>()?.Record(Pavo.Rules.PlayActionKind.Reshape);
        RaiseOnReshapeGrid();
        reshapeAction?.Invoke(true);
    }

    public void SetRewardPowerUP(POWERUPS powerup) => m_RewardPowerup = powerup;
    public POWERUPS GetRewardPowerUp() => m_RewardPowerup;

    private void RaiseOnUndoItem(CellItem item) => onUndoItem?.Invoke(item);
    private void RaiseOnHintItem() => onHintItem?.Invoke();

    private void RaiseOnReshapeGrid()
    {
        Log.Debug("riase reshape event");
        onReshapeGrid?.Invoke();
    }

    private void GamePlayManager_OnItemSelected(CellItem item) => UpdateUndoList(item);
}
