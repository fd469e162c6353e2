using System.Diagnostics;
using Pavo.Rules;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.LevelReport;

public static class Analysis
{
    public const int MostPowerUps = 3;

    /// <summary>The seed of deal <paramref name="deal"/> of a level and set; the same on every run.
    /// <paramref name="round"/> 1 gives a second, unrelated run of deals.</summary>
    public static int Seed(int level, CATEGORY set, int deal, int round = 0) =>
        (((level * 16) + (int)set) * 65536 + deal) ^ (round * 0x3C6EF35F);

    /// <summary>Does the greedy player of <paramref name="rule"/> clear the deal?</summary>
    public static bool GreedyClears(LevelBoard board, CATEGORY set, int deal, int round, GreedyRule rule) =>
        GreedyPlayer.Play(new PlayState(board.Shape, board.Deal(set, new RandomSource(Seed(board.Level, set, deal, round)))), rule: rule);

    /// <summary>A level start dealt fairly, as the game deals it: whether its random tries were
    /// spent (the board then placed backward), how long the deal took, and how much of that its
    /// thread ran (NaN where the thread's clock cannot be read).</summary>
    public static (bool Backward, double Milliseconds, double CpuMilliseconds) FairStart(LevelBoard board, CATEGORY set, int start)
    {
        var random = new RandomSource(Seed(board.Level, set, start) ^ 0x5A5A5A5);
        var cpu = ThreadClock.Milliseconds();
        var watch = Stopwatch.StartNew();
        var deal = FairDeal.ForBoard(board.Shape, board.Grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, LevelBoards.IconCount(set),
            random, fair: true);
        var wall = watch.Elapsed.TotalMilliseconds;
        return (deal.Backward, wall, ThreadClock.Milliseconds() - cpu);
    }

    public static DealOutcome Examine(LevelBoard board, CATEGORY set, int deal, long nodes, long powerNodes)
    {
        var icons = board.Deal(set, new RandomSource(Seed(board.Level, set, deal)));
        var watch = Stopwatch.StartNew();
        var result = Solver.Solve(board.Shape, icons, SolveBudget.Nodes(nodes));
        // Read before the greedy player and the power-up search run, so the time covers the solver
        // alone.
        var ms = watch.Elapsed.TotalMilliseconds;
        var greedy = GreedyPlayer.Play(new PlayState(board.Shape, icons));
        var powerUps = 0;
        // 0 means solved without power-ups, 1 to 3 the fewest found, and 4 that none of these
        // allowances worked within the node budget, which is no proof that more are needed.
        if (result.Verdict != SolveVerdict.Solved)
            powerUps = PowerSearch.Least(new PlayState(board.Shape, icons), MostPowerUps, powerNodes, out _) is var k && k > 0 ? k : MostPowerUps + 1;
        return new DealOutcome(result.Verdict, result.Nodes, ms, greedy, result.Moves.Length, powerUps);
    }
}
