using System.Numerics;
using Pavo.GamePlay;
using Pavo.Rules;
using Pavo.Scriptables;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// The hub of a level in play: the shared state (tiles on the board, tiles built, category,
/// sets left, stars held, won or lost) and the five level events. Each raise method first sets
/// the state that its event implies.
/// </summary>
public class GamePlayManager : Manager, IFrameUpdate
{
    public delegate void OnItemSelect(CellItem item);
    public delegate void OnLevelComplete();
    public delegate void OnLevelFailed();
    public delegate void OnReplay();
    public delegate void OnOneMoreChance();

    public static event OnItemSelect? onItemSelected;
    public static event OnLevelComplete? onLevelComplete;
    public static event OnLevelFailed? onLevelFailed;
    public static event OnReplay? onReplay;
    public static event OnOneMoreChance? onOneMoreChance;

    /// <summary>Empties the level events, as a fresh process has them (the bootstrap, around
    /// each game).</summary>
    internal static void ResetEvents()
    {
        onItemSelected = null;
        onLevelComplete = null;
        onLevelFailed = null;
        onReplay = null;
        onOneMoreChance = null;
    }

    public bool IsDevelopment;
    public GamePlayView? gamePlayeView;
    public LevelData? lData;
    public LevelTimeData? ltData;
    public Transform? movingTileHolder;

    private bool m_IsLevelComplete;
    private int m_Tiles;
    private CATEGORY m_Category;
    private List<CellItem> m_CellItems = new();
    private int m_Pairs;
    private int m_Stars = 3;
    private int m_ReportedMissingTimes;
    private PlayState? m_Play;
    private CellItem[] m_TileViews = [];

    public bool MIsLevelComplete { get => m_IsLevelComplete; set => m_IsLevelComplete = value; }
    public int MTiles { get => m_Tiles; set => m_Tiles = value; }
    public CATEGORY MCategory { get => m_Category; set => m_Category = value; }
    public List<CellItem> MCellItems { get => m_CellItems; set => m_CellItems = value; }

    public int Pairs
    {
        get => m_Pairs;
        set
        {
            m_Pairs = value;
            gamePlayeView?.UpdatePair(value);
        }
    }

    public int Stars { get => m_Stars; set => m_Stars = value; }

    /// <summary>The rules of the board in play: the scene shows what this decides.</summary>
    public PlayState? Play => m_Play;

    /// <summary>What the model made of the last selection (read by the bar and the board).</summary>
    public TapResult LastSelection { get; private set; }

    /// <summary>The tile shown for tile <paramref name="index"/> of the model.</summary>
    public CellItem TileView(int index) => m_TileViews[index];

    /// <summary>A new board: its rules and the tiles that show them, in build order.</summary>
    public void BeginBoard(PlayState play, CellItem[] tiles)
    {
        m_Play = play;
        m_TileViews = tiles;
        for (var t = 0; t < tiles.Length; t++) tiles[t].TileIndex = t;
        m_CellItems = new List<CellItem>(tiles);
    }

    /// <summary>The board list follows the model's: build order, tiles put back at the end.
    /// This is the only place that writes it during play.</summary>
    public void SyncBoardList()
    {
        if (m_Play == null) return;
        m_CellItems.Clear();
        foreach (var t in m_Play.BoardList) m_CellItems.Add(m_TileViews[t]);
    }

    /// <summary>True when the tile belongs to the board in play.</summary>
    public bool IsInPlay(CellItem item) =>
        m_Play != null && item.TileIndex >= 0 && item.TileIndex < m_TileViews.Length && m_TileViews[item.TileIndex] == item;

    /// <summary>The attempt at the level now in play; its work runs on its clock.</summary>
    public Attempt Attempt { get; } = new();

    public int GetCategoryIndex() => (int)m_Category;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The picture set the player chose holds across scene loads and restarts.
        m_Category = (CATEGORY)(DataManager?.Category ?? 0);
    }

    protected override void OnEnabled()
    {
        PowerUpManager.onHintItem += PowerUpManagerOnOnHintItem;
        PowerUpManager.onReshapeGrid += PowerUpManagerOnOnReshapeGrid;
    }

    protected override void OnDisabled()
    {
        PowerUpManager.onHintItem -= PowerUpManagerOnOnHintItem;
        PowerUpManager.onReshapeGrid -= PowerUpManagerOnOnReshapeGrid;
    }

    protected override void OnFirstFrame() => Init();

    void IFrameUpdate.OnFrame() => Attempt.RunDueCalls();

    public void Init()
    {
        var data = DataManager!;
        data.SetLevelAsUnlocked(1);
        if (!IsDevelopment) return;
        for (var level = 0; level <= 64; level++) data.SetLevelAsUnlocked(level);
    }

    public void RaiseOnItemSelectEvent(CellItem item)
    {
        if (IsInPlay(item))
        {
            // A tile that has already left the board cannot be taken twice.
            if (!m_Play!.IsOnBoard(item.TileIndex)) return;
            LastSelection = m_Play.Select(item.TileIndex);
            SyncBoardList();
        }
        onItemSelected?.Invoke(item);
    }

    public void RaisLevelCompleteEvent()
    {
        m_IsLevelComplete = true;
        Attempt.End(AttemptEnd.Won);
        onLevelComplete?.Invoke();
    }

    public void RaisLevelFailedEvent()
    {
        m_IsLevelComplete = false;
        Attempt.End(AttemptEnd.Lost);
        onLevelFailed?.Invoke();
    }

    public void RaisOnReplay()
    {
        m_Stars = 3;
        Attempt.Begin();
        GridManager?.InitGrid();
        onReplay?.Invoke();
    }

    public void RaisOneMoreChance()
    {
        m_Stars = 3;
        onOneMoreChance?.Invoke();
    }

    /// <summary>Ends the attempt with its event and the result screen, once: whatever comes later
    /// for the same attempt changes nothing.</summary>
    public bool EndAttempt(AttemptEnd how)
    {
        if (!Attempt.End(how)) return false;
        if (how == AttemptEnd.Won) RaisLevelCompleteEvent();
        else RaisLevelFailedEvent();
        UiManager?.GetView<LevelCompleteView>()?.Show();
        return true;
    }

    /// <summary>The last set has left the board. Cleared while the clock still shows time, the
    /// attempt is won: the clock stands still (its time and stars are the ones kept) and no
    /// time-out follows in the short wait before the win is told. A clock that had already
    /// run out keeps its time-out, which comes a few steps after zero.</summary>
    public void BoardCleared()
    {
        var timer = UiManager?.GetView<GamePlayView>()?.levelTimer;
        if (timer == null || timer.Seconds > 0) Attempt.ClearBoard();
    }

    /// <summary>The time ran out with a video ready. The clock stops now, not when the screen has
    /// finished opening, so the player may choose at any moment it is up.</summary>
    public void OfferSecondChance()
    {
        if (!Attempt.OfferSecondChance()) return;
        UiManager?.GetView<GamePlayView>()?.levelTimer?.DisableTimer();
        UiManager?.ShowView<OneMoreChanceView>();
    }

    /// <summary>The second-chance video will not pay (it failed to show or was closed early): the
    /// attempt ends as a time-out would have.</summary>
    public void SecondChanceLost()
    {
        if (Attempt.Phase == AttemptPhase.WatchingVideo) EndAttempt(AttemptEnd.TimeUp);
    }

    /// <summary>Hides the gameplay screen and shows it again, which starts it afresh.</summary>
    public void OnLevelRestart()
    {
        gamePlayeView?.Hide();
        gamePlayeView?.Show();
    }

    // ---- the clock's part ----

    /// <summary>[star1Time, star2Time, star3Time] of the stored level.</summary>
    public List<float> GetLevelStarTimes()
    {
        var level = DataManager!.GameLevel;
        if (ltData != null && ltData.star3Time.TryGetValue(level, out var entry))
            return [entry.star1Time, entry.star2Time, entry.star3Time];

        // A level without an entry is a content error; play on with times from its size.
        if (m_ReportedMissingTimes != level && ltData?.dropped.Contains(level) != true)
        {
            m_ReportedMissingTimes = level;
            Log.Error($"No star times for level {level}; using times derived from its tile count.");
        }
        var tiles = GridManager?.CountLoadedTiles() ?? 0;
        var star1 = DefaultLimit(tiles);
        return [star1, RoundTo5(star1 * 0.75f), RoundTo5(star1 * 0.5f)];
    }

    /// <summary>A generous limit for a board of <paramref name="tiles"/> tiles.</summary>
    public static float DefaultLimit(int tiles) => RoundTo5(30 + 2f * tiles);

    private static float RoundTo5(float seconds) => MathF.Max(5, MathF.Round(seconds / 5) * 5);

    public void LevelFailedByTime() => EndAttempt(AttemptEnd.TimeUp);

    // ---- hint and reshape ----

    private void PowerUpManagerOnOnHintItem()
    {
        var n = m_CellItems.Count;
        if (n == 0 || m_Play == null) return;
        var hintList = m_Play.HintTiles(Rng.Range(0, n));
        for (var k = 0; k < hintList.Count; k++)
        {
            var tile = m_TileViews[hintList[k]];
            // On the attempt's clock: the selections wait while the attempt does.
            Attempt.After(k * 0.35f, () =>
            {
                // The board may have moved on: a tile that was taken meanwhile, cleared or
                // thrown away by a replay is no longer on the board and is not taken again.
                if (!tile.IsAlive || !m_CellItems.Contains(tile)) return;
                tile.SelectItemOnHint();
            });
        }
    }

    private void PowerUpManagerOnOnReshapeGrid()
    {
        var n = m_CellItems.Count;
        var h = n / 2;
        Log.Info(h);
        if (n < 2 || m_Play == null) return;
        // Where each picture lies before the exchange, so each can be seen moving to its new tile.
        m_PictureSpots.Clear();
        foreach (var t in m_Play.BoardList)
        {
            var tile = m_TileViews[t];
            if (tile.cellIcon != null) m_PictureSpots.Add((tile.CellItemId, tile.cellIcon.Transform.WorldPosition));
        }
        m_Play.Reshape();
        foreach (var t in m_Play.BoardList)
        {
            var tile = m_TileViews[t];
            if (tile.CellItemId == m_Play.Icon(t)) continue;
            var cell = GetCell(tile);
            tile.UpdateCell(new Cell(m_Play.Icon(t), cell.cellNumber, cell.gridLevelId, cell.cellRowId, cell.cellColId),
                tile.GetUpperTileIds(), tile.GetLowerTileIds());
            var from = TakePictureSpot(tile.CellItemId, tile.cellIcon?.Transform.WorldPosition ?? Vector2.Zero);
            if (from is { } spot) tile.GetComponent<Pavo.UI.TileMotion>()?.PictureFrom(spot);
        }
    }

    private readonly List<(int Icon, Vector2 At)> m_PictureSpots = new();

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

    public Cell GetCell(CellItem cellItem) =>
        new(cellItem.CellItemId, cellItem.MGridCellNumber, cellItem.GridLevel, cellItem.MRowId, cellItem.MColId);
}
