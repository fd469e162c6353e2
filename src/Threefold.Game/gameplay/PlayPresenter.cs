using System.Numerics;
using Pavo.Managers;
using Pavo.Rules;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.GamePlay;

/// <summary>
/// Shows the rules model on the scene, and is the only code that applies a selection, an undo, a
/// hint or a reshape to the tiles. The model decides; this frees exactly the tiles a selection
/// uncovered, hands the bar its flight, puts an undone tile back and locks it and what it covers
/// as the model says, and gives tiles the icons the model gave them. The events that tell the
/// rest of the game come after, from the hub and the power-up manager, as before.
/// </summary>
public sealed class PlayPresenter(GamePlayManager hub)
{
    /// <summary>The hint's tiles fly this far apart.</summary>
    public const float HintStep = 0.35f;

    private readonly List<(int Icon, Vector2 At)> m_PictureSpots = new();
    private CellItem[] m_Tiles = [];

    /// <summary>The rules of the board in play.</summary>
    public PlayState? Play { get; private set; }

    /// <summary>The hint's draw to take instead of a random one (a level played again takes the
    /// draw the player's hint had).</summary>
    internal int? ForcedHintDraw { get; set; }

    private ResultBar? Bar => hub.gamePlayeView?.resultBar;

    /// <summary>The tile shown for tile <paramref name="index"/> of the model.</summary>
    public CellItem TileView(int index) => m_Tiles[index];

    /// <summary>True when the tile belongs to the board in play.</summary>
    public bool IsInPlay(CellItem item) =>
        Play != null && item.TileIndex >= 0 && item.TileIndex < m_Tiles.Length && m_Tiles[item.TileIndex] == item;

    /// <summary>A new board: its rules and the tiles that show them, in build order, each locked
    /// or free as the model covers it.</summary>
    public void Begin(PlayState play, CellItem[] tiles)
    {
        Play = play;
        m_Tiles = tiles;
        for (var t = 0; t < tiles.Length; t++) tiles[t].TileIndex = t;
        hub.MCellItems = new List<CellItem>(tiles);
        for (var t = 0; t < play.Shape.TileCount; t++) ShowCovering(m_Tiles[t]);
    }

    /// <summary>
    /// Takes a recorded play again on the board just built (dealt as it was when the play was
    /// recorded: the same <see cref="PlayState.DealtIcons"/>) and shows where it leaves the level,
    /// at once: cleared tiles gone, the bar's tiles standing in it, a set that was waiting for its
    /// removal removed, the icons a reshape gave, and every tile locked as the model covers it.
    /// A tile a full bar had turned away waits over the board, as it did.
    /// </summary>
    public void Replay(IReadOnlyList<PlayAction> actions)
    {
        var play = Play;
        if (play == null) return;
        foreach (var action in actions) play.Apply(action);
        while (play.WaitingSets.Count > 0) play.RemoveSet(play.WaitingSets[0]);
        for (var t = 0; t < m_Tiles.Length; t++)
        {
            var tile = m_Tiles[t];
            if (tile.CellItemId != play.Icon(t)) tile.ShowIcon(play.Icon(t));
            if (play.IsOnBoard(t)) ShowCovering(tile);
            else if (!play.UndoItems.Contains(t)) SceneObject.Destroy(tile.Owner);
            else
            {
                // Taken, by a tap or the hint: shown uncovered, and no longer taking presses.
                tile.UnLoackItem();
                tile.TakenFromBoard();
                if (hub.movingTileHolder != null && !play.BarTiles.Contains(t))
                    tile.Owner.SetParent(hub.movingTileHolder.Owner, keepWorldPosition: true);
            }
        }
        ShowBoardList();
        Bar?.ShowStanding(this);
        hub.Pairs = play.SetsLeft;
    }

    /// <summary>The board list follows the model's: build order, tiles put back at the end.</summary>
    private void ShowBoardList()
    {
        var list = hub.MCellItems;
        list.Clear();
        foreach (var t in Play!.BoardList) list.Add(m_Tiles[t]);
    }

    /// <summary>The model's bar, tile for tile.</summary>
    public void FillBar(List<CellItem> into)
    {
        into.Clear();
        if (Play == null) return;
        foreach (var t in Play.BarTiles) into.Add(m_Tiles[t]);
    }

    /// <summary>The model's sets that wait for their removal, tile for tile.</summary>
    public void FillWaiting(List<CellItem> into)
    {
        into.Clear();
        if (Play == null) return;
        foreach (var set in Play.WaitingSets)
            foreach (var t in set) into.Add(m_Tiles[t]);
    }

    /// <summary>The model's undo list, tile for tile.</summary>
    public void FillUndoList(List<CellItem> into)
    {
        into.Clear();
        if (Play == null) return;
        foreach (var t in Play.UndoItems) into.Add(m_Tiles[t]);
    }

    /// <summary>What the model made of taking <paramref name="item"/>: the tiles it uncovered
    /// are free, the board list follows, and the bar shows the tile's place or its refusal.</summary>
    public void ShowSelection(CellItem item, TapResult result)
    {
        foreach (var t in result.Freed) m_Tiles[t].UnLoackItem();
        ShowBoardList();
        Bar?.ShowTaken(this, item, result);
    }

    /// <summary>The model took <paramref name="item"/> back: the bar lets it go, the board puts it
    /// in its cell, and it and the tiles under it are locked again where the model covers them.</summary>
    public void ShowUndo(CellItem item)
    {
        var play = Play;
        if (play == null) return;
        ShowBoardList();
        Bar?.ShowUndone(this, item);
        Manager.GridManager?.gridView?.ResetUndoCellItem(item);
        ShowCovering(item);
        foreach (var u in play.Shape.Below(item.TileIndex))
            if (play.IsOnBoard(u)) ShowCovering(m_Tiles[u]);
    }

    /// <summary>Locks a tile on the board that the model covers, and frees one it does not.</summary>
    private void ShowCovering(CellItem tile)
    {
        var play = Play!;
        if (!play.IsOnBoard(tile.TileIndex)) return;
        if (play.IsFree(tile.TileIndex)) tile.UnLoackItem();
        else tile.LockItem();
    }

    /// <summary>The hint: a random place in the board list, and its tiles taken one after another
    /// on the attempt's clock (they wait while the attempt does), each as a tap.</summary>
    public void StartHint()
    {
        var play = Play;
        if (play == null || play.BoardList.Count == 0) return;
        var draw = ForcedHintDraw ?? Rng.Range(0, play.BoardList.Count);
        var tiles = play.DrawHint(draw);
        if (tiles.Count > 0) Manager.GetManager<ResumeManager>()?.Record(PlayActionKind.Hint, draw);
        for (var k = 0; k < tiles.Count; k++)
        {
            var index = tiles[k];
            var tile = m_Tiles[index];
            hub.Attempt.After(k * HintStep, () =>
            {
                // The board may have moved on: a tile that was taken meanwhile, cleared or
                // thrown away by a replay is no longer on the board and is not taken again.
                if (!tile.IsAlive || !IsInPlay(tile) || !play.IsOnBoard(index)) return;
                hub.HintSelecting = true;
                try { tile.SelectItemOnHint(); }
                finally { hub.HintSelecting = false; }
            });
        }
    }

    /// <summary>The reshape: the model exchanges the icons, and each picture is seen moving from
    /// the nearest place where one like it lay to its new tile.</summary>
    public void ShowReshape()
    {
        var play = Play;
        Log.Debug(play == null ? 0 : play.BoardList.Count / 2);
        if (play == null || !play.CanReshape) return;
        m_PictureSpots.Clear();
        foreach (var t in play.BoardList)
        {
            var tile = m_Tiles[t];
            if (tile.cellIcon != null) m_PictureSpots.Add((tile.CellItemId, tile.cellIcon.Transform.WorldPosition));
        }
        play.Reshape();
        foreach (var t in play.BoardList)
        {
            var tile = m_Tiles[t];
            if (tile.CellItemId == play.Icon(t)) continue;
            tile.ShowIcon(play.Icon(t));
            var from = TakePictureSpot(tile.CellItemId, tile.cellIcon?.Transform.WorldPosition ?? Vector2.Zero);
            if (from is { } spot) tile.GetComponent<TileMotion>()?.PictureFrom(spot);
        }
    }

    /// <summary>The nearest place where a picture of this icon lay before a shuffle, taken so no
    /// two tiles draw theirs from the same place.</summary>
    private Vector2? TakePictureSpot(int icon, Vector2 near)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < m_PictureSpots.Count; i++)
        {
            if (m_PictureSpots[i].Icon != icon) continue;
            var d = Vector2.DistanceSquared(m_PictureSpots[i].At, near);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0) return null;
        var at = m_PictureSpots[best].At;
        m_PictureSpots.RemoveAt(best);
        return at;
    }
}
