using System.Globalization;
using Pavo.Managers;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>
/// The player's records: the totals, and per level the best time, stars, games and wins, a page
/// of levels at a time; for every picture set together or for one of them (the stars belong to
/// the level, whichever pictures won them). Opened over the main menu or the map, which it
/// stands in for until it is closed.
/// </summary>
public class StatisticsView : BaseView
{
    public const int RowsPerPage = 10;
    /// <summary>The totals' captions, in the order of <see cref="totalValues"/>.</summary>
    public static readonly string[] TotalCaptions =
    [
        "Levels won", "Stars", "Three-star levels", "Play time", "Games played",
        "Games won", "Win streak", "Best win streak", "Power-ups used", "Daily streak",
    ];
    public const string AllSetsText = "All picture sets";
    public const string NoneText = "\u2013";

    public int levelCount = 80;
    public Label? setText;
    public Label[] totalValues = [];
    public Label? pageText;
    /// <summary>The daily challenge's longest streak and days played, under the totals.</summary>
    public Label? dailyText;
    public Label[] rowLevel = [];
    public Label[] rowBest = [];
    public Label[] rowPlayed = [];
    public Label[] rowWon = [];
    /// <summary>Three star images a row, row by row.</summary>
    public SceneObject[] rowStars = [];

    private int m_set = -1;
    private int m_page;
    private BaseView? m_from;

    /// <summary>-1 for every picture set together, else the set shown.</summary>
    public int SetShown => m_set;
    public int PageShown => m_page;
    public int PageCount => (levelCount + RowsPerPage - 1) / RowsPerPage;

    /// <summary>Shows the records in place of <paramref name="from"/>, which comes back on close.</summary>
    public void Open(BaseView? from)
    {
        m_from = from;
        from?.Hide();
        m_set = -1;
        m_page = 0;
        Show();
        Refresh();
    }

    public void OnClose()
    {
        Hide();
        var from = m_from;
        m_from = null;
        from?.Show();
    }

    public void OnPrevSet() => ShowSet(m_set <= -1 ? RecordsManager.SetCount - 1 : m_set - 1);
    public void OnNextSet() => ShowSet(m_set >= RecordsManager.SetCount - 1 ? -1 : m_set + 1);
    public void OnPrevPage() => ShowPage(m_page - 1);
    public void OnNextPage() => ShowPage(m_page + 1);

    public void ShowSet(int set)
    {
        m_set = Math.Clamp(set, -1, RecordsManager.SetCount - 1);
        Refresh();
    }

    public void ShowPage(int page)
    {
        m_page = Math.Clamp(page, 0, PageCount - 1);
        Refresh();
    }

    public void Refresh()
    {
        var records = Manager.GetManager<RecordsManager>();
        var data = Manager.DataManager;
        if (records == null || data == null) return;
        var inv = CultureInfo.InvariantCulture;
        var set = m_set;
        if (setText != null) setText.Text = Texts.Get(set < 0 ? AllSetsText : ((CATEGORY)set).ToString());

        var (won, stars, perfect) = data.StarTotals(levelCount);
        var (games, wins) = set < 0 ? (records.GamesPlayed, records.GamesWon) : records.InSet(set);
        var today = GameDate.Today;
        string[] values =
        [
            string.Format(inv, "{0} / {1}", won, levelCount),
            string.Format(inv, "{0} / {1}", stars, 3 * levelCount),
            perfect.ToString(inv),
            Duration(records.PlayTimeMs),
            games.ToString(inv),
            wins.ToString(inv),
            records.WinStreak.ToString(inv),
            records.BestWinStreak.ToString(inv),
            records.PowerUpsUsed.ToString(inv),
            records.DailyStreak(today).ToString(inv),
        ];
        for (var i = 0; i < totalValues.Length && i < values.Length; i++) totalValues[i].Text = values[i];
        if (dailyText != null)
        {
            var text = Texts.Format("Daily challenge: best streak {0} \u00b7 days played {1}", records.DailyBestStreak, records.DailyDays);
            // Today's own record, once it has one.
            if (records.LastDailyDate == today)
            {
                var best = records.DailyBestTime;
                text += "\n" + Texts.Format("Today: {0} stars, best time {1}", records.DailyStars,
                    best > 0 ? LevelCompleteView.FormatTime(best / 1000f) : NoneText);
            }
            dailyText.Text = text;
        }

        var first = m_page * RowsPerPage + 1;
        if (pageText != null)
            pageText.Text = Texts.Format("Levels {0}\u2013{1}", first, Math.Min(levelCount, first + RowsPerPage - 1));
        for (var r = 0; r < rowLevel.Length; r++)
        {
            var level = first + r;
            var shown = level <= levelCount;
            rowLevel[r].Owner.Parent?.SetActive(shown);
            if (!shown) continue;
            rowLevel[r].Text = level.ToString(inv);
            var best = set < 0 ? records.BestTime(level) : records.BestTime(level, set);
            rowBest[r].Text = best > 0 ? LevelCompleteView.FormatTime(best / 1000f) : NoneText;
            rowPlayed[r].Text = (set < 0 ? records.Attempts(level) : records.Attempts(level, set)).ToString(inv);
            rowWon[r].Text = (set < 0 ? records.Wins(level) : records.Wins(level, set)).ToString(inv);
            for (var k = 0; k < 3; k++)
            {
                var i = r * 3 + k;
                if (i < rowStars.Length) rowStars[i].SetActive(data.IsStarCollected(level, k));
            }
        }
    }

    /// <summary>"12 min 05 s" under an hour, "3 h 07 min" from then on.</summary>
    public static string Duration(int ms)
    {
        var t = TimeSpan.FromMilliseconds(ms);
        var inv = CultureInfo.InvariantCulture;
        return t.TotalHours >= 1
            ? Texts.Format("{0} h {1} min", (int)t.TotalHours, t.Minutes.ToString("00", inv))
            : Texts.Format("{0} min {1} s", t.Minutes, t.Seconds.ToString("00", inv));
    }
}
