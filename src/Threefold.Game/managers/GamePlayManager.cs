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
public class GamePlayManager : Manager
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

    /// <summary>The current attempt has ended (won or lost); a new attempt, a replay or a second
    /// chance clears it. An attempt ends once: a set still on its way when the time ran out does
    /// not turn the loss into a win.</summary>
    public bool IsLevelOver { get; set; }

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
        IsLevelOver = true;
        onLevelComplete?.Invoke();
    }

    public void RaisLevelFailedEvent()
    {
        m_IsLevelComplete = false;
        IsLevelOver = true;
        onLevelFailed?.Invoke();
    }

    public void RaisOnReplay()
    {
        m_Stars = 3;
        IsLevelOver = false;
        GridManager?.InitGrid();
        onReplay?.Invoke();
    }

    public void RaisOneMoreChance()
    {
        m_Stars = 3;
        IsLevelOver = false;
        onOneMoreChance?.Invoke();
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

    public void LevelFailedByTime()
    {
        RaisLevelFailedEvent();
        UiManager?.GetView<LevelCompleteView>()?.Show();
    }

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
            Tween.Delay(k * 0.35f, () =>
            {
                // The board may have moved on: a tile that was taken meanwhile, cleared or
                // thrown away by a replay is no longer on the board and is not taken again.
                if (!tile.IsAlive || !m_CellItems.Contains(tile)) return;
                tile.SelectItemOnHint();
            }, this);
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
