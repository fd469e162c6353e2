/*
 * Draws one curve per picture set over the levels from finished statistics and saves two PNG
 * charts in the given folder. Write chooses the measures and captions, and Line does the plotting
 * for both. Measures travel as functions over SetStats, so another curve needs only another entry
 * in the series array.
 */
using Pavo.Rules;
using Pavo.Views;
using ScottPlot;

namespace Threefold.LevelReport;

/// <summary>The difficulty curve as pictures: one line per picture set across the 80 levels.</summary>
public static class Charts
{
    public const string GreedyChart = "difficulty-greedy.png";
    public const string SolvableChart = "difficulty-solvable.png";

    public static void Write(string docs, List<SetStats> stats)
    {
        Line(Path.Combine(docs, GreedyChart), stats,
            [(s => s.Share(0), LinePattern.Solid, ""), (s => s.Share(1), LinePattern.Dashed, ", frees most")],
            "Cleared by the greedy players (no lookahead), % of deals: solid most free copies, dashed frees most", "% of deals");
        Line(Path.Combine(docs, SolvableChart), stats, [(s => s.SolvedShare, LinePattern.Solid, "")],
            "Proven clearable without power-ups, % of deals", "% of deals");
    }

    /// <summary>
    /// Only a series with an empty Name gets a legend entry, so a second one in the same chart
    /// would list each set twice.
    /// </summary>
    private static void Line(string path, List<SetStats> stats, (Func<SetStats, double> Value, LinePattern Pattern, string Name)[] series,
        string title, string yLabel)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var i = 0;
        foreach (var set in Enum.GetValues<CATEGORY>())
        {
            // The scatter joins points in array order, so they must be sorted by level.
            var mine = stats.Where(s => s.Set == set).OrderBy(s => s.Level).ToList();
            // The index advances per set, not per series, which gives a set's solid and dashed
            // lines one colour.
            var color = palette.GetColor(i++);
            foreach (var (value, pattern, name) in series)
            {
                var line = plot.Add.Scatter(mine.Select(s => (double)s.Level).ToArray(), mine.Select(value).ToArray());
                // One legend entry a set: the second player's line shares its colour.
                if (name.Length == 0) line.LegendText = $"{set} ({LevelBoards.IconCount(set)})";
                line.Color = color;
                line.LinePattern = pattern;
                line.MarkerSize = 3;
                line.LineWidth = set == CATEGORY.Alphabets ? 2.5f : 1.5f;
            }
        }
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        // The margins keep points at 0% and 100% off the frame.
        plot.Axes.SetLimits(0.5, LevelBoards.LevelCount + 0.5, -2, 102);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1400, 700);
    }
}
