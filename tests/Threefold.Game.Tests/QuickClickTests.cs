namespace Threefold.Game.Tests;

/// <summary>A click quicker than a frame that changes the screen acts once, on the screen it was
/// made on: whatever comes up in that frame (a map, a board, a card) does not take it too.</summary>
public class QuickClickTests
{
    /// <summary>Presses and releases (<paramref name="times"/> of each) in the same frame, on the
    /// control's centre.</summary>
    private static void QuickClick(GameHarness game, Component control, int times = 1)
    {
        var p = Camera.WorldToCanvas(control.Transform.WorldCenter);
        for (var i = 0; i < times; i++)
        {
            game.PointerDown(p.X, p.Y);
            game.PointerUp(p.X, p.Y);
        }
        game.Frame();
    }

    private static CustomButton On<T>(GameHarness game, string name) where T : Component =>
        game.ButtonOn(game.Get<T>(), name);

    /// <summary>What a stray reading of the click would leave behind: the map's note on a locked
    /// level and its rattle, the knock of a covered tile, a tile taken from the board.</summary>
    private static void AssertNothingElseActed(GameHarness game, int soundsBefore, string context)
    {
        Assert.False(game.Find<MapNote>()?.Showing ?? false, context + ": the map's locked-level note");
        var strays = game.Sounds.Skip(soundsBefore).Where(s => s.Clip is "locked" or "blocked");
        Assert.Empty(strays);
        Assert.Equal(0, game.Find<BoardTaps>()?.Blocked ?? 0);
        if (game.Shown<GamePlayView>()) Assert.Empty(game.Bar().BarItems);
    }

    public static TheoryData<string> Categories =>
        new(Enum.GetNames<CATEGORY>());

    [Theory]
    [MemberData(nameof(Categories))]
    public void A_category_picked_with_a_quick_click_opens_the_map_and_nothing_on_it(string category)
    {
        using var game = GameHarness.Start(new HarnessOptions { Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);
        // A double click within one frame: its second click was made on the main menu too,
        // though Play lies over a row of categories.
        QuickClick(game, On<MainMenuView>(game, "PlayButton"), times: 2);
        Assert.True(game.Shown<CategorySelectionView>());
        Assert.False(game.Shown<LevelSelectionView>(), "the click that opened the categories also picked one");
        game.Frames(2);
        var sounds = game.Sounds.Count;

        QuickClick(game, On<CategorySelectionView>(game, category + "Button"));
        game.Advance(0.5);

        Assert.True(game.Shown<LevelSelectionView>());
        Assert.Equal(category, game.Hub().MCategory.ToString());
        Assert.False(game.Shown<GamePlayView>());
        AssertNothingElseActed(game, sounds, category);
    }

    public static TheoryData<string, string> LevelScreens => new()
    {
        // a quick click on: what comes up
        { "map: level 1", "level" },
        { "pause: Resume", "level" },
        { "pause: Restart", "level" },
        { "pause: Levels", "map" },
        { "result: Next", "level" },
        { "result: Replay", "level" },
        { "result: Home", "menu" },
    };

    [Theory]
    [MemberData(nameof(LevelScreens))]
    public void A_quick_click_that_changes_the_screen_acts_once(string click, string comesUp)
    {
        using var game = ScreenMoves.StartOnMap();
        CustomButton? button = null;
        if (click.StartsWith("map"))
            QuickClick(game, game.FindAll<LevelItem>().Single(i => i.id == 1));
        else
        {
            game.Click(game.FindAll<LevelItem>().Single(i => i.id == 1));
            game.Advance(0.5);
            if (click.StartsWith("pause"))
            {
                game.Click(game.PowerButton("PauseButton"));
                game.Advance(0.5);
                button = On<PauseView>(game, click.EndsWith("Resume") ? "ResumeButton" : click.EndsWith("Restart") ? "RestartButton" : "MenuButton");
            }
            else
            {
                Assert.True(game.PlayToEnd(), "level 1 was not won");
                game.Advance(2);
                button = On<LevelCompleteView>(game, click.EndsWith("Next") ? "NextButton" : click.EndsWith("Replay") ? "ReplayButton" : "HomeButton");
            }
        }
        var sounds = game.Sounds.Count;
        if (button != null) QuickClick(game, button);
        game.Advance(0.5);

        Assert.Equal(comesUp == "level", game.Shown<GamePlayView>());
        Assert.Equal(comesUp == "map", game.Shown<LevelSelectionView>());
        Assert.Equal(comesUp == "menu", game.Shown<MainMenuView>());
        Assert.False(game.Shown<PauseView>());
        Assert.False(game.ResultShown());
        AssertNothingElseActed(game, sounds, click);
    }
}
