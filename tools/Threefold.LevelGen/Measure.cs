/*
 * Both measuring methods turn the masks into the game's grids once, then deal from them
 * repeatedly, drawing deal d with seed + d. Greedy sets several players against each other, while
 * Of plays one and asks the solver about the same deal.
 */
using Pavo.Rules;
using Pavo.Scriptables;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.LevelGen;

/// <summary>How a drawn level plays, measured with the game's own rules: dealt as the game
/// deals, cleared by the greedy player or not, and proven clearable by the solver or not.</summary>
public static class Measure
{
    /// <summary>
    /// Greedy and Solvable are percentages from 0 to 100; Undecided is a count of deals.
    /// </summary>
    public readonly record struct Figures(double Greedy, double Solvable, int Undecided);

    /// <summary>
    /// Gives one entry for each layer up to MaxLayers, null where the level has none; a filled cell
    /// becomes 1.
    /// </summary>
    public static List<LevelGrid?> Grids(IReadOnlyList<Mask> layers)
    {
        var grids = new List<LevelGrid?>();
        for (var k = 0; k < Mask.MaxLayers; k++)
        {
            if (k >= layers.Count)
            {
                grids.Add(null);
                continue;
            }
            var m = layers[k];
            var rows = new LevelDataRow[m.Rows];
            for (var r = 0; r < m.Rows; r++)
            {
                rows[r] = new LevelDataRow { rows = new int[m.Columns] };
                for (var c = 0; c < m.Columns; c++) rows[r].rows[c] = m[r, c] ? 1 : 0;
            }
            grids.Add(new LevelGrid { grid0 = rows, col = m.Columns, row = m.Rows });
        }
        return grids;
    }

    /// <summary>The shares of <paramref name="deals"/> deals of <paramref name="pictures"/> pictures that
    /// each greedy player of <paramref name="rules"/> clears, every player on the same deals.</summary>
    public static double[] Greedy(IReadOnlyList<Mask> layers, int pictures, IReadOnlyList<GreedyRule> rules, int deals, int seed)
    {
        var grids = Grids(layers);
        var shape = BoardShape.FromGrids(grids);
        var won = new int[rules.Count];
        for (var d = 0; d < deals; d++)
        {
            var icons = TileDeal.Deal(shape, grids, Mask.BaseColumns, Mask.BaseRows, pictures, new RandomSource(seed + d));
            // Each player gets a fresh PlayState on the same icons, so none starts from another's
            // moves.
            for (var p = 0; p < rules.Count; p++)
                if (GreedyPlayer.Play(new PlayState(shape, icons), rule: rules[p])) won[p]++;
        }
        return won.Select(w => 100.0 * w / deals).ToArray();
    }

    /// <summary>
    /// A deal the solver cannot settle within its node budget counts as undecided and not as
    /// solved, so Solvable is the share proven, not the share possible.
    /// </summary>
    public static Figures Of(IReadOnlyList<Mask> layers, CATEGORY set, int deals, int seed, long nodes, bool stopWhenUndecided = false)
    {
        var grids = Grids(layers);
        var shape = BoardShape.FromGrids(grids);
        int greedy = 0, solved = 0, undecided = 0;
        for (var d = 0; d < deals; d++)
        {
            var icons = TileDeal.Deal(shape, grids, Mask.BaseColumns, Mask.BaseRows, LevelBoards.IconCount(set), new RandomSource(seed + d));
            if (GreedyPlayer.Play(new PlayState(shape, icons))) greedy++;
            var verdict = Solver.Solve(shape, icons, SolveBudget.Nodes(nodes)).Verdict;
            if (verdict == SolveVerdict.Solved) solved++;
            else if (verdict == SolveVerdict.Unknown)
            {
                undecided++;
                // Divides by the deals played so far: stopping at d = 2 with two solved gives 200
                // / 3, about 66.7.
                if (stopWhenUndecided) return new Figures(100.0 * greedy / (d + 1), 100.0 * solved / (d + 1), undecided);
            }
        }
        return new Figures(100.0 * greedy / deals, 100.0 * solved / deals, undecided);
    }
}
