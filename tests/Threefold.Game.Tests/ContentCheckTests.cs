/*
 * Writes a small set of levels, spoils one thing in it and starts the game, then checks the errors
 * reported, the values put in place of the bad ones and what the player sees. The spoiling is done
 * before GameHarness.Start, so that the game meets the damage while it loads. ScreenMoves.Levels
 * and LevelFixture write the sound content, Raw puts in a broken layout, and EditSettings changes
 * one key of the settings file.
 */
using System.Text.Json.Nodes;

namespace Threefold.Game.Tests;

/// <summary>Damaged or out-of-range content (settings, layouts, star times) is reported once and
/// the game plays on; a level that can never be won says so.</summary>
public class ContentCheckTests
{
    /// <summary>
    /// Rewrites the fixture's settings.json with one key replaced, or added if it was not there,
    /// and leaves the other keys as they were. The file must already exist and hold a JSON object,
    /// or the edit throws.
    /// </summary>
    private static void EditSettings(LevelFixture fx, string key, JsonNode value)
    {
        var path = Path.Combine(fx.Root, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        settings[key] = value;
        File.WriteAllText(path, settings.ToJsonString());
    }

    /// <summary>
    /// Positive sizes can be refused too: 2 and 3 columns are too few and 100000 is too many.
    /// </summary>
    [Theory]
    [InlineData("gridRow", 0)]
    [InlineData("gridRow", -3)]
    [InlineData("gridLevel0Col", 3)]
    [InlineData("gridLevel0Col", 2)]
    [InlineData("gridLevel0Col", 100000)]
    public void A_board_size_that_cannot_be_built_falls_back_to_the_shipped_one(string key, int value)
    {
        using var fx = ScreenMoves.Levels(1, (60, 50, 40), tiles: 6);
        EditSettings(fx, key, value);

        using var game = GameHarness.Start(new HarnessOptions { Level = 1, Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);

        Assert.Equal((8, 10), (game.Data().GridLevel0Col, game.Data().GridRow));
        Assert.Contains($"'{key}'", Assert.Single(game.Errors));
        Assert.Equal(6, game.Hub().MTiles);
        // A reload must not report the same setting again.
        game.Reload();
        Assert.Single(game.Errors);
    }

    [Fact]
    public void Star_times_below_zero_are_reported_and_the_clock_takes_times_from_the_board()
    {
        using var fx = ScreenMoves.Levels(1, (60, 50, 40), tiles: 6).Times((1, -5, -10, -20));
        using var game = GameHarness.Start(new HarnessOptions { Level = 1, Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);

        Assert.Contains("level 1", Assert.Single(game.Errors));
        // With no usable star times the limit comes from the tile count, here 6.
        Assert.Equal(GamePlayManager.DefaultLimit(6), game.Timer().GetMaxTime());
        game.Advance(1);
        // One second has passed on a clock that counts down, so the time left is the limit less 1,
        // with half a second of room on either side.
        Assert.InRange(game.Timer().Seconds, GamePlayManager.DefaultLimit(6) - 1.5f, GamePlayManager.DefaultLimit(6) - 0.5f);
        Assert.False(game.ResultShown());
    }

    /// <summary>
    /// The rows go over the 7 x 9 cells in both directions, in rows alone and in columns alone.
    /// </summary>
    [Theory]
    [InlineData(8, 10)]
    [InlineData(7, 10)]
    [InlineData(8, 9)]
    public void A_layout_larger_than_its_layer_counts_as_missing(int cols, int rows)
    {
        // Layer 1 has room for 7 x 9 cells.
        using var fx = new LevelFixture().Level(1, ScreenMoves.Tiles(6)).Times((1, 60, 50, 40))
            .Raw("Level01/Grid1.json", LevelFixture.LayoutJson(["#######", "#######"], cols, rows));
        using var game = GameHarness.Start(new HarnessOptions { Level = 1, Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);

        Assert.Contains(Path.Combine("Level01", "Grid1.json"), Assert.Single(game.Errors));
        Assert.Equal(6, game.Hub().MTiles);
        // The 6 tiles of the bottom layer still make two whole sets, so the level can be won and
        // is not shown as damaged.
        Assert.False(game.View().damagedLevel!.ActiveSelf);
    }

    [Fact]
    public void The_level_count_is_the_highest_level_whose_bottom_layer_reads()
    {
        using var fx = new LevelFixture()
            .Level(2, ScreenMoves.Tiles(6)).Level(3, ScreenMoves.Tiles(6))
            .Raw("Level04/Grid0.json", "{ broken");
        using var game = GameHarness.Start();

        // Level 4 exists but its bottom layer does not parse, so it is not counted. The gap at
        // level 1 does not lower the result, because this is the highest readable number and not a
        // tally.
        Assert.Equal(3, game.Content.LevelCount);
        Assert.Equal(3, game.Result().lastLevel);
    }

    public static TheoryData<string, string?, string?> Damaged() => new()
    {
        // what, bottom layer, upper layer (null: no file)
        { "an upper layer is damaged and seven tiles are left", "7", "{ \"grid0\": [ " },
        { "the bottom layer is missing", null, null },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_level_that_can_never_be_cleared_says_so_and_leads_back_to_the_map(string what, string? bottom, string? upper)
    {
        using var fx = ScreenMoves.Levels(1, (60, 50, 40), tiles: 6);
        if (bottom != null) fx.Level(2, ScreenMoves.Tiles(int.Parse(bottom)));
        if (upper != null) fx.Raw("Level02/Grid1.json", upper);
        // Level 3 keeps level 2 inside the level count even in the case where level 2 has no
        // layouts.
        fx.Level(3, ScreenMoves.Tiles(6));
        using var game = GameHarness.Start(new HarnessOptions { Level = 2, Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);

        var view = game.View();
        Assert.True(view.damagedLevel!.ActiveInHierarchy, what);
        Assert.Contains("level 2", view.damagedLevelText!.Text);
        // Seven tiles make two sets and leave 1, the number in the log line.
        if (bottom == "7") Assert.True(game.Logged("level is uncomplete 1"));

        game.Advance(0.5);
        game.Click(game.ButtonOn(view, "LevelsButton"));
        game.Frame();
        Assert.True(game.Shown<LevelSelectionView>());
        Assert.False(game.ResultShown());
    }
}
