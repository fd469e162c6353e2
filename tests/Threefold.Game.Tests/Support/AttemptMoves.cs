namespace Threefold.Game.Tests;

internal static class AttemptMoves
{
    /// <summary>Level 1 of a hand-drawn board, the network on and answered (a video is ready).</summary>
    public static GameHarness StartWithVideo(int seed = 7, int counts = 10)
    {
        var game = GameHarness.Start(new HarnessOptions
        {
            Seed = seed,
            Level = 1,
            Category = CATEGORY.Animals,
            Preferences = Rig.Prefs(counts),
            AdsEnabled = true,
        });
        game.Frames(2);
        game.AnswerAds();
        Assert.True(game.Get<AdManager>().IsVideoAdLoaded());
        return game;
    }

    public static OneMoreChanceView SecondChance(this GameHarness g) => g.Get<OneMoreChanceView>();

    /// <summary>The whole clock runs out at once; the time-out follows within a few fixed steps.</summary>
    public static void TimeRunsOut(this GameHarness g)
    {
        g.Timer().Seconds = -g.Timer().GetMaxTime();
        Assert.True(g.RunUntil(() => g.Shown<OneMoreChanceView>() || g.ResultShown(), 0.2), "no time-out");
    }

    public static void Watch(this GameHarness g) => g.Click(g.ButtonOn(g.SecondChance(), "WatchButton"));
    public static void NoThanks(this GameHarness g) => g.Click(g.ButtonOn(g.SecondChance(), "NoThanksButton"));

    public static void WatchToTheEnd(this GameHarness g)
    {
        Assert.Equal(AdKind.Rewarded, g.Ads.Presenting?.Kind);
        g.Ads.FinishPresenting(watchedToEnd: true);
        g.AnswerAds();
    }

    /// <summary>The countdown is running: the timer is on and its seconds go down.</summary>
    public static bool ClockRuns(this GameHarness g)
    {
        var before = g.Timer().Seconds;
        g.Frames(3);
        return g.Timer().Enabled && g.Timer().Seconds < before;
    }
}
