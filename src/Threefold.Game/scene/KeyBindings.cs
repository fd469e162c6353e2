using Pavo.Managers;
using Pavo.UI;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>
/// The whole keyboard in one place: for every screen and overlay, what Enter/Space, Escape and
/// the screen's own keys press. Keys press the screens' own buttons wherever one exists, so a
/// key behaves exactly as a click on that button would.
/// </summary>
internal static class KeyBindings
{
    /// <summary>The keys of every screen, first lines of the how-to-play panel's keys card.</summary>
    public static readonly (string Keys, string Does)[] Everywhere =
    [
        ("Arrows", "move the focus ring"),
        ("Enter / Space", "tap the tile or button in focus"),
        ("Escape", "back, pause, resume, close"),
    ];

    /// <summary>The keys a level adds: the panel's keys card while a level is on.</summary>
    public static readonly (string Keys, string Does)[] InALevel =
    [
        ("U / H / S / P", "undo, hint, reshape, pause"),
    ];

    /// <summary>The keys of the level map: the panel's keys card outside a level.</summary>
    public static readonly (string Keys, string Does)[] OnTheMap =
    [
        ("Up / Down", "choose a level on the map"),
        ("Left / Right", "turn the map's pages (also PgUp,"),
        ("", "PgDn and the wheel)"),
        ("Home", "the page of the current level"),
    ];

    /// <summary>A game controller's buttons, shown in place of the keys while one is plugged in.</summary>
    public static readonly (string Keys, string Does)[] PadEverywhere =
    [
        ("D-pad / stick", "move the focus ring"),
        ("A", "tap the tile or button in focus"),
        ("B", "back, pause, resume, close"),
    ];

    public static readonly (string Keys, string Does)[] PadInALevel =
    [
        ("X / Y", "undo, hint"),
        ("LB / RB", "reshape"),
        ("Start", "pause"),
    ];

    public static readonly (string Keys, string Does)[] PadOnTheMap =
    [
        ("Left / Right", "turn the map's pages"),
    ];

    /// <summary>Every key, for --help.</summary>
    public static readonly (string Keys, string Does)[] Card = [.. Everywhere, .. InALevel, .. OnTheMap];

    /// <summary>Authors every screen's keys and the controller that serves them; the order of
    /// the layers is the order they are drawn in.</summary>
    public static KeyboardControl Author(SceneObject managers, SceneObject canvas, List<BaseView> views, GeneralPopup popup)
    {
        var layers = new List<ScreenKeys>();
        foreach (var view in views)
        {
            var keys = view.Owner.AddComponent<ScreenKeys>();
            var root = view.Owner;
            switch (view)
            {
                case MainMenuView menu:
                    keys.mainButton = Find(root, "PlayButton");
                    keys.backButton = Find(root, "QuitButton");
                    layers.Add(keys);
                    var quit = menu.quitobj!.AddComponent<ScreenKeys>();
                    quit.mainButton = Find(menu.quitobj, "Card/YesButton");
                    quit.backButton = Find(menu.quitobj, "Card/NoButton");
                    layers.Add(quit);
                    continue;
                case CategorySelectionView:
                    keys.backButton = Find(root, "HomeButton");
                    break;
                case LevelSelectionView:
                    var map = root.GetComponent<ScrollViewScript>()!;
                    Button prev = Find(root, "PrevButton"), next = Find(root, "NextButton");
                    // Left to right, as they stand beneath the map.
                    Button[] below = [prev, Find(root, "HomeButton"), next];
                    keys.findMainButton = () => map.Item(Manager.DataManager!.CurrentLevel)?.GetComponent<Button>();
                    keys.moveFocus = (focused, key) => MapFocus(map, below, focused, key);
                    keys.back = () =>
                    {
                        // A level already chosen starts in a moment; leaving now would show it
                        // over the categories.
                        if (map.SelectionPending) return;
                        view.Hide();
                        Manager.UiManager?.GetView<CategorySelectionView>()?.Show();
                    };
                    keys.Bind(Key.Left, prev).Bind(Key.PageUp, prev).Bind(Key.Right, next).Bind(Key.PageDown, next)
                        .Bind(Key.Home, () => map.ShowPage(ScrollViewScript.PageOf(Manager.DataManager!.CurrentLevel)));
                    break;
                case GamePlayView:
                    keys.boardFocus = true;
                    keys.backButton = Find(root, "PauseButton");
                    keys.Bind(Key.U, Find(root, "UndoButton")).Bind(Key.H, Find(root, "HintButton"))
                        .Bind(Key.S, Find(root, "ReshapeButton")).Bind(Key.P, Find(root, "PauseButton"));
                    break;
                case LevelCompleteView result:
                    Button replay = Find(root, "Content/Card/Column/Buttons/ReplayButtonCell/ReplayButton");
                    Button nextLevel = Find(root, "Content/Card/Column/Buttons/NextButtonCell/NextButton");
                    keys.findMainButton = () => nextLevel.Owner.ActiveInHierarchy ? nextLevel : replay;
                    keys.backButton = Find(root, "Content/Card/Column/Buttons/HomeButtonCell/HomeButton");
                    break;
                case InfoView info:
                    keys.mainButton = Find(root, "Card/ResumeButton");
                    keys.back = info.OnClose;
                    break;
                case PauseView:
                    keys.mainButton = keys.backButton = Find(root, "Card/ResumeButton");
                    break;
                case OneMoreChanceView:
                    keys.mainButton = Find(root, "Card/WatchButton");
                    keys.backButton = Find(root, "Card/NoThanksButton");
                    break;
                case SettingsView settings:
                    keys.backButton = Find(root, "Card/CloseButton");
                    layers.Add(keys);
                    // The privacy card lies over the settings: Escape closes it alone.
                    var privacy = settings.privacyPanel!.AddComponent<ScreenKeys>();
                    privacy.mainButton = privacy.backButton = Find(settings.privacyPanel, "Card/Column/OkButton");
                    layers.Add(privacy);
                    continue;
                case StatisticsView:
                    keys.backButton = Find(root, "CloseButton");
                    keys.Bind(Key.Left, Find(root, "PrevButton")).Bind(Key.PageUp, Find(root, "PrevButton"))
                        .Bind(Key.Right, Find(root, "NextButton")).Bind(Key.PageDown, Find(root, "NextButton"))
                        .Bind(Key.Up, Find(root, "PrevSetButton")).Bind(Key.Down, Find(root, "NextSetButton"));
                    break;
            }
            layers.Add(keys);
        }
        var popupKeys = popup.Owner.AddComponent<ScreenKeys>();
        popupKeys.mainButton = popupKeys.backButton = Find(popup.Owner, "Card/CloseButton");
        layers.Add(popupKeys);

        var control = managers.AddComponent<KeyboardControl>();
        control.layers = layers.ToArray();
        // The hint before the ring, so the ring is drawn whole over it where they meet.
        Hints(canvas, control);
        control.focusRing = FocusRing(canvas);
        return control;
    }

    /// <summary>The hint pill, over every screen.</summary>
    private static void Hints(SceneObject canvas, KeyboardControl keyboard)
    {
        var obj = SceneObject.Create("ButtonHint", canvas);
        obj.Transform.AnchorMin = obj.Transform.AnchorMax = obj.Transform.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        obj.Transform.SizeDelta = new System.Numerics.Vector2(300, 64);
        var pill = Ui.Shape(obj, Theme.Ink.WithAlpha((byte)235), 32, Theme.ShadowSmall);
        var text = Ui.Label(Ui.Fill(Ui.Obj("Text", obj)), "", Theme.Tiny, Theme.Text, bold: true);
        var hints = canvas.AddComponent<ButtonHints>();
        hints.keyboard = keyboard;
        hints.pill = pill;
        hints.text = text;
        obj.SetActive(false);
    }

    /// <summary>The map's ring moves over the page's grid: Up and Down to the level above or
    /// below, Down from the last row to the button beneath it and Up back; Tab walks the levels in
    /// order and then the buttons. A page turned under the ring keeps its place on the page, and
    /// Home brings it to the current level. Enter, with no ring shown, plays the current level, as
    /// its "PLAY" look invites.</summary>
    private static Component? MapFocus(ScrollViewScript map, Button[] buttons, Component? focused, Key key)
    {
        const int perRow = ScrollViewScript.LevelsPerPage / 4;
        var page = map.CurrentScreen;
        var first = (page - 1) * ScrollViewScript.LevelsPerPage + 1;
        var last = first + ScrollViewScript.LevelsPerPage - 1;
        var at = focused?.GetComponent<LevelItem>()?.id ?? 0;
        var onButton = focused is Button b && Array.IndexOf(buttons, b) >= 0;
        if (onButton)
        {
            var i = Array.IndexOf(buttons, (Button)focused!);
            return key switch
            {
                Key.Up => Level(map, NearestInRow(map, last - perRow + 1, perRow, focused!)) ?? focused,
                Key.Tab => i + 1 < buttons.Length ? NextButton(buttons, i, 1) ?? Level(map, first) : Level(map, first) ?? focused,
                Key.BackTab => i > 0 ? NextButton(buttons, i, -1) ?? Level(map, last) : Level(map, last) ?? focused,
                _ => focused,
            };
        }
        if (at == 0 || key == Key.Home) return Show(map, Manager.DataManager!.CurrentLevel);
        var inPage = at >= first && at <= last;
        switch (key)
        {
            case Key.Up: return inPage && at - perRow >= first ? Level(map, at - perRow) : focused;
            case Key.Down when inPage && at + perRow <= last: return Level(map, at + perRow);
            case Key.Down: return inPage ? NearestButton(buttons, focused!) ?? focused : focused;
            case Key.Tab: return at < last ? Level(map, at + 1) : NextButton(buttons, -1, 1) ?? Level(map, first);
            case Key.BackTab: return at > first ? Level(map, at - 1) : NextButton(buttons, buttons.Length, -1) ?? Level(map, last);
            default:
                // A page turned: the same place on the new page; the summary page has none.
                return Level(map, first + (at - 1) % ScrollViewScript.LevelsPerPage);
        }
    }

    private static Component? Show(ScrollViewScript map, int level)
    {
        var item = map.Item(level);
        if (item == null) return null;
        if (ScrollViewScript.PageOf(level) != map.CurrentScreen) map.ShowPage(ScrollViewScript.PageOf(level));
        return item.GetComponent<Button>();
    }

    private static Component? Level(ScrollViewScript map, int level) =>
        ScrollViewScript.PageOf(level) == map.CurrentScreen ? map.Item(level)?.GetComponent<Button>() : null;

    /// <summary>The level of a row whose centre lies nearest to the control across.</summary>
    private static int NearestInRow(ScrollViewScript map, int rowFirst, int perRow, Component from)
    {
        var x = from.Transform.WorldCenter.X;
        var best = rowFirst;
        var bestGap = float.MaxValue;
        for (var level = rowFirst; level < rowFirst + perRow; level++)
        {
            if (map.Item(level) is not { } item) continue;
            var gap = MathF.Abs(item.Transform.WorldCenter.X - x);
            if (gap < bestGap) (best, bestGap) = (level, gap);
        }
        return best;
    }

    private static Button? NearestButton(Button[] buttons, Component from)
    {
        var x = from.Transform.WorldCenter.X;
        Button? best = null;
        var bestGap = float.MaxValue;
        foreach (var b in buttons)
        {
            if (!b.Clickable) continue;
            var gap = MathF.Abs(b.Transform.WorldCenter.X - x);
            if (gap < bestGap) (best, bestGap) = (b, gap);
        }
        return best;
    }

    /// <summary>The next button that takes a press, from <paramref name="from"/> on in the step's direction.</summary>
    private static Button? NextButton(Button[] buttons, int from, int step)
    {
        for (var i = from + step; i >= 0 && i < buttons.Length; i += step)
            if (buttons[i].Clickable) return buttons[i];
        return null;
    }

    private static Button Find(SceneObject root, string path) =>
        root.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {root.Name}/{path}");

    /// <summary>A rounded outline drawn over everything, around the focused control.</summary>
    private static Image FocusRing(SceneObject canvas)
    {
        var obj = SceneObject.Create("FocusRing", canvas);
        obj.Transform.AnchorMin = obj.Transform.AnchorMax = obj.Transform.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        var ring = Ui.Shape(obj, Rgba.Clear, Theme.TileRadius + 8);
        ring.OutlineWidth = 9;
        ring.OutlineColor = Theme.FocusRing;
        obj.SetActive(false);
        return ring;
    }
}
