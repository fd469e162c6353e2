/*
 * Turns the timings of paired benchmark runs into one text: figures for the floor, a table of
 * screens, the slowest tour frames and a table of targets with verdicts. The lists in Results must
 * be filled before Report.Write, which only reads them. Each target ends in Row, either directly
 * or through Ratio, and medians come from Median, which leaves out NaN. Ratio divides game by
 * floor inside each pair before taking the median, so a machine that slows down between pairs
 * weighs on both halves alike.
 */
using System.Globalization;
using System.Text;

namespace Threefold.WindowBench;

/// <summary>Every run of a benchmark, paired with the floor's run just before it.</summary>
internal sealed class Results(BenchSettings settings, long gameBytes, long floorBytes)
{
    public BenchSettings Settings { get; } = settings;
    public long GameBytes { get; } = gameBytes;
    public long FloorBytes { get; } = floorBytes;
    /// <summary>
    /// Each steady screen gets its empty list here, so looking one up works even before a run.
    /// Screen is a record, but its Args array compares by reference: use the shared instances from
    /// Screen as keys, not a copy with its own array.
    /// </summary>
    public Dictionary<Screen, List<(Sample Floor, Sample Game)>> Steady { get; } = Screen.Steady.ToDictionary(s => s, _ => new List<(Sample, Sample)>());
    public List<(double Floor, double Game)> Exits { get; } = new();
    public List<(Sample Floor, Sample Game)> Tour { get; } = new();
    public List<(Sample Floor, Sample Game)> TourAll { get; } = new();
}

internal static class Report
{
    /// <summary>
    /// Keeps the decimal point whatever the locale of the machine, so reports from different
    /// machines compare line by line.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>The slowest frame the tour may have on the target's cores.</summary>
    private const double FrameBudgetMs = 12;
    /// <summary>
    /// In the unit of Mb below: 15 × 1,048,576 = 15,728,640 bytes.
    /// </summary>
    private const double FolderLimitMb = 15;

    public static string Write(Results r, string renderer)
    {
        var sb = new StringBuilder();
        var s = r.Settings;
        var menu = r.Steady[Screen.Menu];
        // Pools the floor's half of the pairs across the steady screens, because Runner passes the
        // floor no screen arguments. With one pair per screen and round, three rounds over six
        // screens give 18 samples.
        var floors = r.Steady.Values.SelectMany(p => p).Select(p => p.Floor).ToList();
        sb.AppendLine(F("Renderer: {0}; {1} rounds; runs pinned with taskset -c {2} ({3} cores, LP_NUM_THREADS={3}), the tour also on all {4} cores; medians.",
            renderer, s.Rounds, s.Cpus, s.CpuCount, s.AllCount));
        sb.AppendLine();
        sb.AppendLine("The floor (tools/Threefold.Floor: the game's window, flags, loop and clear, published the same way):");
        sb.AppendLine(F("  start-up to the first frame {0:0} ms ({1:0} ms of processor time); exit after one frame {2:0} ms",
            Median(floors, f => f.StartupMs), Median(floors, f => f.FirstCpuMs), Median(r.Exits, e => e.Floor)));
        sb.AppendLine(F("  frame mean {0:0.000} ms, p95 {1:0.000} ms, processor {2:0.000} ms a frame, worst frame {3:0.000} ms",
            Median(floors, f => f.Mean), Median(floors, f => f.P95), Median(floors, f => f.Cpu), Median(floors, f => f.Worst)));
        sb.AppendLine(F("  resident memory {0:0.0} MB at most; folder {1:0.0} MB", Median(floors, f => f.Peak), Mb(r.FloorBytes)));
        sb.AppendLine();

        sb.AppendLine("| screen | frame mean | frame p95 | CPU a frame | quads | texture switches | resident, most | frame ÷ floor | CPU ÷ floor |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        sb.AppendLine(F("| empty window (floor) | {0:0.00} ms | {1:0.00} ms | {2:0.00} ms | 0 | 0 | {3:0} MB | 1 | 1 |",
            Median(floors, f => f.Mean), Median(floors, f => f.P95), Median(floors, f => f.Cpu), Median(floors, f => f.Peak)));
        // The last two columns are medians of per-pair ratios, so they need not equal the shown
        // milliseconds divided by the floor row; Ratio has an example.
        foreach (var (screen, pairs) in r.Steady)
            sb.AppendLine(F("| {0} | {1:0.00} ms | {2:0.00} ms | {3:0.00} ms | {4:0} | {5:0} | {6:0} MB | {7:0.00}× | {8:0.00}× |",
                screen.Title, Median(pairs, p => p.Game.Mean), Median(pairs, p => p.Game.P95), Median(pairs, p => p.Game.Cpu),
                Median(pairs, p => p.Game.Quads), Median(pairs, p => p.Game.Switches), Median(pairs, p => p.Game.Peak),
                Median(pairs, p => p.Game.Mean / p.Floor.Mean), Median(pairs, p => p.Game.Cpu / p.Floor.Cpu)));
        sb.AppendLine();

        foreach (var (tours, cores) in new[] { (r.Tour, s.CpuCount), (r.TourAll, s.AllCount) })
        {
            if (tours.Count == 0) continue;
            sb.AppendLine(F("Tour on {0} cores, every frame after the first: the slowest of each round", cores));
            foreach (var (f, g) in tours)
                sb.AppendLine("  " + string.Join("; ", g.Slowest.Select(x => F("{0:0.0} ms ({1}, frame {2})", x.Ms, x.At, x.Frame)))
                              + F("   floor's worst {0:0.0} ms", f.Worst));
        }
        sb.AppendLine();

        var level1 = r.Steady[Screen.Level1];
        var level80 = r.Steady[Screen.Level80];
        // Each screen is reduced to its median before the highest is taken. Ratios of 1.2, 1.3 and
        // 9 count as 1.3, so one noisy run in three does not decide the target, but one slow
        // screen does.
        var worstFrame = r.Steady.Values.Select(pairs => Median(pairs, p => p.Game.Mean / p.Floor.Mean)).Max();
        var worstCpu = r.Steady.Values.Select(pairs => Median(pairs, p => p.Game.Cpu / p.Floor.Cpu)).Max();
        sb.AppendLine("| target | game | floor | ratio | limit | verdict |");
        sb.AppendLine("|---|---|---|---|---|---|");
        Ratio(sb, "start-up to the first frame", menu, p => p.Game.StartupMs, p => p.Floor.StartupMs, "ms", 1.3);
        Ratio(sb, "start to exit with --frames 1", r.Exits.Select(e => (e.Floor, e.Game)).ToList(), p => p.Game, p => p.Floor, "ms", 1.3);
        Ratio(sb, "resident memory, main menu", menu, p => p.Game.Peak, p => p.Floor.Peak, "MB", 1.5);
        Ratio(sb, "resident memory, level 80", level80, p => p.Game.Peak, p => p.Floor.Peak, "MB", 1.5);
        Ratio(sb, "resident memory, whole tour", r.Tour, p => p.Game.Peak, p => p.Floor.Peak, "MB", 1.5);
        // The verdict compares the unrounded size: 15.04 MB prints as 15.0 MB and still does not
        // hold.
        Row(sb, "published folder", F("{0:0.0} MB", Mb(r.GameBytes)), F("{0:0.0} MB", Mb(r.FloorBytes)), "",
            F("≤ {0:0} MB", FolderLimitMb), Mb(r.GameBytes) <= FolderLimitMb);
        // Unlike the ratio rows this takes the maximum over the rounds, so a single slow frame in
        // one round fails the target. The two maxima in the ratio may come from different rounds.
        foreach (var (tours, cores) in new[] { (r.Tour, s.CpuCount), (r.TourAll, s.AllCount) })
        {
            var worst = tours.Max(p => p.Game.Worst);
            Row(sb, F("slowest frame in the tour, {0} cores (worst round)", cores), F("{0:0.00} ms", worst),
                F("{0:0.00} ms", tours.Max(p => p.Floor.Worst)), F("{0:0.00}×", worst / tours.Max(p => p.Floor.Worst)),
                F("≤ {0:0} ms", FrameBudgetMs), worst <= FrameBudgetMs);
        }
        // Compares the game with itself instead of the floor: Zip matches runs by position in the
        // two lists and stops at the shorter one.
        var idle = Median(level80.Zip(level1).ToList(), p => p.First.Game.Cpu / p.Second.Game.Cpu);
        Row(sb, "idle CPU a frame, level 80 against level 1", F("{0:0.000} ms", Median(level80, p => p.Game.Cpu)),
            F("{0:0.000} ms (level 1)", Median(level1, p => p.Game.Cpu)), F("{0:0.00}×", idle), "≤ 1.2×", idle <= 1.2);
        // Needs three decimals, since the default format would print 0.4 ms as 0.
        Ratio(sb, "main menu CPU a frame", menu, p => p.Game.Cpu, p => p.Floor.Cpu, "ms", 1.2, "0.000");
        Row(sb, "steady frame, every screen (the highest ratio)", "", "", F("{0:0.00}×", worstFrame), "≤ 1.5×", worstFrame <= 1.5);
        Row(sb, "steady CPU a frame, every screen (the highest ratio)", "", "", F("{0:0.00}×", worstCpu), "≤ 2×", worstCpu <= 2);
        return sb.ToString();
    }

    private static void Ratio<T>(StringBuilder sb, string name, List<T> pairs, Func<T, double> game, Func<T, double> floor,
        string unit, double limit, string format = "0")
    {
        // The median of the ratios is not the ratio of the medians. Floors 1, 2, 4 with games 2,
        // 2, 6 give ratios 2, 1, 1.5 and so 1.5, while both medians are 2. Without usable pairs
        // the ratio is NaN, which fails the comparison and reads as not holding.
        var ratio = Median(pairs, p => game(p) / floor(p));
        Row(sb, name, Median(pairs, game).ToString(format, Inv) + " " + unit, Median(pairs, floor).ToString(format, Inv) + " " + unit,
            F("{0:0.00}×", ratio), F("≤ {0}×", limit), ratio <= limit);
    }

    /// <summary>
    /// Cells go in as given, so callers format numbers with the invariant culture first.
    /// </summary>
    private static void Row(StringBuilder sb, string name, string game, string floor, string ratio, string limit, bool holds) =>
        sb.AppendLine($"| {name} | {game} | {floor} | {ratio} | {limit} | {(holds ? "holds" : "DOES NOT HOLD")} |");

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    private static string F(string format, params object[] args) => string.Format(Inv, format, args);

    private static double Median<T>(List<T> items, Func<T, double> value)
    {
        // NaN marks a figure a run did not deliver, such as a start-up time without its
        // first-frame line. It is dropped before sorting, so 5, NaN, 3, 9 becomes 3, 5, 9 with
        // median 5.
        var v = items.Select(value).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        // An even count averages the middle two: 3, 5, 9, 11 gives (5 + 9) / 2 = 7.
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
