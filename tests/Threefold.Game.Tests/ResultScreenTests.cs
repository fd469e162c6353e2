/*
 * Ends levels with a chosen outcome, or by playing them, and checks what the result card shows,
 * what reaches the preferences and where its buttons lead. Most tests install small made-up
 * levels, start a game on one of them, end the attempt through EndLevel and then read the card,
 * the hub or a restarted copy of the preferences. The level fixture is declared before the game,
 * so it is disposed after it and the made-up levels outlast the game that uses them.
 */
namespace Threefold.Game.Tests;

public class ResultScreenTests
{
    /// <summary>
    /// The caller keeps the preferences object, so a test can later ask it what was stored.
    /// </summary>
    private static GameHarness StartLevel(int level, MemoryPreferences prefs) =>
        GameHarness.Start(new HarnessOptions { Level = level, Seed = 5, Preferences = prefs });

    /// <summary>
    /// Counts lit images without regard to which ones they are, so the first test also checks that
    /// they fill from index 0.
    /// </summary>
    private static int StarsShown(LevelCompleteView result) => result.stars.Count(s => s.ActiveSelf);

    /// <summary>
    /// Stars count only on a completed level: a failure with 3 stars earns 0. The next button shows
    /// when at least one star was earned or the next level was open already, so completing with 0
    /// stars hides it unless level 3 had been unlocked before.
    /// </summary>
    [Theory]
    [InlineData(true, 3, false, 3, "YOU'RE AWESOME", true)]
    [InlineData(true, 2, false, 2, "NICE!", true)]
    [InlineData(true, 1, false, 1, "Not so fast!", true)]
    [InlineData(true, 0, false, 0, "Too slow.. Try again", false)]
    [InlineData(true, 0, true, 0, "Too slow.. Try again", true)]
    [InlineData(false, 3, false, 0, "Too slow.. Try again", false)]
    [InlineData(false, 3, true, 0, "Too slow.. Try again", true)]
    public void Result_records_this_attempts_stars_and_unlocks_the_next_level(
        bool completed, int stars, bool nextOpenBefore, int earned, string message, bool nextShown)
    {
        // Three levels put level 2 in the middle: it has a level to unlock and is not the last
        // one.
        using var fx = ScreenMoves.Levels(3, (120, 90, 60), tiles: 3);
        var prefs = ScreenMoves.InfoSeen(nextOpenBefore ? [(DataManager.UnlockKey(3), true)] : []);
        using var game = StartLevel(2, prefs);
        var result = game.Result();

        game.EndLevel(completed, stars);

        Assert.Equal(completed, result.levelComplete!.ActiveSelf);
        Assert.Equal(!completed, result.levelFailed!.ActiveSelf);
        Assert.Equal(earned, StarsShown(result));
        for (var i = 0; i < earned; i++) Assert.True(result.stars[i].ActiveSelf, $"star image {i}");
        Assert.Equal(message, result.levelMessage!.Text);
        // Depends on this attempt's stars alone, so it shows even when an earlier unlock keeps the
        // next button available.
        Assert.Equal(earned == 0, result.notEnoughStar!.ActiveSelf);
        Assert.Equal(nextShown, result.nextButton!.ActiveSelf);
        Assert.False(result.allLevelsDone!.ActiveSelf);

        // What a restarted game would read.
        var saved = prefs.Restarted();
        // Star keys count from 0: with 2 earned, keys 0 and 1 read true and key 2 reads false.
        for (var i = 0; i < 3; i++)
            Assert.Equal(i < earned, saved.GetBool(DataManager.StarKey(2, i), false));
        // A failed attempt must not take back an unlock the player already had.
        Assert.Equal(earned > 0 || nextOpenBefore, saved.GetBool(DataManager.UnlockKey(3), false));
        // Unlocking level 3 must not give it a star.
        Assert.False(saved.GetBool(DataManager.StarKey(3, 0), false));

        // The celebration waits for the card's opening animation, and only for a completed level.
        Assert.Equal(0, result.particleSystem!.PlayCount);
        game.Advance(0.5);
        Assert.Equal(completed ? 1 : 0, result.particleSystem.PlayCount);
    }

    [Fact]
    public void A_weaker_replay_keeps_the_stars_recorded_before()
    {
        using var fx = ScreenMoves.Levels(3, (120, 90, 60), tiles: 3);
        var prefs = ScreenMoves.InfoSeen();
        using var game = StartLevel(2, prefs);
        game.EndLevel(completed: true, stars: 3);
        game.Advance(0.5);
        // Replaying through the card's own button also proves that it closes the card, which the
        // second EndLevel opens again.
        game.Click(game.ButtonOn(game.Result(), "ReplayButton"));
        Assert.False(game.ResultShown());

        game.EndLevel(completed: true, stars: 2);

        // The card reports the latest attempt, while the store below keeps the better one: 2 stars
        // shown, 3 still saved.
        Assert.Equal(2, StarsShown(game.Result()));
        Assert.Equal("NICE!", game.Result().levelMessage!.Text);
        var saved = prefs.Restarted();
        for (var i = 0; i < 3; i++) Assert.True(saved.GetBool(DataManager.StarKey(2, i), false), $"star {i}");
    }

    [Fact]
    public void Next_moves_to_the_following_level_and_stores_it_as_current()
    {
        // Level k has 3·k tiles; level 8 has its own star times.
        using var fx = ScreenMoves.Levels(8, (120, 90, 60)).Times(
            Enumerable.Range(1, 8).Select(k => k == 8 ? (k, 140, 100, 70) : (k, 120, 90, 60)).ToArray());
        var prefs = ScreenMoves.InfoSeen();
        using var game = StartLevel(7, prefs);
        game.Get<DataManager>().CurrentLevel = 12; // the player had been further before
        // Level 7 has 3·7 = 21 tiles.
        Assert.Equal(21, game.Hub().MTiles);
        // Uses up some of level 7's time, so a clock carried over to level 8 would be noticed
        // below.
        game.Advance(3);

        Assert.True(game.PlayToEnd());
        game.Advance(0.5);
        game.Click(game.Result().nextButton!);

        var data = game.Get<DataManager>();
        Assert.Equal(8, data.GameLevel);
        // The stored level follows the move even downwards, from 12 to 8; it is not a
        // highest-level mark.
        Assert.Equal(8, data.CurrentLevel);
        Assert.False(game.ResultShown());
        Assert.Equal(24, game.Hub().MTiles);
        // The built cells are counted as well as the announced total, so tiles left over from
        // level 7 would show up.
        Assert.Equal(24, game.Hub().MCellItems.Count);
        Assert.Equal("8", game.Get<GamePlayView>().levelText!.Text);
        Assert.Equal(3, game.Hub().Stars);
        // 140 belongs to level 8 only; the other levels have 120, so this proves the new level's
        // times were loaded.
        Assert.Equal(140f, game.Timer().GetMaxTime());
        // Leaves a tenth of a second for time that passes while the level starts.
        Assert.InRange(game.Timer().Seconds, 139.9f, 140f);
        // 140 seconds are 2 minutes and 20 seconds.
        Assert.Equal("02:20", game.Timer().timerText!.Text);
        Assert.Equal(8, prefs.Restarted().GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void Home_reloads_the_game_onto_the_main_menu()
    {
        using var fx = ScreenMoves.Levels(3, (120, 90, 60), tiles: 3);
        using var game = StartLevel(2, ScreenMoves.InfoSeen());
        // Held from before the click, because a lookup after the reload would find the new scene's
        // screen.
        var oldResult = game.Result();
        game.EndLevel(completed: true, stars: 3);
        game.Advance(0.5);

        game.Click(game.ButtonOn(oldResult, "HomeButton"));
        game.Frame();

        Assert.False(oldResult.IsAlive);
        Assert.True(game.Shown<MainMenuView>());
        Assert.False(game.Shown<GamePlayView>());
        Assert.False(game.Shown<LevelCompleteView>());
        Assert.False(game.Shown<LevelSelectionView>());
        // The win on level 2 unlocked level 3, and the new scene's data manager must still know
        // it.
        Assert.True(game.Get<DataManager>().IsLevelUnlocked(3));
    }

    [Fact]
    public void Restart_from_a_pause_opened_as_time_ran_out_replays_once_with_the_full_clock()
    {
        // With 4 seconds on the clock, the test reaches the last instant quickly.
        using var fx = ScreenMoves.Levels(3, (4, 3, 2), tiles: 3);
        using var game = StartLevel(2, ScreenMoves.InfoSeen());
        var replays = 0;
        GamePlayManager.OnReplay count = () => replays++;
        // The event is static and would keep this handler after the test, hence the removal in the
        // finally block.
        GamePlayManager.onReplay += count;
        try
        {
            // Pause pressed in the last instant: the clock stops at the press, so the level does
            // not fail by time under the opening pause screen.
            Assert.True(game.RunUntil(() => game.Timer().Seconds <= 0.12f, 10));
            game.Click(game.ButtonOn(game.Get<GamePlayView>(), "PauseButton"));
            // Longer than the 0.12 seconds or less that were left, so a clock still running would
            // have failed the level by now.
            game.Advance(0.5);
            Assert.False(game.ResultShown());
            Assert.True(game.Shown<PauseView>());
            Assert.Equal(0, game.Runtime.Clock.TimeScale);

            game.Click(game.ButtonOn(game.Get<PauseView>(), "RestartButton"));
            game.Advance(1);

            // A restart handled twice, by the button and again by a time-out, would count 2 here.
            Assert.Equal(1, replays);
            Assert.False(game.ResultShown());
            Assert.False(game.Shown<PauseView>());
            Assert.Equal(1, game.Runtime.Clock.TimeScale);
            Assert.Equal(3, game.Hub().Stars);
            Assert.True(game.Timer().Enabled);
            // One second of the fresh 4 has passed, which leaves about 3; a clock not reset would
            // be near zero.
            Assert.InRange(game.Timer().Seconds, 2.9f, 3.1f);
            Assert.Empty(game.Errors);

            // Hidden, the screen no longer listens: a later replay runs once as well.
            game.Hub().RaisOnReplay();
            Assert.Equal(2, replays);
        }
        finally
        {
            GamePlayManager.onReplay -= count;
        }
    }

    /// <summary>
    /// The all-done text needs the last level, completion and at least one star: level 3 completed
    /// with 0 stars does not show it. The level 2 row is the contrast, where the next button
    /// appears instead.
    /// </summary>
    [Theory]
    [InlineData(3, true, 3, false, true)]
    [InlineData(3, true, 1, false, true)]
    [InlineData(3, true, 0, false, false)]
    [InlineData(3, false, 3, false, false)]
    [InlineData(2, true, 3, true, false)]
    public void Last_level_offers_no_next_and_says_all_levels_are_done_after_a_win(
        int level, bool completed, int stars, bool nextShown, bool doneShown)
    {
        using var fx = ScreenMoves.Levels(3, (120, 90, 60), tiles: 3);
        using var game = StartLevel(level, ScreenMoves.InfoSeen());

        game.EndLevel(completed, stars);

        // Taken from the three made-up levels, which is what makes level 3 the last.
        Assert.Equal(3, game.Result().lastLevel);
        Assert.Equal(nextShown, game.Result().nextButton!.ActiveSelf);
        Assert.Equal(doneShown, game.Result().allLevelsDone!.ActiveSelf);
    }

    [Fact]
    public void Next_on_the_last_level_stays_on_it()
    {
        using var fx = ScreenMoves.Levels(3, (120, 90, 60), tiles: 3);
        var prefs = ScreenMoves.InfoSeen();
        using var game = StartLevel(3, prefs);
        game.EndLevel(completed: true, stars: 3);
        // Counted after the level has ended, so only errors caused by OnNext can make a
        // difference.
        var errors = game.Errors.Count();

        // Called directly because the button is hidden on the last level and cannot be clicked.
        game.Result().OnNext();
        game.Frames(5);

        var data = game.Get<DataManager>();
        Assert.Equal(3, data.GameLevel);
        Assert.Equal(3, data.CurrentLevel);
        Assert.Equal(3, game.Hub().MTiles);
        Assert.Equal(errors, game.Errors.Count());
    }
}
