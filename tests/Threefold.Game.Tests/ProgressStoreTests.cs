/*
 * Checks how DataManager keeps progress and settings in the preferences: the defaults it reads,
 * the key each write lands under, and which writes are saved at once. The tests run against a
 * MemoryPreferences, which tells values merely set from values saved and counts the saves. It is
 * either handed to the game at the start or swapped in afterwards, when whatever the start itself
 * wrote must not be seen.
 */
namespace Threefold.Game.Tests;

public class ProgressStoreTests
{
    private static GameHarness StartOnMenu(MemoryPreferences? prefs = null) =>
        GameHarness.Start(new HarnessOptions { Seed = 7, Preferences = prefs ?? Rig.Prefs() });

    [Fact]
    public void A_store_that_was_never_written_reads_the_defaults()
    {
        using var game = StartOnMenu();
        var empty = new MemoryPreferences();
        // Swapped in after the start, so the store is truly empty and the defaults come from
        // DataManager alone.
        game.Runtime.Preferences = empty;
        var data = game.Data();

        Assert.Equal(1, data.GameLevel);
        Assert.Equal(1, data.CurrentLevel);
        Assert.Equal(10, data.UNDO);
        Assert.Equal(10, data.HINT);
        Assert.Equal(10, data.RESHAPE);
        Assert.False(data.IsMusicOn);
        Assert.True(data.IsSoundOn);
        Assert.False(data.IsVibrationOn);
        Assert.False(data.IsInfoApeared());
        foreach (var level in new[] { 0, 1, 12, 100 })
        {
            Assert.False(data.IsLevelUnlocked(level));
            for (var star = 0; star < 3; star++) Assert.False(data.IsStarCollected(level, star));
        }
        // Reading must not write: no default was put into the store and nothing was saved.
        Assert.Empty(empty.Snapshot());
        Assert.Equal(0, empty.SaveCount);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A star's key is the level followed by the star index, so level 12, star 0 gives
    /// StarCollected120. Each value has to differ from the one in store, or the test would see no
    /// change.
    /// </summary>
    public static TheoryData<string, string, object, bool> Writes() => new()
    {
        // what is written, the key it lands under, the value stored, whether it saves at once
        { "GameLevel = 7", "GameLevel", 7, false },
        { "CurrentLevel = 7", "CurrentLevel", 7, true },
        { "UNDO = 3", "UndoPower", 3, false },
        { "HINT = 0", "HintPower", 0, false },
        { "RESHAPE = 25", "ReshapePower", 25, false },
        { "IsMusicOn = true", "MusicStatus", true, false },
        { "IsSoundOn = false", "SoundState", false, false },
        { "IsVibrationOn = true", "IsVibrationOn", true, false },
        { "SetStarAsColected(12, 0)", "StarCollected120", true, true },
        { "SetStarAsColected(3, 2)", "StarCollected32", true, true },
        { "SetLevelAsUnlocked(64)", "IsLevelUnlocked64", true, false },
        { "SetLevelAsUnlocked(100)", "IsLevelUnlocked100", true, false },
        { "SetLevelAsUnlocked(0)", "IsLevelUnlocked0", true, false },
        { "SetInfoAsApeared()", "KIsInfoApeared", true, true },
    };

    /// <summary>
    /// Turns a row's label into the call it names. A label without a case throws, so a mistyped row
    /// fails instead of passing unnoticed.
    /// </summary>
    private static void Write(DataManager data, string what)
    {
        switch (what)
        {
            case "GameLevel = 7": data.GameLevel = 7; break;
            case "CurrentLevel = 7": data.CurrentLevel = 7; break;
            case "UNDO = 3": data.UNDO = 3; break;
            case "HINT = 0": data.HINT = 0; break;
            case "RESHAPE = 25": data.RESHAPE = 25; break;
            case "IsMusicOn = true": data.IsMusicOn = true; break;
            case "IsSoundOn = false": data.IsSoundOn = false; break;
            case "IsVibrationOn = true": data.IsVibrationOn = true; break;
            case "SetStarAsColected(12, 0)": data.SetStarAsColected(12, 0); break;
            case "SetStarAsColected(3, 2)": data.SetStarAsColected(3, 2); break;
            case "SetLevelAsUnlocked(64)": data.SetLevelAsUnlocked(64); break;
            case "SetLevelAsUnlocked(100)": data.SetLevelAsUnlocked(100); break;
            case "SetLevelAsUnlocked(0)": data.SetLevelAsUnlocked(0); break;
            case "SetInfoAsApeared()": data.SetInfoAsApeared(); break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_lands_under_its_own_key_and_only_some_writes_save_at_once(string what, string key, object value, bool saves)
    {
        var prefs = new MemoryPreferences();
        using var game = StartOnMenu(prefs);
        // Lets the start finish its own writes before the snapshot, so that only the write under
        // test shows as a difference.
        game.Frames(2);
        var before = prefs.Snapshot();
        var saves0 = prefs.SaveCount;

        Write(game.Data(), what);

        var after = prefs.Snapshot();
        // Keys that are new or hold another value than before. Comparing with the single expected
        // key also catches a write that spills over into a second one.
        var changed = after.Where(p => !before.TryGetValue(p.Key, out var old) || !old.Equals(p.Value)).Select(p => p.Key);
        Assert.Equal(new[] { key }, changed);
        Assert.Equal(value, after[key]);
        Assert.Equal(saves ? saves0 + 1 : saves0, prefs.SaveCount);
        // For a write that does not save, the saved copy must lack the new value, though the store
        // itself already returns it.
        Assert.Equal(saves, prefs.Saved.TryGetValue(key, out var saved) && saved.Equals(value));
    }

    [Fact]
    public void Setting_the_current_level_saves_every_pending_write_with_it()
    {
        var prefs = new MemoryPreferences();
        using var game = StartOnMenu(prefs);
        var data = game.Data();
        data.GameLevel = 5;
        data.UNDO = 2;
        data.IsVibrationOn = true;
        data.SetLevelAsUnlocked(6);
        // Stands for the next launch: it holds only what was saved, so the four writes above are
        // still missing.
        var restarted = prefs.Restarted();
        Assert.False(restarted.HasKey("GameLevel"));
        Assert.False(restarted.HasKey("IsLevelUnlocked6"));

        data.CurrentLevel = 5;

        restarted = prefs.Restarted();
        // The fallbacks (1, 10, false) differ from the values written, so a key that was lost
        // cannot pass as saved.
        Assert.Equal(5, restarted.GetInt("GameLevel", 1));
        Assert.Equal(5, restarted.GetInt("CurrentLevel", 1));
        Assert.Equal(2, restarted.GetInt("UndoPower", 10));
        Assert.True(restarted.GetBool("IsVibrationOn", false));
        Assert.True(restarted.GetBool("IsLevelUnlocked6", false));
    }

    [Fact]
    public void Stars_and_unlocks_of_one_level_never_show_on_another()
    {
        using var game = StartOnMenu();
        game.Runtime.Preferences = new MemoryPreferences();
        var data = game.Data();
        // Levels 0 to 130 take in 111 and 120, the numbers that level and star form when run
        // together in a key. The star index is a single digit, so the last digit is always the
        // star and no two pairs share a key.
        var levels = Enumerable.Range(0, 131).ToArray();

        data.SetStarAsColected(12, 0);
        data.SetStarAsColected(1, 2);
        data.SetStarAsColected(11, 1);
        var earned = levels.SelectMany(l => Enumerable.Range(0, 3).Where(s => data.IsStarCollected(l, s)).Select(s => (l, s)));
        // Ordered by level as the scan goes, not in the order the stars were set.
        Assert.Equal(new[] { (1, 2), (11, 1), (12, 0) }, earned);

        data.SetLevelAsUnlocked(100);
        data.SetLevelAsUnlocked(0);
        data.SetLevelAsUnlocked(1);
        Assert.Equal(new[] { 0, 1, 100 }, levels.Where(data.IsLevelUnlocked));
    }

    [Fact]
    public void Nothing_is_remembered_a_value_changed_in_the_store_reads_back_at_once()
    {
        using var game = StartOnMenu();
        var data = game.Data();
        // These first reads give a cached value the chance to form; the changes below then go
        // straight to the store, behind DataManager's back.
        Assert.Equal(10, data.HINT);
        Assert.True(data.IsSoundOn);
        Assert.False(data.IsStarCollected(4, 1));

        game.Prefs.SetInt("HintPower", 4);
        game.Prefs.SetBool("SoundState", false);
        game.Prefs.SetBool("StarCollected41", true);
        game.Prefs.SetInt("GameLevel", 33);

        Assert.Equal(4, data.HINT);
        Assert.False(data.IsSoundOn);
        Assert.True(data.IsStarCollected(4, 1));
        Assert.Equal(33, data.GameLevel);
    }
}
