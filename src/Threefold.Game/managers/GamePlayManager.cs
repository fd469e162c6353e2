using Pavo.GamePlay;
using Pavo.Rules;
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
    public PlayState? Play => Presenter.Play;

    /// <summary>The one code that shows the model's steps on the scene; it holds the model and
    /// the tiles that show it.</summary>
    public PlayPresenter Presenter { get; }

    public GamePlayManager() => Presenter = new PlayPresenter(this);

    /// <summary>The tile shown for tile <paramref name="index"/> of the model.</summary>
    public CellItem TileView(int index) => Presenter.TileView(index);

    /// <summary>A new board: its rules and the tiles that show them, in build order, each
    /// locked as the rules cover it.</summary>
    public void BeginBoard(PlayState play, CellItem[] tiles)
    {
        Presenter.Begin(play, tiles);
        // A new board is a new attempt: the level kept across a close is this one from now on.
        GetManager<ResumeManager>()?.Begin();
    }

    /// <summary>True when the tile belongs to the board in play.</summary>
    public bool IsInPlay(CellItem item) => Presenter.IsInPlay(item);

    /// <summary>The attempt at the level now in play; its work runs on its clock.</summary>
    public Attempt Attempt { get; } = new();

    public int GetCategoryIndex() => (int)m_Category;

    /// <summary>The day's challenge when that is what is in play; null for a level of the map.</summary>
    [RuntimeState] public DailyDeal? Daily;

    /// <summary>The level is played as a trial (a locked level opened straight away): it counts
    /// towards no record.</summary>
    public bool IsTrial => Runtime.Preferences is TrialPreferences;

    /// <summary>The level whose board is in play: the stored <c>GameLevel</c>, or the daily
    /// challenge's level, which leaves that key alone.</summary>
    public int LevelInPlay => Daily?.Level ?? DataManager!.GameLevel;

    /// <summary>Where the board's deal draws from: the game's random numbers, or for the daily
    /// challenge a source seeded from its day afresh for every deal, so each start of the day
    /// deals the same board.</summary>
    public RandomSource DealRandom() => Daily is { } daily ? new RandomSource(daily.Seed) : Runtime.Random;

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

    /// <summary>The model takes the tile, the presenter shows what that did, then the event
    /// tells the rest (the undo list's view, the sounds).</summary>
    public void RaiseOnItemSelectEvent(CellItem item)
    {
        if (Presenter.IsInPlay(item))
        {
            var play = Presenter.Play!;
            // A tile that has already left the board cannot be taken twice.
            if (!play.IsOnBoard(item.TileIndex)) return;
            var result = play.Select(item.TileIndex);
            if (!HintSelecting) GetManager<ResumeManager>()?.Record(PlayActionKind.Select, item.TileIndex);
            Presenter.ShowSelection(item, result);
        }
        onItemSelected?.Invoke(item);
    }

    public void RaisLevelCompleteEvent()
    {
        // A won or lost level is not continued after a close.
        GetManager<ResumeManager>()?.End();
        m_IsLevelComplete = true;
        Attempt.End(AttemptEnd.Won);
        onLevelComplete?.Invoke();
    }

    public void RaisLevelFailedEvent()
    {
        GetManager<ResumeManager>()?.End();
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

    /// <summary>True while the hint takes its tiles: those are the hint's, not the player's taps.</summary>
    internal bool HintSelecting { get; set; }

    /// <summary>The video of the second chance paid: the clock starts again at full time with
    /// three stars and the board as it was, once, for the attempt that waits for it.</summary>
    public void GrantSecondChance()
    {
        if (!Attempt.TakeSecondChance()) return;
        var timer = UiManager?.GetView<GamePlayView>()?.levelTimer;
        timer?.DisableTimer();
        RaisOneMoreChance();
        timer?.GamePlayManager_onOneMoreChance();
    }

    public void RaisOneMoreChance()
    {
        m_Stars = 3;
        if (Presenter.Play != null) GetManager<ResumeManager>()?.Record(PlayActionKind.SecondChance);
        Presenter.Play?.TakeSecondChance();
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
        var level = LevelInPlay;
        var times = StarTimesOf(level, GridManager?.CountLoadedTiles() ?? 0);
        if (ltData?.star3Time.ContainsKey(level) == true) return times;

        // A level without an entry is a content error; play on with times from its size.
        // Without a table at all, its loading has said so already.
        if (ltData != null && m_ReportedMissingTimes != level && !ltData.dropped.Contains(level))
        {
            m_ReportedMissingTimes = level;
            Log.Error($"No star times for level {level}; using times derived from its tile count.");
        }
        return times;
    }

    /// <summary>[star1Time, star2Time, star3Time] of a level of <paramref name="tiles"/> tiles:
    /// its entry in the table, else times from its size.</summary>
    public List<float> StarTimesOf(int level, int tiles)
    {
        if (ltData != null && ltData.star3Time.TryGetValue(level, out var entry))
            return [entry.star1Time, entry.star2Time, entry.star3Time];
        var star1 = DefaultLimit(tiles);
        return [star1, RoundTo5(star1 * 0.75f), RoundTo5(star1 * 0.5f)];
    }

    /// <summary>A generous limit for a board of <paramref name="tiles"/> tiles.</summary>
    public static float DefaultLimit(int tiles) => RoundTo5(30 + 2f * tiles);

    private static float RoundTo5(float seconds) => MathF.Max(5, MathF.Round(seconds / 5) * 5);

    public void LevelFailedByTime() => EndAttempt(AttemptEnd.TimeUp);

    // ---- hint and reshape ----

    private void PowerUpManagerOnOnHintItem() => Presenter.StartHint();

    private void PowerUpManagerOnOnReshapeGrid() => Presenter.ShowReshape();

    public Cell GetCell(CellItem cellItem) =>
        new(cellItem.CellItemId, cellItem.MGridCellNumber, cellItem.GridLevel, cellItem.MRowId, cellItem.MColId);
}
