/*
 * Drives the started game with clicks, drags and taps, and checks which screen is active and which
 * object a press would reach. One test walks from the menu to a running level, one drags across
 * the level map, and one taps a tile and probes what lies under the pointer while it moves.
 * Positions are taken from the scene as canvas coordinates, so the tests do not depend on fixed
 * places on the screen.
 */
namespace Threefold.Game.Tests;

/// <summary>The whole game from its first screen, as a player clicks through it.</summary>
public class FlowTests
{
    /// <summary>
    /// Looks a control up by its full path in the scene and names that path in the exception, so a
    /// moved or renamed control is easy to spot.
    /// </summary>
    private static SceneObject Control(GameHarness game, string path) =>
        game.Runtime.Scene.FindObject(path) ?? throw new InvalidOperationException("no " + path);

    [Fact]
    public void From_the_main_menu_through_a_category_and_the_map_to_level_one()
    {
        using var game = GameHarness.Start();
        Assert.True(game.Get<MainMenuView>().Owner.ActiveInHierarchy);

        game.Click(Control(game, "Canvas/Screens/MainMenuView/PlayButton"));
        Assert.False(game.Get<MainMenuView>().Owner.ActiveSelf);
        Assert.True(game.Get<CategorySelectionView>().Owner.ActiveInHierarchy);

        game.Click(Control(game, "Canvas/Screens/CategorySelectionView/FruitsButton"));
        Assert.Equal(CATEGORY.Fruits, game.Get<GamePlayManager>().MCategory);
        Assert.True(game.Get<LevelSelectionView>().Owner.ActiveInHierarchy);
        // The first page's buttons come with the map's first frame, the other four pages' in
        // the four frames after it.
        game.Frames(5);

        // All eighty level buttons over the five pages count as active, including those on pages
        // out of view.
        var items = game.FindAll<LevelItem>().Where(i => i.Owner.ActiveInHierarchy).ToList();
        Assert.Equal(80, items.Count);
        var first = items.Single(i => i.id == 1);
        Assert.True(first.currentLevel!.ActiveSelf);
        Assert.True(items.Single(i => i.id == 2).lockedLevel!.ActiveSelf);

        game.Click(first);
        game.Advance(0.3);
        Assert.True(game.Get<GamePlayView>().Owner.ActiveInHierarchy);
        Assert.False(game.Get<LevelSelectionView>().Owner.ActiveSelf);
        Assert.Equal(18, game.Get<GamePlayManager>().MTiles);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_swipe_turns_the_page_and_starts_no_level()
    {
        // Setting this flag before the start opens the game on the level map, without the clicks
        // through menu and category.
        using var game = GameHarness.Start(new HarnessOptions { BeforeStart = () => Globals.backFromGamePlay = true });
        game.Frames(2);
        var map = game.Get<ScrollViewScript>();
        Assert.Equal(1, map.CurrentScreen);
        var first = game.FindAll<LevelItem>().Single(i => i.id == 1);
        var p = Camera.WorldToCanvas(first.Transform.WorldCenter);
        game.PointerDown(p.X, p.Y);
        game.Frame();
        // Ten steps of 50 move the pointer 500 units left, one frame each. The drag begins on
        // level one's button, so if it were taken for a click, the level would start.
        for (var i = 1; i <= 10; i++)
        {
            game.PointerMove(p.X - 50 * i, p.Y);
            game.Frame();
        }
        game.PointerUp(p.X - 500, p.Y);
        game.Frame();
        game.Advance(2);
        Assert.Equal(2, map.CurrentScreen);
        Assert.False(game.Get<GamePlayView>().Owner.ActiveSelf);
    }

    [Fact]
    public void A_flying_tile_lets_presses_through_to_the_tiles_beneath_it()
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            Level = 3,
            Preferences = new MemoryPreferences(new Dictionary<string, object> { ["KIsInfoApeared"] = true }),
        });
        game.Frames(2);
        var tile = game.FreeTiles().First();
        var at = Camera.WorldToCanvas(tile.Transform.WorldCenter);
        game.Tap(tile);
        // The tap may leave the tile in flight or already landed in the bar; either will do.
        Assert.True(game.Bar().IsFlying(tile) || tile.Owner.Parent == game.Bar().Owner);
        // Where the tile is now, a press does not reach it (it would swallow the press).
        var now = Camera.WorldToCanvas(tile.Transform.WorldCenter);
        Assert.NotSame(tile.Button, game.Runtime.Events.TargetAt(now));
        Assert.NotSame(tile.Button, game.Runtime.Events.TargetAt(at));
    }
}
