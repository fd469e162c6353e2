using System.Text.Json;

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
