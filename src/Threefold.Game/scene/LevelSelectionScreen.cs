/*
 * Builds the level map's object tree in code and wires it to the components that run it. Build
 * creates the title, pages, dots and buttons and hands them to ScrollViewScript, which turns the
 * pages, and to MapProgress, whose labels start empty. No level tile is placed here:
 * BuildLevelItemTemplate makes one inactive tile, which the map receives as its prefab along with
 * the empty rows. KeyBindings afterwards finds the map component and the buttons on the same root,
 * the buttons by name, and throws if one is missing.
 */
using System.Numerics;
using Pavo.Managers;
using Pavo.UI;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The level-selection screen: the title with the player's progress, the paged level
/// map (each page titled with its levels, the last one a summary), its dots and buttons.</summary>
internal static class LevelSelectionScreen
{
    // Layout, canvas units from the top-left corner (inside a page: from the page's top).
    private const float TitleY = 100, ProgressY = 238, ProgressW = 820, ProgressH = 84;
    /// <summary>
    /// The viewport ends at 350 + 1130 = 1480, 20 units above the dots.
    /// </summary>
    private const float ViewportY = 350, ViewportH = 1130;
    /// <summary>
    /// The last of the four rows starts at 96 + 3 * 256 = 864 and ends at 1094, inside the 1130 of
    /// the viewport; a taller row or wider step must keep to that.
    /// </summary>
    private const float PageTitleH = 76, GridX = 90, GridY = 96, RowStep = 256, RowH = 230;
    // The buttons leave room for their captions above the banner.
    private const float DotsY = 1500, ButtonsY = 1572, ButtonH = 136, NoteY = 1466;
    /// <summary>
    /// Four tiles of 210 with three gaps of 20 fill the row's width of 900 exactly, so size,
    /// spacing and row width change together.
    /// </summary>
    private const float ItemSize = 210;
    /// <summary>
    /// LevelPages counts the pages with levels only; the summary comes on top, which makes six
    /// pages in all.
    /// </summary>
    private const int LevelPages = 5, PerPage = ScrollViewScript.LevelsPerPage;

    /// <summary>
    /// Expects screens to have a parent, since the map takes its camera from there. The returned
    /// view sits on the same object as the map, the progress and the note components.
    /// </summary>
    public static LevelSelectionView Build(SceneObject screens, int levelCount)
    {
        var root = Ui.Fill(Ui.Obj("LevelSelectionView", screens));
        var view = root.AddComponent<LevelSelectionView>();
        var progress = root.AddComponent<MapProgress>();
        // Keeps the total between 1 and the number of places on the map: a count of zero becomes
        // 1, and levels beyond the last page are not counted.
        progress.levelCount = Math.Max(1, Math.Min(levelCount, LevelPages * PerPage));
        Ui.Text(root, "Title", 0, TitleY, 1080, 130, "Levels", Theme.Title, Theme.Text, bold: true).ShadowOffset = 5;
        BuildProgressLine(root, progress);

        // The pages ride in one container that slides sideways.
        var viewport = Ui.Rect(Ui.Obj("Viewport", root), 0, ViewportY, 1080, ViewportH);
        var container = Ui.Obj("Pages", viewport);
        container.Transform.Stretch();
        var map = root.AddComponent<ScrollViewScript>();
        map.objectsParent = container.Transform;
        map.UiCamera = screens.Parent!.GetComponent<Camera>();
        // All pages are stretched over the same container, so nothing here sets them side by side;
        // the map is given one reference width as the distance between them.
        map.twoObjectsDistance = Camera.ReferenceWidth;
        map.minDistanceToScroll = 0.5f;
        map.itemPrefab = BuildLevelItemTemplate();
        SceneObject.PrepareCopies(map.itemPrefab.Owner);

        var pages = new List<Transform>();
        var rows = new SceneObject[LevelPages][];
        // Runs one step past the level pages: p == LevelPages is the summary, which gets a title
        // and a dot but no entry in rows.
        for (var p = 0; p <= LevelPages; p++)
        {
            var page = Ui.Obj("Page" + (p + 1), container);
            page.Transform.Stretch();
            page.Tag = "Category";
            page.AddComponent<BoxCollider2D>();
            pages.Add(page.Transform);
            var title = p == LevelPages
                ? "Your progress"
                : Texts.Format("Levels {0}\u2013{1}", p * PerPage + 1, (p + 1) * PerPage);
            Ui.Text(page, "PageTitle", 0, 0, 1080, PageTitleH, title, Theme.Heading - 14, Theme.TextSoft, bold: true);
            if (p == LevelPages)
            {
                BuildSummary(page, progress);
                continue;
            }
            rows[p] = new SceneObject[4];
            for (var r = 0; r < 4; r++)
            {
                var row = Ui.Rect(Ui.Obj("Row" + r, page), GridX, GridY + r * RowStep, 900, RowH);
                // The rows stay empty here; the layout spaces whatever tiles are put into them.
                var layout = row.AddComponent<HorizontalLayout>();
                layout.Spacing = 20;
                rows[p][r] = row;
            }
        }
        map.objects = pages;
        // One field for each level page, so LevelPages is tied to five: with fewer, these indexes
        // would run out of range, and with more, the extra rows would never reach the map.
        map.row1 = rows[0];
        map.row2 = rows[1];
        map.row3 = rows[2];
        map.row4 = rows[3];
        map.row5 = rows[4];

        var dots = Ui.Rect(Ui.Obj("Dots", root), 0, DotsY, 1080, 40);
        var dotImages = new Image[pages.Count];
        // Each dot has a slot of 44 and the slots are centred together: six pages take 264, so
        // they start at 408 and the first dot, 10 further in, at 418.
        var dotsX = (1080 - pages.Count * 44) / 2f;
        for (var i = 0; i < pages.Count; i++)
            dotImages[i] = Ui.Box(dots, "Dot" + i, dotsX + i * 44 + 10, 10, 22, 22, Theme.TextSoft, 11);
        // The map and the progress are handed the same images, one for each page in page order,
        // the summary included.
        map.points = dotImages;
        progress.dots = dotImages;
        progress.dotColor = Theme.TextSoft;
        progress.currentDotColor = Theme.Accent;

        // The four buttons run from 60 to 1020 with gaps of 20, so widening one means moving its
        // neighbours.
        map.prevButton = Ui.IconButton(root, "PrevButton", 60, ButtonsY, 170, ButtonH, Theme.PanelLight, Theme.Panel, "Glyphs/prev_page", "Back",
            "The page before (Left)", map.OnPrev, Theme.TextSoft);
        // Goes back by loading the active scene again, unlike Escape, which KeyBindings makes hide
        // this view and show the categories.
        MenuScreens.HomeButton(root, 250, ButtonsY, 170, ButtonH, "Back to the main menu", () => Scenes.Load(Scenes.ActiveName), Theme.TextSoft);
        // The statistics view is looked up at the click, so it need not exist yet when this button
        // is built; without a manager or view the click does nothing.
        Ui.Button(root, "StatisticsButton", 440, ButtonsY, 380, ButtonH, Theme.PanelLight, Theme.Panel, "Statistics",
            () => Manager.UiManager?.GetView<StatisticsView>()?.Open(view), "Glyphs/stats", captionSize: Theme.Small).hint = MenuScreens.StatisticsHint;
        map.nextButton = Ui.IconButton(root, "NextButton", 840, ButtonsY, 180, ButtonH, Theme.PanelLight, Theme.Panel, "Glyphs/next_page", "Next",
            "The next page (Right)", map.OnNext, Theme.TextSoft);
        // Comes last so the note is drawn over the dots, which it covers while shown: it reaches
        // from 1466 to 1562, ending 10 above the buttons.
        BuildNote(root);
        return view;
    }

    /// <summary>"12 of 80 levels · 27 of 240 stars" in a pill under the title.</summary>
    private static void BuildProgressLine(SceneObject root, MapProgress progress)
    {
        var pill = Ui.Box(root, "Progress", (1080 - ProgressW) / 2, ProgressY, ProgressW, ProgressH, Theme.Panel, ProgressH / 2, Theme.ShadowSmall).Owner;
        // The pill is split into two halves of 410: the levels' text ends at the middle, and the
        // stars' text runs from 500 to 810, 10 short of the right edge.
        var half = ProgressW / 2;
        Ui.Tinted(Ui.Picture(pill, "LevelsIcon", "Glyphs/check", 40, 20, 44, 44), Theme.Mint);
        progress.levelsText = Ui.Text(pill, "Levels", 96, 0, half - 96, ProgressH, "", Theme.Small, Theme.Text, bold: true, align: TextAlign.Left);
        Ui.Picture(pill, "StarsIcon", "Ui/star", half + 26, 16, 52, 52);
        progress.starsText = Ui.Text(pill, "Stars", half + 90, 0, half - 100, ProgressH, "", Theme.Small, Theme.Text, bold: true, align: TextAlign.Left);
    }

    /// <summary>The last page: the trophy over what the player has won so far.</summary>
    private static void BuildSummary(SceneObject page, MapProgress progress)
    {
        Ui.PictureCentered(page, "Trophy", "Ui/trophy", 0, -300, 230);
        (string Name, string Icon, string Caption)[] rows =
        [
            ("Won", "Glyphs/check", "Levels won"),
            ("Stars", "Ui/star", "Stars collected"),
            ("Perfect", "Glyphs/trophy", "Levels with three stars"),
        ];
        var labels = new Label[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows start at 440, 590 and 740; the last ends at 870, leaving 30 before the line
            // about what comes next at 900.
            var y = 440 + i * 150;
            var row = Ui.Box(page, rows[i].Name + "Row", 150, y, 780, 130, Theme.Panel, Theme.PanelRadius, Theme.ShadowSmall).Owner;
            var icon = Ui.Picture(row, "Icon", rows[i].Icon, 36, 33, 64, 64);
            // Only glyphs take a theme colour; other pictures keep their own.
            if (Ui.IsGlyph(rows[i].Icon)) Ui.Tinted(icon, i == 0 ? Theme.Mint : Theme.Accent);
            Ui.Text(row, "Caption", 130, 0, 430, 130, rows[i].Caption, Theme.Small + 2, Theme.TextSoft, bold: true, align: TextAlign.Left);
            labels[i] = Ui.Text(row, "Value", 520, 0, 230, 130, "", Theme.Heading - 14, Theme.Text, bold: true, align: TextAlign.Right);
        }
        // These indexes follow the order of the rows above, so reordering the rows means changing
        // them too.
        progress.wonText = labels[0];
        progress.starsWonText = labels[1];
        progress.perfectText = labels[2];
        progress.nextText = Ui.Text(page, "Next", 90, 900, 900, 120, "", Theme.Body, Theme.Accent, bold: true, wrap: true);
    }

    /// <summary>The short note a locked level shows when tapped.</summary>
    private static void BuildNote(SceneObject root)
    {
        const float w = 900, h = 96;
        // The component sits on the screen's root and not on the body, so switching the body off
        // hides the note without switching off the component that shows it.
        var note = root.AddComponent<MapNote>();
        var body = Ui.Rect(Ui.Obj("Note", root), (1080 - w) / 2, NoteY, w, h);
        note.back = Ui.Shape(body, Theme.BackgroundDeep.WithAlpha((byte)240), h / 2, Theme.ShadowSmall);
        Ui.Tinted(Ui.Picture(body, "Lock", "Glyphs/lock", 40, 26, 48, 48), Theme.Accent);
        note.text = Ui.Text(body, "Text", 100, 0, w - 140, h, "", Theme.Small, Theme.Text, bold: true);
        var pop = Ui.PopIn(body);
        pop.Duration = 0.25f;
        note.body = body;
        body.SetActive(false);
    }

    /// <summary>A level button with its three looks: locked, unlocked with stars, current.</summary>
    private static LevelItem BuildLevelItemTemplate()
    {
        // The three looks are stretched over one another on the same root, and all are left on
        // here; the item receives each of them below so that it can choose between them.
        const float size = ItemSize;
        var root = SceneObject.CreateTemplate("LevelItem");
        root.Transform.SizeDelta = new Vector2(size, size);
        var item = root.AddComponent<LevelItem>();

        var unlocked = Ui.Obj("Unlocked", root);
        unlocked.Transform.Stretch();
        // The side reaches down to 210 and the face only to 198, so 12 units of the darker side
        // show beneath as the tile's thickness. The other two looks repeat these measures.
        Ui.Box(unlocked, "Side", 0, 10, size, size - 10, Theme.TileSide, Theme.PanelRadius, Theme.ShadowSmall);
        Ui.Box(unlocked, "Face", 0, 0, size, size - 12, Theme.TileFace, Theme.PanelRadius, raycast: true);
        item.unlockedlevelId = Ui.Text(unlocked, "Number", 0, 4, size, 96, "1", Theme.Heading - 6, Theme.Ink, bold: true);
        item.bestTime = Ui.Text(unlocked, "Best", 0, 88, size, 40, "", Theme.Tiny - 4, Theme.InkSoft, bold: true);
        var stars = new SceneObject[3];
        for (var k = 0; k < 3; k++)
        {
            // Each star lies exactly over an empty one, so hiding the star reveals the empty one.
            // They start at 30, 82 and 134, and the last ends at 180, which leaves 30 on both
            // sides.
            Ui.Picture(unlocked, "Empty" + k, "Ui/star_empty", 30 + k * 52, 132, 46, 46).Color = Rgba.White.WithAlpha((byte)120);
            stars[k] = Ui.Picture(unlocked, "Star" + k, "Ui/star", 30 + k * 52, 132, 46, 46).Owner;
        }
        item.stars = stars;

        var current = Ui.Obj("Current", root);
        current.Transform.Stretch();
        Ui.Box(current, "Side", 0, 10, size, size - 10, Theme.AccentDark, Theme.PanelRadius, Theme.ShadowSmall);
        var face = Ui.Box(current, "Face", 0, 0, size, size - 12, Theme.Accent, Theme.PanelRadius, raycast: true);
        face.OutlineWidth = 6;
        face.OutlineColor = Rgba.White;
        item.currentlevelId = Ui.Text(current, "Number", 0, 20, size, 120, "1", Theme.Heading + 10, Theme.Text, bold: true);
        // The word and the star row below take the same strip of the tile, at 132 and 134, so only
        // one of them can be shown legibly; the item holds both to switch them.
        item.currentPlay = Ui.Text(current, "Play", 0, 132, size, 50, "PLAY", Theme.Tiny, Theme.Text, bold: true).Owner;
        item.currentBest = Ui.Text(current, "Best", 0, 88, size, 40, "", Theme.Tiny - 4, Theme.Text, bold: true);
        // A level played before keeps its stars in view while it is the current one.
        var starRow = Ui.Obj("Stars", current);
        starRow.Transform.Stretch();
        var currentStars = new SceneObject[3];
        for (var k = 0; k < 3; k++)
        {
            Ui.Picture(starRow, "Empty" + k, "Ui/star_empty", 30 + k * 52, 134, 46, 46).Color = Rgba.White.WithAlpha((byte)150);
            currentStars[k] = Ui.Picture(starRow, "Star" + k, "Ui/star", 30 + k * 52, 134, 46, 46).Owner;
        }
        item.currentStars = currentStars;
        // The row is handed over apart from its stars, so the empty stars can be hidden with it.
        item.currentStarRow = starRow;
        Ui.Pulse(current, 1.2f, 0.05f);

        // Locked: the number, dimmed, over a small lock that wobbles when the level is tapped.
        var locked = Ui.Obj("Locked", root);
        locked.Transform.Stretch();
        Ui.Box(locked, "Side", 0, 10, size, size - 10, Theme.Slot, Theme.PanelRadius);
        Ui.Box(locked, "Face", 0, 0, size, size - 12, Theme.Panel, Theme.PanelRadius, raycast: true);
        item.lockedlevelId = Ui.Text(locked, "Number", 0, 22, size, 100, "1", Theme.Heading - 6, Theme.TextSoft.WithAlpha((byte)150), bold: true);
        var lockIcon = Ui.Tinted(Ui.Picture(locked, "Lock", "Glyphs/lock", (size - 50) / 2, 126, 50, 50), Theme.TextSoft.WithAlpha((byte)170));
        item.lockWobble = Ui.Shake(lockIcon.Owner, 0.45f, 0.09f);

        item.unlockedLevel = unlocked;
        item.currentLevel = current;
        item.lockedLevel = locked;
        // The button must share the root with LevelItem: KeyBindings gets from a level to its
        // button, and from the focused button back to its level, through that one object.
        var button = root.AddComponent<CustomButton>();
        // The level's own start plays the click; the button itself stays quiet.
        button.playAudio = false;
        // Locked levels are switched off, and their own look says so already.
        button.DimWhenDisabled = false;
        button.OnClick.Add(item.OnSelectLevel);
        // Switched off in the template; the map switches each copy on.
        root.SetActive(false);
        return item;
    }
}
