using Pavo.SceneSetup;

namespace Threefold.Game.Tests;

/// <summary>Moves for the records' tests: games won, lost, taken again after the time ran out,
/// restarted and left, on a level of three free tiles with a video always ready.</summary>
internal static class RecordMoves
{
    public static RecordsManager Records(this GameHarness g) => g.Get<RecordsManager>();

    /// <summary>Clears the board after <paramref name="wait"/> seconds and waits for the result.</summary>
    public static void WinAfter(this GameHarness g, double wait)
    {
        g.Advance(wait);
        g.TapEach(g.FreeTiles());
        Assert.True(g.RunUntil(g.ResultShown, 5), "no result after the board was cleared");
        g.Advance(0.4);
    }

    public static void Replay(this GameHarness g) => g.Click(g.ButtonOn(g.Result(), "ReplayButton"));
    public static void PauseAnd(this GameHarness g, string button)
    {
        g.Click(g.ButtonOn(g.Get<GamePlayView>(), "PauseButton"));
        g.Advance(0.5);
        g.Click(g.ButtonOn(g.Get<PauseView>(), button));
        g.Frames(2);
    }

    /// <summary>One step of a table row: W{seconds} a win after that wait, L a time-out without the
    /// video, S a time-out, the video and then a quick win, R a restart and H home from the pause
    /// card (the level opened again afterwards). Each ends with a fresh attempt under way, except
    /// the last, which leaves its result card up.</summary>
    public static void Step(this GameHarness g, string step, bool last)
    {
        switch (step[0])
        {
            case 'W':
                g.WinAfter(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case 'L':
                g.TimeRunsOut();
                g.Advance(0.5);
                g.NoThanks();
                g.Advance(0.4);
                break;
            case 'S':
                g.TimeRunsOut();
                g.Advance(0.5);
                g.Watch();
                g.WatchToTheEnd();
                g.WinAfter(0);
                break;
            case 'R':
                g.PauseAnd("RestartButton");
                return;
            case 'H':
                g.PauseAnd("MenuButton");
                GameScene.OpenLevel(1);
                g.Frames(2);
                return;
        }
        Assert.True(g.ResultShown(), step);
        if (!last) g.Replay();
    }
}

public class RecordsTests
{
    private const int Animals = (int)CATEGORY.Animals;

    public static TheoryData<string, int, int, int, int, double, bool> Sequences => new()
    {
        // steps, games, wins, win streak, best win streak, wait of the best win (-1: no best), "New best" at the end
        { "W3 W1", 2, 2, 2, 2, 1, true },
        { "W1 W3", 2, 2, 2, 2, 1, false },
        { "W2 L W1", 3, 2, 1, 1, 1, true },
        { "W1 S", 2, 2, 2, 2, 1, false },          // the quicker win came after a second chance
        { "S", 1, 1, 1, 1, -1, false },
        { "W3 R W1", 3, 2, 1, 1, 1, true },        // a restart is a lost game
        { "W3 H W1", 3, 2, 1, 1, 1, true },        // and so is leaving for the map
        { "W2 W2.5 L L", 4, 2, 0, 2, 2, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Statistics_follow_wins_losses_second_chances_and_restarts(
        string steps, int games, int wins, int streak, int bestStreak, double bestWait, bool newBest)
    {
        using var fx = Rig.Board("###");
        using var game = AttemptMoves.StartWithVideo();
        var list = steps.Split(' ');
        for (var i = 0; i < list.Length; i++) game.Step(list[i], i == list.Length - 1);

        var records = game.Records();
        Assert.Equal(games, records.GamesPlayed);
        Assert.Equal(wins, records.GamesWon);
        Assert.Equal(streak, records.WinStreak);
        Assert.Equal(bestStreak, records.BestWinStreak);
        Assert.Equal(games, records.Attempts(1, Animals));
        Assert.Equal(wins, records.Wins(1, Animals));
        Assert.Equal(0, records.Attempts(1, Animals + 1));
        var best = records.BestTime(1, Animals);
        if (bestWait < 0) Assert.Equal(0, best);
        else Assert.InRange(best, bestWait * 1000, bestWait * 1000 + 1200);
        Assert.Equal(best, records.BestTime(1));
        Assert.InRange(records.PlayTimeMs, 1, 60_000);

        var result = game.Result();
        Assert.Equal(newBest ? LevelCompleteView.NewBestText : LevelCompleteView.TimeTakenText, result.timeCaption!.Text);
        // Under a win that did not beat the best, the best kept.
        var wonLast = list[^1][0] is 'W' or 'S';
        Assert.Equal(wonLast && !newBest && best > 0, result.bestLine!.Owner.ActiveSelf);
        // What a restarted game would read.
        var saved = ((MemoryPreferences)game.Prefs).Restarted();
        Assert.Equal(games, saved.GetInt(RecordsManager.kGamesPlayed, 0));
        Assert.Equal(best, saved.GetInt(RecordsManager.Key(RecordsManager.kBestTime, 1, Animals), 0));
    }

    [Fact]
    public void Power_ups_that_took_effect_count_in_the_totals()
    {
        using var fx = Rig.Board("###");
        using var game = Rig.Start();
        game.Tap(game.FreeTiles()[0]);
        game.Advance(0.3);
        game.Click(game.ButtonOn(game.Get<GamePlayView>(), "UndoButton"));
        game.Advance(0.5);
        // Nothing left to undo: no power-up used.
        game.Click(game.ButtonOn(game.Get<GamePlayView>(), "UndoButton"));
        game.Advance(0.5);
        game.WinAfter(0);
        Assert.Equal(1, game.Records().PowerUpsUsed);
        Assert.Equal(1, game.Records().GamesWon);
    }

    [Fact]
    public void A_level_continued_after_a_close_counts_its_power_ups_once_and_its_game_once()
    {
        var prefs = Rig.Prefs();
        prefs.Save();
        var resume = new MemoryResumeStore();
        using (var closed = GameHarness.Start(new HarnessOptions { Seed = 11, Level = 1, Category = CATEGORY.Fruits, Preferences = prefs, Resume = resume }))
        {
            closed.Frames(2);
            closed.Tap(closed.BestTile()!);
            closed.Advance(0.5);
            closed.Get<GamePlayView>().OnUndoPower();
            closed.Advance(0.5);
        }
        prefs.Save();
        Assert.Equal(1, prefs.GetInt(RecordsManager.kPowerUpsUsed, 0));
        // A close keeps the game open: it is not counted yet.
        Assert.Equal(0, prefs.GetInt(RecordsManager.kGamesPlayed, 0));

        using var game = GameHarness.Start(new HarnessOptions { Seed = 12, Preferences = prefs.Restarted(), Resume = resume.Restarted() });
        game.Click(game.Get<MainMenuView>().continueButton!);
        game.Advance(1);
        game.Get<PauseView>().OnResumeGame();
        Assert.True(game.PlayToEnd());
        Assert.Equal([1, 1, 1], [game.Records().PowerUpsUsed, game.Records().GamesPlayed, game.Records().Attempts(1, (int)CATEGORY.Fruits)]);
    }

    [Fact]
    public void A_trial_of_a_locked_level_records_nothing()
    {
        using var fx = ScreenMoves.Levels(2, (900, 800, 700), tiles: 3);
        var prefs = ScreenMoves.InfoSeen();
        using var game = GameHarness.Start(new HarnessOptions { Level = 2, TrialIfLocked = true, Preferences = prefs });
        game.Frames(2);
        Assert.True(game.Hub().IsTrial);
        game.PauseAnd("RestartButton");
        game.WinAfter(0);

        Assert.Equal(LevelCompleteView.TimeTakenText, game.Result().timeCaption!.Text);
        var records = game.Records();
        Assert.Equal([0, 0, 0, 0], [records.GamesPlayed, records.WinStreak, records.Attempts(2), records.BestTime(2)]);
        Assert.DoesNotContain(prefs.Snapshot().Keys, k => k.StartsWith(RecordsManager.kAttempts) || k == RecordsManager.kGamesPlayed);
    }

    [Theory]
    [InlineData(RecordsManager.kGamesPlayed, -4)]
    [InlineData(RecordsManager.kGamesPlayed, true)]
    [InlineData(RecordsManager.kDailyDate, 20271345)]
    [InlineData("BestTime12", -1)]
    public void A_bad_value_costs_only_its_own_key(string key, object bad)
    {
        var prefs = ScreenMoves.InfoSeen((key, bad), (RecordsManager.kGamesWon, 4), (RecordsManager.kDailyStreak, 3),
            (RecordsManager.Key(RecordsManager.kWins, 1, 2), 2));
        using var game = GameHarness.Start(new HarnessOptions { Preferences = prefs });
        game.Click(game.ButtonOn(game.Get<MainMenuView>(), "StatisticsButton"));
        var stats = game.Get<StatisticsView>();
        Assert.True(stats.Owner.ActiveSelf);

        // A number out of place is reported (a value of the wrong type is the store's to report).
        Assert.Equal(bad is int, game.Errors.Any());
        Assert.Equal(0, prefs.GetInt(key, 0));
        Assert.Equal(4, game.Records().GamesWon);
        Assert.Equal(2, game.Records().Wins(1));
        Assert.Equal("2", stats.rowWon[0].Text);
        Assert.Equal("4", stats.totalValues[5].Text);
        // Another read finds nothing more to report.
        var errors = game.Errors.Count();
        stats.Refresh();
        Assert.Equal(errors, game.Errors.Count());
    }

    [Fact]
    public void The_statistics_screen_shows_each_picture_set_and_goes_back_where_it_came_from()
    {
        using var game = ScreenMoves.StartOnMap(
            (RecordsManager.Key(RecordsManager.kAttempts, 3, Animals), 5), (RecordsManager.Key(RecordsManager.kWins, 3, Animals), 2),
            (RecordsManager.Key(RecordsManager.kBestTime, 3, Animals), 41_250),
            (RecordsManager.Key(RecordsManager.kAttempts, 3, 0), 1), (RecordsManager.Key(RecordsManager.kBestTime, 3, 0), 38_000),
            (RecordsManager.kGamesPlayed, 6), (RecordsManager.kGamesWon, 2), (RecordsManager.kPlayTime, 3_725_000),
            (DataManager.StarKey(3, 0), true), (DataManager.StarKey(3, 1), true));
        var map = game.Get<LevelSelectionView>();
        game.Click(game.ButtonOn(map, "StatisticsButton"));
        var stats = game.Get<StatisticsView>();
        Assert.True(stats.Owner.ActiveSelf);
        Assert.False(map.Owner.ActiveSelf);

        // Every set together: the fastest of them, the games of all.
        Assert.Equal(StatisticsView.AllSetsText, stats.setText!.Text);
        Assert.Equal(["3", "00:38:000", "6", "2"], [stats.rowLevel[2].Text, stats.rowBest[2].Text, stats.rowPlayed[2].Text, stats.rowWon[2].Text]);
        Assert.Equal([true, true, false], stats.rowStars.Skip(6).Take(3).Select(s => s.ActiveSelf));
        Assert.Equal(["1 / 80", "2 / 240", "0", "1 h 02 min", "6", "2"], stats.totalValues.Take(6).Select(l => l.Text));
        Assert.Equal(StatisticsView.NoneText, stats.rowBest[0].Text);

        for (var i = 0; i <= Animals; i++) game.Click(game.ButtonOn(stats, "NextSetButton"));
        Assert.Equal("Animals", stats.setText.Text);
        Assert.Equal(["00:41:250", "5", "2"], [stats.rowBest[2].Text, stats.rowPlayed[2].Text, stats.rowWon[2].Text]);
        Assert.Equal(["5", "2"], stats.totalValues.Skip(4).Take(2).Select(l => l.Text));

        game.Click(game.ButtonOn(stats, "NextButton"));
        Assert.Equal("11", stats.rowLevel[0].Text);

        game.Press(Key.Escape);
        Assert.False(stats.Owner.ActiveSelf);
        Assert.True(map.Owner.ActiveSelf);
    }

    [Fact]
    public void The_map_shows_each_levels_best_time_in_the_chosen_pictures()
    {
        using var game = ScreenMoves.StartOnMap(("Category", Animals), (DataManager.UnlockKey(2), true), (DataManager.UnlockKey(3), true),
            ("CurrentLevel", 3), (RecordsManager.Key(RecordsManager.kBestTime, 1, Animals), 65_432),
            (RecordsManager.Key(RecordsManager.kBestTime, 2, 0), 12_000), (RecordsManager.Key(RecordsManager.kBestTime, 3, Animals), 30_500));
        var items = game.FindAll<LevelItem>();
        Assert.Equal("01:05:432", items.Single(i => i.id == 1).bestTime!.Text);
        Assert.Equal("", items.Single(i => i.id == 2).bestTime!.Text);
        // The current level shows its best too, on its own look.
        Assert.Equal("00:30:500", items.Single(i => i.id == 3).currentBest!.Text);
    }
}

public class DailyChallengeTests
{
    private static GameHarness Start(int day, int seed = 1, IPreferenceStore? prefs = null)
    {
        var game = GameHarness.Start(new HarnessOptions { Day = day, Seed = seed, Preferences = prefs ?? ScreenMoves.InfoSeen() });
        game.Frames(2);
        return game;
    }

    private static void PlayDaily(GameHarness game)
    {
        game.Get<MainMenuView>().RefreshDaily();
        game.Click(game.ButtonOn(game.Get<MainMenuView>(), "DailyButton"));
        game.Frames(2);
        Assert.True(game.Shown<GamePlayView>());
    }

    private static (int Level, CATEGORY Set, int[] Icons) Board(GameHarness game) =>
        (game.Hub().LevelInPlay, game.Hub().MCategory, game.Hub().MCellItems.Select(t => t.CellItemId).ToArray());

    [Fact]
    public void The_daily_deal_is_the_same_for_two_starts_on_one_date_and_another_the_next_day()
    {
        (int, CATEGORY, int[]) first, again, replayed, tomorrow;
        using (var game = Start(20270314, seed: 1))
        {
            PlayDaily(game);
            first = Board(game);
            game.PauseAnd("RestartButton");
            replayed = Board(game);
            // Dealt from the day's seed while the pause card was up.
            Assert.Equal(1, game.Grid().DealsTakenAhead);
        }
        using (var game = Start(20270314, seed: 99))
        {
            PlayDaily(game);
            again = Board(game);
        }
        using (var game = Start(20270315))
        {
            PlayDaily(game);
            tomorrow = Board(game);
        }
        Assert.Equal(first.Item1, again.Item1);
        Assert.Equal(first.Item2, again.Item2);
        Assert.Equal(first.Item3, again.Item3);
        Assert.Equal(first.Item3, replayed.Item3);
        Assert.True(first.Item1 != tomorrow.Item1 || first.Item2 != tomorrow.Item2 || !first.Item3.SequenceEqual(tomorrow.Item3));
        Assert.InRange(first.Item1, 1, 80);
    }

    [Fact]
    public void The_daily_challenge_keeps_its_own_record_and_leaves_the_levels_alone()
    {
        using var fx = ScreenMoves.Levels(6, (900, 800, 700), tiles: 3);
        var prefs = ScreenMoves.InfoSeen(("GameLevel", 4), ("CurrentLevel", 4), ("Category", 1), (DataManager.UnlockKey(4), true));
        using var game = Start(20270601, prefs: prefs);
        var before = prefs.Snapshot();
        PlayDaily(game);
        var board = Board(game);
        var deal = game.Records().Today();
        Assert.Equal(deal.Set, game.Hub().MCategory);
        Assert.Equal(GamePlayView.DailyCaption, game.Get<GamePlayView>().levelCaption!.Text);
        game.WinAfter(2);

        var result = game.Result();
        Assert.False(result.nextButton!.ActiveSelf);
        Assert.False(result.allLevelsDone!.ActiveSelf);
        Assert.Equal(LevelCompleteView.TimeTakenText, result.timeCaption!.Text);
        var after = prefs.Snapshot();
        foreach (var key in after.Keys.Where(k => k is "GameLevel" or "CurrentLevel" or "Category" || k.StartsWith("StarCollected") || k.StartsWith("IsLevelUnlocked")))
            Assert.Equal(before.GetValueOrDefault(key), after[key]);
        Assert.DoesNotContain(after.Keys, k => k.StartsWith(RecordsManager.kAttempts));
        Assert.Equal(20270601, prefs.GetInt(RecordsManager.kDailyDate, 0));
        Assert.Equal(3, prefs.GetInt(RecordsManager.kDailyStars, 0));

        // Replay deals the same board; a quicker win is the day's new best.
        game.Replay();
        Assert.Equal(board.Icons, Board(game).Icons);
        game.WinAfter(0);
        Assert.Equal(LevelCompleteView.NewBestText, result.timeCaption.Text);
        Assert.Equal(1, game.Records().DailyDays);

        // Home goes back to the menu, which marks the day done.
        game.Click(game.ButtonOn(result, "HomeButton"));
        game.Frames(2);
        var menu = game.Get<MainMenuView>();
        Assert.True(menu.Owner.ActiveSelf);
        Assert.True(menu.dailyDone!.ActiveSelf);
        Assert.StartsWith("Done today \u00b7 next in 12 h 00 min", menu.dailyStatus!.Text);
        Assert.Equal(4, game.Get<DataManager>().GameLevel);
        Assert.Equal(CATEGORY.Numbers, game.Hub().MCategory);

        // The statistics keep the day's record: its stars and best time, the streak and the days.
        game.Click(game.ButtonOn(menu, "StatisticsButton"));
        var lines = game.Get<StatisticsView>().dailyText!.Text.Split('\n');
        Assert.Equal("Daily challenge: best streak 1 \u00b7 days played 1", lines[0]);
        Assert.Equal("Today: 3 stars, best time " + LevelCompleteView.FormatTime(game.Records().DailyBestTime / 1000f), lines[1]);
    }

    [Fact]
    public void A_daily_game_played_over_midnight_counts_for_the_day_it_was_dealt()
    {
        using var fx = ScreenMoves.Levels(3, (900, 800, 700), tiles: 3);
        var prefs = ScreenMoves.InfoSeen();
        using var game = Start(20270101, prefs: prefs);
        game.Date.LocalNow = new DateTime(2027, 1, 1, 23, 59, 50);
        PlayDaily(game);
        game.Date.Advance(TimeSpan.FromSeconds(20));
        game.WinAfter(0);
        Assert.Equal(20270101, prefs.GetInt(RecordsManager.kDailyDate, 0));

        // The new day's challenge is still to play, and the streak holds until it is.
        game.Click(game.ButtonOn(game.Result(), "HomeButton"));
        game.Frames(2);
        var menu = game.Get<MainMenuView>();
        Assert.False(menu.dailyDone!.ActiveSelf);
        Assert.StartsWith("Today: level", menu.dailyStatus!.Text);
        Assert.Equal(1, game.Records().DailyStreak(20270102));
    }

    public static TheoryData<int[], int, int, int, int> Days => new()
    {
        // days played in this order, today, streak shown today, best streak, days recorded
        { [20270101, 20270102, 20270103], 20270103, 3, 3, 3 },
        { [20270101, 20270102], 20270103, 2, 2, 2 },            // not played yet today: the streak holds
        { [20270101, 20270102], 20270104, 0, 2, 2 },            // a missed day ended it
        { [20270101, 20270103, 20270104], 20270104, 2, 2, 3 },  // and a new one starts after it
        { [20270228, 20270301], 20270301, 2, 2, 2 },
        { [20271231, 20280101], 20280101, 2, 2, 2 },
        { [20270105, 20270106, 20270103], 20270103, 2, 2, 2 },  // the clock turned back: nothing recorded,
        { [20270105, 20270103, 20270106], 20270106, 2, 2, 2 },  // and the streak goes on
        { [20270105, 20270105, 20270105], 20270105, 1, 1, 1 },  // one day played three times
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_day_streak_counts_days_played_and_a_missed_day_ends_it(int[] played, int today, int streak, int bestStreak, int days)
    {
        using var fx = ScreenMoves.Levels(3, (900, 800, 700), tiles: 3);
        var prefs = ScreenMoves.InfoSeen();
        using var game = Start(played[0], prefs: prefs);
        for (var i = 0; i < played.Length; i++)
        {
            game.Date.SetDay(played[i]);
            PlayDaily(game);
            game.WinAfter(i == 0 ? 2 : 0);
            game.Click(game.ButtonOn(game.Result(), "HomeButton"));
            game.Frames(2);
        }
        game.Date.SetDay(today);
        var records = game.Records();
        Assert.Equal(streak, records.DailyStreak(today));
        Assert.Equal(bestStreak, records.DailyBestStreak);
        Assert.Equal(days, records.DailyDays);
        // The record is the latest day's: a day before it (the clock turned back) never takes its place.
        Assert.Equal(played.Max(), prefs.GetInt(RecordsManager.kDailyDate, 0));
        Assert.InRange(records.DailyBestTime, 1, 1500);
    }
}
