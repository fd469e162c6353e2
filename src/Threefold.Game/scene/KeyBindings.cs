using Nedra.Utils;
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
    /// <summary>The keys card of the how-to-play panel and of --help.</summary>
    public static readonly (string Keys, string Does)[] Card =
    [
        ("Arrows", "move the focus ring"),
        ("Enter / Space", "tap the tile or button in focus"),
        ("Escape", "back, pause, resume, close"),
        ("U / H / S / P", "undo, hint, shuffle, pause"),
        ("Up / Down", "choose a level on the map"),
        ("Left / Right", "turn the map's pages (also PgUp,"),
        ("", "PgDn and the wheel)"),
        ("Home", "the page of the current level"),
    ];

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
                    keys.findMainButton = () => map.Item(Manager.DataManager!.CurrentLevel)?.GetComponent<Button>();
                    keys.moveFocus = (focused, key) => MapFocus(map, focused, key);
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
                case SettingsView:
                    keys.backButton = Find(root, "Card/CloseButton");
                    break;
            }
            layers.Add(keys);
        }
        var popupKeys = popup.Owner.AddComponent<ScreenKeys>();
        popupKeys.mainButton = popupKeys.backButton = Find(popup.Owner, "Card/CloseButton");
        layers.Add(popupKeys);

        var control = managers.AddComponent<KeyboardControl>();
        control.layers = layers.ToArray();
        control.focusRing = FocusRing(canvas);
        return control;
    }

    /// <summary>The map's ring walks the levels in reading order and the page follows it; a page
    /// turned under the ring keeps its place on the page, and Home brings it to the current level.
    /// Enter, with no ring shown, plays the current level, as its "PLAY" look invites.</summary>
    private static Component? MapFocus(ScrollViewScript map, Component? focused, Key key)
    {
        var at = focused?.GetComponent<LevelItem>()?.id ?? 0;
        var level = at == 0 || key == Key.Home ? Manager.DataManager!.CurrentLevel
            : key == Key.Down ? at + 1
            : key == Key.Up ? at - 1
            : (map.CurrentScreen - 1) * ScrollViewScript.LevelsPerPage + (at - 1) % ScrollViewScript.LevelsPerPage + 1;
        var item = map.Item(level);
        // Past the first or last level the ring stays put; on the summary page it has no place.
        if (item == null) return key is Key.Up or Key.Down ? focused : null;
        if (ScrollViewScript.PageOf(level) != map.CurrentScreen) map.ShowPage(ScrollViewScript.PageOf(level));
        return item.GetComponent<Button>();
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
