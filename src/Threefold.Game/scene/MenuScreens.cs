/*
 * Builds the object trees for the menus, the cards over a level and the shared popup, in code.
 * Each public builder makes a root object filling its parent, adds the view component, lays out
 * labels and buttons in canvas units, passes the view's own methods as click handlers and stores
 * in the view's fields the parts it must change later. Nothing is kept here between calls: the
 * view returned is the link to what was built. SceneBuilder calls the builders, and their order
 * decides what is drawn over what. The privacy panel is the exception, as it is added to a
 * settings view made elsewhere.
 */
using Pavo.Scriptables;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The menus and overlays around a level, and the message popup.</summary>
internal static class MenuScreens
{
    /// <summary>
    /// Fills the root with the menu column and then with the quit card, which is created last so
    /// that it lies over the column. The view gets references to the parts that depend on stored
    /// progress: the continue button and its text, the daily tick and status line, and the save
    /// notice.
    /// </summary>
    public static MainMenuView BuildMainMenu(SceneObject screens, GameSettings settings)
    {
        var root = Ui.Fill(Ui.Obj("MainMenuView", screens));
        var view = root.AddComponent<MainMenuView>();
        Logo(root, 330);
        // Continue (when a level was left in progress), Play, the day's challenge with its line under it, the statistics, then the small buttons.
        const float continueY = 745, playY = 900, dailyY = 1120, dailyStatusY = 1262, statsY = 1330, rowY = 1500, toolW = 180, toolH = 150, toolGap = 30;
        // Over the plain new start, when a level was left in progress at the last close.
        view.continueButton = Ui.Button(root, "ContinueButton", 240, continueY, 600, 130, Theme.Sky, Theme.SkyDark, Pavo.UI.Texts.Format("Continue level {0}", 1), view.OnContinue,
            "Glyphs/next", captionSize: Theme.Body);
        // The caption is built with level 1 only as a starting text. Its label is looked up here
        // so the view can write the real level into it; inactive children are included in the
        // search.
        view.continueText = view.continueButton.Owner.GetComponentInChildren<Label>(includeInactive: true);
        // Hidden by default, so a menu with no level in progress shows Play as its first button.
        view.continueButton.Owner.SetActive(false);
        var play = Ui.Button(root, "PlayButton", 240, playY, 600, 190, Theme.Mint, Theme.MintDark, "PLAY", view.OnPlay, "Glyphs/play", captionSize: Theme.Heading);
        Ui.Pulse(play.Owner, 1.6f, 0.03f);
        play.hint = "Pick your tiles, then a level";
        var daily = Ui.Button(root, "DailyButton", 240, dailyY, 600, 140, Theme.Accent, Theme.AccentDark, "Daily challenge", view.OnDaily, "Glyphs/calendar");
        daily.hint = "Today's board, the same for every player";
        // The badge hangs over the button's top right corner: 530 + 84 = 614 on a button 600 wide,
        // so it stands out 14 to the right and 22 above. It is a child of the button and moves
        // with it.
        var done = Ui.Box(daily.Owner, "Done", 530, -22, 84, 84, Theme.Mint, 42, Theme.ShadowSmall);
        done.Shape = ShapeKind.Circle;
        done.OutlineWidth = 5;
        done.OutlineColor = Theme.Text;
        Ui.Tinted(Ui.PictureCentered(done.Owner, "Tick", "Glyphs/check", 0, 0, 50), Theme.Text);
        view.dailyDone = done.Owner;
        // Starts empty and keeps its own place in the column, so the view can fill it in without
        // moving anything below.
        view.dailyStatus = Ui.Text(root, "DailyStatus", 40, dailyStatusY, 1000, 56, "", Theme.Tiny, Theme.TextSoft, bold: true);
        Ui.Button(root, "StatisticsButton", 240, statsY, 600, 130, Theme.PanelLight, Theme.Panel, "Statistics", view.OnStatistics, "Glyphs/stats")
            .hint = StatisticsHint;
        (string Name, string Icon, string Caption, string Hint, Action? OnClick)[] tools =
        [
            ("SettingsButton", "Glyphs/settings", "Settings", "Music, sounds and vibration", view.OnSettings),
            ("ShareButton", "Glyphs/share", "Share", "Copy a line about the game to share", null),
            ("QuitButton", "Glyphs/quit", "Quit", "Leave the game", view.OnQuite),
        ];
        // Centres the row for any number of tools. Three tools take 3 * 180 + 2 * 30 = 600 units,
        // which on a width of 1080 starts at 240, in line with the 600-wide buttons above. A
        // fourth tool would take 810 and start at 135.
        var x = (Camera.ReferenceWidth - tools.Length * toolW - (tools.Length - 1) * toolGap) / 2;
        foreach (var (name, icon, caption, hint, onClick) in tools)
        {
            var button = Ui.IconButton(root, name, x, rowY, toolW, toolH, Theme.PanelLight, Theme.Panel, icon, caption, hint, onClick, Theme.TextSoft);
            // Share has no click handler in the table; the component added here carries the text
            // to share. The match is by object name, so renaming the entry in the table means
            // changing this test too.
            if (name == "ShareButton") button.Owner.AddComponent<SharingScript>().androidSharingText = settings.shareText;
            x += toolW + toolGap;
        }
        // Under the row's captions.
        view.saveNotice = Ui.Text(root, "SaveNotice", 90, rowY + toolH + Ui.IconCaptionH + 6, 900, 96, "", Theme.Small, Theme.TextSoft, wrap: true);
        // Takes no part in the menu until the view turns it on; the text is empty until then.
        view.saveNotice.Owner.SetActive(false);

        // The quit question is a full-size child of the menu, not a view of its own, so it is
        // missing from SceneBuilder's list and has to be hidden here. Quit goes through the view,
        // while Stay only switches the panel off and leaves the menu as it was.
        var quit = Ui.Fill(Ui.Obj("QuitPanel", root));
        var card = Ui.OverlayCard(quit, 800, 560, "Glyphs/quit", "Leave the game?", badge: Theme.Coral);
        view.quitText = Ui.Text(card, "Text", 60, 185, 680, 130, MainMenuView.SavedText, Theme.Body, Theme.InkSoft, wrap: true);
        Ui.Button(card, "YesButton", 70, 340, 300, 140, Theme.Coral, Theme.CoralDark, "Quit", view.OnApplicationQuite);
        Ui.Button(card, "NoButton", 430, 340, 300, 140, Theme.Mint, Theme.MintDark, "Stay", () => quit.SetActive(false));
        quit.SetActive(false);
        view.quitobj = quit;
        return view;
    }

    /// <summary>The house: back to the main menu, in the same colour on every screen.</summary>
    public static Pavo.UI.CustomButton HomeButton(SceneObject parent, float x, float y, float w, float h, string hint, Action onClick, Rgba captionColor) =>
        Ui.IconButton(parent, "HomeButton", x, y, w, h, Theme.Sky, Theme.SkyDark, "Glyphs/home", "Home", hint, onClick, captionColor);

    /// <summary>What the statistics buttons (main menu, map) say when pointed at.</summary>
    public const string StatisticsHint = "Best times, games and streaks";

    /// <summary>The game's name over a little stack of tiles.</summary>
    private static void Logo(SceneObject root, float y)
    {
        string[] pictures = ["Icons/Fruits/01", "Icons/Fruits/01", "Icons/Fruits/01"];
        for (var i = 0; i < 3; i++)
        {
            // Steps of 130 put the tiles at 350, 480 and 610. With a width of 120 they span 350 to
            // 730, which is centred on 540. The middle one is raised by 30.
            var x = 540 - 190 + i * 130;
            var tile = Ui.Box(root, "LogoTile" + i, x, y - (i == 1 ? 30 : 0), 120, 128, Theme.TileSide, Theme.TileRadius, Theme.ShadowSmall).Owner;
            // The face is 118 high on a side of 128, so a strip of 10 stays visible below it and
            // gives the tile its thickness.
            Ui.Box(tile, "Face", 0, 0, 120, 118, Theme.TileFace, Theme.TileRadius);
            Ui.Picture(tile, "Icon", pictures[i], 16, 14, 88, 88);
        }
        Ui.Text(root, "Title", 0, y + 170, 1080, 150, "Threefold", Theme.Title + 24, Theme.Text, bold: true).ShadowOffset = 6;
        Ui.Text(root, "Tagline", 0, y + 320, 1080, 70, "Match the tiles in threes", Theme.Body, Theme.TextSoft);
    }

    /// <summary>
    /// Lays the picture sets out three to a row, in the order of SceneBuilder.CategoryNames. The
    /// position in that array is also the number given to the view on a tap and the index into its
    /// marks, so the three must stay in step. The difficulty may be null; the tiles then show names
    /// only.
    /// </summary>
    public static CategorySelectionView BuildCategorySelection(SceneObject screens, SetDifficulty? difficulty)
    {
        var root = Ui.Fill(Ui.Obj("CategorySelectionView", screens));
        var view = root.AddComponent<CategorySelectionView>();
        Ui.Text(root, "Title", 0, 150, 1080, 130, "Pick your tiles", Theme.Title - 10, Theme.Text, bold: true).ShadowOffset = 5;
        Ui.Text(root, "Subtitle", 0, 280, 1080, 70, "Every set plays the same levels", Theme.Body, Theme.TextSoft);
        var names = SceneBuilder.CategoryNames;
        // From the level report; without its file the words are left out.
        const float w = 300, h = 330, gap = 36;
        // Three tiles and two gaps take 3 * 300 + 2 * 36 = 972 units, so on a width of 1080 the
        // columns start at 54, 390 and 726.
        var x0 = (Camera.ReferenceWidth - 3 * w - 2 * gap) / 2;
        view.marks = new SceneObject[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // The click handler needs its own copy. A lambda over the loop variable would see its
            // final value, and every tile would then select names.Length, one past the last set.
            var index = i;
            var x = x0 + i % 3 * (w + gap);
            // Whole-number division gives the row and the remainder above gives the column: for i
            // = 4 the row is 1 and the column is 1, so the tile stands at x 390, y 786.
            var y = 420 + i / 3 * (h + gap);
            var button = Ui.Button(root, names[i] + "Button", x, y, w, h, Theme.TileFace, Theme.TileSide, null,
                () => view.OnSelectCategory(index), radius: Theme.PanelRadius);
            // The button is made without a caption, which leaves its face free for the picture and
            // the name. The lookup relies on Ui.Button naming that child "Face".
            var face = button.Owner.FindChild("Face")!;
            // The folder name is the set's name, so an entry in CategoryNames needs a picture
            // folder spelled the same way. The first set shows its picture 01, the others their
            // picture 02.
            Ui.Picture(face, "Icon", "Icons/" + names[i] + "/" + (i == 0 ? "01" : "02"), 60, 36, 180, 180);
            var word = difficulty?.WordFor(names[i]);
            // With a difficulty word the name moves up from 226 to 210 to leave room for the word
            // at 270. One set can lack a word while others have theirs.
            Ui.Text(face, "Name", 0, word == null ? 226 : 210, w, 80, names[i], Theme.Small + 2, Theme.Ink, bold: true);
            if (word != null) Ui.Text(face, "Difficulty", 0, 270, w, 44, word, Theme.Tiny, Theme.InkSoft);
            // The set chosen last time: an amber ring round the tile and a tag over its corner.
            var mark = Ui.Obj("LastChosen", button.Owner);
            mark.Transform.Stretch();
            // The ring reaches 10 units beyond the tile on the left, right and top, and ends level
            // with its bottom edge: -10 + 340 = 330. Its fill is clear, so the tile stays visible
            // inside the outline.
            var ring = Ui.Shape(Ui.Rect(Ui.Obj("Ring", mark), -10, -10, w + 20, h + 10), Rgba.Clear, Theme.PanelRadius + 10);
            ring.OutlineWidth = 8;
            ring.OutlineColor = Theme.Accent;
            const float tagW = 240;
            var tag = Ui.Box(mark, "Tag", (w - tagW) / 2, -34, tagW, 56, Theme.Accent, 28, Theme.ShadowSmall).Owner;
            // The text size is fitted to 216 units, which leaves 12 on each side of the tag.
            Ui.Text(tag, "Text", 0, 0, tagW, 56, "Last played", Ui.FitSize("Last played", Theme.Tiny - 4, tagW - 24), Theme.Ink, bold: true);
            // Every mark starts hidden; the view picks the one to show by its index in marks.
            mark.SetActive(false);
            view.marks[i] = mark;
        }
        // The legend follows the report, not the single words. It ends at 1490 + 86 = 1576, just
        // above the home button at 1580.
        if (difficulty != null)
            Ui.Text(root, "DifficultyNote", 60, 1490, 960, 86, "Relaxed, Steady, Tricky, Expert: how hard the levels play with that set",
                Theme.Tiny, Theme.TextSoft, wrap: true);
        // Goes home by loading the active scene again, which builds everything afresh, and not by
        // switching views.
        HomeButton(root, 40, 1580, 140, 140, "Back to the main menu", () => Scenes.Load(Scenes.ActiveName), Theme.TextSoft);
        return view;
    }

    /// <summary>
    /// Builds the help card: four rules, then a list of keys, then the button that closes it.
    /// Heights given here are starting values, since the view moves the button and resizes the card
    /// to suit the list it shows.
    /// </summary>
    public static InfoView BuildInfo(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("InfoView", screens));
        var view = root.AddComponent<InfoView>();
        var card = Ui.OverlayCard(root, 900, 1450, "Glyphs/info", "How to play", view.OnAnimComplete, badge: Theme.Sky);
        (string Icon, string Text)[] rows =
        [
            ("Icons/Fruits/01", "Tap a tile that nothing covers. It flies into the bar below the board."),
            ("Ui/sparkles", "Three equal tiles in the bar vanish together."),
            ("Ui/hourglass", "Clear the board before the clock runs out. Seven tiles in the bar and the level is lost."),
            ("Ui/hint", "Stuck? Undo, Hint and Reshape help you out."),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 160 apart and 145 high, so the fourth runs from 680 to 825. The keys cards
            // start at 850; a fifth rule would run into them unless they move down.
            var y = 200 + i * 160;
            Ui.Box(card, "Row" + i, 50, y, 800, 145, Rgba.Hex("#F1EEFA"), 40);
            Ui.Picture(card, "RowIcon" + i, rows[i].Icon, 76, y + 25, 96, 96);
            Ui.Text(card, "RowText" + i, 200, y + 3, 630, 140, rows[i].Text, Theme.Small, Theme.Ink, align: TextAlign.Left, wrap: true);
        }
        // The keys card: the whole game plays without a mouse. It lists the keys of the screen
        // under the panel: a level's, or the map's outside one.
        view.levelKeys = KeysCard(card, "LevelKeys", [.. KeyBindings.Everywhere, .. KeyBindings.InALevel]);
        // All four lists stand at the same place on the card, so only one may be visible at a
        // time. In each, the bindings that work everywhere come before those of the screen.
        view.mapKeys = KeysCard(card, "MapKeys", [.. KeyBindings.Everywhere, .. KeyBindings.OnTheMap]);
        view.levelPad = KeysCard(card, "LevelPad", [.. KeyBindings.PadEverywhere, .. KeyBindings.PadInALevel]);
        view.mapPad = KeysCard(card, "MapPad", [.. KeyBindings.PadEverywhere, .. KeyBindings.PadOnTheMap]);
        view.card = card;
        // Placed under whichever keys card shows, with the card closing up round it (see InfoView).
        view.resumeButton = Ui.Button(card, "ResumeButton", 250, 1265, 400, 150, Theme.Mint, Theme.MintDark, "Got it!", view.OnResumeGame).Owner;
        return view;
    }

    /// <summary>
    /// Makes one list with the key on the left and its effect on the right. The box grows with its
    /// lines, 44 each plus 20 above and below: five lines make 260, which ends at 850 + 260 = 1110.
    /// </summary>
    private static SceneObject KeysCard(SceneObject card, string name, (string Keys, string Does)[] lines)
    {
        const float keysY = 850, lineH = 44;
        var keys = Ui.Box(card, name, 50, keysY, 800, 40 + lines.Length * lineH, Rgba.Hex("#F1EEFA"), 40).Owner;
        for (var i = 0; i < lines.Length; i++)
        {
            var (k, does) = lines[i];
            Ui.Text(keys, "Key" + i, 36, 20 + i * lineH, 260, lineH, k, Theme.Tiny, Theme.Ink, bold: true, align: TextAlign.Left);
            Ui.Text(keys, "Does" + i, 300, 20 + i * lineH, 480, lineH, does, Theme.Tiny, Theme.InkSoft, align: TextAlign.Left);
        }
        return keys;
    }

    /// <summary>
    /// The buttons stand 40 units apart: the first ends at 240 + 150 = 390 and the next starts at
    /// 430. The last ends at 920 on a card 990 high, so another button needs a taller card.
    /// </summary>
    public static PauseView BuildPause(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("PauseView", screens));
        var view = root.AddComponent<PauseView>();
        var card = Ui.OverlayCard(root, 760, 990, "Glyphs/pause", "Paused", view.OnAnimComplete, badge: Theme.Accent);
        Ui.Button(card, "ResumeButton", 130, 240, 500, 150, Theme.Mint, Theme.MintDark, "Resume", view.OnResumeGame, "Glyphs/play");
        Ui.Button(card, "RestartButton", 130, 430, 500, 150, Theme.Accent, Theme.AccentDark, "Restart", view.OnRestartLevel, "Glyphs/replay");
        Ui.Button(card, "MenuButton", 130, 620, 500, 150, Theme.Sky, Theme.SkyDark, "Levels", view.OnMainMenu, "Glyphs/levels");
        Ui.Button(card, "HowToPlayButton", 180, 810, 400, 110, Theme.Quiet, Theme.QuietSide, "How to play", view.OnHowToPlay, "Glyphs/info",
            captionSize: Theme.Small, ink: Theme.Ink);
        return view;
    }

    /// <summary>
    /// Builds the offer shown when time runs out, with three answers that all go to the view:
    /// watch, refuse, or leave for the main menu. Only the refusing button is handed over as an
    /// object, because its pulse must wait for the view.
    /// </summary>
    public static OneMoreChanceView BuildOneMoreChance(SceneObject screens)
    {
        var root = Ui.Fill(Ui.Obj("OneMoreChanceView", screens));
        var view = root.AddComponent<OneMoreChanceView>();
        var card = Ui.OverlayCard(root, 820, 940, "Glyphs/hourglass", "Time's up!", view.OnAnimComplete, unscaled: false, badge: Theme.Coral);
        Ui.Text(card, "Text", 60, 210, 700, 130, "Watch a short video to get the full time back.", Theme.Body, Theme.InkSoft, wrap: true);
        Ui.Button(card, "WatchButton", 160, 380, 500, 150, Theme.Mint, Theme.MintDark, "Watch", view.OnWatchVideo, "Glyphs/video");
        // The refusing choice is the quiet one: a pale button with soft ink, beating gently.
        var noThanks = Ui.Button(card, "NoThanksButton", 200, 565, 420, 120, Theme.Quiet, Theme.QuietSide, "No thanks", view.OnNoThanks, ink: Theme.InkSoft);
        // Started by the view once the card has opened.
        Ui.Pulse(noThanks.Owner, 1.1f, 0.025f).PlayOnEnable = false;
        view.noThanksButton = noThanks.Owner;
        HomeButton(card, 260, 725, 300, 120, "Give up and go to the main menu", view.OnMainMenu, Theme.InkSoft);
        return view;
    }

    /// <summary>The game's own privacy statement, on a card over the settings.</summary>
    internal static void BuildPrivacyPanel(SceneObject settingsRoot, SettingsView view)
    {
        // The statement, the note that the page could not be opened (only then) and OK, in one
        // column under the title; the card is as tall as what it shows.
        const float w = 900, textW = 780;
        var panel = Ui.Fill(Ui.Obj("PrivacyPanel", settingsRoot));
        var card = Ui.OverlayCard(panel, w, 1000, "Glyphs/privacy", "Privacy");
        // The layout places the column's children, so they are added below at 0, 0 and only their
        // sizes and their order matter.
        var column = Ui.Obj("Column", card).AddComponent<VerticalLayout>();
        column.Spacing = 36;
        column.CenterColumn = true;
        var fit = card.AddComponent<Pavo.UI.CardFit>();
        fit.column = column;
        // The column starts 215 units down, clear of the title, and 70 stay free below it. The
        // height of 1000 given to the card above is therefore only provisional.
        fit.top = 215;
        fit.bottom = 70;
        // The view keeps the fitter so the card can be measured again when the note below appears
        // or goes.
        view.privacyFit = fit;
        // The built-in sentence is used only when the asset lookup gives null.
        var statement = Assets.Text("Privacy") ?? "Threefold keeps your progress on this computer only and sends nothing anywhere.";
        Ui.Text(column.Owner, "Statement", 0, 0, textW, 640, statement.Trim(), Theme.Small, Theme.Ink, align: TextAlign.Left, wrap: true);
        view.privacyNotOpened = Ui.Text(column.Owner, "NotOpened", 0, 0, textW, 110, SettingsView.PrivacyNotOpened,
            Theme.Small, Theme.CoralDark, bold: true, wrap: true).Owner;
        Ui.Button(column.Owner, "OkButton", 0, 0, 400, 140, Theme.Mint, Theme.MintDark, "OK", view.OnClosePrivacy);
        // Hidden here because the panel is a child of the settings and not one of the views
        // SceneBuilder switches off.
        panel.SetActive(false);
        view.privacyPanel = panel;
    }

    /// <summary>
    /// Builds one reusable message box whose title and description start empty and are filled in
    /// for each message. It hangs from the canvas, not from the screens, so it can appear over
    /// whichever screen is open.
    /// </summary>
    public static GeneralPopup BuildPopup(SceneObject canvas)
    {
        var root = Ui.Fill(Ui.Obj("Popup", canvas));
        var popup = root.AddComponent<GeneralPopup>();
        // No icon or title is given to the card, as the ribbon below takes the place of the
        // heading. It rises 50 above the card's edge and ends at 80, leaving 50 before the
        // description.
        var card = Ui.OverlayCard(root, 820, 620, null, null);
        Ui.Box(card, "Ribbon", 120, -50, 580, 130, Theme.Accent, 65, Theme.ShadowSmall);
        popup.tmpTitieText = Ui.Text(card, "Title", 120, -50, 580, 120, "", Theme.Heading - 10, Theme.Text, bold: true);
        popup.tmpDescText = Ui.Text(card, "Description", 70, 130, 680, 240, "", Theme.Body, Theme.Ink, wrap: true);
        popup.closeButton = Ui.Button(card, "CloseButton", 210, 420, 400, 140, Theme.Mint, Theme.MintDark, "OK", popup.Close).Owner;
        // The popup is not in the list of views that SceneBuilder hides, so it has to start hidden
        // by itself.
        root.SetActive(false);
        return popup;
    }
}
