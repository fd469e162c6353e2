/*
 * Drives the game with keys, controller buttons, the wheel and the pointer, and checks the screen,
 * page, focus or count that results. Setup brings a new game to a named screen and Check tells
 * whether a named state holds; the tables of key walks use those names, so a new name needs a case
 * there. Focus is read from KeyboardControl, and directions are measured in canvas coordinates,
 * where a larger Y is higher. Screens are checked only after the game has been advanced, as a
 * level starts a little later than the key that chose it.
 */
using System.Globalization;
using System.Numerics;
namespace Threefold.Game.Tests;

/// <summary>The keyboard on every screen: the keys press the screens' own buttons, so their
/// rules hold; the focus ring moves over free tiles only.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Works in two switches: the first picks the start-up options, the second makes the moves that
    /// need a running game, once two frames have passed. The caller owns the returned game and must
    /// dispose it.
    /// </summary>
    private static GameHarness Setup(string screen)
    {
        GameHarness game;
        switch (screen)
        {
            // Without the InfoSeen preferences the how-to-play card comes up with the level, which
            // is what this case wants. It returns at once, without the frames and the half second
            // the other screens get.
            case "info":
                return GameHarness.Start(new HarnessOptions { Level = 1 });
            // Undo starts at 0 so that asking for one in the "no ad" case brings up the message
            // instead. The other screens in this case start with no undo either, and the power key
            // test relies on that for "playing".
            case "playing" or "paused" or "won" or "failed" or "no ad":
                game = GameHarness.Start(new HarnessOptions
                {
                    Level = 1,
                    Preferences = ScreenMoves.InfoSeen(("UndoPower", 0)),
                });
                break;
            // Adverts are on and the network has answered before play goes on, so that a video is
            // there to offer when the time runs out.
            case "chance":
                game = GameHarness.Start(new HarnessOptions { Level = 1, AdsEnabled = true, Preferences = ScreenMoves.InfoSeen() });
                game.AnswerAds();
                break;
            // No level is given, so the game opens on the main menu and the second switch walks on
            // from there. A name that neither switch knows also ends here and stays on the menu.
            default:
                game = GameHarness.Start(new HarnessOptions { Preferences = ScreenMoves.InfoSeen() });
                break;
        }
        game.Frames(2);
        switch (screen)
        {
            case "categories": game.Get<MainMenuView>().OnPlay(); break;
            case "map":
                game.Get<MainMenuView>().OnPlay();
                game.Get<CategorySelectionView>().OnSelectCategory(2);
                break;
            case "settings": game.Get<MainMenuView>().OnSettings(); break;
            case "privacy":
                game.Get<MainMenuView>().OnSettings();
                game.Get<SettingsView>().ShowPrivacyStatement(couldNotOpen: false);
                break;
            case "paused": game.Get<GamePlayView>().OnPause(); break;
            case "won": game.EndLevel(completed: true, stars: 3); break;
            case "failed": game.EndLevel(completed: false, stars: 0); break;
            case "chance": game.TimeRunsOut(); break;   // offered as the game offers it
            case "no ad": game.Get<GamePlayView>().OnUndoPower(); break;
        }
        // Gives the screen just opened time to come up before a test presses anything.
        game.Advance(0.5);
        return game;
    }

    /// <summary>
    /// Reads the state as it is now without moving the game on, so callers let time pass first.
    /// Most names also rule out what could lie on top: "playing" needs the pause, info, popup and
    /// result cards all down and time running at 1, and the two level states build on it. An
    /// unknown name throws, so a slip in a table cannot pass for a state that failed to hold.
    /// </summary>
    private static bool Check(GameHarness game, string expected) => expected switch
    {
        "menu" => game.Shown<MainMenuView>() && !game.Get<MainMenuView>().quitobj!.ActiveSelf && !game.Shown<SettingsView>(),
        "settings" => game.Shown<SettingsView>() && !game.Get<SettingsView>().privacyPanel!.ActiveSelf,
        "quit asked" => game.Get<MainMenuView>().quitobj!.ActiveInHierarchy,
        "quit" => game.Runtime.QuitRequested,
        "categories" => game.Shown<CategorySelectionView>() && !game.Shown<MainMenuView>(),
        "map" => game.Shown<LevelSelectionView>(),
        "playing" => game.Shown<GamePlayView>() && !game.Shown<PauseView>() && !game.Shown<InfoView>()
                     && !game.Get<GeneralPopupManager>().Popup!.Owner.ActiveSelf && !game.ResultShown() && GameClock.TimeScale == 1,
        "paused" => game.Shown<PauseView>(),
        "info seen" => !game.Shown<InfoView>() && game.Get<DataManager>().IsInfoApeared() && GameClock.TimeScale == 1,
        "info not seen" => !game.Shown<InfoView>() && !game.Get<DataManager>().IsInfoApeared() && GameClock.TimeScale == 1,
        "level 2" => Check(game, "playing") && game.Get<DataManager>().GameLevel == 2,
        "level 1 again" => Check(game, "playing") && game.Get<DataManager>().GameLevel == 1,
        "video" => game.Ads.Presenting?.Kind == AdKind.Rewarded && !game.Shown<OneMoreChanceView>(),
        "failed" => game.ResultShown() && !game.Hub().MIsLevelComplete && !game.Shown<OneMoreChanceView>(),
        _ => throw new ArgumentException(expected),
    };

    /// <summary>
    /// Each row holds a screen for Setup, the keys pressed in turn, and the state Check must find
    /// at the end. In the row with Escape twice on "menu", the first opens the quit question and
    /// the second closes it, leaving the menu with quitobj off. The two "info" rows differ in the
    /// seen flag: Enter sets it, Escape closes the card without setting it.
    /// </summary>
    public static TheoryData<string, Key[], string> Paths => new()
    {
        { "menu", [Key.Enter], "categories" },
        { "menu", [Key.Space], "categories" },
        { "menu", [Key.Escape], "quit asked" },
        { "menu", [Key.Escape, Key.Escape], "menu" },
        { "menu", [Key.Escape, Key.Enter], "quit" },
        { "settings", [Key.Escape], "menu" },
        { "privacy", [Key.Escape], "settings" },
        { "privacy", [Key.Escape, Key.Escape], "menu" },
        { "privacy", [Key.Enter], "settings" },
        { "categories", [Key.Escape], "menu" },
        // The first Enter shows the focus, the second picks that category.
        { "categories", [Key.Enter, Key.Enter], "map" },
        { "map", [Key.Escape], "categories" },
        { "map", [Key.Enter], "playing" },
        { "info", [Key.Enter], "info seen" },
        { "info", [Key.Escape], "info not seen" },
        { "playing", [Key.Escape], "paused" },
        { "playing", [Key.P], "paused" },
        { "paused", [Key.Escape], "playing" },
        { "paused", [Key.Space], "playing" },
        { "won", [Key.Enter], "level 2" },
        { "failed", [Key.Enter], "level 1 again" },
        { "won", [Key.Escape], "menu" },
        { "chance", [Key.Enter], "video" },
        { "chance", [Key.Escape], "failed" },
        { "no ad", [Key.Escape], "playing" },
        { "no ad", [Key.Enter], "playing" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Keys_take_each_screen_where_its_buttons_would(string screen, Key[] keys, string expected)
    {
        using var game = Setup(screen);
        foreach (var key in keys)
        {
            game.Press(key);
            // Time passes after each key, not only the last, so that in a walk such as Escape,
            // Escape the second key meets the screen the first one brought up.
            game.Advance(0.5);
        }
        Assert.True(Check(game, expected), $"{screen} + {string.Join(", ", keys)}: not {expected}; " + string.Join("\n", game.Errors));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_B_walks_back_from_a_level_to_the_main_menu(bool pad)
    {
        using var game = Setup("map");
        if (pad) game.Pad.Plug();
        // Sends the key itself or the controller button that stands for it. Only the keys of this
        // walk are mapped; adding another throws in the controller run instead of being skipped.
        void Press(Key key)
        {
            if (!pad) game.Press(key);
            else game.PadPress(key switch { Key.Enter => PadButtons.A, Key.Escape => PadButtons.B, Key.Down => PadButtons.Down, _ => throw new ArgumentException(key.ToString()) });
        }
        Press(Key.Enter);
        game.Advance(0.5);
        Assert.True(Check(game, "playing"));
        // Pause, then the pause card's Levels button through the focus, then back twice.
        Press(Key.Escape);
        game.Advance(0.5);
        // The number of Downs depends on the order of the buttons on the pause card; a control
        // added above Levels changes it.
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Enter);
        game.Advance(0.5);
        Assert.True(Check(game, "map"));
        // No time passes between the two: the first goes from the map to the categories, the
        // second on to the menu, and both must count.
        Press(Key.Escape);
        Press(Key.Escape);
        game.Advance(0.5);
        Assert.True(Check(game, "menu"));
    }

    /// <summary>A controller pulled out pauses a running level, as a player who walked away
    /// would want; anywhere else, or with a card already up, nothing changes.</summary>
    [Theory]
    [InlineData("playing", "paused")]
    [InlineData("paused", "paused")]
    [InlineData("map", "map")]
    [InlineData("info", "info")]
    public void A_controller_pulled_out_pauses_only_a_running_level(string screen, string expected)
    {
        using var game = Setup(screen);
        game.Pad.Plug();
        // Frames run with the controller in before it is pulled out, so that the game has seen it
        // connected.
        game.Frames(2);
        game.Pad.Unplug();
        game.Frames(2);
        game.Advance(0.5);
        // Check has no state called "info", so that case is judged here: the card still up and no
        // pause card with it.
        var shown = expected == "info" ? game.Shown<InfoView>() && !game.Shown<PauseView>() : Check(game, expected);
        Assert.True(shown, $"{screen}: not {expected} after the controller went");
    }

    /// <summary>Tab visits every control of the screen once, top row first and left to right,
    /// then comes round again; Shift+Tab walks the same way back.</summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("settings")]
    [InlineData("paused")]
    public void Tab_walks_every_control_in_reading_order_and_round_again(string screen)
    {
        using var game = Setup(screen);
        var keyboard = game.Get<KeyboardControl>();
        // The first Tab puts the focus on a starting control. The loop then records the focused
        // control and presses Tab until the first one comes back; the cap of 30 ends a walk that
        // never does, which the next assertion reports.
        game.Press(Key.Tab);
        var seen = new List<Component>();
        for (var i = 0; i < 30 && (seen.Count == 0 || keyboard.Focused != seen[0]); i++)
        {
            seen.Add(keyboard.Focused!);
            game.Press(Key.Tab);
        }
        Assert.True(seen.Count > 1 && keyboard.Focused == seen[0], $"{screen}: Tab did not come round ({string.Join(", ", seen.Select(c => c?.Owner.Name))}) now {keyboard.Focused?.Owner.Name} ring {keyboard.RingShown}");
        // Coming back to the first control does not show that no other was visited twice; this
        // does.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // Each step goes down the screen or along its row.
        var at = seen.Select(c => Camera.WorldToCanvas(c.Transform.WorldCenter)).ToList();
        // The focus may start in mid-screen, so the order is checked from the top: MaxBy takes the
        // largest Y and, among equals, the smallest X. If Tab gave C, A, B with A on top, start is
        // 1 and the pairs compared are A to B and B to C. The step from the last control back to
        // the top is left out, as it must go up.
        var start = at.IndexOf(at.MaxBy(p => (p.Y, -p.X)));
        for (var i = 1; i < at.Count; i++)
        {
            Vector2 a = at[(start + i - 1) % at.Count], b = at[(start + i) % at.Count];
            // Controls within 30 units of height count as one row, where X must grow; otherwise
            // the next must be lower. One that is 20 higher and further right passes, one that is
            // 40 higher fails.
            Assert.True(b.Y < a.Y - 30 || (MathF.Abs(b.Y - a.Y) <= 30 && b.X > a.X), $"{screen}: {seen[(start + i) % at.Count].Owner.Name} out of order");
        }
        // The focus is on the first control again, so one step back must reach the last one
        // recorded.
        game.Press(Key.BackTab);
        Assert.Same(seen[^1], keyboard.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_how_to_play_card_lists_the_controllers_buttons_while_one_is_plugged_in(bool pad)
    {
        using var game = GameHarness.Start(new HarnessOptions { Level = 1 });
        if (pad) game.Pad.Plug();
        game.Frames(2);
        game.Get<InfoView>().Show();
        game.Advance(0.5);
        var info = game.Get<InfoView>();
        // Exactly one of the two level lists is up, chosen by the controller; the map's lists stay
        // off because the card was opened in a level.
        Assert.Equal((!pad, pad), (info.levelKeys!.ActiveSelf, info.levelPad!.ActiveSelf));
        Assert.False(info.mapKeys!.ActiveSelf || info.mapPad!.ActiveSelf);
    }

    [Fact]
    public void Escape_while_a_chosen_level_is_starting_leaves_that_level_to_start_alone()
    {
        using var game = Setup("map");
        game.Press(Key.Enter);   // the level starts 0.2 s later
        // Falls inside the delay, while the map is still up. If it went back to the categories,
        // the waiting start would then open the level over them.
        game.Press(Key.Escape);
        game.Advance(0.5);
        Assert.True(Check(game, "playing"));
        Assert.False(game.Shown<CategorySelectionView>(), "the level was started over the categories");
    }

    [Fact]
    public void Power_keys_keep_the_buttons_counts_cooldown_and_offers()
    {
        using var game = Setup("playing");
        var data = game.Get<DataManager>();
        var hints = data.HINT;
        game.Press(Key.H);
        game.Advance(1);
        Assert.Equal(hints - 1, data.HINT);
        game.Press(Key.H);                       // cooling down: the button ignores it
        game.Advance(0.5);
        Assert.Equal(hints - 1, data.HINT);
        // The next press comes about 6.5 s after the first hint (1 + 0.5 + 5), when the cooldown
        // must be over.
        game.Advance(5);
        game.Press(Key.H);
        game.Advance(1);
        Assert.Equal(hints - 2, data.HINT);

        // Waiting here keeps the last hint's cooldown out of the shuffle check, whether or not the
        // powers share one.
        game.Advance(5.5);
        var shuffles = data.RESHAPE;
        game.Press(Key.S);
        Assert.Equal(shuffles - 1, data.RESHAPE);

        // No undo left and no video: the offer's "No Ad" message, as a click would give.
        game.Advance(5.5);
        game.Press(Key.U);
        Assert.Equal(0, data.UNDO);
        Assert.True(game.Get<GeneralPopupManager>().Popup!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_map_turns_pages_by_arrows_page_keys_and_wheel_and_Home_goes_to_the_current_level()
    {
        using var game = Setup("map");
        var map = game.Get<ScrollViewScript>();
        (Key? Key, float Wheel, int Page)[] steps =
        [
            (Key.Right, 0, 2), (Key.PageDown, 0, 3), (null, -1, 4), (Key.Left, 0, 3), (Key.PageUp, 0, 2), (null, 1, 1),
            (Key.Left, 0, 1),
        ];
        // A step without a key turns the wheel, where -1 goes a page on and 1 a page back. The
        // last Left stays on page 1, as no page lies before it.
        foreach (var (key, wheel, page) in steps)
        {
            if (key is { } k) game.Press(k);
            else game.Wheel(wheel);
            Assert.Equal(page, map.CurrentScreen);
        }
        // With 16 levels to a page, level 20 lies on page 2 (17 to 32), so Home has to leave page
        // 1.
        game.Get<DataManager>().CurrentLevel = 20;
        game.Press(Key.Home);
        Assert.Equal(2, map.CurrentScreen);
    }

    /// <summary>
    /// The first Up or Down only shows the ring on level 16. From then on Up and Down move by 4
    /// levels, and turning a page moves by 16, keeping the place on the page. "Down Right Up*3
    /// Enter" thus goes 16, 32, 28, 24, 20; level 20 is locked, so nothing starts and the note
    /// shows.
    /// </summary>
    public static TheoryData<string, string, int, int, bool> MapKeys => new()
    {
        // keys ("*n" repeats, "wheel-" turns the wheel down), then what the ring is on (a level,
        // a button's name, or "" for none; Enter alone shows it on the level it plays), the page,
        // the level started (0: the map stays) and whether the locked note shows.
        // The player has won levels 1 to 15 and is on 16, the last of page 1 (four rows of four).
        { "Enter", "16", 1, 16, false },
        { "Right Enter", "16", 2, 16, false },
        { "Down", "16", 1, 0, false },
        // Up and Down go to the level above and below; below the last row lie the buttons.
        { "Down Down", "NextButton", 1, 0, false },
        { "Down Down Up", "16", 1, 0, false },
        { "Up Up Up Enter", "8", 1, 8, false },
        { "Up Up Space", "12", 1, 12, false },
        { "Down Down Enter", "NextButton", 2, 0, false },
        { "Down Up*16", "4", 1, 0, false },
        { "Down Right", "32", 2, 0, false },
        { "Down Right Up*3 Enter", "20", 2, 0, true },
        { "Down wheel- PageDown Left PageUp", "16", 1, 0, false },
        { "Down Right Home", "16", 1, 0, false },
        { "Up Right*3 Down*32", "NextButton", 4, 0, false },
        { "Up Right*4", "80", 5, 0, false },
        { "Up Right*5", "", 6, 0, false },
        { "Up Right*5 Left Enter", "16", 5, 16, false },
        { "Up Right*5 Down", "16", 1, 0, false },
        // Tab walks the page's levels in order, then the buttons that take a press (on the first
        // page not the switched-off Back arrow), and round again.
        { "Tab", "16", 1, 0, false },
        { "Tab BackTab", "15", 1, 0, false },
        { "Tab Tab", "HomeButton", 1, 0, false },
        { "Tab*3", "NextButton", 1, 0, false },
        { "Tab*4", "1", 1, 0, false },
        { "Tab Tab BackTab", "16", 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(MapKeys))]
    public void On_the_map_Up_Down_and_Tab_move_the_ring_and_Enter_presses_what_it_is_on(
        string keys, string ring, int page, int started, bool told)
    {
        // Levels 1 to 16 are unlocked, the current one included, so Enter on 17 or higher meets a
        // locked level.
        var prefs = new List<(string, object)> { ("CurrentLevel", 16) };
        for (var level = 1; level <= 16; level++) prefs.Add((DataManager.UnlockKey(level), true));
        using var game = ScreenMoves.StartOnMap(prefs.ToArray());
        foreach (var token in keys.Split(' '))
        {
            // "Up*16" splits into "Up" and "16" and is pressed sixteen times; a token without a
            // star is pressed once. "wheel-" names no Key, so it is caught before Enum.Parse,
            // which would throw on it.
            var parts = token.Split('*');
            for (var n = parts.Length > 1 ? int.Parse(parts[1]) : 1; n > 0; n--)
            {
                if (parts[0] == "wheel-") game.Wheel(-1);
                else game.Press(Enum.Parse<Key>(parts[0]));
            }
        }
        var keyboard = game.Get<KeyboardControl>();
        var inRing = "";
        if (keyboard.RingShown)
        {
            // A ring shown with nothing focused is on the screen's main button, as when Enter
            // alone plays level 16. A level is reported by its id, any other control by its
            // owner's name.
            var on = (keyboard.Focused ?? game.Get<LevelSelectionView>().GetComponent<ScreenKeys>()!.MainButton)!;
            inRing = on.GetComponent<LevelItem>() is { } item ? item.id.ToString(CultureInfo.InvariantCulture) : on.Owner.Name;
        }
        // Compared before time moves on, because a level that was started would soon take the
        // map's place.
        Assert.Equal((ring, page), (inRing, game.Get<ScrollViewScript>().CurrentScreen));
        game.Advance(0.5);
        Assert.Equal(started != 0, game.Shown<GamePlayView>());
        // Starting a level also makes it the current one, even a lower one such as 8; if none
        // starts, 16 stays.
        Assert.Equal(started == 0 ? 16 : started, game.Data().CurrentLevel);
        if (started != 0) Assert.Equal(started, game.Data().GameLevel);
        Assert.Equal(told, game.Get<MapNote>().Showing);
    }

    [Fact]
    public void Arrows_move_the_focus_over_free_tiles_only_and_Enter_takes_the_focused_tile()
    {
        using var game = Setup("playing");
        var keyboard = game.Get<KeyboardControl>();
        // One press to bring up the ring, so that the loop has a focused tile to measure from.
        game.Press(Key.Right);
        Assert.True(keyboard.RingShown);
        var seen = new HashSet<Component>();
        foreach (var key in new[] { Key.Right, Key.Right, Key.Down, Key.Left, Key.Up, Key.Down, Key.Down, Key.Right })
        {
            var before = keyboard.Focused!;
            game.Press(key);
            var now = keyboard.Focused!;
            seen.Add(now);
            var tile = now.GetComponent<Pavo.GamePlay.CellItem>()!;
            Assert.False(tile.IsLocked, "a covered tile took the focus");
            var d = Camera.WorldToCanvas(now.Transform.WorldCenter) - Camera.WorldToCanvas(before.Transform.WorldCenter);
            // The part of the move that lies along the key, whatever the sideways drift: Left from
            // X 100 to X 40 gives d.X -60 and along 60. Staying put is accepted too, as there may
            // be no free tile that way, so the count after the loop catches a focus that hardly
            // moves.
            var along = key switch { Key.Right => d.X, Key.Left => -d.X, Key.Up => d.Y, _ => -d.Y };
            Assert.True(now == before || along > 0, $"{key} moved the focus the wrong way ({d})");
        }
        Assert.True(seen.Count > 2, "the focus hardly moved");

        // Kept before Enter is pressed, because the focus must then pass to another tile while
        // this one goes to the bar.
        var taken = keyboard.Focused!.GetComponent<Pavo.GamePlay.CellItem>()!;
        game.Press(Key.Enter);
        game.Frames(2);
        Assert.Contains(taken, game.Bar().BarItems);
        Assert.NotSame(taken.Button, keyboard.Focused);
        Assert.NotNull(keyboard.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_one_is_won_from_the_main_menu_with_the_keyboard_or_the_controller_alone(bool pad)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        if (pad) game.Pad.Plug();
        game.Frames(2);
        // The controller's buttons stand for keys: the same walk, pressed on the pad.
        void Press(Key key)
        {
            if (!pad) game.Press(key);
            else game.PadPress(key switch
            {
                Key.Left => PadButtons.Left,
                Key.Right => PadButtons.Right,
                Key.Up => PadButtons.Up,
                Key.Down => PadButtons.Down,
                Key.Enter or Key.Space => PadButtons.A,
                _ => throw new ArgumentException(key.ToString()),
            });
        }
        // Enter plays from the menu, shows the focus on the categories, picks one, and starts the
        // map's level. The 0.6 s after each also covers the delay before a level starts.
        foreach (var key in new[] { Key.Enter, Key.Enter, Key.Enter, Key.Enter })
        {
            Press(key);
            game.Advance(0.6);
        }
        Assert.True(game.Shown<InfoView>(), "the level did not open with its how-to-play card");
        Press(Key.Enter);
        game.Advance(0.5);

        var keyboard = game.Get<KeyboardControl>();
        // The limit of 300 s ends a game that is never won; the assertion after the loop then
        // reports it.
        while (!game.ResultShown() && game.Runtime.Clock.UnscaledTime < 300)
        {
            // With no tile to take just now, the loop lets one frame pass and asks again.
            var want = game.BestTile();
            if (want == null)
            {
                game.Frame();
                continue;
            }
            // Walk the ring to the wanted tile with the arrow keys, as a player would: along the
            // longer way first, the other way when that brings it no nearer.
            var otherAxis = false;
            // Starts at the largest float so that the first step is not mistaken for one that
            // brought the ring no nearer.
            var last = float.MaxValue;
            for (var step = 0; step < 40 && keyboard.Focused != want.Button; step++)
            {
                // Right brings up the focus when there is none; it uses one of the 40 steps too.
                if (keyboard.Focused == null)
                {
                    Press(Key.Right);
                    continue;
                }
                var d = Camera.WorldToCanvas(want.Transform.WorldCenter) - Camera.WorldToCanvas(keyboard.Focused.Transform.WorldCenter);
                // Compares with the distance before the last press. Once switched, the axis stays
                // so until another press fails to help.
                if (d.Length() >= last) otherAxis = !otherAxis;
                last = d.Length();
                // && binds before ||, so a sideways key needs some X to cover, or no Y at all. For
                // d (30, 80) the choice is Up, and Right once otherAxis is set; for d (0, 80) it
                // is Up either way.
                var horizontal = (MathF.Abs(d.X) >= MathF.Abs(d.Y)) != otherAxis && d.X != 0 || d.Y == 0;
                Press(horizontal ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down));
            }
            Assert.Same(want.Button, keyboard.Focused);
            // Space takes the tiles while Enter works the menus, so the keyboard run tries both;
            // on the controller both are A.
            Press(Key.Space);
            game.Advance(0.2);
        }
        Assert.True(game.ResultShown() && game.Hub().MIsLevelComplete, "level 1 was not won");
        Assert.True(game.Get<DataManager>().IsLevelUnlocked(2));
    }
}

/// <summary>Under the mouse, free tiles and buttons are hovered; covered tiles are not.</summary>
public class HoverTests
{
    [Fact]
    public void Free_tiles_and_buttons_take_the_hover_and_covered_tiles_do_not()
    {
        using var game = GameHarness.Start(new HarnessOptions { Level = 3, Preferences = ScreenMoves.InfoSeen() });
        game.Frames(3);
        var events = game.Runtime.Events;
        Pavo.GamePlay.CellItem? covered = null, free = null;
        foreach (var tile in game.Hub().MCellItems)
        {
            // Only a spot that is the tile's own (nothing of another tile above it) counts.
            var at = Camera.WorldToCanvas(tile.Transform.WorldCenter);
            if (events.TargetAt(at) != tile.Button) continue;
            if (tile.IsLocked) covered ??= tile;
            else free ??= tile;
        }
        Assert.True(covered != null && free != null, "level 3 should show a covered tile and a free one");

        void MoveTo(Component c)
        {
            var p = Camera.WorldToCanvas(c.Transform.WorldCenter);
            // The hover is read only after a frame has run with the pointer in its new place.
            game.PointerMove(p.X, p.Y);
            game.Frame();
        }
        MoveTo(free!);
        Assert.Same(free!.Button, events.Hovered);
        // The pointer comes from a hovered free tile, so the null also shows that the earlier
        // hover was dropped.
        MoveTo(covered!);
        Assert.Null(events.Hovered);
        MoveTo(game.ButtonOn(game.Get<GamePlayView>(), "HintButton"));
        Assert.Same(game.ButtonOn(game.Get<GamePlayView>(), "HintButton"), events.Hovered);
    }
}
