using Pavo.GamePlay;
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

    /// <summary>The attempt at the level now in play; its work runs on its clock.</summary>
    public Attempt Attempt { get; } = new();

    /// <summary>The current attempt has ended (won or lost).</summary>
    public bool IsLevelOver => Attempt.IsOver;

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

    public void RaiseOnItemSelectEvent(CellItem item) => onItemSelected?.Invoke(item);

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
        if (n == 0) return;
        var chosen = m_CellItems[Rng.Range(0, n)];
        var hintList = new List<CellItem> { chosen };
        var added = 0;
        foreach (var item in m_CellItems)
        {
            if (added >= 2) break;
            if (item.CellItemId == chosen.CellItemId && item.MGridCellNumber != chosen.MGridCellNumber)
            {
                hintList.Add(item);
                added++;
            }
        }
        for (var k = 0; k < hintList.Count; k++)
        {
            var tile = hintList[k];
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
        if (n < 2) return;
        for (var i = 0; i < h; i++)
        {
            var a = m_CellItems[i];
            var b = m_CellItems[h + i];
            var cellA = GetCell(a);
            var cellB = GetCell(b);
            a.UpdateCell(cellB, a.GetUpperTileIds(), a.GetLowerTileIds());
            b.UpdateCell(cellA, b.GetUpperTileIds(), b.GetLowerTileIds());
        }
    }

    public Cell GetCell(CellItem cellItem) =>
        new(cellItem.CellItemId, cellItem.MGridCellNumber, cellItem.GridLevel, cellItem.MRowId, cellItem.MColId);
}
