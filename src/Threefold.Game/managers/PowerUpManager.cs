using Pavo.GamePlay;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// The three power-ups: keeps the undo list (tiles taken from the board, oldest first), raises
/// one event per power-up so the board, the bar and the buttons each do their share, and holds
/// the pending reward of the next rewarded video.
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

    private List<CellItem> m_UndoItems = new();
    private POWERUPS m_RewardPowerup = POWERUPS.None;

    public IReadOnlyList<CellItem> UndoItems => m_UndoItems;

    protected override void OnEnabled()
    {
        m_UndoItems = new List<CellItem>();
        GamePlayManager.onItemSelected += GamePlayManager_OnItemSelected;
    }

    protected override void OnDisabled() => GamePlayManager.onItemSelected -= GamePlayManager_OnItemSelected;

    public void UpdateUndoList(CellItem item) => m_UndoItems.Add(item);

    public void RemoveItemFromUndoList(CellItem item) => m_UndoItems.Remove(item);

    public void PerformUndoOperation(Action<bool> undoAction)
    {
        if (m_UndoItems.Count == 0)
        {
            undoAction(false);
            return;
        }
        var item = m_UndoItems[^1];
        // A tile whose set is complete waits for its removal; taking it back would break the set.
        var bar = GamePlayManager?.gamePlayeView?.resultBar;
        if (bar != null && bar.IsPendingRemoval(item))
        {
            undoAction(false);
            return;
        }
        m_UndoItems.RemoveAt(m_UndoItems.Count - 1);
        // The model takes the same tile back: its undo list is this one less the sets already
        // made, and a set's tiles are refused above until they are gone.
        var gamePlay = GamePlayManager;
        if (gamePlay != null && gamePlay.IsInPlay(item))
        {
            var back = gamePlay.Play!.Undo();
            if (back != item.TileIndex) Log.Error($"Undo took tile {back} back in the rules but tile {item.TileIndex} on screen.");
            gamePlay.SyncBoardList();
        }
        RaiseOnUndoItem(item);
        undoAction(true);
    }

    public void PerformHintOperation(Action<bool> undoAction)
    {
        // An empty board has nothing to hint at.
        if (m_UndoItems.Count > 4 || GamePlayManager == null || GamePlayManager.MCellItems.Count == 0)
        {
            undoAction(false);
            return;
        }
        RaiseOnHintItem();
        undoAction(true);
    }

    public void PerformReshapeOperation(Action<bool>? reshapeAction = null)
    {
        Log.Info("PerformReshapeOperation");
        // With fewer than two tiles on the board there is nothing to exchange.
        if (GamePlayManager == null || GamePlayManager.MCellItems.Count < 2)
        {
            reshapeAction?.Invoke(false);
            return;
        }
        RaiseOnReshapeGrid();
        reshapeAction?.Invoke(true);
    }

    public void SetRewardPowerUP(POWERUPS powerup) => m_RewardPowerup = powerup;
    public POWERUPS GetRewardPowerUp() => m_RewardPowerup;

    private void RaiseOnUndoItem(CellItem item) => onUndoItem?.Invoke(item);
    private void RaiseOnHintItem() => onHintItem?.Invoke();

    private void RaiseOnReshapeGrid()
    {
        Log.Info("riase reshape event");
        onReshapeGrid?.Invoke();
    }

    private void GamePlayManager_OnItemSelected(CellItem item) => UpdateUndoList(item);
}
