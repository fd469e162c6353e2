namespace Threefold.Game.Tests;

/// <summary>A start straight on a level (the desktop's --level): on a locked level it is a trial
/// that stores no progress; on an open one it records as play does.</summary>
public class TrialTests
{
    public static TheoryData<int, bool, bool> Starts => new()
    {
        // level, unlocked beforehand, a trial
        { 3, false, true },
        { 2, true, false },
        { 1, false, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_locked_level_is_a_trial_and_an_open_one_records(int level, bool unlocked, bool trial)
    {
        var prefs = Rig.Prefs();
        if (unlocked) prefs.SetBool(DataManager.UnlockKey(level), true);
        prefs.Save();
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3, Level = level, TrialIfLocked = true, Category = CATEGORY.Birds, Preferences = prefs });
        game.Frames(2);
        Assert.Equal(trial, game.Get<GamePlayView>().trialNote!.ActiveInHierarchy);
        Assert.True(game.PlayToEnd());
        game.RunUntil(() => prefs.SaveCount > 1 && game.Result().Owner.ActiveInHierarchy, 10);
        game.Frames(60);

        var kept = prefs.Saved;
        var progress = kept.Keys.Where(k => DataManager.IsProgressKey(k) && k != DataManager.UnlockKey(1)).Order().ToList();
        if (trial)
        {
            Assert.Empty(progress);
            // The trial itself plays as usual: the next level is open in it.
            Assert.True(game.Data().IsLevelUnlocked(level + 1));
        }
        else
        {
            Assert.Contains(DataManager.UnlockKey(level + 1), progress);
            Assert.Contains(DataManager.StarKey(level, 0), progress);
            Assert.Equal((level, level, (int)CATEGORY.Birds), ((int)kept["GameLevel"], (int)kept["CurrentLevel"], (int)kept["Category"]));
        }
    }

    [Fact]
    public void The_trial_ends_with_its_scene()
    {
        var prefs = Rig.Prefs();
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3, Level = 5, TrialIfLocked = true, Preferences = prefs });
        game.Frames(2);
        Assert.Equal(5, game.Data().GameLevel);
        game.Get<PauseView>().OnMainMenu();
        game.Frames(2);
        // Home again: the map shows the stored progress, and a level tapped there records.
        Assert.Same(prefs, game.Runtime.Preferences);
        Assert.False(game.Data().IsLevelUnlocked(5));
        game.Data().GameLevel = 1;
        Assert.Equal(1, prefs.GetInt("GameLevel", 0));
    }
}
