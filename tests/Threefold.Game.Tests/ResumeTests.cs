using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threefold.Game.Tests;

/// <summary>A level left in progress at a close is continued at the next start exactly as the
/// same play would have gone on without the close.</summary>
public class ResumeTests
{
    private const int Seed = 11;

    /// <summary>A game that starts on the main menu with what a previous run left.</summary>
    private static GameHarness Restart(MemoryPreferences prefs, MemoryResumeStore resume) =>
        GameHarness.Start(new HarnessOptions { Seed = Seed + 1, Preferences = prefs, Resume = resume });

    private static GameHarness StartLevel(int level, MemoryPreferences prefs, MemoryResumeStore resume) =>
        GameHarness.Start(new HarnessOptions { Seed = Seed, Level = level, Category = CATEGORY.Fruits, Preferences = prefs, Resume = resume, AdsEnabled = true });

    /// <summary>Taps the chooser's tile, <paramref name="count"/> times, each left to land.</summary>
    private static void Tap(GameHarness g, int count)
    {
        for (var i = 0; i < count; i++)
        {
            g.Tap(g.BestTile()!);
            g.Frames(3);
        }
    }

    public static TheoryData<string> Cases => new()
    {
        "mid-board",
        "a set waiting for removal",
        "after undo, hint and reshape",
        "a tile in flight",
        "three stars already lost",
        "the second chance taken",
    };

    /// <summary>The play of each case, up to the moment of the close.</summary>
    private static void PlayCase(GameHarness g, string name)
    {
        var view = g.Get<GamePlayView>();
        switch (name)
        {
            case "mid-board":
                Tap(g, 7);
                g.Advance(2.5);
                break;
            case "a set waiting for removal":
                // Taps until a set forms, then the close comes before it leaves.
                while (g.Hub().Play!.WaitingSets.Count == 0) Tap(g, 1);
                break;
            case "after undo, hint and reshape":
                Tap(g, 2);
                view.OnUndoPower();
                g.Advance(1);
                view.OnHintPower();
                g.Advance(1.2);
                view.OnReshapePower();
                g.Advance(0.8);
                Tap(g, 2);
                break;
            case "a tile in flight":
                Tap(g, 3);
                g.Tap(g.BestTile()!);
                break;
            case "three stars already lost":
                Tap(g, 1);
                // The clock runs down to its last ten seconds.
                g.RunUntil(() => g.Timer().Seconds < 9.5, 400);
                Tap(g, 2);
                break;
            case "the second chance taken":
                Tap(g, 2);
                g.AnswerAds();
                g.Timer().Seconds = 0.5f;
                g.RunUntil(() => g.Shown<OneMoreChanceView>(), 5);
                g.Watch();
                g.WatchToTheEnd();
                g.Advance(1);
                Tap(g, 2);
                break;
        }
    }

    /// <summary>What must be the same: the model, the tiles that are free, the bar as shown, the
    /// clock to the frame, the stars and the counts.</summary>
    private static string State(GameHarness g)
    {
        var hub = g.Hub();
        var play = hub.Play!;
        var free = string.Join(",", g.FreeTiles().Select(t => t.TileIndex).Order());
        var bar = string.Join(",", g.Bar().BarItems.Select(t => t.TileIndex));
        var data = g.Data();
        return $"model {ResumeManager.Fingerprint(play)}; free {free}; bar {bar}; undo {string.Join(",", play.UndoItems)}; " +
               $"clock {g.Timer().Seconds:0.000}; stars {hub.Stars}; sets {hub.Pairs}; counts {data.UNDO}/{data.HINT}/{data.RESHAPE}";
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_closed_in_play_goes_on_after_a_restart_as_it_would_have_without_the_close(string name)
    {
        var prefs = Rig.Prefs();
        prefs.Save();
        var resume = new MemoryResumeStore();
        // Played, then closed: the orderly exit writes the record and saves the progress.
        using (var closed = StartLevel(5, prefs, resume))
        {
            closed.Frames(2);
            PlayCase(closed, name);
        }
        prefs.Save();
        Assert.NotNull(resume.Text);

        // The same play without the close, paused where the close came.
        var referencePrefs = Rig.Prefs();
        referencePrefs.Save();
        string expected, expectedLater;
        using (var reference = StartLevel(5, referencePrefs, new MemoryResumeStore()))
        {
            reference.Frames(2);
            PlayCase(reference, name);
            reference.Get<GamePlayView>().OnPause();
            reference.Advance(1);
            expected = State(reference);
            reference.Get<PauseView>().OnResumeGame();
            reference.Frames(150);
            expectedLater = State(reference);
        }

        using var game = Restart(prefs.Restarted(), resume.Restarted());
        var menu = game.Get<MainMenuView>();
        Assert.True(menu.continueButton!.Owner.ActiveInHierarchy);
        Assert.Equal("Continue level 5", menu.continueText!.Text);
        // Beside it, the plain new start.
        Assert.True(game.ButtonOn(menu, "PlayButton").Owner.ActiveInHierarchy);
        game.Click(menu.continueButton);
        game.Advance(1);
        Assert.True(!game.Errors.Any(), string.Join("\n", game.Errors));
        Assert.True(game.Shown<PauseView>());
        Assert.Equal(expected, State(game));
        game.Get<PauseView>().OnResumeGame();
        game.Frames(150);
        Assert.Equal(expectedLater, State(game));
    }
}

/// <summary>A close while the level waits: for the choice of the second chance, for its video,
/// or in the short wait after the last set before the win is told.</summary>
public class ResumeWaitingTests
{
    private static GameHarness StartLevel(int level, MemoryPreferences prefs, MemoryResumeStore resume) =>
        GameHarness.Start(new HarnessOptions { Seed = 4, Level = level, Category = CATEGORY.Animals, Preferences = prefs, Resume = resume, AdsEnabled = true });

    [Theory]
    [InlineData("the second chance is offered")]
    [InlineData("its video is up")]
    [InlineData("the board was just cleared")]
    public void A_close_while_the_level_waits_is_answered_as_it_would_be(string moment)
    {
        var prefs = Rig.Prefs();
        prefs.Save();
        var resume = new MemoryResumeStore();
        string model;
        using (var closed = StartLevel(moment == "the board was just cleared" ? 1 : 3, prefs, resume))
        {
            closed.Frames(2);
            closed.AnswerAds();
            var hub = closed.Hub();
            if (moment == "the board was just cleared")
            {
                while (!hub.Attempt.IsBoardCleared)
                {
                    if (closed.BestTile() is { } tile) closed.Tap(tile);
                    closed.Frames(2);
                }
            }
            else
            {
                closed.Tap(closed.BestTile()!);
                closed.Frames(3);
                // The clock runs out as it does in play.
                Assert.True(closed.RunUntil(() => closed.Shown<OneMoreChanceView>() || closed.ResultShown(), 400));
                Assert.True(closed.Shown<OneMoreChanceView>(), $"no second chance: video {closed.Get<AdManager>().IsVideoAdLoaded()}");
                if (moment == "its video is up") closed.Watch();
            }
            model = ResumeManager.Fingerprint(hub.Play!);
        }
        prefs.Save();

        using var game = GameHarness.Start(new HarnessOptions { Seed = 9, Preferences = prefs.Restarted(), Resume = resume.Restarted() });
        var menu = game.Get<MainMenuView>();
        if (moment == "the board was just cleared")
        {
            // The win that was only waiting to be told is recorded, and nothing is left to continue.
            Assert.True(game.Data().IsStarCollected(1, 0));
            Assert.True(game.Data().IsLevelUnlocked(2));
            // ... and counted as the won game it was.
            var records = game.Get<RecordsManager>();
            Assert.Equal((1, 1, 1), (records.GamesPlayed, records.GamesWon, records.Wins(1)));
            Assert.False(menu.continueButton!.Owner.ActiveInHierarchy);
            Assert.Null(resume.Text);
            return;
        }
        game.Click(menu.continueButton!);
        game.Advance(1);
        Assert.Empty(game.Errors);
        // The time is out and the choice is offered again; a video cut short granted nothing.
        Assert.True(game.Shown<OneMoreChanceView>());
        Assert.False(game.Shown<PauseView>());
        Assert.Equal(AttemptPhase.SecondChance, game.Hub().Attempt.Phase);
        Assert.True(game.Timer().Seconds <= 0);
        Assert.Equal(model, ResumeManager.Fingerprint(game.Hub().Play!));
        Assert.Equal(0, game.Hub().Play!.SecondChances);
    }

    public static TheoryData<string> Endings => new() { "won", "lost", "Restart", "Levels", "Home" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_won_or_lost_level_and_every_way_out_of_it_clear_the_record(string how)
    {
        var resume = new MemoryResumeStore();
        using var game = StartLevel(1, Rig.Prefs(), resume);
        game.Frames(2);
        game.Tap(game.BestTile()!);
        game.Advance(1.5);
        Assert.NotNull(resume.Text);
        switch (how)
        {
            case "won": Assert.True(game.PlayToEnd()); break;
            case "lost": game.EndLevel(completed: false, 0); break;
            case "Restart": game.Get<PauseView>().OnRestartLevel(); break;
            case "Levels": game.Get<PauseView>().OnMainMenu(); break;
            case "Home": game.Get<OneMoreChanceView>().OnMainMenu(); break;
        }
        game.Frames(2);
        // Nothing of the attempt is kept; after a restart, at most the fresh attempt.
        if (resume.Text is { } left)
        {
            Assert.Equal("Restart", how);
            Assert.Empty(JsonSerializer.Deserialize<ResumeRecord>(left)!.Steps);
        }
    }
}

/// <summary>Records that cannot be continued: each is set aside with one error line, and the
/// game starts as if there were none.</summary>
public class DamagedResumeTests
{
    /// <summary>A record as the game writes it, of a few taps on level 4.</summary>
    private static string Kept()
    {
        var resume = new MemoryResumeStore();
        using (var game = GameHarness.Start(new HarnessOptions { Seed = 2, Level = 4, Preferences = Rig.Prefs(), Resume = resume }))
        {
            game.Frames(2);
            for (var i = 0; i < 4; i++)
            {
                game.Tap(game.BestTile()!);
                game.Frames(3);
            }
            game.Advance(1);
        }
        return resume.Text!;
    }

    private static readonly Lazy<string> Record = new(Kept);

    public static TheoryData<string, string, bool> Cases => new()
    {
        // what is wrong, the words of the error line, whether it shows only when played again
        { "not JSON", "it is damaged", false },
        { "empty", "it is damaged", false },
        { "a JSON list", "it is damaged", false },
        { "another format", "another format", false },
        { "another game version", "kept by version 0.9", false },
        { "a level that does not exist", "level 99, which does not exist", false },
        { "another level file", "the file of level 4 has changed since", false },
        { "another star table", "the star times have changed since", false },
        { "a picture not in the set", "picture 40, which its set lacks", false },
        { "a board not in threes", "not in sets of three", false },
        { "a board of another size", "pictures for", false },
        { "steps out of time order", "out of time order", false },
        { "a tap on a tile that is not there", "not on the board", false },
        { "a tap on a tile already taken", "its step 2 (Select) is not allowed there", true },
        { "another position", "does not play again to the position", true },
    };

    private static string Damage(string what)
    {
        if (what == "not JSON") return Record.Value[..40];
        if (what == "empty") return "";
        if (what == "a JSON list") return "[1, 2]";
        var node = JsonNode.Parse(Record.Value)!.AsObject();
        var dealt = node["Dealt"]!.AsArray();
        var steps = node["Steps"]!.AsArray();
        switch (what)
        {
            case "another format": node["Format"] = 2; break;
            case "another game version": node["Game"] = "0.9"; break;
            case "a level that does not exist": node["Level"] = 99; break;
            case "another level file": node["Layout"] = "0000000000000000"; break;
            case "another star table": node["StarTimes"]![0] = 1; break;
            case "a picture not in the set": dealt[0] = 40; break;
            case "a board not in threes": dealt[0] = (int)dealt[0]! == 1 ? 2 : 1; break;
            case "a board of another size": dealt.RemoveAt(0); break;
            case "steps out of time order": steps[1]!["At"] = 0.001; steps[0]!["At"] = 5.0; break;
            case "a tap on a tile that is not there": steps[0]!["Tile"] = 5000; break;
            case "a tap on a tile already taken": steps[1]!["Tile"] = (int)steps[0]!["Tile"]!; break;
            case "another position": node["Model"] = "0000000000000000"; break;
        }
        return node.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_that_cannot_be_continued_is_set_aside_with_one_line(string what, string words, bool whenPlayed)
    {
        var resume = new MemoryResumeStore(Damage(what));
        using var game = GameHarness.Start(new HarnessOptions { Seed = 5, Preferences = Rig.Prefs(), Resume = resume });
        var menu = game.Get<MainMenuView>();
        if (whenPlayed)
        {
            Assert.Empty(game.Errors);
            game.Click(menu.continueButton!);
            game.Frames(3);
            // Back on the menu, as if nothing had been kept.
            menu = game.Get<MainMenuView>();
            Assert.True(menu.Owner.ActiveInHierarchy);
        }
        var error = Assert.Single(game.Errors);
        Assert.Contains(words, error);
        Assert.Contains("it is kept as resume.corrupt", error);
        Assert.False(menu.continueButton!.Owner.ActiveInHierarchy);
        Assert.Single(resume.SetAsideCopies);
        Assert.Null(resume.Text);
    }
}

/// <summary>A daily challenge left in progress is continued as the challenge of its own day,
/// even when the next start is on another day, and records nothing of the player's levels.</summary>
public class ResumeDailyTests
{
    [Fact]
    public void A_daily_challenge_closed_in_play_goes_on_as_the_challenge_of_its_day()
    {
        var prefs = Rig.Prefs();
        prefs.Save();
        var resume = new MemoryResumeStore();
        string model;
        DailyDeal deal;
        using (var closed = GameHarness.Start(new HarnessOptions { Seed = 3, Preferences = prefs, Resume = resume, Day = 20270301 }))
        {
            closed.Frames(2);
            deal = closed.Get<RecordsManager>().Today();
            closed.Get<MainMenuView>().OnDaily();
            closed.Advance(0.5);
            for (var i = 0; i < 4; i++)
            {
                closed.Tap(closed.BestTile()!);
                closed.Frames(3);
            }
            model = ResumeManager.Fingerprint(closed.Hub().Play!);
        }
        prefs.Save();
        Assert.NotNull(resume.Text);

        // The next start is a day later: the menu offers the challenge that was left.
        using var game = GameHarness.Start(new HarnessOptions { Seed = 9, Preferences = prefs.Restarted(), Resume = resume.Restarted(), Day = 20270302 });
        var menu = game.Get<MainMenuView>();
        Assert.Equal("Continue the daily", menu.continueText!.Text);
        game.Click(menu.continueButton!);
        game.Advance(1);
        Assert.True(!game.Errors.Any(), string.Join("\n", game.Errors));
        Assert.Equal(deal, game.Hub().Daily);
        Assert.Equal(model, ResumeManager.Fingerprint(game.Hub().Play!));
        Assert.True(game.Shown<PauseView>());
        // Played to its end, it is the record of its own day; nothing of the player's levels changes.
        game.Get<PauseView>().OnResumeGame();
        Assert.True(game.RunUntil(() =>
        {
            if (game.BestTile() is { } tile && game.Hub().Attempt.IsRunning) game.Tap(tile);
            return game.ResultShown();
        }, 300));
        Assert.Equal(20270301, game.Get<RecordsManager>().LastDailyDate);
        Assert.False(game.Data().IsStarCollected(deal.Level, 0));
    }
}
