/*
 * Checks that an attempt at a level ends exactly once, and at the right moment, when a time-out, a
 * full bar or a final set coincides with a second-chance offer, a popup or the pause card. Each
 * test lays out a small board, starts a game, brings the level close to an ending and then opens a
 * screen over it. An Endings counter, created after the game starts, records how many times the
 * level is won or failed. Time is then advanced to show that play is held, and the screen is
 * closed to show that the held work resumes. The last class checks the text given for each kind of
 * failure.
 */
namespace Threefold.Game.Tests;

/// <summary>
/// Covers the time-out when a video is ready: the level must stay undecided while the offer is up,
/// then follow the player's choice.
/// </summary>
public class SecondChanceTests
{
    /// <summary>
    /// In the "AAA" rows the same held set wins after a video and loses after a refusal, so the
    /// choice decides and not the tiles already tapped. In the nine-tile rows both choices lose:
    /// seven different icons fill the bar even when the clock is given back.
    /// </summary>
    public static TheoryData<string, string, string, bool> WorkUnderWay => new()
    {
        // board rows, icons in board order, taps (the last still flying at the time-out), the choice, won
        { "###", "AAA", "no thanks", false },     // the set would clear the board under the screen
        { "###", "AAA", "watch", true },
        { "########|#", "ABCDEFGII", "watch", false },   // the seventh tile would fill the bar
        { "########|#", "ABCDEFGII", "no thanks", false },
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_tile_that_fills_the_bar_as_the_time_runs_out_never_ends_the_level_under_the_second_chance(int framesBefore)
    {
        // The time-out comes a few fixed steps after the clock passes zero; run it out at each
        // frame of the seventh tile's flight, so one of them falls in the frame it lands.
        using var fx = Rig.Board("########", "#");
        using var game = AttemptMoves.StartWithVideo();
        using var endings = new Endings();
        var tiles = game.Icons("ABCDEFGII");
        game.TapEach(tiles.Take(6));
        // Tapped apart from the first six, with no waiting, so that its flight is still under way
        // when the clock is pushed below zero.
        tiles[6].OnClickItem();
        game.Frames(framesBefore);
        game.Timer().Seconds = -game.Timer().GetMaxTime();
        // Either ending is allowed to come first, depending on framesBefore: the offer if the
        // time-out wins the race, the result if the tile lands first.
        Assert.True(game.RunUntil(() => game.Shown<OneMoreChanceView>() || game.ResultShown(), 0.5));
        // A few extra frames give a second, late ending the chance to appear before the checks.
        game.Frames(3);

        var chance = game.Shown<OneMoreChanceView>();
        Assert.False(chance && game.ResultShown(), "the level ended under the second chance");
        // An open offer means nothing has been decided yet, so the count is 0. Without the offer
        // the full bar has already ended the level once.
        Assert.Equal(chance ? 0 : 1, endings.Total);
        if (!chance) return;
        game.Advance(0.5);
        game.NoThanks();
        // Refusing must add the one ending that was still owed, and the tile that was in flight
        // must not add another.
        Assert.Equal(1, endings.Total);
        Assert.True(game.ResultShown());
    }

    [Theory]
    [MemberData(nameof(WorkUnderWay))]
    public void Work_under_way_at_the_time_out_waits_for_the_choice_and_the_attempt_ends_once(string rows, string icons, string choice, bool won)
    {
        using var fx = Rig.Board(rows.Split('|'));
        using var game = AttemptMoves.StartWithVideo();
        using var endings = new Endings();
        var tiles = game.Icons(icons);
        // Three taps complete the only set on the small board; seven fill the bar on the larger
        // one.
        var taps = icons.Length == 3 ? 3 : 7;
        game.TapEach(tiles.Take(taps - 1));
        tiles[taps - 1].OnClickItem();
        game.TimeRunsOut();
        Assert.True(game.Shown<OneMoreChanceView>());

        // Nothing moves on under the screen, however long the player thinks.
        var bar = game.Bar();
        // Counts are taken once the offer is up, so the comparison after three seconds catches
        // both a removal and a tile joining the bar.
        var shown = bar.Owner.Children.Count;
        var cleared = bar.MatchCount;
        game.Advance(3);
        Assert.Equal(0, endings.Total);
        Assert.False(game.ResultShown());
        Assert.Equal(cleared, bar.MatchCount);
        Assert.Equal(shown, bar.Owner.Children.Count);
        Assert.False(game.Timer().Enabled);

        if (choice == "watch")
        {
            game.Watch();
            game.WatchToTheEnd();
            Assert.Equal(3, game.Hub().Stars);
            game.Advance(2);  // the waiting work finishes, and ends the level
        }
        else
        {
            game.NoThanks();
            game.Advance(2);
        }

        // Total counts wins and failures together, so a held win followed by a time-out failure,
        // or the reverse, would show up as 2.
        Assert.Equal(1, endings.Total);
        Assert.Equal(won ? 1 : 0, endings.Won);
        Assert.Equal(won, game.Hub().MIsLevelComplete);
        Assert.True(game.ResultShown());
        Assert.False(game.Shown<OneMoreChanceView>());
        Assert.False(game.Timer().Enabled);
        // More time passes after the result to catch an ending or a second offer that arrives
        // late.
        game.Advance(3);
        Assert.Equal(1, endings.Total);
        Assert.False(game.Shown<OneMoreChanceView>());
    }

    [Fact]
    public void Watch_pressed_while_the_screen_still_opens_gives_the_clock_back()
    {
        using var fx = Rig.Board("######");
        using var game = AttemptMoves.StartWithVideo();
        using var endings = new Endings();
        game.TimeRunsOut();
        // The clock is stopped by the opening animation, so a press this early tests that closing
        // the screen midway doesn't leave the clock stopped after the reward.
        game.Watch();   // two frames: well within the opening animation
        Assert.False(game.Shown<OneMoreChanceView>());

        game.Advance(1);  // the video plays; nothing ends meanwhile
        Assert.Equal(0, endings.Total);
        Assert.False(game.ResultShown());

        game.WatchToTheEnd();
        Assert.Equal(3, game.Hub().Stars);
        Assert.True(game.ClockRuns());
        Assert.InRange(game.Timer().Seconds, game.Timer().GetMaxTime() - 0.5f, game.Timer().GetMaxTime());
        game.Advance(2);
        Assert.Equal(0, endings.Total);
        Assert.False(game.ResultShown());
        // All six tiles are still on the board, so the reward restored time and stars without
        // touching the layout.
        Assert.Equal(6, game.Hub().MCellItems.Count);
    }

    /// <summary>
    /// The restart row leaves the video's failure undelivered until a new attempt is running, to
    /// show that a late answer can't fail the wrong attempt.
    /// </summary>
    public static TheoryData<string, bool> LostVideos => new()
    {
        // what becomes of the second-chance video, whether the player restarts before it is known
        { "fails to show", false },
        { "closed early", false },
        { "fails to show", true },
    };

    [Theory]
    [MemberData(nameof(LostVideos))]
    public void A_second_chance_video_that_pays_nothing_fails_the_attempt_once_and_only_that_attempt(string outcome, bool restartFirst)
    {
        using var fx = Rig.Board("######");
        // Power-up counts of zero are needed near the end, where pressing undo has to start a
        // video instead of undoing a move.
        using var game = AttemptMoves.StartWithVideo(counts: 0);
        using var endings = new Endings();
        game.TimeRunsOut();
        // The failure rate is raised only around the Watch press and reset straight after, so that
        // the later undo video can still be shown.
        if (outcome == "fails to show") game.Ads.Settings.ShowFailRate = 1;
        game.Watch();
        game.Ads.Settings.ShowFailRate = 0;
        if (outcome == "closed early") game.Ads.FinishPresenting(watchedToEnd: false);
        if (restartFirst)
        {
            // Restarting happens before AnswerAds, while the outcome of the old video is still
            // unknown to the game.
            game.Click(Rig.Named(game.View().Owner, "PauseButton"));
            game.Click(game.ButtonOn(game.Get<PauseView>(), "RestartButton"));
        }
        game.AnswerAds();

        if (!restartFirst)
        {
            Assert.Equal(1, endings.Failed);
            Assert.True(game.ResultShown());
            Assert.False(game.Hub().MIsLevelComplete);
            Assert.False(game.Timer().Enabled);
            game.Click(Rig.Named(game.Result().Owner, "ReplayButton"));
        }
        else
        {
            // Neither the restart nor the late failure of the old video counts as an ending.
            Assert.Equal(0, endings.Total);
        }

        // The new attempt owes nothing to the old video: a power-up video closed early costs it nothing.
        var before = endings.Total;
        Assert.True(game.ClockRuns());
        game.Click(game.UndoButton());
        game.Ads.FinishPresenting(watchedToEnd: false);
        game.AnswerAds();
        Assert.Equal(before, endings.Total);
        Assert.False(game.ResultShown());
        Assert.True(game.ClockRuns());
    }
}

/// <summary>
/// Covers the popups raised by an empty power-up: the clock and a finished set waiting in the bar
/// must both stand still until the popup is closed.
/// </summary>
public class PlayHoldTests
{
    /// <summary>
    /// "no video" runs with adverts disabled, so pressing undo brings the popup at once. "reward"
    /// enables them, and the popup comes after the video has been watched.
    /// </summary>
    public static TheoryData<string> Popups => new() { "no video", "reward" };

    [Theory]
    [MemberData(nameof(Popups))]
    public void While_a_popup_is_up_the_clock_and_the_bar_wait(string popup)
    {
        using var fx = Rig.Board("######");
        using var game = GameHarness.Start(new HarnessOptions
        {
            Seed = 7,
            Level = 1,
            Preferences = Rig.Prefs(counts: 0),
            AdsEnabled = popup == "reward",
        });
        game.Frames(2);
        game.AnswerAds();
        var tiles = game.Icons("AAABBB");
        game.TapEach(tiles.Take(2));
        tiles[2].OnClickItem();    // completes a set: it flies, lands and waits for its removal
        game.Click(game.UndoButton());
        if (popup == "reward") game.WatchToTheEnd();
        var shownPopup = game.Get<GeneralPopup>();
        Assert.True(shownPopup.Owner.ActiveSelf);

        var seconds = game.Timer().Seconds;
        game.Advance(13);
        // Exact equality is intended: a held clock may not lose even a single step in 13 seconds.
        Assert.Equal(seconds, game.Timer().Seconds);
        Assert.Equal(0, game.Bar().MatchCount);
        // The three A tiles are still listed as pending and MatchCount is 0, so the set has been
        // recognised but not removed.
        Assert.Equal(3, game.Bar().PendingItems.Count);

        game.Click(Rig.Named(shownPopup.Owner, "CloseButton"));
        Assert.True(game.ClockRuns());
        game.Advance(1);
        // MatchCount goes from 0 to 3 for one set, so it counts tiles and not sets.
        Assert.Equal(3, game.Bar().MatchCount);
        // One second of play follows the close, so about one second should be gone. A clock that
        // caught up on the held time would be some 13 seconds lower.
        Assert.InRange(game.Timer().Seconds, seconds - 1.5f, seconds - 0.5f);
    }
}

/// <summary>
/// Covers the pause card, both when an ending is already on its way as it opens and when the level
/// is over before pause is pressed.
/// </summary>
public class PauseHoldTests
{
    public static TheoryData<string, bool> EndingsAtThePause => new()
    {
        // what would end the level just after the pause is pressed, won once play goes on
        { "the last set", true },       // its win falls due while the card opens
        { "the seventh tile", false },  // still flying to the bar
        { "the clock", false },         // a tenth of a second left, no video
    };

    [Theory]
    [MemberData(nameof(EndingsAtThePause))]
    public void Nothing_ends_the_level_under_the_pause_card_and_it_ends_once_after_resume(string what, bool won)
    {
        // Only the last-set case uses the three-tile board, where one set clears everything. The
        // nine-tile board can't be cleared by the taps made here, so its two cases can only lose.
        using var fx = what == "the last set" ? Rig.Board("###") : Rig.Board("########", "#");
        using var game = Rig.Start();
        using var endings = new Endings();
        // Each case stops just short of its ending, so the ending falls due within the three
        // seconds spent under the card.
        switch (what)
        {
            case "the last set":
                var set = game.Icons("AAA");
                game.TapEach(set);
                game.Advance(0.5);  // removed; the win comes 0.5 s later
                break;
            case "the seventh tile":
                var tiles = game.Icons("ABCDEFGII");
                game.TapEach(tiles.Take(6));
                tiles[6].OnClickItem();
                break;
            case "the clock":
                game.Timer().Seconds = 0.1f;
                break;
        }
        game.Click(Rig.Named(game.Get<GamePlayView>().Owner, "PauseButton"));

        game.Advance(3);
        Assert.True(game.Shown<PauseView>());
        Assert.Equal(0, endings.Total);
        Assert.False(game.ResultShown(), "the result card came under the pause card");

        game.Get<PauseView>().OnResumeGame();
        // Two seconds cover the longest remainder: the rest of the win delay, the tile's flight or
        // the last tenth of a second on the clock.
        game.Advance(2);
        Assert.Equal(1, endings.Total);
        Assert.Equal(won ? 1 : 0, endings.Won);
        Assert.True(game.ResultShown());
    }

    [Fact]
    public void A_level_that_has_ended_cannot_be_paused_while_its_card_is_on_the_way()
    {
        using var fx = Rig.Board("########", "#");
        using var game = Rig.Start();
        game.TapEach(game.Icons("ABCDEFGII").Take(7));   // the bar shakes; the card comes 0.6 s later
        // The attempt is over as soon as the bar fills, before any card is visible, and that gap
        // is when the pause press arrives.
        Assert.True(game.Hub().Attempt.IsOver);
        game.Click(Rig.Named(game.Get<GamePlayView>().Owner, "PauseButton"));
        game.Advance(1);
        Assert.False(game.Shown<PauseView>());
        Assert.True(game.Result().CardShown);
        // A time scale of 1 shows that the refused pause left the game running at normal speed.
        Assert.Equal(1, GameClock.TimeScale);
    }
}

/// <summary>
/// Checks the sentence on the failure card, which has to match the cause and not just say that the
/// level was lost.
/// </summary>
public class FailureNoteTests
{
    /// <summary>
    /// Refusing the second chance shares its sentence with a plain time-out, since running out of
    /// time is still what ended the level.
    /// </summary>
    public static TheoryData<string, string> Causes => new()
    {
        { "full bar", "The bar filled up. Make sets of three before all seven slots are taken." },
        { "time out", "The time ran out. Finish before the clock runs out to open the next level." },
        { "no thanks", "The time ran out. Finish before the clock runs out to open the next level." },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void The_failure_card_names_what_ended_the_level(string cause, string note)
    {
        using var fx = Rig.Board("########", "#");
        // Only the refusal needs a video ready. Without one the time-out brings the result
        // directly, with no choice in between.
        using var game = cause == "no thanks" ? AttemptMoves.StartWithVideo() : Rig.Start();
        var tiles = game.Icons("ABCDEFGII");
        if (cause == "full bar") game.TapEach(tiles.Take(7));
        else game.TimeRunsOut();
        if (cause == "no thanks")
        {
            game.Advance(0.5);
            game.NoThanks();
        }

        // The result already counts as shown here, although after a full bar the card itself still
        // has to arrive.
        Assert.True(game.ResultShown());
        game.Advance(0.7); // after a full bar the card comes a moment later
        // The label's name speaks of stars, but it carries the reason for each of the three causes
        // tested.
        var label = Rig.Named(game.Result().Owner, "NotEnoughStars");
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal(note, label.GetComponent<Label>()!.Text);
    }
}
