using System.Numerics;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The menus and overlays around a level, and the message popup.</summary>
internal static class MenuScreens
{
    public static MainMenuView BuildMainMenu(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("MainMenuView", screens));
        var view = root.AddComponent<MainMenuView>();
        Logo(root, 380);
        return view;
    }

    /// <summary>The game's name over a little stack of tiles.</summary>
    private static void Logo(SceneObject root, float y)
    {
        string[] pictures = ["Icons/Fruits/01", "Icons/Fruits/01", "Icons/Fruits/01"];
        for (var i = 0; i < 3; i++)
        {
            var x = 540 - 190 + i * 130;
            var tile = Ui.Box(root, "LogoTile" + i, x, y - (i == 1 ? 30 : 0), 120, 128, Theme.TileSide, Theme.TileRadius, Theme.ShadowSmall).Owner;
            Ui.Box(tile, "Face", 0, 0, 120, 118, Theme.TileFace, Theme.TileRadius);
            Ui.Picture(tile, "Icon", pictures[i], 16, 14, 88, 88);
        }
        Ui.Text(root, "Title", 0, y + 170, 1080, 150, "Threefold", Theme.Title + 24, Theme.Text, bold: true).ShadowOffset = 6;
        Ui.Text(root, "Tagline", 0, y + 320, 1080, 70, "Match the tiles in threes", Theme.Body, Theme.TextSoft);
    }

    public static CategorySelectionView BuildCategorySelection(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("CategorySelectionView", screens));
        return root.AddComponent<CategorySelectionView>();
    }

    public static LevelSelectionView BuildLevelSelection(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("LevelSelectionView", screens));
        return root.AddComponent<LevelSelectionView>();
    }

    public static InfoView BuildInfo(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("InfoView", screens));
        var view = root.AddComponent<InfoView>();
        Ui.Dimmer(root);
        var card = Ui.Card(root, 900, 1120);
        Ui.PopIn(card, view.OnAnimComplete, unscaled: true);
        Ui.Picture(card, "Icon", "Ui/info", 390, -60, 120, 120);
        Ui.Text(card, "Title", 0, 80, 900, 110, "How to play", Theme.Heading, Theme.Ink, bold: true);
        (string Icon, string Text)[] rows =
        [
            ("Icons/Fruits/01", "Tap a tile that nothing covers. It flies into the bar below the board."),
            ("Ui/sparkles", "Three equal tiles in the bar vanish together."),
            ("Ui/hourglass", "Clear the board before the clock runs out. Seven tiles in the bar and the level is lost."),
            ("Ui/hint", "Stuck? Undo, Hint and Shuffle help you out."),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 220 + i * 170;
            Ui.Box(card, "Row" + i, 50, y, 800, 150, Rgba.Hex("#F1EEFA"), 40);
            Ui.Picture(card, "RowIcon" + i, rows[i].Icon, 76, y + 27, 96, 96);
            Ui.Text(card, "RowText" + i, 200, y + 5, 630, 140, rows[i].Text, Theme.Small, Theme.Ink, align: TextAlign.Left, wrap: true);
        }
        Ui.Button(card, "ResumeButton", 250, 930, 400, 150, Theme.Mint, Theme.MintDark, "Got it!", view.OnResumeGame);
        return view;
    }

    public static PauseView BuildPause(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("PauseView", screens));
        var view = root.AddComponent<PauseView>();
        Ui.Dimmer(root);
        var card = Ui.Card(root, 760, 860);
        Ui.PopIn(card, view.OnAnimComplete, unscaled: true);
        Ui.Picture(card, "Icon", "Ui/pause", 320, -60, 120, 120);
        Ui.Text(card, "Title", 0, 90, 760, 110, "Paused", Theme.Heading, Theme.Ink, bold: true);
        Ui.Button(card, "ResumeButton", 130, 240, 500, 150, Theme.Mint, Theme.MintDark, "Resume", view.OnResumeGame, "Ui/play");
        Ui.Button(card, "RestartButton", 130, 430, 500, 150, Theme.Accent, Theme.AccentDark, "Restart", view.OnRestartLevel, "Ui/replay");
        Ui.Button(card, "MenuButton", 130, 620, 500, 150, Theme.Sky, Theme.SkyDark, "Levels", view.OnMainMenu, "Ui/home");
        return view;
    }

    public static OneMoreChanceView BuildOneMoreChance(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("OneMoreChanceView", screens));
        var view = root.AddComponent<OneMoreChanceView>();
        Ui.Dimmer(root);
        var card = Ui.Card(root, 820, 900);
        Ui.PopIn(card, view.OnAnimComplete);
        Ui.Picture(card, "Icon", "Ui/hourglass", 350, -60, 120, 120);
        Ui.Text(card, "Title", 0, 90, 820, 110, "Time's up!", Theme.Heading, Theme.Ink, bold: true);
        Ui.Text(card, "Text", 60, 210, 700, 130, "Watch a short video to get the full time back.", Theme.Body, Theme.InkSoft, wrap: true);
        Ui.Button(card, "WatchButton", 160, 380, 500, 150, Theme.Mint, Theme.MintDark, "Watch", view.OnWatchVideo, "Ui/video");
        var noThanks = Ui.Button(card, "NoThanksButton", 160, 560, 500, 130, Theme.Coral, Theme.CoralDark, "No thanks", view.OnNoThanks);
        var pulse = noThanks.Owner.AddComponent<TweenAnimation>();
        pulse.Kind = TweenKind.Pulse;
        pulse.PlayOnEnable = false;
        pulse.Duration = 1.1f;
        pulse.Strength = 0.05f;
        view.noThanksButton = noThanks.Owner;
        Ui.Button(card, "MenuButton", 260, 730, 300, 120, Theme.Sky, Theme.SkyDark, null, view.OnMainMenu, icon: "Ui/home");
        return view;
    }

    public static SettingsView BuildSettings(SceneObject screens, GameSettings settings)
    {
        var root = Ui.Fill(Ui.Obj("SettingsView", screens));
        var view = root.AddComponent<SettingsView>();
        view.privacyPolicyUrl = settings.privacyPolicyUrl;
        Ui.Dimmer(root);
        var card = Ui.Card(root, 860, 1000);
        Ui.PopIn(card);
        Ui.Picture(card, "Icon", "Ui/settings", 370, -60, 120, 120);
        Ui.Text(card, "Title", 0, 90, 860, 110, "Settings", Theme.Heading, Theme.Ink, bold: true);
        // Each toggle shows its stored value directly: on means "music muted", "sounds play"
        // and "no vibration", so the captions say exactly that.
        view.musicButton = ToggleRow(card, "Music", 230, "Ui/music", "Mute music");
        view.soundButton = ToggleRow(card, "Sound", 390, "Ui/sound", "Sound effects");
        view.vibrationButton = ToggleRow(card, "Vibration", 550, "Ui/vibration", "Mute vibration");
        Ui.Button(card, "PrivacyButton", 110, 730, 640, 110, Theme.PanelLight, Theme.Panel, "Privacy policy", view.OnPrivacyPolicy, "Ui/privacy", captionSize: Theme.Small);
        Ui.Button(card, "CloseButton", 720, -40, 120, 120, Theme.Coral, Theme.CoralDark, null, view.OnClose, icon: "Ui/close", radius: 60);
        return view;
    }

    private static Toggle ToggleRow(SceneObject card, string name, float y, string icon, string caption)
    {
        var row = Ui.Box(card, name + "Row", 60, y, 740, 130, Rgba.Hex("#F1EEFA"), 40).Owner;
        Ui.Picture(row, "Icon", icon, 24, 21, 88, 88);
        Ui.Text(row, "Caption", 130, 0, 400, 130, caption, Theme.Body, Theme.Ink, bold: true, align: TextAlign.Left);
        var switchObj = Ui.Rect(Ui.Obj("Switch", row), 540, 25, 170, 80);
        Ui.Shape(switchObj, Theme.InkSoft.WithAlpha((byte)120), 40, raycast: true);
        var on = Ui.Obj("On", switchObj);
        on.Transform.Stretch();
        Ui.Shape(on, Theme.Mint, 40);
        Ui.Box(on, "Knob", 96, 6, 68, 68, Rgba.White, 34, 3);
        var off = Ui.Obj("Off", switchObj);
        off.Transform.Stretch();
        Ui.Box(off, "Knob", 6, 6, 68, 68, Rgba.White, 34, 3);
        var toggle = switchObj.AddComponent<Toggle>();
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        on.SetActive(false);
        return toggle;
    }

    public static GeneralPopup BuildPopup(SceneObject canvas)
    {
        var root = Ui.Fill(Ui.Obj("Popup", canvas));
        var popup = root.AddComponent<GeneralPopup>();
        Ui.Dimmer(root);
        var card = Ui.Card(root, 820, 620);
        Ui.PopIn(card, unscaled: true);
        Ui.Box(card, "Ribbon", 120, -50, 580, 130, Theme.Accent, 65, Theme.ShadowSmall);
        popup.tmpTitieText = Ui.Text(card, "Title", 120, -50, 580, 120, "", Theme.Heading - 10, Theme.Text, bold: true);
        popup.tmpDescText = Ui.Text(card, "Description", 70, 130, 680, 240, "", Theme.Body, Theme.Ink, wrap: true);
        popup.closeButton = Ui.Button(card, "CloseButton", 210, 420, 400, 140, Theme.Mint, Theme.MintDark, "OK", popup.Close).Owner;
        root.SetActive(false);
        return popup;
    }
}
