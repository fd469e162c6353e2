using System.Globalization;
using Pavo.GamePlay;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// The player's records: per level and picture set the best time, games and wins; totals of
/// games, wins, play time, win streaks and power-ups; and the daily challenge's record and day
/// streak. A game is an attempt that ends won or lost; leaving a level in play (restart, home)
/// ends it as lost, while closing the game leaves it open. A trial counts for nothing.
/// Everything lives in the preferences under keys of its own (whole numbers: times in
/// milliseconds, days as yyyymmdd), read afresh on every access; a key never written reads as 0.
/// </summary>
public class RecordsManager : Manager
{
    public const string kBestTime = "BestTime";
    public const string kAttempts = "Attempts";
    public const string kWins = "Wins";
    public const string kGamesPlayed = "GamesPlayed";
    public const string kGamesWon = "GamesWon";
    public const string kPlayTime = "PlayTime";
    public const string kWinStreak = "WinStreak";
    public const string kBestWinStreak = "BestWinStreak";
    public const string kPowerUpsUsed = "PowerUpsUsed";
    public const string kDailyDate = "DailyDate";
    public const string kDailyBestTime = "DailyBestTime";
    public const string kDailyStars = "DailyStars";
    public const string kDailyStreak = "DailyStreak";
    public const string kDailyBestStreak = "DailyBestStreak";
    public const string kDailyDays = "DailyDays";

    /// <summary>Levels there are; the daily challenge picks among them.</summary>
    public int levelCount = 80;

    public static readonly int SetCount = Enum.GetValues<CATEGORY>().Length;

    // The game in play, from its start to its end.
    private bool m_open;
    private bool m_trial;
    private bool m_secondChance;
    private int m_level;
    private int m_set;
    private DailyDeal? m_daily;
    private double m_startedAt;

    /// <summary>What the last ended game did; none before the first, nor for a game in play.</summary>
    public GameRecord? LastGame { get; private set; }

    public bool GameOpen => m_open;

    protected override void OnEnabled()
    {
        GamePlayManager.onLevelComplete += GamePlayManager_OnLevelComplete;
        GamePlayManager.onLevelFailed += GamePlayManager_OnLevelFailed;
        GamePlayManager.onOneMoreChance += GamePlayManager_OnOneMoreChance;
        PowerUpManager.onUndoItem += PowerUpManager_OnUndoItem;
        PowerUpManager.onHintItem += PowerUpManager_OnPowerUp;
        PowerUpManager.onReshapeGrid += PowerUpManager_OnPowerUp;
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onLevelComplete -= GamePlayManager_OnLevelComplete;
        GamePlayManager.onLevelFailed -= GamePlayManager_OnLevelFailed;
        GamePlayManager.onOneMoreChance -= GamePlayManager_OnOneMoreChance;
        PowerUpManager.onUndoItem -= PowerUpManager_OnUndoItem;
        PowerUpManager.onHintItem -= PowerUpManager_OnPowerUp;
        PowerUpManager.onReshapeGrid -= PowerUpManager_OnPowerUp;
    }

    // ---- the game in play ----

    /// <summary>A level's attempt has begun (its screen shown, or a replay). One still open (a
    /// restart from the pause card) ends as a lost game first.</summary>
    public void GameStarted()
    {
        var gamePlay = GamePlayManager!;
        if (m_open) End(won: false);
        m_open = true;
        m_trial = gamePlay.IsTrial;
        m_secondChance = false;
        m_level = gamePlay.LevelInPlay;
        m_set = (int)gamePlay.MCategory;
        m_daily = gamePlay.Daily;
        m_startedAt = gamePlay.Attempt.Now;
        LastGame = null;
    }

    /// <summary>The player leaves the level in play (home, the map): a game still open is lost.</summary>
    public void GameLeft()
    {
        if (!m_open) return;
        End(won: false);
        Prefs.Save();
    }

    private void GamePlayManager_OnLevelComplete()
    {
        // Finished after the clock ran out: no star, nothing opened, and no win.
        End(won: GamePlayManager!.Stars >= 1);
    }

    private void GamePlayManager_OnLevelFailed() => End(won: false);

    // The clock restarts at full time, so this game's time is no longer a fair best.
    private void GamePlayManager_OnOneMoreChance() => m_secondChance = true;

    private void PowerUpManager_OnUndoItem(CellItem item) => PowerUpManager_OnPowerUp();

    private void PowerUpManager_OnPowerUp()
    {
        // A level continued after a close plays its steps again: those were counted the first time.
        if (m_open && !m_trial && GetManager<ResumeManager>()?.IsReplaying != true) Add(kPowerUpsUsed, 1);
    }

    /// <summary>The game closed in the wait after the last set: the win that was only waiting to
    /// be told counts as the result card would have counted it. At the close the managers may be
    /// gone already, so the caller hands over the level's hub and clock.</summary>
    public void WonAtClose(GamePlayManager gamePlay, LevelTimer? timer)
    {
        if (m_open) End(gamePlay.Stars >= 1, gamePlay, timer);
    }

    private void End(bool won) => End(won, GamePlayManager!, UiManager?.GetView<GamePlayView>()?.levelTimer);

    private void End(bool won, GamePlayManager gamePlay, LevelTimer? timer)
    {
        if (!m_open) return;
        m_open = false;
        var timeMs = won && timer != null ? ToMs(timer.GetMaxTime() - timer.Seconds) : 0;
        if (m_trial)
        {
            LastGame = new GameRecord(won, timeMs, false, 0);
            return;
        }
        Add(kGamesPlayed, 1);
        Add(kPlayTime, ToMs(gamePlay.Attempt.Now - m_startedAt));
        if (won)
        {
            Add(kGamesWon, 1);
            var streak = Add(kWinStreak, 1);
            if (streak > Read(kBestWinStreak)) Prefs.SetInt(kBestWinStreak, streak);
        }
        else Prefs.SetInt(kWinStreak, 0);
        // Only a win on the clock's first run can set a best.
        var timed = won && !m_secondChance;
        LastGame = m_daily is { } daily
            ? RecordDaily(daily.Date, won, timed ? timeMs : 0, won ? gamePlay.Stars : 0)
            : RecordLevel(won, timed ? timeMs : 0);
        // Saved with the result that follows, in the same save as its stars.
    }

    private GameRecord RecordLevel(bool won, int timedMs)
    {
        Add(Key(kAttempts, m_level, m_set), 1);
        if (won) Add(Key(kWins, m_level, m_set), 1);
        return Best(Key(kBestTime, m_level, m_set), won, timedMs);
    }

    /// <summary>Keeps a timed win as the best under <paramref name="key"/> when it is the first
    /// (no "New best" then: there was nothing to beat) or faster than the best.</summary>
    private GameRecord Best(string key, bool won, int timedMs)
    {
        var best = Read(key);
        if (timedMs <= 0) return new GameRecord(won, timedMs, false, best);
        if (best > 0 && timedMs >= best) return new GameRecord(won, timedMs, false, best);
        Prefs.SetInt(key, timedMs);
        return new GameRecord(won, timedMs, best > 0, timedMs);
    }

    /// <summary>
    /// The daily challenge's record is the day's: its best time and stars, kept for the last day
    /// played. A game of a later day starts that day's record and carries the streak on (from the
    /// day before) or starts it again (after a missed day). A game of an earlier day than the last
    /// one recorded (the clock turned back) changes nothing, so it can neither repeat a day's
    /// record nor break the streak.
    /// </summary>
    private GameRecord RecordDaily(int date, bool won, int timedMs, int stars)
    {
        var last = LastDailyDate;
        if (last != 0 && date < last) return new GameRecord(won, timedMs, false, 0);
        if (date != last)
        {
            var streak = last != 0 && GameDate.NextDay(last) == date ? Read(kDailyStreak) + 1 : 1;
            Prefs.SetInt(kDailyStreak, streak);
            if (streak > Read(kDailyBestStreak)) Prefs.SetInt(kDailyBestStreak, streak);
            Add(kDailyDays, 1);
            Prefs.SetInt(kDailyDate, date);
            Prefs.SetInt(kDailyStars, 0);
            Prefs.SetInt(kDailyBestTime, 0);
        }
        if (stars > Read(kDailyStars)) Prefs.SetInt(kDailyStars, stars);
        return Best(kDailyBestTime, won, timedMs);
    }

    // ---- what the records hold ----

    public static string Key(string prefix, int level, int set) =>
        prefix + level.ToString(CultureInfo.InvariantCulture) + set.ToString(CultureInfo.InvariantCulture);

    public int BestTime(int level, int set) => Read(Key(kBestTime, level, set));
    public int Attempts(int level, int set) => Read(Key(kAttempts, level, set));
    public int Wins(int level, int set) => Read(Key(kWins, level, set));

    /// <summary>The level's best time in any picture set (0: none).</summary>
    public int BestTime(int level)
    {
        var best = 0;
        for (var set = 0; set < SetCount; set++)
        {
            var t = BestTime(level, set);
            if (t > 0 && (best == 0 || t < best)) best = t;
        }
        return best;
    }

    public int Attempts(int level) => SumOverSets(kAttempts, level);
    public int Wins(int level) => SumOverSets(kWins, level);

    private int SumOverSets(string prefix, int level)
    {
        var n = 0;
        for (var set = 0; set < SetCount; set++) n = SaturatingAdd(n, Read(Key(prefix, level, set)));
        return n;
    }

    /// <summary>Games and wins over every level in one picture set.</summary>
    public (int Games, int Wins) InSet(int set)
    {
        int games = 0, wins = 0;
        for (var level = 1; level <= levelCount; level++)
        {
            games = SaturatingAdd(games, Attempts(level, set));
            wins = SaturatingAdd(wins, Wins(level, set));
        }
        return (games, wins);
    }

    public int GamesPlayed => Read(kGamesPlayed);
    public int GamesWon => Read(kGamesWon);
    public int PlayTimeMs => Read(kPlayTime);
    public int WinStreak => Read(kWinStreak);
    public int BestWinStreak => Read(kBestWinStreak);
    public int PowerUpsUsed => Read(kPowerUpsUsed);

    // ---- the daily challenge ----

    /// <summary>Today's challenge (the local date).</summary>
    public DailyDeal Today() => DailyDeal.For(GameDate.Today, levelCount);

    /// <summary>The last day a daily challenge was recorded for, 0 for none. A value that names
    /// no day is reported and forgotten, as any damaged key.</summary>
    public int LastDailyDate
    {
        get
        {
            var date = Read(kDailyDate);
            if (date == 0 || GameDate.DateOf(date) != null) return date;
            Drop(kDailyDate, date, "names no day");
            return 0;
        }
    }

    /// <summary>Today's challenge has been played (or the clock stands before the last day
    /// recorded, when nothing more can be recorded).</summary>
    public bool DailyDone(int today)
    {
        var last = LastDailyDate;
        return last != 0 && today <= last;
    }

    /// <summary>The day streak as it stands today: it holds through the day after the last day
    /// played, and a missed day has ended it.</summary>
    public int DailyStreak(int today)
    {
        var last = LastDailyDate;
        if (last == 0) return 0;
        return today <= last || GameDate.NextDay(last) == today ? Read(kDailyStreak) : 0;
    }

    public int DailyBestStreak => Read(kDailyBestStreak);
    public int DailyDays => Read(kDailyDays);
    /// <summary>The last day's best time and stars.</summary>
    public int DailyBestTime => Read(kDailyBestTime);
    public int DailyStars => Read(kDailyStars);

    // ---- reading and writing ----

    /// <summary>A record's whole number; a negative one (an edited or damaged file) is reported
    /// and forgotten, and reads as none, as a bad value of any other key does.</summary>
    private int Read(string key)
    {
        var value = Prefs.GetInt(key, 0);
        if (value >= 0) return value;
        Drop(key, value, "is below zero");
        return 0;
    }

    private void Drop(string key, int value, string why)
    {
        Log.Error($"Stored value '{key}' = {value.ToString(CultureInfo.InvariantCulture)} {why}; it starts again from nothing.");
        Prefs.SetInt(key, 0);
    }

    /// <summary>Adds to a count, which stops at the largest whole number rather than wrapping.</summary>
    private int Add(string key, int amount)
    {
        var value = SaturatingAdd(Read(key), amount);
        Prefs.SetInt(key, value);
        return value;
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + Math.Max(0, b));

    private static int ToMs(double seconds) => (int)Math.Clamp(Math.Round(seconds * 1000.0), 0, int.MaxValue);
}
