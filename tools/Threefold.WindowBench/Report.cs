/*
 * Builds the benchmark's result as Markdown tables. Table writes the empty window's row, a row per
 * screen, the start-up line and, when there are tours, the first-showing table. The measurements
 * come in pairs of a floor run and the run that followed it, and the ratios are formed inside a
 * pair before Median is taken over the rounds.
 */
using System.Globalization;
using System.Text;

namespace Threefold.WindowBench;

internal static class Report
{
    public static string Table(BenchSettings settings, string renderer, List<Sample> floor,
        Dictionary<Screen, List<(Sample Floor, Sample Screen)>> results, List<(Sample Floor, Sample Tour)> tours)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(inv, "Renderer: {0}; {1} rounds{2}{3}; medians, ratios paired with the empty window's run just before.",
            renderer, settings.Rounds,
            settings.LpThreads is { } t ? $", LP_NUM_THREADS={t}" : "",
            settings.Cpus != null ? $", taskset -c {settings.Cpus}" : ""));
        sb.AppendLine();
        sb.AppendLine("| screen | frame mean | frame p95 | CPU a frame | quads | texture switches | frame ÷ floor | CPU ÷ floor |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        sb.AppendLine(string.Format(inv, "| empty window (floor) | {0:0.00} ms | {1:0.00} ms | {2:0.00} ms | {3:0} | {4:0} | 1 | 1 |",
            Median(floor, s => s.Mean), Median(floor, s => s.P95), Median(floor, s => s.Cpu), Median(floor, s => s.Quads), Median(floor, s => s.Switches)));
        foreach (var (screen, pairs) in results)
        {
            // The median of the ratios is not the ratio of the medians. For floor and screen means
            // of (1, 2), (2, 2) and (3, 9) the ratios are 2, 1 and 3, so the table shows 2.00×,
            // while the medians 2 and 2 would give 1.
            sb.AppendLine(string.Format(inv, "| {0} | {1:0.00} ms | {2:0.00} ms | {3:0.00} ms | {4:0} | {5:0} | {6:0.00}× | {7:0.00}× |",
                screen.Title, Median(pairs, p => p.Screen.Mean), Median(pairs, p => p.Screen.P95), Median(pairs, p => p.Screen.Cpu),
                Median(pairs, p => p.Screen.Quads), Median(pairs, p => p.Screen.Switches),
                Median(pairs, p => p.Screen.Mean / p.Floor.Mean), Median(pairs, p => p.Screen.Cpu / p.Floor.Cpu)));
        }
        sb.AppendLine();
        // Start-up is taken from the first entry alone, so the caller must fill the dictionary
        // with the main menu first.
        var menu = results.First().Value;
        sb.AppendLine(string.Format(inv, "Start-up to first frame: game {0:0} ms, empty window {1:0} ms ({2:0.00}×).",
            Median(menu, p => p.Screen.StartupMs), Median(menu, p => p.Floor.StartupMs),
            Median(menu, p => p.Screen.StartupMs / p.Floor.StartupMs)));
        if (tours.Count > 0)
        {
            // Each screen's worst frame from the action that opens it to its eighth frame up,
            // against the floor's mean; the floor's own worst frames show what the window and
            // the X server alone do to single frames.
            sb.AppendLine();
            sb.AppendLine("| first showing (tour) | worst frame, median | ÷ floor mean, median | ÷ floor mean, worst round |");
            sb.AppendLine("|---|---|---|---|");
            sb.AppendLine(FirstRow("empty window, frames 1 to 8", tours, p => p.Floor.Start));
            sb.AppendLine(FirstRow("empty window, worst steady frame", tours, p => p.Floor.Max));
            // The rows follow the names found in the first round's tour; a name that a later round
            // lacks counts as 0 ms there.
            foreach (var name in tours[0].Tour.First.Keys)
                sb.AppendLine(FirstRow(name, tours, p => p.Tour.First.GetValueOrDefault(name)));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The worst function picks one figure from a pair, which is divided by the floor mean of that
    /// same pair. The last column keeps the highest ratio of the rounds, so one bad round stays
    /// visible beside the median.
    /// </summary>
    private static string FirstRow(string name, List<(Sample Floor, Sample Tour)> tours, Func<(Sample Floor, Sample Tour), double> worst) =>
        string.Format(CultureInfo.InvariantCulture, "| {0} | {1:0.00} ms | {2:0.0}× | {3:0.0}× |", name, Median(tours, worst),
            Median(tours, p => worst(p) / p.Floor.Mean), tours.Max(p => worst(p) / p.Floor.Mean));

    /// <summary>
    /// NaN values, such as a start-up time that was never seen, are dropped first; if nothing is
    /// left the result is NaN. An even count averages the middle two: 2, 4, 6, 9 gives 5.
    /// </summary>
    private static double Median<T>(List<T> items, Func<T, double> value)
    {
        var v = items.Select(value).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
