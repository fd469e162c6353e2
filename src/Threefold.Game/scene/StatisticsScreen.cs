/*
 * Builds the statistics screen as a tree of scene objects and returns its view component, already
 * wired to the buttons. Build works from top to bottom: picture-set switch, totals, daily line,
 * level table, page buttons. It stores in the view the labels and star objects whose content
 * changes, most of them empty at this point, so their array order is a contract with
 * StatisticsView. The header and Cell both read Columns, which keeps captions and values aligned.
 */
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The statistics screen: the picture-set switch, the totals in two columns, and a page
/// of levels with their best time, stars, games and wins.</summary>
internal static class StatisticsScreen
{
    // Layout, canvas units from the top-left corner.
    private const float TitleY = 60, SetY = 200, SetH = 100;
    /// <summary>
    /// Two tiles span the 1080 width with 70 at each side and 20 between: 70 + 460 = 530, then 550
    /// + 460 = 1010.
    /// </summary>
    private const float TotalsY = 300, TotalW = 460, TotalH = 90, TotalStep = 100, TotalX0 = 70, TotalX1 = 550;
    /// <summary>
    /// Five rows of totals end at 300 + 4 * 100 + 90 = 790, just above DailyY. Ten table rows end
    /// at 1000 + 9 * 60 + 54 = 1594, just above ButtonsY; more of either would overlap what
    /// follows.
    /// </summary>
    private const float DailyY = 798, DailyH = 90, PageY = 890, HeaderY = 946, RowsY = 1000, RowStep = 60, RowH = 54;
    private const float ButtonsY = 1610, ButtonH = 130;
    // Table columns: x and width of level, best time, stars, games, wins.
    private static readonly (float X, float W)[] Columns = [(60, 150), (210, 320), (530, 190), (720, 150), (870, 150)];

    public static StatisticsView Build(SceneObject screens, int levelCount)
    {
        var root = Ui.Fill(Ui.Obj("StatisticsView", screens));
        // Added before any button, because the buttons take their handlers from this instance.
        var view = root.AddComponent<StatisticsView>();
        // A zero or negative count becomes 1, so the view has at least one level to show.
        view.levelCount = Math.Max(1, levelCount);
        // Stands in for the screen it was opened from, which is hidden meanwhile.
        Ui.Shape(root, Theme.Background, 0, raycast: true);
        Ui.Text(root, "Title", 0, TitleY, 1080, 120, "Statistics", Theme.Title - 14, Theme.Text, bold: true).ShadowOffset = 5;
        Ui.Button(root, "CloseButton", 920, TitleY, 120, 120, Theme.Coral, Theme.CoralDark, null, view.OnClose, icon: "Glyphs/close", radius: 60)
            .hint = "Close the statistics";

        Ui.Button(root, "PrevSetButton", 150, SetY, 120, SetH, Theme.PanelLight, Theme.Panel, null, view.OnPrevSet, icon: "Glyphs/prev_page")
            .hint = "The picture set before (Up)";
        Ui.Button(root, "NextSetButton", 810, SetY, 120, SetH, Theme.PanelLight, Theme.Panel, null, view.OnNextSet, icon: "Glyphs/next_page")
            .hint = "The next picture set (Down)";
        // Ten units shorter than the buttons, like their raised faces, so the text centres on the
        // faces.
        view.setText = Ui.Text(root, "Set", 280, SetY, 520, SetH - 10, StatisticsView.AllSetsText, Theme.Body, Theme.Text, bold: true);

        var totals = new Label[StatisticsView.TotalCaptions.Length];
        for (var i = 0; i < totals.Length; i++)
        {
            // Even indexes go left, odd ones right, two to a row: i = 5 lands at x = 550, y = 300
            // + 2 * 100 = 500.
            var x = i % 2 == 0 ? TotalX0 : TotalX1;
            var y = TotalsY + i / 2 * TotalStep;
            var tile = Ui.Box(root, "Total" + i, x, y, TotalW, TotalH, Theme.Panel, 30, Theme.ShadowSmall).Owner;
            Ui.Text(tile, "Caption", 28, 0, 250, TotalH, StatisticsView.TotalCaptions[i], Theme.Tiny, Theme.TextSoft, bold: true, align: TextAlign.Left, wrap: true);
            // Index i matches TotalCaptions[i]. The box ends at 230 + 204 = 434, 26 short of the
            // tile's right edge.
            totals[i] = Ui.Text(tile, "Value", 230, 0, TotalW - 256, TotalH, "0", Theme.Small, Theme.Text, bold: true, align: TextAlign.Right);
        }
        view.totalValues = totals;

        view.dailyText = Ui.Text(root, "Daily", 40, DailyY, 1000, DailyH, "", Theme.Tiny, Theme.TextSoft, bold: true, wrap: true);
        view.pageText = Ui.Text(root, "Page", 0, PageY, 1080, 60, "", Theme.Small + 4, Theme.TextSoft, bold: true);
        string[] headers = ["Level", "Best time", "Stars", "Played", "Won"];
        var header = Ui.Box(root, "Header", 40, HeaderY, 1000, RowH - 6, Theme.BackgroundDeep, 25).Owner;
        // Columns holds screen positions, but the header box starts at x = 40, hence the
        // subtraction. Captions must keep the order of Columns.
        for (var c = 0; c < headers.Length; c++)
            Ui.Text(header, "Column" + c, Columns[c].X - 40, 0, Columns[c].W, RowH - 6, headers[c], Theme.Tiny, Theme.TextSoft, bold: true);

        var rows = StatisticsView.RowsPerPage;
        view.rowLevel = new Label[rows];
        view.rowBest = new Label[rows];
        view.rowPlayed = new Label[rows];
        view.rowWon = new Label[rows];
        // One flat array, three stars to a row: star k of row r is at r * 3 + k, so row 2, star 1
        // is at 7.
        view.rowStars = new SceneObject[rows * 3];
        for (var r = 0; r < rows; r++)
        {
            var row = Ui.Box(root, "Row" + r, 40, RowsY + r * RowStep, 1000, RowH, r % 2 == 0 ? Theme.Panel : Theme.PanelLight.WithAlpha((byte)150), 25).Owner;
            view.rowLevel[r] = Cell(row, 0, Theme.Text);
            view.rowBest[r] = Cell(row, 1, Theme.Text);
            view.rowPlayed[r] = Cell(row, 3, Theme.TextSoft);
            view.rowWon[r] = Cell(row, 4, Theme.TextSoft);
            // Centres three 44-unit slots in the stars column: 530 - 40 + (190 - 132) / 2 = 519.
            var starsX = Columns[2].X - 40 + (Columns[2].W - 3 * 44) / 2;
            for (var k = 0; k < 3; k++)
            {
                Ui.Picture(row, "Empty" + k, "Ui/star_empty", starsX + k * 44, 8, 40, 40).Color = Rgba.White.WithAlpha((byte)110);
                // Created after the empty star and at the same place, so it covers it; hiding this
                // object reveals the empty one.
                view.rowStars[r * 3 + k] = Ui.Picture(row, "Star" + k, "Ui/star", starsX + k * 44, 8, 40, 40).Owner;
            }
        }

        // The map's page buttons, with the same captions and hints.
        Ui.IconButton(root, "PrevButton", 60, ButtonsY, 200, ButtonH, Theme.PanelLight, Theme.Panel, "Glyphs/prev_page", "Back",
            "The page before (Left)", view.OnPrevPage, Theme.TextSoft);
        Ui.IconButton(root, "NextButton", 820, ButtonsY, 200, ButtonH, Theme.PanelLight, Theme.Panel, "Glyphs/next_page", "Next",
            "The next page (Right)", view.OnNextPage, Theme.TextSoft);
        return view;
    }

    /// <summary>
    /// Makes an empty value label in a row, shifted by the row's own x of 40; column 2 has stars
    /// instead.
    /// </summary>
    private static Label Cell(SceneObject row, int column, Rgba color) =>
        Ui.Text(row, "Column" + column, Columns[column].X - 40, 0, Columns[column].W, RowH, "", Theme.Small - 2, color, bold: true);
}
