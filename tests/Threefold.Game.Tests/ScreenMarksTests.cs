/*
 * Starts the game with chosen saved values, brings up a screen and reads which marker objects are
 * active or which buttons can be pressed. Saved values are set before the start; after it the
 * tests act through view methods, page turns, the pointer and the keyboard, and run frames where
 * the game needs them to respond.
 */
namespace Threefold.Game.Tests;

/// <summary>What the screens mark for the player: an empty power-up's video offer, the set chosen
/// last, the map's arrows at the ends and the current level's stars.</summary>
public class ScreenMarksTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void An_empty_power_up_shows_the_video_sign_in_its_badge(int count, bool video)
    {
        // Disposal runs in reverse order, so the game closes before the board it plays on is taken
        // away.
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start(counts: count);
        foreach (var button in game.PowerButtons())
        {
            var badge = button.Owner.FindChild("Badge")!;
            Assert.Equal(video, badge.FindChild("Video")!.ActiveSelf);
            Assert.Equal(!video, badge.FindChild("Count")!.ActiveSelf);
        }
    }

    [Fact]
    public void The_set_chosen_last_is_marked_and_none_before_a_first_choice()
    {
        using var game = GameHarness.Start(new HarnessOptions { Preferences = new MemoryPreferences(new Dictionary<string, object>()) });
        game.Frames(2);
        var view = game.Get<CategorySelectionView>();
        view.Show();
        Assert.DoesNotContain(view.marks, m => m.ActiveSelf);

        view.OnSelectCategory((int)CATEGORY.Birds);
        view.Show();
        // The marks are indexed by the number of the CATEGORY value. Comparing the whole list of
        // active indexes also shows that no second set is marked.
        Assert.Equal([(int)CATEGORY.Birds], Enumerable.Range(0, view.marks.Length).Where(i => view.marks[i].ActiveSelf));
    }

    [Fact]
    public void The_page_arrows_are_switched_off_at_the_first_and_the_last_page()
    {
        using var game = ScreenMoves.StartOnMap();
        var map = game.Get<ScrollViewScript>();
        Assert.False(map.prevButton!.Interactable);
        Assert.True(map.nextButton!.Interactable);
        // Page 2 stands for a middle page, so the map must have at least three pages for both
        // arrows to be on.
        map.ShowPage(2);
        Assert.True(map.prevButton.Interactable && map.nextButton.Interactable);
        map.ShowPage(map.MaxScreens);
        Assert.True(map.prevButton.Interactable);
        Assert.False(map.nextButton.Interactable);
        // A press on the switched-off arrow turns nothing.
        game.Click(map.nextButton);
        Assert.Equal(map.MaxScreens, map.CurrentScreen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_current_level_shows_the_stars_it_has_earned_or_else_play(int stars)
    {
        var prefs = new List<(string, object)> { ("CurrentLevel", 3), ("IsLevelUnlocked2", true), ("IsLevelUnlocked3", true) };
        // The key is the level number followed by a star number counted from 0: two stars on level
        // 3 are StarCollected30 and StarCollected31.
        for (var k = 0; k < stars; k++) prefs.Add(($"StarCollected3{k}", true));
        using var game = ScreenMoves.StartOnMap([.. prefs]);
        var item = game.Get<ScrollViewScript>().Item(3)!;
        Assert.True(item.currentLevel!.ActiveSelf);
        // The play sign and the star row exclude each other. With no star the sign shows; from one
        // star on the row shows, lit from the left index up to the number earned.
        Assert.Equal(stars == 0, item.currentPlay!.ActiveSelf);
        Assert.Equal(stars > 0, item.currentStarRow!.ActiveSelf);
        for (var k = 0; k < 3; k++) Assert.Equal(k < stars, item.currentStars[k].ActiveSelf);
    }

    [Fact]
    public void A_button_hint_shows_under_the_mouse_and_the_keyboard_ring_and_goes_with_them()
    {
        using var game = GameHarness.Start(new HarnessOptions { Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);
        var hints = game.Get<ButtonHints>();
        var settings = game.ButtonOn(game.Get<MainMenuView>(), "SettingsButton");
        // The pointer works in canvas coordinates, so the button's world centre is converted
        // first.
        var at = Camera.WorldToCanvas(settings.Transform.WorldCenter);

        game.PointerMove(at.X, at.Y);
        game.Frames(2);
        Assert.Same(settings, hints.Shown);
        Assert.True(hints.pill!.Owner.ActiveSelf);
        Assert.Equal("Music, sounds and vibration", hints.text!.Text);
        // Over the button, inside the canvas.
        var pill = Camera.WorldToCanvas(hints.pill.Transform.WorldCenter);
        Assert.True(pill.Y > at.Y && pill.Y < Camera.ReferenceHeight);

        game.PointerMove(20, 20);
        game.Frames(2);
        Assert.Null(hints.Shown);
        Assert.False(hints.pill.Owner.ActiveSelf);

        // A key shows the ring, and the hint of the button it is on.
        game.Press(Key.Down);
        game.Frame();
        Assert.NotNull(hints.Shown);
        // Which button the ring reaches first is left open; the text only has to be that button's
        // own hint.
        Assert.Equal(hints.Shown!.hint, hints.text.Text);
    }
}
