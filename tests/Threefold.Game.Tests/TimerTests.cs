/*
 * Checks the level clock against everything that hangs on it: the star count, the star markers on
 * the progress bar, the time label and the result screen. Each test writes a LevelFixture with its
 * own star times before it starts the harness on level 1, so the level data is in place when the
 * game starts and is disposed after it. In a star-time entry such as 120, 90, 60 the first number
 * is the full clock, and the other two are the elapsed times at which the second and the third
 * star go.
 */
namespace Threefold.Game.Tests;

public class TimerTests
{
    // Fixed steps of 0.02 s, summed in single precision: a loss is seen within a frame's steps.
    private const float StepSlack = 0.06f;

    /// <summary>
    /// InfoSeen matters here: with the info screen already confirmed the clock runs from the start,
    /// which the elapsed times below rely on.
    /// </summary>
    private static GameHarness StartLevel(CATEGORY category = CATEGORY.Animals) =>
        GameHarness.Start(new HarnessOptions { Level = 1, Category = category, Preferences = ScreenMoves.InfoSeen() });

    /// <summary>Runs until the star count drops to <paramref name="stars"/>; the elapsed time then.</summary>
    private static float ElapsedWhenStarsReach(GameHarness game, int stars, float maxTime)
    {
        // The limit of 200 lies beyond the longest clock waited on, 150, so reaching it means that
        // the star did not go.
        Assert.True(game.RunUntil(() => game.Hub().Stars <= stars, 200), $"stars never reached {stars}");
        // The wait also ends when the count drops past the target, so this equality catches two
        // stars lost at once.
        Assert.Equal(stars, game.Hub().Stars);
        return maxTime - game.Timer().Seconds;
    }

    /// <summary>
    /// The fixture is the same for each category, so the rows show the bonus. For Vehicles 120, 90
    /// and 60 become 135, 105 and 75, each 15 more; for Animals nothing is added.
    /// </summary>
    [Theory]
    [InlineData(CATEGORY.Animals, 120f, 60f, 90f)]
    [InlineData(CATEGORY.Alphabets, 150f, 90f, 120f)]
    [InlineData(CATEGORY.Vehicles, 135f, 75f, 105f)]
    public void Stars_drop_as_play_passes_each_star_time_plus_the_category_bonus(CATEGORY category, float maxTime, float thirdLost, float secondLost)
    {
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(3)).Times((1, 120, 90, 60));
        using var game = StartLevel(category);
        var timer = game.Timer();
        var bar = game.Get<DiamondProgressBar>();

        Assert.Equal(maxTime, timer.GetMaxTime());
        Assert.Equal(maxTime, bar.GetMaxTime());
        // Markers are placed by the share of time left, not elapsed. For Alphabets the second star
        // goes at 120 of 150, leaving 30 / 150 = 0.2, and the third at 90, leaving 60 / 150 = 0.4.
        float[] markers = [0, (maxTime - secondLost) / maxTime, (maxTime - thirdLost) / maxTime];
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(markers[i], bar.stars[i].AnchorMin.X, 4);
            // Centred on its threshold: the fill's edge reaches the marker's middle as the star goes.
            Assert.Equal(markers[i], bar.stars[i].AnchorMax.X, 4);
            Assert.True(bar.stars[i].Owner.ActiveSelf);
        }
        Assert.Equal(3, game.Hub().Stars);

        // The three waits share one running clock, so they must go from two stars down to none;
        // each continues where the previous one stopped.
        Assert.InRange(ElapsedWhenStarsReach(game, 2, maxTime), thirdLost, thirdLost + StepSlack);
        Assert.False(bar.stars[2].Owner.ActiveSelf);
        Assert.True(bar.stars[1].Owner.ActiveSelf);

        Assert.InRange(ElapsedWhenStarsReach(game, 1, maxTime), secondLost, secondLost + StepSlack);
        Assert.False(bar.stars[1].Owner.ActiveSelf);

        // The last star goes only once the clock is below zero, and the time-out follows it.
        Assert.InRange(ElapsedWhenStarsReach(game, 0, maxTime), maxTime, maxTime + StepSlack);
        // The result screen is not up yet when the last star goes; it has to follow within 0.3 s.
        Assert.False(game.ResultShown());
        Assert.True(game.RunUntil(game.ResultShown, 0.3), "no time-out after the clock ran out");
        Assert.InRange(maxTime - timer.Seconds, maxTime, maxTime + 0.3f);
    }

    [Fact]
    public void Clock_label_starts_at_the_full_time_and_holds_at_zero_once_time_is_negative()
    {
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(3)).Times((1, 120, 90, 60));
        using var game = StartLevel();
        var timer = game.Timer();
        var label = timer.timerText!;

        Assert.Equal("02:00", label.Text);

        // Rounded to the millisecond first, then minutes and whole seconds.
        timer.Seconds = 59.9996f;
        // 59.9996 rounds to 60.000 and so shows a full minute, while 59.4 stays 59.400 and loses
        // its fraction.
        Assert.Equal("01:00", label.Text);
        timer.Seconds = 59.4f;
        Assert.Equal("00:59", label.Text);

        // Here the game itself carries the clock through zero; the later write of -7 checks the
        // label for a value set directly.
        timer.Seconds = 0.3f;
        game.Advance(1);
        Assert.True(timer.Seconds < 0);
        Assert.Equal("00:00", label.Text);
        timer.Seconds = -7f;
        Assert.Equal("00:00", label.Text);
    }

    /// <summary>
    /// The result shows the full clock minus what was left, as minutes, seconds and milliseconds:
    /// 120 - 37.5 = 82.5 gives 01:22:500.
    /// </summary>
    [Theory]
    [InlineData(37.5f, "01:22:500")]
    [InlineData(95.25f, "00:24:750")]
    public void Completing_the_level_keeps_the_time_left_and_the_result_shows_the_time_taken(float left, string shown)
    {
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(3)).Times((1, 120, 90, 60));
        using var game = StartLevel();
        game.Timer().Seconds = left;

        // Passing the hub's own star count leaves it unchanged, so only the end of the level is
        // being tested.
        game.EndLevel(completed: true, stars: game.Hub().Stars);

        Assert.Equal(left, Globals.seconds);
        Assert.Equal(shown, game.Result().textTime!.Text);
    }

    [Fact]
    public void A_level_played_to_the_end_stops_the_clock_and_keeps_what_was_left()
    {
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(6)).Times((1, 120, 90, 60));
        using var game = StartLevel();
        game.Advance(2);

        Assert.True(game.PlayToEnd());
        var left = game.Timer().Seconds;
        // A clock that still ran would lose two seconds here and fail the comparisons below.
        game.Advance(2);

        Assert.Equal(left, game.Timer().Seconds);
        Assert.Equal(left, Globals.seconds);
        // The two seconds advanced before play set the upper bound of 118; the lower one allows
        // three more for clearing six tiles.
        Assert.InRange(left, 115f, 118f);
        Assert.Equal(LevelCompleteView.FormatTime(120 - left), game.Result().textTime!.Text);
    }

    [Fact]
    public void Time_out_without_a_video_fails_the_level_with_no_stars()
    {
        // A six-second clock keeps the wait short, and the limit of 10 below leaves room for the
        // time-out to bring up the result.
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(3)).Times((1, 6, 4, 2));
        using var game = StartLevel();

        Assert.True(game.RunUntil(game.ResultShown, 10));
        game.Advance(2);

        var result = game.Result();
        Assert.False(game.Hub().MIsLevelComplete);
        Assert.Equal(0, game.Hub().Stars);
        Assert.True(result.levelFailed!.ActiveSelf);
        Assert.False(result.levelComplete!.ActiveSelf);
        Assert.Equal("Too slow.. Try again", result.levelMessage!.Text);
        Assert.True(game.Logged("no video ad"));
        // The failure stops the clock, so the time-out is decided once.
        Assert.Single(game.Log, l => l.Text == "Call one more chance");
        Assert.False(game.Timer().Enabled);
        Assert.Equal("00:00", game.Timer().timerText!.Text);
    }

    [Fact]
    public void Restarting_from_pause_gives_back_the_stars_and_the_full_clock()
    {
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(3)).Times((1, 20, 10, 5));
        using var game = StartLevel();
        var bar = game.Get<DiamondProgressBar>();
        // Eleven seconds pass both thresholds, 5 and 10, but not the full 20, so one star remains
        // to be given back.
        game.Advance(11);
        Assert.Equal(1, game.Hub().Stars);

        var pause = game.Get<PauseView>();
        game.Click(game.ButtonOn(game.Get<GamePlayView>(), "PauseButton"));
        game.Advance(0.5);
        game.Click(game.ButtonOn(pause, "RestartButton"));

        Assert.Equal(3, game.Hub().Stars);
        Assert.All(bar.stars, s => Assert.True(s.Owner.ActiveSelf));
        // The click may let a few steps run, so the clock can already be slightly under 20 but
        // must not exceed it.
        Assert.InRange(game.Timer().Seconds, 20 - StepSlack, 20);
        Assert.Equal("00:20", game.Timer().timerText!.Text);

        // The thresholds count from the restart again.
        Assert.InRange(ElapsedWhenStarsReach(game, 2, 20), 5, 5 + StepSlack);
    }

    [Fact]
    public void Clock_stands_still_while_the_pause_overlay_is_up()
    {
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(3)).Times((1, 120, 90, 60));
        using var game = StartLevel();
        var fill = game.Get<DiamondProgressBar>().filledImage!;
        game.Advance(1);

        game.Click(game.ButtonOn(game.Get<GamePlayView>(), "PauseButton"));
        // Give the pause time to take hold before sampling; the time scale must be zero first, or
        // the values read below could still move.
        game.Advance(0.5);
        Assert.Equal(0, game.Runtime.Clock.TimeScale);
        var seconds = game.Timer().Seconds;
        var amount = fill.FillAmount;
        // Thirty seconds would be plain to see in both the timer and the fill if either ignored
        // the time scale.
        game.Advance(30);

        Assert.Equal(seconds, game.Timer().Seconds);
        Assert.Equal(amount, fill.FillAmount);
        Assert.Equal(3, game.Hub().Stars);

        game.Click(game.ButtonOn(game.Get<PauseView>(), "ResumeButton"));
        game.Advance(1);
        // About one second is lost after resuming, so the paused time is not charged afterwards.
        Assert.InRange(seconds - game.Timer().Seconds, 0.9f, 1.1f);
    }

    [Fact]
    public void Level_missing_from_the_star_times_plays_on_a_time_from_its_size()
    {
        // Level 1 small, level 2 larger; neither has star times.
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(3)).Level(2, ScreenMoves.Tiles(24)).Times((5, 120, 90, 60));
        using var game = StartLevel();
        game.Frames(5);

        var errors = game.Errors.ToList();
        // One error for the missing entry is expected, even after several frames, and it must name
        // the level.
        Assert.Single(errors);
        Assert.Contains("level 1", errors[0]);
        var small = game.Timer().GetMaxTime();
        Assert.True(small > 0, $"max time {small}");
        Assert.Equal(3, game.Hub().Stars);

        Assert.True(game.PlayToEnd());
        Assert.Equal(3, game.Result().StarCount);
        game.Advance(0.5);
        game.Click(game.Result().nextButton!);

        Assert.Equal(2, game.Get<DataManager>().GameLevel);
        // The tile count proves that the larger board was really loaded, not just that the level
        // number moved on.
        Assert.Equal(24, game.Hub().MTiles);
        errors = game.Errors.ToList();
        // The error list is cumulative: one entry from each level.
        Assert.Equal(2, errors.Count);
        Assert.Contains("level 2", errors[1]);
        // Only the order is checked, more tiles giving more time, so the formula can change
        // without breaking this test.
        Assert.True(game.Timer().GetMaxTime() > small, $"{game.Timer().GetMaxTime()} for 24 tiles, {small} for 3");
        Assert.True(game.PlayToEnd());
        Assert.Equal(2, game.Errors.Count());
    }
}
