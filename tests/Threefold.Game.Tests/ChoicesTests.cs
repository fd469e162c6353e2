/*
 * Plays through the menu, map, level and pause screens by clicks, then compares what the game
 * shows with what its preferences hold. A preferences object is made first and handed to the
 * harness, so it outlives that game, and Restarted() or a second FilePreferences on the same path
 * stands for the next run. OpenLevelOne and AssertFruits are shared steps: the first needs the
 * level map to be open, the second needs a board to be built.
 */
namespace Threefold.Game.Tests;

/// <summary>What the player chose and earned survives scene loads, restarts and damaged files.</summary>
public class ChoicesTests
{
    /// <summary>
    /// Throws with the path in its message, so a renamed control fails here and not as a null in a
    /// later click.
    /// </summary>
    private static SceneObject Control(GameHarness game, string path) =>
        game.Runtime.Scene.FindObject(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Needs the level map on screen or about to open: two frames let it settle, and 0.3 seconds
    /// let the level replace it. Single fails if there are two items for level 1.
    /// </summary>
    private static void OpenLevelOne(GameHarness game)
    {
        game.Frames(2);
        game.Click(game.FindAll<LevelItem>().Single(i => i.id == 1));
        game.Advance(0.3);
        Assert.True(game.Shown<GamePlayView>());
    }

    private static IEnumerable<string> TilePictures(GameHarness game) =>
        game.Hub().MCellItems.Select(t => t.cellIcon!.Sprite!.Path).Distinct();

    private static void AssertFruits(GameHarness game)
    {
        // Both are checked, because the hub could name the right category while the tiles still
        // carry pictures of another.
        Assert.Equal(CATEGORY.Fruits, game.Hub().MCategory);
        Assert.All(TilePictures(game), p => Assert.Contains(Path.Combine("Icons", "Fruits"), p));
    }

    [Fact]
    public void The_chosen_pictures_hold_after_leaving_a_level_and_after_a_restart()
    {
        // Made outside the block, so that the choice stored by the first game can be handed to the
        // second.
        var prefs = ScreenMoves.InfoSeen();
        using (var game = GameHarness.Start(new HarnessOptions { Preferences = prefs }))
        {
            game.Click(Control(game, "Canvas/Screens/MainMenuView/PlayButton"));
            game.Click(Control(game, "Canvas/Screens/CategorySelectionView/FruitsButton"));
            OpenLevelOne(game);
            AssertFruits(game);

            game.Click(game.Get<GamePlayView>().Owner.FindChild("PauseButton")!);
            game.Advance(0.5);
            game.Click(game.ButtonOn(game.Get<PauseView>(), "MenuButton"));
            game.Frame();
            Assert.True(game.Shown<LevelSelectionView>());
            OpenLevelOne(game);
            AssertFruits(game);
        }

        // A new run straight on a level, with no pictures asked for, keeps the stored choice.
        using var again = GameHarness.Start(new HarnessOptions { Preferences = prefs.Restarted(), Level = 1, Category = null });
        again.Frames(2);
        AssertFruits(again);
    }

    [Fact]
    public void Every_scene_load_starts_with_time_running_whatever_frame_leaves_the_pause_screen()
    {
        // Levels pressed on each frame of the pause card's opening, its last one included.
        for (var frames = 0; frames <= 24; frames++)
        {
            // A new game for each frame count, since a press that works leaves the level.
            using var game = GameHarness.Start(new HarnessOptions { Level = 2, Preferences = ScreenMoves.InfoSeen() });
            game.Frames(2);
            var pause = game.Get<PauseView>();
            game.Click(game.Get<GamePlayView>().Owner.FindChild("PauseButton")!);
            game.Frames(frames);
            // The card moves while it opens, so the button's place is worked out after the frames
            // have run, just before the press.
            var levels = Camera.WorldToCanvas(game.ButtonOn(pause, "MenuButton").Transform.WorldCenter);
            game.PointerDown(levels.X, levels.Y);
            game.Frame();
            game.PointerUp(levels.X, levels.Y);
            game.Frame();
            if (pause.IsAlive && pause.Owner.ActiveInHierarchy) continue; // the card was not under the pointer yet

            Assert.True(game.Shown<LevelSelectionView>(), $"after {frames} frames");
            // Leaving in the middle of the opening must not carry a slowed or stopped clock into
            // the next scene. Opening a level afterwards shows that the map still responds.
            Assert.Equal(1f, game.Runtime.Clock.TimeScale);
            OpenLevelOne(game);
        }
    }

    public static TheoryData<int, int, int> Results() => new()
    {
        // stars earned, stars held before, saves
        { 3, 0, 1 },
        { 1, 0, 1 },
        { 2, 3, 1 },
        { 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_stars_and_the_unlock_of_one_result_reach_the_disk_in_one_save(int stars, int held, int saves)
    {
        var values = new List<(string, object)>();
        // Stars are stored one by one under indexes 0 to 2, so 3 held stars are three true values
        // for level 4.
        for (var s = 0; s < held; s++) values.Add((DataManager.StarKey(4, s), true));
        var prefs = ScreenMoves.InfoSeen(values.ToArray());
        using var game = GameHarness.Start(new HarnessOptions { Level = 4, Preferences = prefs });
        game.Frames(2);
        // Saves made while the level opened are left out by comparing with this count.
        var before = prefs.SaveCount;

        game.EndLevel(completed: stars > 0, stars);

        Assert.Equal(saves, prefs.SaveCount - before);
        var saved = prefs.Restarted();
        // The better result is kept: 2 stars earned over 3 held leaves all three set, while 1
        // earned over none sets index 0 alone.
        for (var s = 0; s < 3; s++) Assert.Equal(s < Math.Max(stars, held), saved.GetBool(DataManager.StarKey(4, s), false));
        // Level 5 opens for a win with any stars; the row with 0 stars ends the level as failed
        // and must leave it locked.
        Assert.Equal(stars > 0, saved.GetBool(DataManager.UnlockKey(5), false));
    }

    [Fact]
    public void A_stored_file_with_one_bad_value_keeps_every_level_star_and_count()
    {
        var dir = Directory.CreateTempSubdirectory("threefold-game-prefs").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            File.WriteAllText(path, """
                {
                  "CurrentLevel": 3, "GameLevel": 3, "KIsInfoApeared": true,
                  "IsLevelUnlocked1": true, "IsLevelUnlocked2": true, "IsLevelUnlocked3": true,
                  "StarCollected10": true, "StarCollected11": true, "StarCollected20": true,
                  "UndoPower": 7, "HintPower": 10.0, "ReshapePower": 2, "Category": 5,
                }
                """);
            var errors = new List<string>();
            // The flag is set before the start, so the level items can be used without going
            // through the menu. Both objects are disposed before the file is opened again.
            using (var prefs = new FilePreferences(path, errors.Add))
            using (var game = GameHarness.Start(new HarnessOptions { Preferences = prefs, BeforeStart = () => Globals.backFromGamePlay = true }))
            {
                game.Frames(2);
                var items = game.FindAll<LevelItem>().ToDictionary(i => i.id);
                Assert.True(items[1].unlockedLevel!.ActiveSelf && items[2].unlockedLevel!.ActiveSelf && items[3].currentLevel!.ActiveSelf);
                Assert.True(items[4].lockedLevel!.ActiveSelf);
                // Star keys end in level and star index: StarCollected10 and StarCollected11 are
                // the first two stars of level 1, StarCollected20 the first of level 2.
                Assert.Equal([true, true, false], items[1].stars.Select(s => s.ActiveSelf));
                Assert.Equal([true, false, false], items[2].stars.Select(s => s.ActiveSelf));
                var data = game.Data();
                // HINT still reads 10 although the stored 10.0 is refused and reported. The values
                // beside it come from the file.
                Assert.Equal((7, 10, 2), (data.UNDO, data.HINT, data.RESHAPE));
                Assert.Equal(CATEGORY.Fruits, game.Hub().MCategory);
                Assert.Contains("'HintPower'", Assert.Single(errors));

                game.Click(items[2]);
                game.Advance(0.3);
            }

            // The level choice saved the repaired file: the next start reads it without a word.
            errors.Clear();
            using var reopened = new FilePreferences(path, errors.Add);
            Assert.Empty(errors);
            // The click on level 2 replaced the stored 3, which shows that this is the newly saved
            // file.
            Assert.Equal(2, reopened.GetInt("CurrentLevel", 1));
            Assert.True(reopened.GetBool("StarCollected11", false));
            Assert.Equal(7, reopened.GetInt("UndoPower", 10));
            // The refused value is dropped and not written back, so it cannot raise the same error
            // at the next start.
            Assert.False(reopened.HasKey("HintPower"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void A_stored_picture_set_that_names_none_falls_back_to_the_first_once(int stored)
    {
        // The values -1 and 9 lie just outside the nine picture sets. UndoPower is stored beside
        // them to show that one bad value does not reset the rest.
        var prefs = new MemoryPreferences(new Dictionary<string, object> { ["Category"] = stored, ["UndoPower"] = 4 });
        using var game = GameHarness.Start(new HarnessOptions { Preferences = prefs });
        // The reload goes through the stored choice again, and the error count below must still be
        // one.
        game.Reload();

        Assert.Equal(CATEGORY.Alphabets, game.Hub().MCategory);
        Assert.Single(game.Errors, e => e.Contains("'Category'"));
        Assert.Equal(4, game.Data().UNDO);
    }
}
