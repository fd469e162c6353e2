using Pavo.Rules;
using Pavo.Views;

namespace Threefold.LevelReport;

/// <summary>The figures of one level in one picture set.</summary>
public sealed record SetStats(int Level, CATEGORY Set, int Deals, int Solved, int Unsolvable, int Unknown, int Greedy,
    int[] PowerUps, double MedianMs, double MaxMs, long MedianNodes, long MaxNodes, int MedianTaps, int BackwardStarts = 0)
{
    /// <summary>The share of deals each greedy player clears, by <see cref="Players"/> and round
    /// of deals (the second round on other seeds), over <see cref="PlayDeals"/> deals each.</summary>
    public double[,] Shares { get; init; } = new double[Players.Length, Rounds];
    public int PlayDeals { get; init; }

    public static readonly GreedyRule[] Players = [GreedyRule.MostFreeCopies, GreedyRule.FreesMost];
    public const int Rounds = 2;

    public static string PlayerName(GreedyRule rule) => rule == GreedyRule.MostFreeCopies ? "most free copies" : "frees most";

    public double Share(int player, int round = 0) => Shares[player, round];

    public double SolvedShare => 100.0 * Solved / Deals;
    public double UnsolvableShare => 100.0 * Unsolvable / Deals;
    public double UnknownShare => 100.0 * Unknown / Deals;
    /// <summary>The tuned greedy player's share on the first round of deals.</summary>
    public double GreedyShare => PlayDeals > 0 ? Shares[0, 0] : 100.0 * Greedy / Deals;
    public double BackwardShare => 100.0 * BackwardStarts / Deals;

    public static SetStats From(int level, CATEGORY set, DealOutcome[] deals)
    {
        var ms = deals.Select(d => d.Milliseconds).Order().ToArray();
        var nodes = deals.Select(d => d.Nodes).Order().ToArray();
        var taps = deals.Where(d => d.Verdict == SolveVerdict.Solved).Select(d => d.Taps).Order().ToArray();
        var power = new int[Analysis.MostPowerUps + 2];
        foreach (var d in deals) if (d.Verdict != SolveVerdict.Solved) power[d.PowerUps]++;
        return new SetStats(level, set, deals.Length,
            deals.Count(d => d.Verdict == SolveVerdict.Solved), deals.Count(d => d.Verdict == SolveVerdict.Unsolvable),
            deals.Count(d => d.Verdict == SolveVerdict.Unknown), deals.Count(d => d.GreedyClears), power,
            ms[ms.Length / 2], ms[^1], nodes[nodes.Length / 2], nodes[^1], taps.Length > 0 ? taps[taps.Length / 2] : 0);
    }
}
