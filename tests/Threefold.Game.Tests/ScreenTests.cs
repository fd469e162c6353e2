/*
 * Checks how screens are shown, hidden, looked up and faded in, and how buttons, pop-ups and click
 * sounds respond. Most tests start the game and press its buttons as a player would. The look-up
 * tests instead build a second UiManager with OwnManager over inactive screens from LooseScreen,
 * which puts the screen list under their control. That second manager makes the game log a
 * duplicate error, so those tests have to account for it when they read the errors.
 */
namespace Threefold.Game.Tests;

public class ScreenTests
{
    /// <summary>A second screen manager of our own, built inactive so its screen list is set
    /// before its creation step maps it.</summary>
    private static UiManager OwnManager(params BaseView[] views)
    {
        var obj = SceneObject.Create("ExtraUi");
        obj.SetActive(false);
        var ui = obj.AddComponent<UiManager>();
        ui.views = views;
        obj.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Leaves the screen's object inactive, so a test can tell from ActiveSelf whether a manager
    /// has switched it on.
    /// </summary>
    private static T LooseScreen<T>(string name) where T : BaseView, new()
    {
        var obj = SceneObject.Create(name);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }

    /// <summary>Menu, categories, map and a level, each reached by a press made while the screen
    /// before it is still fading in: each press lands, each screen is up in the frame of its
    /// press, and the old picture is gone within the fade's 150 ms; cards only pop in.</summary>
    [Fact]
    public void A_press_during_a_screen_fade_lands_and_every_screen_shows_at_once()
    {
        using var fx = ScreenMoves.Levels(1, (30, 20, 10));
        using var game = GameHarness.Start(new HarnessOptions { Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);
        var fade = game.Runtime.Fade;

        // Makes one press and checks its effect. The button is passed as a function, so it is
        // looked up only at the click, after the check for a running fade. No fade has started
        // before the first press, which is why a count of 0 is let through; later presses must
        // meet a running fade, and each must add exactly one start.
        void Next(Func<Component> press, Func<bool> shown, string what)
        {
            var starts = fade.Starts;
            Assert.True(fade.Fading || starts == 0, $"no fade under the press for {what}");
            game.Click(press());
            Assert.True(shown(), $"{what} did not show in the frame of its press");
            Assert.Equal(starts + 1, fade.Starts);
            Assert.True(fade.Fading, $"{what} showed without a fade");
        }

        Next(() => game.ButtonOn(game.Get<MainMenuView>(), "PlayButton"), game.Shown<CategorySelectionView>, "the categories");
        Assert.False(game.Shown<MainMenuView>());
        Next(() => game.ButtonOn(game.Get<CategorySelectionView>(), "AnimalsButton"), game.Shown<LevelSelectionView>, "the map");
        game.Frame();
        // The check itself runs the game on until the level's view is up, so the level may take
        // some frames to appear, unlike the two screens before it.
        Next(() => game.Get<ScrollViewScript>().Item(1)!, () => game.RunUntil(game.Shown<GamePlayView>, 1), "level 1");

        // 150 ms after its start the old picture has gone; a card over the level does not fade.
        game.Frames(8);
        Assert.False(fade.Fading, "the fade outlasted 150 ms");
        // Counted again after the level's own fade, so only the pause card could raise the number.
        var starts = fade.Starts;
        game.Click(game.ButtonOn(game.View(), "PauseButton"));
        Assert.True(game.Shown<PauseView>());
        Assert.Equal(starts, fade.Starts);
    }

    [Fact]
    public void Two_screens_of_one_type_map_to_the_first_listed()
    {
        using var game = GameHarness.Start();
        var first = LooseScreen<PauseView>("PauseA");
        var second = LooseScreen<PauseView>("PauseB");

        var ui = OwnManager(first, second);

        Assert.Same(first, ui.GetView<PauseView>());
        // Look-up goes by the exact class: a listed PauseView is not found under its base class.
        Assert.Null(ui.GetView<BaseView>());
        ui.ShowView<PauseView>();
        Assert.True(first.Owner.ActiveSelf);
        Assert.False(second.Owner.ActiveSelf);
        // The registry keeps the scene's own manager and says so once.
        Assert.Single(game.Errors, e => e == "Duplicate Managers Found. Make sure to not duplicate two managers");
        Assert.NotSame(ui, Manager.UiManager);
    }

    [Fact]
    public void Showing_an_unlisted_screen_logs_one_error_and_changes_no_screen()
    {
        using var game = GameHarness.Start();
        var ui = OwnManager(LooseScreen<PauseView>("OnlyPause"));
        // ToList reads the states now. A lazy query would run only at the comparison and would set
        // the later state against itself.
        var before = game.FindAll<BaseView>().Select(v => v.Owner.ActiveSelf).ToList();
        // Building the second manager has already logged the duplicate error, so the count is
        // taken after it and Skip leaves only what the calls below log.
        var errors = game.Errors.Count();

        ui.ShowView<InfoView>();
        // Hiding an unlisted screen is silent in both forms, and GetView just answers null; only
        // ShowView writes an error line. The main menu belongs to the other manager's list, so it
        // must stay as it was.
        ui.HideView<MainMenuView>();
        ui.HideView(typeof(GamePlayView));
        Assert.Null(ui.GetView<InfoView>());
        game.Frame();

        Assert.Equal(new[] { "View Pavo.Views.InfoView not found in view list." }, game.Errors.Skip(errors));
        Assert.Equal(before, game.FindAll<BaseView>().Select(v => v.Owner.ActiveSelf).ToList());
    }

    [Fact]
    public void Start_after_leaving_a_level_opens_the_level_selection_and_only_once()
    {
        // The flag is static and must be set before the start, which reads and clears it. The
        // reload then finds it false and opens the main menu.
        using var game = GameHarness.Start(new HarnessOptions { BeforeStart = () => Globals.backFromGamePlay = true });

        Assert.True(game.Shown<LevelSelectionView>());
        Assert.False(game.Shown<MainMenuView>());
        Assert.False(Globals.backFromGamePlay);

        game.Reload();

        Assert.True(game.Shown<MainMenuView>());
        Assert.False(game.Shown<LevelSelectionView>());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Closing_a_screen_keeps_it_shown_only_when_it_destroys_on_hide(bool destroyOnHide, bool stillShown)
    {
        using var game = GameHarness.Start();
        var settings = game.Get<SettingsView>();
        settings.destroyOnHide = destroyOnHide;
        settings.Show();
        game.Advance(0.5);

        // With destroyOnHide set, closing leaves the object active; without it, the object is
        // switched off. The main menu is up in both cases.
        game.Click(game.ButtonOn(settings, "CloseButton"));

        Assert.Equal(stillShown, settings.Owner.ActiveSelf);
        Assert.True(game.Shown<MainMenuView>());
    }

    [Fact]
    public void Show_with_arguments_runs_the_same_show_as_without()
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            Preferences = new MemoryPreferences(new Dictionary<string, object> { ["MusicStatus"] = true, ["IsVibrationOn"] = true }),
        });
        var settings = game.Get<SettingsView>();
        var map = game.Get<LevelSelectionView>();

        // The arguments have no effect: one screen gets values it has no use for, the other an
        // empty list, and both show as usual.
        settings.Show(new object[] { 42, "anything" });
        map.Show([]);

        // The settings screen's own show loads its toggles from the store.
        Assert.True(settings.Owner.ActiveSelf);
        Assert.True(settings.musicButton!.IsOn);
        // The store holds no value for the sound, so this also shows that sound counts as on until
        // something else is stored.
        Assert.True(settings.soundButton!.IsOn);
        Assert.True(settings.vibrationButton!.IsOn);
        Assert.True(map.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(POPUP_TYPE.INFO)]
    [InlineData(POPUP_TYPE.ID)]
    public void Popup_shows_only_its_close_button_and_takes_the_latest_texts(POPUP_TYPE type)
    {
        using var game = GameHarness.Start();
        var popups = game.Get<GeneralPopupManager>();
        var popup = popups.Popup!;

        popups.ShowPopup(type, "First", "first text");
        // There is no close between the two calls, so the same pop-up is reused and the second
        // call must overwrite both texts.
        popups.ShowPopup(type, "Second", "second text");

        var buttons = new List<Button>();
        popup.Owner.GetComponentsInChildren(buttons, includeInactive: true);
        // ActiveInHierarchy also drops a button whose parent is switched off, which ActiveSelf
        // would let through. The owners are compared because closeButton is a scene object and not
        // a Button.
        var shown = buttons.Where(b => b.Owner.ActiveInHierarchy).Select(b => b.Owner).ToList();
        Assert.True(popup.Owner.ActiveSelf);
        Assert.Equal(new[] { popup.closeButton }, shown);
        Assert.Equal("Second", popup.tmpTitieText!.Text);
        Assert.Equal("second text", popup.tmpDescText!.Text);

        game.Advance(0.5);
        game.Click(popup.closeButton!);

        Assert.False(popup.Owner.ActiveSelf);
    }

    /// <summary>
    /// The click sounds only when both the button's own flag and the stored setting allow it;
    /// either one alone silences it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Button_click_sound_follows_the_button_and_the_sound_setting(bool playAudio, bool soundOn, int sounds)
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            Preferences = new MemoryPreferences(new Dictionary<string, object> { ["SoundState"] = soundOn }),
        });
        var audio = game.Get<AudioManager>();
        var click = new AudioClip("click", new float[10]);
        // A clip made here lets the last check tell the click sound from any other clip on the
        // same source.
        audio.buttonClickClip = click;
        var settings = game.Get<SettingsView>();
        settings.Show();
        game.Advance(0.5);
        var close = game.ButtonOn(settings, "CloseButton");
        close.playAudio = playAudio;
        // Read right before the click, so sounds from opening the card do not count.
        var starts = audio.soundSource!.Starts;

        game.Click(close);

        Assert.False(settings.Owner.ActiveSelf); // the listener ran either way
        Assert.Equal(sounds, audio.soundSource.Starts - starts);
        if (sounds > 0) Assert.Same(click, audio.soundSource.Clip);
    }
}
