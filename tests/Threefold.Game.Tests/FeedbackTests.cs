/*
 * Plays short levels to their last seconds or to the result and checks the animations, colours and
 * sounds that go with them. A fixture fixes the board or the star times before Level starts the
 * game, and RunUntil then steps to the moment of interest with a limit in seconds. Sounds are read
 * from the game's running record: a test notes its length before acting and looks only at what was
 * added after that.
 */
using Pavo.SceneSetup;

namespace Threefold.Game.Tests;

/// <summary>What the player sees and hears as a level runs out and ends: the clock's last
/// seconds, a star falling out of the bar, the full bar, and the result card.</summary>
public class FeedbackTests
{
    /// <summary>
    /// Runs two frames before handing the game over, so the level's views are up. With ads on,
    /// AnswerAds is called here once, and a test calls it again after each ad it finishes.
    /// </summary>
    private static GameHarness Level(bool ads = false)
    {
        var game = GameHarness.Start(new HarnessOptions
        {
            Level = 1,
            Seed = 5,
            Category = CATEGORY.Animals,
            Preferences = Rig.Prefs(),
            AdsEnabled = ads,
        });
        game.Frames(2);
        if (ads) game.AnswerAds();
        return game;
    }

    /// <summary>
    /// Matches the whole text of a record, such as "Sounds: tick", and returns the times in the
    /// order played; from is a record length noted earlier.
    /// </summary>
    private static List<double> Heard(GameHarness game, string sound, int from = 0) =>
        game.Sounds.Skip(from).Where(s => s.ToString() == sound).Select(s => s.Time).ToList();

    [Fact]
    public void The_last_ten_seconds_turn_the_clock_red_and_tick_once_a_second()
    {
        using var fx = ScreenMoves.Levels(1, (14, 13, 12), tiles: 6);
        using var game = Level();
        var alarm = game.Get<ClockAlarm>();
        var timer = game.Timer();
        var pill = alarm.pill!.Color;

        // Stops at the first frame with 10.2 s or less left, just ahead of the alarm, when colour
        // and sound must still be untouched.
        Assert.True(game.RunUntil(() => timer.Seconds <= 10.2f, 10));
        Assert.False(alarm.Alarming);
        Assert.Equal(pill, alarm.pill.Color);
        Assert.Empty(Heard(game, "Sounds: tick"));

        Assert.True(game.RunUntil(game.ResultShown, 15), "the clock never ran out");
        Assert.True(alarm.Alarming == false && !alarm.pulse!.Enabled, "the alarm outlived the level");
        Assert.Equal(pill, alarm.pill.Color);
        // The beat changes the scale, so the clock must be put back to full size and not left at
        // whatever size the last beat had.
        Assert.Equal(1f, alarm.pulse.Transform.LocalScale.X, 3);
        var ticks = Heard(game, "Sounds: tick");
        Assert.Equal(10, ticks.Count);
        // Ten ticks have nine gaps between them, each a second long within 0.05 s.
        for (var i = 1; i < ticks.Count; i++) Assert.InRange(ticks[i] - ticks[i - 1], 0.95, 1.05);
    }

    [Fact]
    public void While_the_alarm_runs_the_clock_is_red_and_beats()
    {
        using var fx = ScreenMoves.Levels(1, (14, 13, 12), tiles: 6);
        using var game = Level();
        var alarm = game.Get<ClockAlarm>();
        Assert.True(game.RunUntil(() => game.Timer().Seconds <= 5f, 15));

        Assert.True(alarm.Alarming);
        Assert.Equal(Theme.Coral, alarm.pill!.Color);
        Assert.True(alarm.pulse!.Enabled && alarm.pulse.Playing);
        // Paused, the clock and its ticks stand still.
        var ticks = Heard(game, "Sounds: tick").Count;
        game.Click(game.ButtonOn(game.View(), "PauseButton"));
        // At one tick a second, a clock that ran on would add about three in this time.
        game.Advance(3);
        Assert.Equal(ticks, Heard(game, "Sounds: tick").Count);
    }

    [Fact]
    public void A_star_the_clock_takes_falls_out_of_the_bar_and_fades()
    {
        using var fx = ScreenMoves.Levels(1, (8, 6, 4), tiles: 6);
        using var game = Level();
        var drop = game.Get<StarDrop>();
        // Index 2 is the third star, the first to be lost. Its marker is switched off at that
        // moment, and a separate ghost does the falling.
        var marker = drop.bar!.stars[2];
        var start = game.Sounds.Count;

        Assert.True(game.RunUntil(() => !marker.Owner.ActiveSelf, 6));
        game.Frame();
        var ghost = drop.ghosts[2];
        Assert.Equal(1, drop.Falling);
        Assert.Single(Heard(game, "Sounds: starlost", start));
        var at = Camera.WorldToCanvas(ghost.Transform.WorldCenter);
        var from = Camera.WorldToCanvas(marker.WorldCenter);
        // Both places are turned into canvas units first. One frame in, the ghost must be where
        // the star was or at most 10 units below it.
        Assert.InRange(from.Y - at.Y, 0, 10);

        game.Advance(0.4);
        var lower = Camera.WorldToCanvas(ghost.Transform.WorldCenter);
        Assert.True(lower.Y < at.Y - 20, "the star does not fall");
        Assert.True(ghost.Color.A < 200, "the star does not fade");
        // By 0.9 s after the loss the fall must be over, and Falling counts no ghost any more.
        game.Advance(0.5);
        Assert.Equal(0, drop.Falling);

        // A replay brings the stars back without any falling.
        game.Hub().RaisOnReplay();
        game.Advance(0.3);
        Assert.True(marker.Owner.ActiveSelf);
        Assert.Equal(0, drop.Falling);
    }

    [Theory]
    [InlineData("full bar", true)]
    [InlineData("won", false)]
    [InlineData("time up", false)]
    public void After_a_full_bar_the_bar_shakes_a_moment_before_the_card_comes(string ending, bool waits)
    {
        using var fx = Rig.Board("########", "####");
        using var game = Level();
        var result = game.Result();
        var shake = game.View().Owner.FindChild("Bar")!.GetComponent<TweenAnimation>()!;
        switch (ending)
        {
            case "full bar":
                // Seven different pictures fill the bar without making a set, which loses the
                // level.
                game.TapEach(game.Icons("ABCDEFG").Take(7));
                break;
            case "won":
                game.TapEach(game.Icons("AAABBBCCCDDD"));
                break;
            default:
                // Puts the clock well below zero, so time is up without playing the level through.
                game.Timer().Seconds = -game.Timer().GetMaxTime();
                break;
        }
        Assert.True(game.RunUntil(game.ResultShown, 3));

        // The rules have shown the result already; only the card's appearance waits.
        Assert.Equal(!waits, result.CardShown);
        Assert.Equal(waits, shake.Playing);
        // The shake delays the card by less than this, so from here on all three endings must look
        // the same.
        game.Advance(0.65);
        Assert.True(result.CardShown);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    public void The_empty_slots_glow_amber_at_five_tiles_and_red_at_six(int inBar, int level)
    {
        using var fx = Rig.Board("########", "####");
        using var game = Level();
        var warning = game.Get<BarWarning>();
        // Slot 6 is the last of the bar and stays empty in each case, so it serves as the sample
        // for the resting and the glowing colour.
        var rest = warning.slots[6].Color;
        var start = game.Sounds.Count;

        // The first six letters all differ, so no set forms and the bar holds exactly the number
        // tapped.
        game.TapEach(game.Icons("ABCDEFGHIABC").Take(inBar));
        game.Frame();

        Assert.Equal(level, warning.Level);
        for (var i = 0; i < warning.slots.Length; i++)
        {
            // With five tiles in the bar, slots 5 and 6 glow and slots 0 to 4 keep their resting
            // colour.
            var glowing = level > 0 && i >= inBar;
            Assert.True(glowing == (warning.slots[i].OutlineWidth > 0), $"slot {i}");
            if (!glowing) Assert.Equal(rest, warning.slots[i].Color);
        }
        if (level > 0)
        {
            var tint = level == 2 ? Theme.Coral : Theme.Accent;
            Assert.Equal(tint.R, warning.slots[6].OutlineColor.R);
        }
        // The sound belongs to the step to six tiles; reaching five changes the glow in silence.
        Assert.Equal(level == 2 ? 1 : 0, Heard(game, "Sounds: warning", start).Count);
    }

    [Fact]
    public void The_result_stars_land_one_after_another_each_with_a_higher_chime()
    {
        using var fx = Rig.Board("###");
        using var game = Level();
        var result = game.Result();
        var start = game.Sounds.Count;
        game.TapEach(game.Icons("AAA"));
        Assert.True(game.RunUntil(game.ResultShown, 2));
        Assert.Equal(3, result.StarCount);
        var shownAt = game.Runtime.Clock.UnscaledTime;

        game.Advance(0.2);
        // The card is only starting to appear at 0.2 s, so the stars must still be close to zero
        // size; 1.5 s later they must all have landed.
        Assert.All(result.stars, s => Assert.True(s.Transform.LocalScale.X < 0.1f, "a star is there before the card"));
        game.Advance(1.5);
        Assert.All(result.stars, s => Assert.Equal(1f, s.Transform.LocalScale.X, 3));
        // The prefix would let "starlost" through as well, so the exact list below also proves
        // that no star was lost.
        var chimes = game.Sounds.Skip(start).Where(s => s.Clip.StartsWith("star", StringComparison.Ordinal)).ToList();
        Assert.Equal(["star0", "star1", "star2"], chimes.Select(c => c.Clip));
        Assert.All(chimes, c => Assert.Equal("TileSounds", c.Output));
        // The gaps put the last chime more than 0.9 s after the result, well within the 1.7 s
        // advanced.
        Assert.True(chimes[0].Time > shownAt + 0.5 && chimes[1].Time > chimes[0].Time + 0.2 && chimes[2].Time > chimes[1].Time + 0.2);
        // The time taken is labelled as such.
        Assert.Equal("Time taken", Rig.Named(result.Owner, "TimeRow").Children.Single(c => c.Name == "Caption").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_interstitial_comes_only_after_the_card_has_been_seen()
    {
        using var fx = Rig.Board("###");
        using var game = Level(ads: true);
        var result = game.Result();
        var shown = 0;
        // Not every win brings an ad, so the same one-set board is won and replayed twelve times
        // to meet both outcomes.
        for (var attempt = 0; attempt < 12; attempt++)
        {
            game.TapEach(game.Icons("AAA"));
            Assert.True(game.RunUntil(game.ResultShown, 2));
            // For 1.6 s after the result the card must stand alone; an ad may come only in the 0.6
            // s that follow.
            game.Advance(1.6);
            Assert.Null(game.Ads.Presenting);
            game.Advance(0.6);
            if (game.Ads.Presenting is { Kind: AdKind.Interstitial })
            {
                shown++;
                game.Ads.FinishPresenting(watchedToEnd: true);
                game.AnswerAds();
            }
            game.Click(Rig.Named(result.Owner, "ReplayButton"));
            game.Frames(3);
        }
        // At least one ad must have come, or the timing above was never put to the test, and at
        // least one win must have passed without.
        Assert.InRange(shown, 1, 11);
    }
}
