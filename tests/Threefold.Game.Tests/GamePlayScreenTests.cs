/*
 * Exercises the level screen through its buttons: the three power-ups with their counts and
 * labels, pause, restart and replay. Most tests set up levels with known times and tile counts,
 * start one with stored power-up counts, press a button and let time pass. They then compare the
 * stored count, its label, the bar and the board, because a press that is refused must leave all
 * of them as they were.
 */
namespace Threefold.Game.Tests;

public class GamePlayScreenTests
{
    /// <summary>
    /// Each pair is a preference key and its stored value, such as ("UndoPower", 3); keys not given
    /// keep the game's defaults.
    /// </summary>
    private static GameHarness StartLevel(int level = 1, params (string Key, object Value)[] prefs) =>
        GameHarness.Start(new HarnessOptions { Level = level, Seed = 5, Preferences = ScreenMoves.InfoSeen(prefs) });

    /// <summary>
    /// As a tuple the three counts compare in one step, so a press that spends the wrong power-up
    /// shows up too.
    /// </summary>
    private static (int Undo, int Hint, int Reshape) Counts(GameHarness game)
    {
        var data = game.Get<DataManager>();
        return (data.UNDO, data.HINT, data.RESHAPE);
    }

    private static (string, string, string) Labels(GamePlayView view) =>
        (view.undoPowerText!.Text, view.hintPowerText!.Text, view.reshapePowerText!.Text);

    private static GeneralPopup Popup(GameHarness game) => game.Get<GeneralPopupManager>().Popup!;

    /// <summary>
    /// Goes through a real click on the named button, so whatever covers or blocks the button
    /// counts as well.
    /// </summary>
    private static void Press(GameHarness game, string button) =>
        game.Click(game.ButtonOn(game.Get<GamePlayView>(), button));

    [Fact]
    public void Fresh_install_shows_ten_of_each_power_up_and_the_level_as_a_plain_number()
    {
        // Three tiles make a single set, which is why the sets label below reads "1". No
        // preferences are passed in, so the counts are the game's own starting values.
        using var fx = ScreenMoves.Levels(12, (120, 90, 60), tiles: 3);
        using var game = GameHarness.Start(new HarnessOptions { Level = 7 });
        var view = game.Get<GamePlayView>();

        Assert.Equal(("10", "10", "10"), Labels(view));
        Assert.Equal("7", view.levelText!.Text);
        Assert.Equal("1", view.pairText!.Text);
    }

    [Fact]
    public void Stored_counts_show_on_the_labels()
    {
        using var fx = ScreenMoves.Levels(12, (120, 90, 60), tiles: 3);
        // Three different values, one of them 0 and one with three digits, would show up swapped
        // labels and an empty count left blank.
        using var game = StartLevel(12, ("UndoPower", 4), ("HintPower", 0), ("ReshapePower", 123));
        var view = game.Get<GamePlayView>();

        Assert.Equal(("4", "0", "123"), Labels(view));
        Assert.Equal("12", view.levelText!.Text);
    }

    [Fact]
    public void Undo_with_nothing_to_undo_costs_nothing()
    {
        using var fx = ScreenMoves.Levels(1, (120, 90, 60), tiles: 24);
        using var game = StartLevel(1, ("UndoPower", 3));
        var onBoard = game.Hub().MCellItems.Count;

        Press(game, "UndoButton");
        game.Advance(0.5);

        Assert.Equal(3, game.Get<DataManager>().UNDO);
        Assert.Equal("3", game.Get<GamePlayView>().undoPowerText!.Text);
        Assert.Equal(onBoard, game.Hub().MCellItems.Count);
        Assert.False(Popup(game).Owner.ActiveSelf);
    }

    [Fact]
    public void Undo_takes_the_last_tile_back_and_spends_one()
    {
        using var fx = ScreenMoves.Levels(1, (120, 90, 60), tiles: 24);
        using var game = StartLevel(1, ("UndoPower", 3));
        var onBoard = game.Hub().MCellItems.Count;
        // Two of the 24 tiles go to the bar and one comes back, so the board must end with 23, one
        // fewer than at the start.
        game.FillBar(2);

        Press(game, "UndoButton");
        game.Advance(0.5);

        Assert.Equal(1, game.Bar().GetBarLength());
        Assert.Equal(onBoard - 1, game.Hub().MCellItems.Count);
        Assert.Equal(2, game.Get<DataManager>().UNDO);
        Assert.Equal("2", game.Get<GamePlayView>().undoPowerText!.Text);
    }

    [Theory]
    [InlineData(5, 3, 3, false)] // a crowded bar: the press is ignored
    [InlineData(5, 0, 0, false)] // ... even with nothing left to spend
    [InlineData(4, 0, 0, true)]  // four tiles: on to the count check, which offers the video
    [InlineData(4, 3, 2, false)] // four tiles and hints left: a hint is given and paid for
    public void Hint_is_ignored_while_the_bar_holds_more_than_four_tiles(int inBar, int hints, int hintsAfter, bool popup)
    {
        using var fx = ScreenMoves.Levels(1, (120, 90, 60), tiles: 24);
        using var game = StartLevel(1, ("HintPower", hints));
        game.FillBar(inBar);
        // Counted after the bar is filled, so any further drop is the hint's doing.
        var onBoard = game.Hub().MCellItems.Count;

        Press(game, "HintButton");
        game.Advance(1.5);

        Assert.Equal(hintsAfter, game.Get<DataManager>().HINT);
        Assert.Equal(hintsAfter.ToString(), game.Get<GamePlayView>().hintPowerText!.Text);
        Assert.Equal(popup, Popup(game).Owner.ActiveSelf);
        // A count that changed means a hint was paid for. Only the last case does that, going from
        // 3 to 2, and only there may the board lose tiles; in the others it must not shrink.
        var hinted = hints != hintsAfter;
        Assert.Equal(hinted, game.Hub().MCellItems.Count < onBoard);
    }

    [Fact]
    public void Last_reshape_is_spent_and_the_next_press_offers_the_video()
    {
        using var fx = ScreenMoves.Levels(1, (120, 90, 60), tiles: 24);
        using var game = StartLevel(1, ("ReshapePower", 1));

        Press(game, "ReshapeButton");

        // The log line stands as proof that the reshape ran, which the count alone would not show.
        Assert.True(game.Logged("PerformReshapeOperation"));
        Assert.Equal(0, game.Get<DataManager>().RESHAPE);
        Assert.Equal("0", game.Get<GamePlayView>().reshapePowerText!.Text);
        Assert.False(Popup(game).Owner.ActiveSelf);

        game.Advance(6); // past the button's cooldown
        Press(game, "ReshapeButton");

        Assert.True(Popup(game).Owner.ActiveSelf);
        Assert.Equal("No Ad", Popup(game).tmpTitieText!.Text);
        Assert.Equal(0, game.Get<DataManager>().RESHAPE);
        // Still a single entry: the second press led to the popup and not to another reshape.
        Assert.Single(game.Log, l => l.Text == "PerformReshapeOperation");
    }

    [Theory]
    [InlineData("UndoButton", "UndoPower")]
    [InlineData("HintButton", "HintPower")]
    [InlineData("ReshapeButton", "ReshapePower")]
    public void Empty_power_up_without_a_video_shows_no_ad_and_changes_nothing(string button, string countKey)
    {
        using var fx = ScreenMoves.Levels(1, (120, 90, 60), tiles: 24);
        using var game = StartLevel(1, (countKey, 0));
        game.FillBar(1); // something to undo, and room for a hint
        // Taken once the bar holds its tile, so the comparisons below cover the press alone.
        var counts = Counts(game);
        var onBoard = game.Hub().MCellItems.Count;

        Press(game, button);
        game.Advance(1.5);

        var popup = Popup(game);
        Assert.True(popup.Owner.ActiveSelf);
        Assert.Equal("No Ad", popup.tmpTitieText!.Text);
        Assert.Equal("Video Ad not available yet", popup.tmpDescText!.Text);
        Assert.Equal(counts, Counts(game));
        Assert.Equal(1, game.Bar().GetBarLength());
        Assert.Equal(onBoard, game.Hub().MCellItems.Count);
        // Checked for each button, though only the reshape case could be expected to log this.
        Assert.False(game.Logged("PerformReshapeOperation"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replay_after_a_failed_level_runs_the_clock_from_full_time_with_three_stars(bool byTime)
    {
        using var fx = ScreenMoves.Levels(1, (8, 6, 4), tiles: 24);
        using var game = StartLevel();
        // The clock of 8 seconds runs out inside the limit of 10; the other case fails the level
        // by filling all seven slots.
        if (byTime) Assert.True(game.RunUntil(game.ResultShown, 10));
        else game.FillBar(7);
        Assert.True(game.ResultShown());
        Assert.False(game.Hub().MIsLevelComplete);
        game.Advance(0.8); // after a full bar the card comes a moment later

        game.Click(game.ButtonOn(game.Result(), "ReplayButton"));

        Assert.False(game.ResultShown());
        Assert.Equal(3, game.Hub().Stars);
        Assert.True(game.Timer().Enabled);
        Assert.Equal(8f, game.Timer().GetMaxTime());
        // The clock is already running when it is read, so a few frames may be missing from the
        // full 8 seconds. One second later it must be near 7, which shows that it really counts
        // down.
        Assert.InRange(game.Timer().Seconds, 7.9f, 8f);
        Assert.Equal(0, game.Bar().GetBarLength());
        game.Advance(1);
        Assert.InRange(game.Timer().Seconds, 6.9f, 7.1f);
        Assert.False(game.ResultShown());
    }

    [Fact]
    public void Pause_button_opens_the_pause_screen_over_the_level_and_stops_time()
    {
        using var fx = ScreenMoves.Levels(1, (120, 90, 60), tiles: 24);
        using var game = StartLevel();

        Press(game, "PauseButton");
        game.Advance(0.5);

        Assert.True(game.Shown<PauseView>());
        Assert.True(game.Shown<GamePlayView>());
        // Frames go on while the time scale is 0, so the tap below is still handled and an empty
        // bar means that the overlay took it.
        Assert.Equal(0, game.Runtime.Clock.TimeScale);

        // The overlay catches presses meant for the board beneath it.
        var tile = game.FreeTiles()[0];
        game.Tap(tile);
        Assert.Equal(0, game.Bar().GetBarLength());
    }

    [Fact]
    public void Restart_from_pause_runs_time_again_on_a_fresh_attempt()
    {
        using var fx = ScreenMoves.Levels(1, (20, 10, 5), tiles: 24);
        using var game = StartLevel();
        game.FillBar(2);
        // Six seconds lie past the 5 in the level's times but short of the 10, so exactly one star
        // is gone before the restart.
        game.Advance(6);
        Assert.Equal(2, game.Hub().Stars);

        Press(game, "PauseButton");
        game.Advance(0.5);
        game.Click(game.ButtonOn(game.Get<PauseView>(), "RestartButton"));

        // Pausing set the scale to 0; unless the restart puts it back, the new attempt's clock
        // would stand still.
        Assert.Equal(1, game.Runtime.Clock.TimeScale);
        Assert.False(game.Shown<PauseView>());
        Assert.True(game.Shown<GamePlayView>());
        Assert.Equal(3, game.Hub().Stars);
        Assert.InRange(game.Timer().Seconds, 19.9f, 20f);
        Assert.Equal(0, game.Bar().GetBarLength());
        // All 24 tiles are back, including the two that were in the bar.
        Assert.Equal(24, game.Hub().MCellItems.Count);
        game.Advance(1);
        Assert.InRange(game.Timer().Seconds, 18.9f, 19.1f);
    }
}
