namespace Threefold.Game.Tests;

/// <summary>
/// Random play on shipped levels: taps, power-ups, pauses of random length, restarts, clocks that
/// run out, and an advertising network that answers at random (videos ready, failing to load,
/// failing to show, closed early, watched). After each step every tile is accounted for, the
/// attempt has ended at most once, and the bar draws nothing outside its frame.
/// </summary>
public class InvariantTests
{
    private const int Steps = 800;

    [Theory]
    [InlineData(1, CATEGORY.Animals, 101)]
    [InlineData(9, CATEGORY.Alphabets, 202)]
    [InlineData(27, CATEGORY.Fruits, 303)]
    [InlineData(80, CATEGORY.Numbers, 505)]
    public void Random_play_keeps_every_tile_in_exactly_one_place_and_ends_each_attempt_once(int level, CATEGORY category, int seed)
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            Seed = seed,
            Level = level,
            Category = category,
            Preferences = Rig.Prefs(counts: 3),
            AdsEnabled = true,
            AdFillRate = 0.7f,
        });
        game.Frames(2);
        game.AnswerAds();
        using var endings = new Endings();
        var secondChances = 0;
        GamePlayManager.OnOneMoreChance taken = () => secondChances++;
        GamePlayManager.onOneMoreChance += taken;
        var rnd = new Random(seed);
        var data = game.Data();
        var attempts = 0;
        var endedBefore = 0;   // endings counted before the current attempt began
        var seen = new HashSet<string>();
        var choices = 0;       // second chances decided, taken and refused by turns

        for (var step = 0; step < Steps; step++)
        {
            var what = Act(game, rnd, ref choices);
            seen.Add(what);
            var context = $"level {level} step {step} after {what}";
            Check(game, context);
            CheckAttempt(game, endings.Total - endedBefore, context);

            if (what == "a restart") endedBefore = endings.Total;
            if (game.ResultShown())
            {
                attempts++;
                // A reward that came in with the ending may have its popup over the card.
                FinishAnyAdvert(game, rnd);
                // The card itself comes a moment after a full bar, and pops in.
                game.Advance(1.0);
                var popup = game.Get<GeneralPopup>();
                if (popup.Owner.ActiveSelf) game.Click(Rig.Named(popup.Owner, "CloseButton"));
                game.Click(Rig.Named(game.Result().Owner, "ReplayButton"));
                endedBefore = endings.Total;
                Check(game, $"level {level} step {step} after the replay");
                CheckAttempt(game, 0, $"level {level} step {step} after the replay");
            }
            if (rnd.Next(30) == 0) data.UNDO = data.HINT = data.RESHAPE = rnd.Next(0, 4);
        }

        GamePlayManager.onOneMoreChance -= taken;
        Assert.Empty(game.Errors);
        Assert.True(attempts > 0, "no level ended; the walk is too short to reach the ends");
        Assert.True(secondChances > 0, "no second chance was taken");
        foreach (var path in new[] { "watch", "no thanks", "video watched", "video closed early", "popup closed" })
            Assert.Contains(path, seen);
    }

    /// <summary>The full-screen advert on screen, if any, is watched or closed at random.</summary>
    private static string? FinishAnyAdvert(GameHarness game, Random rnd)
    {
        if (game.Ads.Presenting == null) return null;
        // A second chance is mostly watched, so the walk sees plenty of waiting work go on.
        var watched = game.Hub().Attempt.Phase == AttemptPhase.WatchingVideo ? rnd.Next(3) != 0 : rnd.Next(2) == 0;
        game.Ads.FinishPresenting(watched);
        game.AnswerAds();
        return watched ? "video watched" : "video closed early";
    }

    private static void CheckAttempt(GameHarness game, int ended, string context)
    {
        var result = game.ResultShown();
        Assert.True(ended <= 1, $"{context}: the attempt ended {ended} times");
        Assert.True(result == (ended == 1), $"{context}: ended {ended} times, result card {(result ? "up" : "not up")}");
        if (Invariants.EndingProblem(game) is { } problem) Assert.Fail($"{context}: {problem}");
    }

    private static string Act(GameHarness game, Random rnd, ref int choices)
    {
        // What is on screen takes the input first, as it does for a player.
        if (FinishAnyAdvert(game, rnd) is { } advert) return advert;
        if (rnd.Next(12) == 0)
        {
            game.AnswerAds();
            return "the network answers";
        }
        var chance = game.Get<OneMoreChanceView>();
        if (chance.Owner.ActiveInHierarchy)
        {
            if (rnd.Next(2) == 0)
            {
                game.Frames(rnd.Next(0, 41));
                return "thinking it over";
            }
            if (choices++ % 2 == 0)
            {
                game.Ads.Settings.ShowFailRate = rnd.Next(4) == 0 ? 1 : 0;
                game.Click(game.ButtonOn(chance, "WatchButton"));
                game.Ads.Settings.ShowFailRate = 0;
                return "watch";
            }
            game.Advance(0.35);   // the button stands still once the screen has opened
            game.Click(game.ButtonOn(chance, "NoThanksButton"));
            return "no thanks";
        }
        var popup = game.Get<GeneralPopup>();
        if (popup.Owner.ActiveInHierarchy)
        {
            if (rnd.Next(3) == 0)
            {
                game.Frames(rnd.Next(0, 41));
                return "reading the popup";
            }
            game.Click(Rig.Named(popup.Owner, "CloseButton"));
            return "popup closed";
        }

        var view = game.View();
        var roll = rnd.Next(100);
        if (roll < 50)
        {
            var free = game.FreeTiles();
            if (free.Count == 0) return "no free tile";
            var tile = rnd.Next(2) == 0 ? game.BestTile()! : free[rnd.Next(free.Count)];
            switch (rnd.Next(3))
            {
                case 0:
                    game.Tap(tile);
                    return "a tap";
                case 1:
                    tile.OnClickItem();
                    return "a tap between frames";
                default:
                    tile.OnClickItem();
                    var other = game.FreeTiles();
                    if (other.Count > 0) other[rnd.Next(other.Count)].OnClickItem();
                    return "two taps at once";
            }
        }
        if (roll < 54)
        {
            var locked = game.Hub().MCellItems.Where(t => t.IsLocked).ToList();
            if (locked.Count == 0) return "no covered tile";
            var tile = locked[rnd.Next(locked.Count)];
            tile.OnClickItem();
            Assert.Contains(tile, game.Hub().MCellItems);
            return "a tap on a covered tile";
        }
        if (roll < 64) { view.OnUndoPower(); return "undo"; }
        if (roll < 71) { view.OnHintPower(); return "hint"; }
        if (roll < 75) { view.OnReshapePower(); return "reshape"; }
        if (roll < 76) { game.Get<PauseView>().OnRestartLevel(); return "a restart"; }
        if (roll < 80 && game.Timer().Enabled)
        {
            game.Timer().Seconds = (float)rnd.NextDouble();
            return "the clock nearly out";
        }
        if (roll < 81) { game.Get<AdManager>().LoadVideoAd(); return "a video asked for"; }
        game.Frames(rnd.Next(0, 41));
        return "frames";
    }

    private static void Check(GameHarness game, string context)
    {
        if ((Invariants.TileProblem(game) ?? Invariants.BarProblem(game)) is { } problem) Assert.Fail($"{context}: {problem}");
        game.AssertShownInBarOrder(context);
    }
}
