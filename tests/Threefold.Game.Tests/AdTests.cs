/*
 * Runs whole games against a simulated advert network and checks what a video changes: power-up
 * counts, popups, the second chance after a time-out, and the retry wait after a failed load. Most
 * tests start through StartWithAds, which answers the start-up and load requests so that a video
 * is ready. A click then puts a video up, FinishPresenting closes it watched or unwatched, and
 * AnswerAds delivers the outcome. That order matters, because rewards and failures are asserted
 * only after AnswerAds. One test here covers the share button instead and needs no adverts.
 */
namespace Threefold.Game.Tests;

/// <summary>Adverts and rewards, with the stand-in network answering only when the test says.</summary>
public class AdTests
{
    /// <summary>
    /// Without the AnswerAds call the network would still be unstarted and no video would be
    /// loaded, which is the state the test of an unstarted network sets up by calling
    /// GameHarness.Start itself. The fixed seed keeps runs repeatable.
    /// </summary>
    private static GameHarness StartWithAds(int level = 3, params (string Key, object Value)[] prefs)
    {
        var game = GameHarness.Start(new HarnessOptions
        {
            Level = level,
            Seed = 5,
            AdsEnabled = true,
            Preferences = ScreenMoves.InfoSeen(prefs),
        });
        game.AnswerAds(); // start-up, then the three requests and their loads
        return game;
    }

    private static GeneralPopup Popup(GameHarness g) => g.Get<GeneralPopup>();

    [Theory]
    [InlineData("UndoPower", 0, "UndoButton", "You got 5 undo powerup")]
    [InlineData("HintPower", 0, "HintButton", "You got 5 hint powerup")]
    [InlineData("ReshapePower", 0, "ReshapeButton", "You got 5 reshape powerup")]
    // A count below zero in the store is none left: shown as 0 and refilled to exactly five.
    [InlineData("UndoPower", -3, "UndoButton", "You got 5 undo powerup")]
    [InlineData("HintPower", -3, "HintButton", "You got 5 hint powerup")]
    [InlineData("ReshapePower", -30000, "ReshapeButton", "You got 5 reshape powerup")]
    public void An_empty_power_up_offers_a_video_that_pays_five_when_watched_to_the_end(string key, int stored, string button, string message)
    {
        // The count goes in as a stored preference before the game starts, so a negative value
        // arrives the way a damaged save would.
        using var game = StartWithAds(3, (key, stored));
        var ads = game.Get<AdManager>();
        Assert.True(ads.IsVideoAdLoaded());
        var view = game.Get<GamePlayView>();
        var label = key switch { "UndoPower" => view.undoPowerText, "HintPower" => view.hintPowerText, _ => view.reshapePowerText };
        // A stored -3 must also read "0" here, so the label shows a clamped count and not the raw
        // preference.
        Assert.Equal("0", label!.Text);

        game.Click(game.ButtonOn(game.Get<GamePlayView>(), button));
        Assert.NotNull(game.Ads.Presenting);
        Assert.Equal(AdKind.Rewarded, game.Ads.Presenting!.Kind);

        game.Ads.FinishPresenting(watchedToEnd: true);
        game.AnswerAds();
        // The fallback of 10 differs from the expected 5, so a missing key can't pass for a paid
        // reward. From -3 the result must be 5 and not 2: the reward sets the count instead of
        // adding to what is stored.
        Assert.Equal(5, game.Prefs.GetInt(key, 10));
        Assert.Equal("5", label.Text);
        Assert.True(Popup(game).Owner.ActiveSelf);
        Assert.Equal("reward", Popup(game).tmpTitieText!.Text);
        Assert.Equal(message, Popup(game).tmpDescText!.Text);
        Assert.True(game.Logged("OnEarnReward"));
        // The next video is loaded again for later.
        Assert.True(ads.IsVideoAdLoaded());
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_a_count_above_zero_starts_no_video()
    {
        // Undo starts at zero and so leads to a video, while hint starts at two and must be spent
        // directly.
        using var game = StartWithAds(3, ("UndoPower", 0), ("HintPower", 2));
        var view = game.Get<GamePlayView>();
        game.Click(game.ButtonOn(view, "UndoButton"));
        game.Ads.FinishPresenting(watchedToEnd: false);
        game.AnswerAds();
        // A missing key would read as 10, so this proves that a zero is still stored.
        Assert.Equal(0, game.Prefs.GetInt("UndoPower", 10));
        Assert.False(Popup(game).Owner.ActiveSelf);

        game.Advance(5.5); // let any cooldown pass
        game.Click(game.ButtonOn(view, "HintButton"));
        Assert.Null(game.Ads.Presenting);
        // One of the two hints was used, 2 - 1 = 1, with no video on screen.
        Assert.Equal(1, game.Prefs.GetInt("HintPower", 10));
    }

    [Fact]
    public void Before_the_network_has_started_no_video_is_ready_and_loading_does_nothing()
    {
        // AnswerAds is left out on purpose: the network's start-up stays unanswered for the whole
        // test.
        using var game = GameHarness.Start(new HarnessOptions { Level = 3, AdsEnabled = true, Preferences = ScreenMoves.InfoSeen(("UndoPower", 0)) });
        var ads = game.Get<AdManager>();
        ads.LoadVideoAd();
        Assert.False(ads.IsVideoAdLoaded());
        // The explicit LoadVideoAd call must not leave a half-made advert object behind, so the
        // controller still holds none.
        Assert.Null(game.Get<GoogleAdMobController>().Rewarded);
        game.Click(game.ButtonOn(game.Get<GamePlayView>(), "UndoButton"));
        Assert.Equal(GamePlayView.NoAdText, Popup(game).tmpDescText!.Text);
    }

    [Fact]
    public void A_reward_with_no_main_thread_queue_is_logged_and_lost()
    {
        using var game = StartWithAds(3, ("UndoPower", 0));
        game.Click(game.ButtonOn(game.Get<GamePlayView>(), "UndoButton"));
        // A scene without the queue's component.
        SceneObject.Destroy(game.Get<MainThreadDispatcher>().Owner);
        Assert.Null(MainThreadDispatcher.Instance);
        // The video is watched to the end, so only the missing queue can explain why the count
        // stays at zero.
        game.Ads.FinishPresenting(watchedToEnd: true);
        game.AnswerAds();
        Assert.Equal(0, game.Prefs.GetInt("UndoPower", 10));
        Assert.Contains(game.Log, l => l.Text.StartsWith("Main thread queue is missing"));
    }

    [Fact]
    public void Time_out_with_a_video_ready_offers_a_second_chance_that_restores_the_clock_and_stars()
    {
        using var fx = ScreenMoves.Levels(1, (20, 15, 10));
        using var game = StartWithAds(1);
        // Takes a copy of each tile's icon id beside the tile itself, so the ids can be compared
        // after the video.
        var board = game.Hub().MCellItems.Select(t => (t, t.CellItemId)).ToList();
        game.RunUntil(() => game.Get<OneMoreChanceView>().Owner.ActiveSelf, 40);
        game.Advance(1); // its opening animation stops the clock
        Assert.False(game.Timer().Enabled);
        // The stars have run down to zero by the time-out, which makes the three stars asserted
        // later a real restoration.
        Assert.Equal(0, game.Hub().Stars);

        game.Click(game.ButtonOn(game.Get<OneMoreChanceView>(), "WatchButton"));
        Assert.False(game.Get<OneMoreChanceView>().Owner.ActiveSelf);
        // No power-up is marked as the reward, so the finished video must pay with the second
        // chance and not with a refill. The popup staying hidden below checks the same thing.
        Assert.Equal(POWERUPS.None, game.Get<PowerUpManager>().GetRewardPowerUp());
        game.Ads.FinishPresenting(watchedToEnd: true);
        game.AnswerAds();

        Assert.Equal(3, game.Hub().Stars);
        Assert.True(game.Timer().Enabled);
        // The clock restarts from its maximum and may already have ticked a little, hence the
        // half-second margin below the top.
        Assert.InRange(game.Timer().Seconds, game.Timer().GetMaxTime() - 0.5f, game.Timer().GetMaxTime());
        // b.CellItemId is the id copied before the time-out and b.t.CellItemId is the live one, so
        // this checks that the second chance neither reshuffles nor replaces icons.
        Assert.All(board, b => Assert.Equal(b.CellItemId, b.t.CellItemId));
        Assert.False(Popup(game).Owner.ActiveSelf);
        Assert.False(game.ResultShown());
    }

    [Fact]
    public void Closing_the_second_chance_video_early_fails_the_level()
    {
        using var fx = ScreenMoves.Levels(1, (20, 15, 10));
        using var game = StartWithAds(1);
        game.RunUntil(() => game.Get<OneMoreChanceView>().Owner.ActiveSelf, 40);
        game.Advance(1);
        game.Click(game.ButtonOn(game.Get<OneMoreChanceView>(), "WatchButton"));
        game.Ads.FinishPresenting(watchedToEnd: false);
        game.AnswerAds();
        // Giving up the reward counts as a failed level: the result shows without another choice
        // being offered.
        Assert.True(game.ResultShown());
        Assert.False(game.Hub().MIsLevelComplete);
        Assert.False(game.Timer().Enabled);
    }

    [Theory]
    [InlineData("Sharing is Caring..", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_share_button_shares_its_text_and_nothing_without_one(string? text, bool shared)
    {
        using var game = GameHarness.Start();
        var share = game.ButtonOn(game.Get<MainMenuView>(), "ShareButton");
        share.GetComponent<SharingScript>()!.androidSharingText = text;
        game.Click(share);
        // For null or empty text the expected list is empty, so not even a blank share may reach
        // the platform.
        Assert.Equal(shared ? [text!] : [], game.Platform.SharedTexts);
    }

    [Fact]
    public void A_video_that_failed_to_load_is_asked_for_again_after_a_wait_that_doubles_up_to_a_minute()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 5, AdsEnabled = true, AdFillRate = 0 });
        game.AnswerAds(); // start-up; every advert fails to load
        var ads = game.Get<AdManager>();
        Assert.False(ads.IsVideoAdLoaded());

        // Doubling gives 5, 10, 20 and 40, then 80 is cut to 60 and stays there. Each wait is
        // bracketed: nothing is pending 0.2 s before it is due and one request is pending 0.2 s
        // after. AnswerAds then fails that request, which starts the next wait.
        foreach (var wait in new[] { 5f, 10f, 20f, 40f, 60f, 60f })
        {
            game.Advance(wait - 0.2);
            Assert.Equal(0, game.Ads.PendingCount);
            game.Advance(0.4);
            Assert.Equal(1, game.Ads.PendingCount);
            game.AnswerAds();
        }

        // The last round left a 60 s wait running, so a load can succeed only once that has
        // passed.
        game.Ads.Settings.FillRate = 1;
        game.Advance(60.2);
        game.AnswerAds();
        Assert.True(ads.IsVideoAdLoaded());
        // Loaded: no more asking.
        game.Advance(120);
        // 120 s is twice the longest wait, so a retry timer still running would have left a
        // request pending by now.
        Assert.Equal(0, game.Ads.PendingCount);
    }
}
