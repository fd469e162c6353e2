using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.Rules
{
    /// <summary>What a fair deal came to: the icons per tile in build order, how many deals it
    /// took, and whether the solver found a way to clear the one played.</summary>
    public sealed record FairDealResult(int[] Icons, int Tries, bool Solved);

    /// <summary>A deal as the board makes it: the icon of each tile in build order, and each
    /// try's count of sets and of tiles beyond the last set.
    /// <paramref name="ClockStopped"/>: a try's solve ran out of time before its count of
    /// positions, so a quicker run could have kept another try.</summary>
    public sealed record BoardDeal(int[] Icons, (int Sets, int Leftover)[] Tries, bool ClockStopped = false);

    /// <summary>
    /// Deals as the game does, and deals again when the solver finds no way to clear the board
    /// without power-ups within its budget; the first deal it clears is played, else the last.
    /// Each try is the game's own deal, from the same random source, so one try alone is
    /// exactly the plain deal.
    /// </summary>
    public static class FairDeal
    {
        public const int MaxTries = 4;
        public static readonly TimeSpan TimeBudget = TimeSpan.FromMilliseconds(50);

        /// <summary>Positions searched in about 50 ms on a desktop core: the budget is counted in
        /// positions, so a deal comes out the same on every machine, with the time as a backstop
        /// on a slow one.</summary>
        public const long NodeBudget = 70_000;

        public static SolveBudget Budget => new(NodeBudget, TimeBudget);

        /// <summary>How many deals the board may try: with fair deals a few, but a board that is
        /// not in whole sets can never be cleared and is dealt once.</summary>
        public static int TriesFor(BoardShape shape, bool fair) => fair && shape.TileCount % 3 == 0 ? MaxTries : 1;

        /// <summary>The board's deal: up to <paramref name="tries"/> deals, the first the solver
        /// clears within <paramref name="budget"/> (else <see cref="Budget"/>) kept, else the last,
        /// which is not solved at all.</summary>
        public static BoardDeal ForBoard(BoardShape shape, IReadOnlyList<LevelGrid?> grids, int col, int gridRow, int iconCount,
            RandomSource random, int tries, SolveBudget? budget = null)
        {
            var limit = budget ?? Budget;
            var made = new (int Sets, int Leftover)[tries];
            var clockStopped = false;
            int[] icons = [];
            for (var i = 1; i <= tries; i++)
            {
                var ids = TileDeal.TileIds(grids, col, gridRow, iconCount, random, out var sets, out var leftover);
                made[i - 1] = (sets, leftover);
                icons = TileDeal.Arrange(shape, ids, random);
                if (i == tries) return new BoardDeal(icons, made[..i], clockStopped);
                var solved = Solver.Solve(shape, icons, limit);
                if (solved.Verdict == SolveVerdict.Solved) return new BoardDeal(icons, made[..i], clockStopped);
                // Out of positions, a solve stops at one more than it may search.
                if (solved.Verdict == SolveVerdict.Unknown && (limit.MaxNodes <= 0 || solved.Nodes <= limit.MaxNodes)) clockStopped = true;
            }
            return new BoardDeal(icons, made, clockStopped);
        }

        public static FairDealResult Deal(BoardShape shape, IReadOnlyList<LevelGrid?> grids, int col, int gridRow, int iconCount,
            RandomSource random, SolveBudget budget, int tries = MaxTries)
        {
            int[] icons = [];
            for (var i = 1; i <= tries; i++)
            {
                icons = TileDeal.Deal(shape, grids, col, gridRow, iconCount, random);
                if (Solver.Solve(shape, icons, budget).Verdict == SolveVerdict.Solved) return new FairDealResult(icons, i, true);
            }
            return new FairDealResult(icons, tries, false);
        }
    }
}
