/*
 * Measures every chosen level in every picture set and reports the figures. Run examines the
 * level-and-set pairs in parallel, gathers one SetStats for each, then sorts them and passes the
 * list to Tables for the console and to Targets for the verdicts. Only a run over all levels also
 * writes the CSV, the charts and the set ratings. The engine must be started first, because the
 * boards' star times and the output folder of the ratings come from Assets.
 */
using System.Diagnostics;
using System.Text;
using Pavo.Rules;
using Pavo.SceneSetup;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.LevelReport;

public static class Report
{
    /// <summary>
    /// Returns 0 when every target holds and 1 when any is missed; a miss does not stop the files
    /// from being written.
    /// </summary>
    public static int Run(Options options, string docs)
    {
        // Range takes a count, hence the + 1: levels 5-12 are 8 boards.
        var levels = Enumerable.Range(options.FirstLevel, options.LastLevel - options.FirstLevel + 1).Select(LevelBoard.Load).ToList();
        var times = Assets.Load("Data/LevelTimeData", GameJson.Default.LevelTimeData);
        var jobs = new List<(LevelBoard Board, CATEGORY Set)>();
        foreach (var board in levels)
            foreach (var set in Options.Sets) jobs.Add((board, set));
        // The biggest boards first, so the last jobs to finish are short ones.
        jobs.Sort((a, b) => b.Board.Shape.TileCount.CompareTo(a.Board.Shape.TileCount));

        // Each job writes only its own slot, so the workers need no lock for the results.
        var results = new SetStats?[jobs.Count];
        var done = 0;
        var watch = Stopwatch.StartNew();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, j =>
        {
            var (board, set) = jobs[j];
            var deals = new DealOutcome[options.SolveDeals];
            for (var i = 0; i < deals.Length; i++) deals[i] = Analysis.Examine(board, set, i, options.Nodes, options.PowerNodes);
            var backward = 0;
            // Counts over the same deal indices that Examine has just seen, so the backward share
            // has the same denominator as the solver's shares.
            for (var i = 0; i < deals.Length; i++) if (Analysis.FairStart(board, set, i).Backward) backward++;
            var shares = new double[SetStats.Players.Length, SetStats.Rounds];
            for (var p = 0; p < SetStats.Players.Length; p++)
                for (var round = 0; round < SetStats.Rounds; round++)
                {
                    var cleared = 0;
                    for (var i = 0; i < options.Deals; i++) if (Analysis.GreedyClears(board, set, i, round, SetStats.Players[p])) cleared++;
                    // The 100.0 keeps the division in floating point: 437 of 1000 gives 43.7.
                    shares[p, round] = 100.0 * cleared / options.Deals;
                }
            // From leaves Shares at zeros and PlayDeals at 0. Setting both here also switches
            // GreedyShare from the count over the solver's deals to the first player's first round
            // in Shares.
            results[j] = SetStats.From(board.Level, set, deals) with { BackwardStarts = backward, Shares = shares, PlayDeals = options.Deals };
            // Increment hands each worker a different number, so the closing line is printed once.
            // Progress goes to the error stream and leaves standard output to the tables.
            var n = Interlocked.Increment(ref done);
            if (n % 72 == 0 || n == jobs.Count)
                Console.Error.WriteLine($"  {n}/{jobs.Count} level-and-set runs done, {watch.Elapsed.TotalSeconds:F0} s");
        });

        // Undoes the biggest-first order of the jobs. Parallel.For returns normally only when
        // every job has run, so no slot is still null here.
        var stats = results.Select(r => r!).OrderBy(s => s.Level).ThenBy(s => s.Set).ToList();
        var text = Tables(levels, stats, times, options);
        Console.Write(text);
        var verdicts = Targets.Check(stats, levels, times);
        Console.Write(Targets.Print(verdicts));

        // A partial range must not replace the full figures. Ratings.Write also averages the
        // levels above 40, and Average throws on an empty sequence.
        if (options.Write && options.FirstLevel == 1 && options.LastLevel == LevelBoards.LevelCount)
        {
            Directory.CreateDirectory(docs);
            File.WriteAllText(Path.Combine(docs, "level-report.csv"), Csv(levels, stats, times));
            Charts.Write(docs, stats);
            // Assets.Root is used rather than the repository path, so the ratings go beside the
            // levels that were read, also under --resources.
            Ratings.Write(Path.Combine(Assets.Root, "Data"), stats);
            Console.WriteLine($"wrote {Path.Combine(docs, "level-report.csv")} and the charts beside it, and Data/{Ratings.File}");
        }
        return verdicts.All(v => v.Holds) ? 0 : 1;
    }

    /// <summary>
    /// One row for each SetStats, in the order given. The header and the joined values are matched
    /// by position only, so a new column has to go into both at the same place.
    /// </summary>
    public static string Csv(List<LevelBoard> levels, List<SetStats> stats, LevelTimeData? times)
    {
        var sb = new StringBuilder();
        sb.AppendLine("level,set,pictures,tiles,layers,free_at_start,deals,solvable_pct,unsolvable_pct,undecided_pct,greedy_pct," +
                      "need_1_power_up,need_2,need_3,need_more_or_unknown,median_solve_ms,max_solve_ms,median_nodes,max_nodes," +
                      "solution_taps,star3_s,star2_s,star1_s,fair_backward_pct,play_deals,greedy_copies_pct,greedy_frees_pct," +
                      "greedy_copies_round2_pct,greedy_frees_round2_pct");
        foreach (var s in stats)
        {
            var board = levels.First(l => l.Level == s.Level);
            // A level without star times, or a missing table, leaves t null, and its three time
            // columns are written as 0.
            var t = times?.star3Time.GetValueOrDefault(s.Level);
            sb.AppendLine(string.Join(',',
                s.Level, s.Set, LevelBoards.IconCount(s.Set), board.Shape.TileCount, board.Layers, board.FreeAtStart, s.Deals,
                F(s.SolvedShare), F(s.UnsolvableShare), F(s.UnknownShare), F(s.GreedyShare),
                s.PowerUps[1], s.PowerUps[2], s.PowerUps[3], s.PowerUps[4],
                s.MedianMs.ToString("F2"), s.MaxMs.ToString("F1"), s.MedianNodes, s.MaxNodes,
                s.MedianTaps, t?.star3Time ?? 0, t?.star2Time ?? 0, t?.star1Time ?? 0, F(s.BackwardShare),
                s.PlayDeals, F(s.Share(0)), F(s.Share(1)), F(s.Share(0, 1)), F(s.Share(1, 1))));
        }
        return sb.ToString();
    }

    private static string F(double v) => v.ToString("F1");

    private static string Tables(List<LevelBoard> levels, List<SetStats> stats, LevelTimeData? times, Options options)
    {
        var sb = new StringBuilder();
        var sets = Options.Sets;
        // Pads the title to 28 characters and gives each set 6. The rows below have to use the
        // same widths to stay under their headings.
        string Head(string what) =>
            $"{what,-28}" + string.Concat(sets.Select(s => $"{Short(s),6}")) + "\n";
        sb.AppendLine($"{options.Deals} deals per level, set, player and round for the greedy players, " +
                      $"{options.SolveDeals} for the solver (budget {options.Nodes:N0} positions)");
        sb.AppendLine();
        sb.Append(Head(" #  tiles L taps  stars 3/2/1"));
        foreach (var board in levels)
        {
            // Stats are sorted by set within a level, so the row's figures follow the order of
            // Options.Sets.
            var row = stats.Where(s => s.Level == board.Level).ToList();
            var t = times?.star3Time.GetValueOrDefault(board.Level);
            // The set with the longest median solution speaks for the level; a set with no solved
            // deal contributes 0.
            var taps = row.Max(r => r.MedianTaps);
            sb.Append($"{board.Level,2}  {board.Shape.TileCount,5} {board.Layers} {taps,4}  {t?.star3Time,3}/{t?.star2Time,3}/{t?.star1Time,3}");
            sb.Append("  copies ");
            foreach (var s in row) sb.Append($"{s.Share(0),4:F0}");
            sb.Append("  frees ");
            foreach (var s in row) sb.Append($"{s.Share(1),4:F0}");
            sb.Append("  solvable ");
            foreach (var s in row) sb.Append($"{s.SolvedShare,4:F0}");
            var undecided = row.Sum(r => r.Unknown);
            if (undecided > 0) sb.Append($"  undecided {undecided}");
            sb.AppendLine();
        }
        sb.AppendLine();
        for (var p = 0; p < SetStats.Players.Length; p++)
        {
            sb.Append(Head($"greedy ({SetStats.PlayerName(SetStats.Players[p])}) by block"));
            for (var b = 0; b < 8; b++)
            {
                // Levels 1-10 fall in block 0 and 11-20 in block 1, which is why 1 is taken off
                // before dividing.
                var block = stats.Where(s => (s.Level - 1) / 10 == b).ToList();
                // A partial range leaves some blocks empty, and Average would throw on them. A
                // block covered in part is averaged over the levels present, though its label
                // names all ten.
                if (block.Count == 0) continue;
                sb.Append($"{$"levels {b * 10 + 1}-{b * 10 + 10}",-28}");
                foreach (var set in sets) sb.Append($"{block.Where(s => s.Set == set).Average(s => s.Share(p)),6:F1}");
                sb.AppendLine();
            }
        }
        sb.Append(Head("least proven-solvable level"));
        sb.Append($"{"",-28}");
        // Takes each set's worst level rather than its mean, so one level with few solved deals
        // shows.
        foreach (var set in sets) sb.Append($"{stats.Where(s => s.Set == set).Min(s => s.SolvedShare),6:F1}");
        sb.AppendLine();
        sb.Append($"{"most fair starts backward, %",-28}");
        foreach (var set in sets) sb.Append($"{stats.Where(s => s.Set == set).Max(s => s.BackwardShare),6:F1}");
        sb.AppendLine();
        sb.Append($"{"slowest solve, ms",-28}");
        foreach (var set in sets) sb.Append($"{stats.Where(s => s.Set == set).Max(s => s.MaxMs),6:F0}");
        sb.AppendLine();
        sb.AppendLine();
        return sb.ToString();
    }

    /// <summary>
    /// At most five characters, so that a six-wide column keeps a space before the name; the
    /// Math.Min guards names shorter than five.
    /// </summary>
    public static string Short(CATEGORY set) => set.ToString()[..Math.Min(5, set.ToString().Length)];
}
