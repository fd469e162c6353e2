using Pavo.Rules;

namespace Threefold.LevelReport;

/// <summary>
/// The fewest power-ups with which a deal can be cleared: a search over taps, undo, reshape and
/// the hint, raising the allowance one at a time. The hint's random pick is taken to fall where
/// it helps most, so the figure says what a deal needs with luck on the player's side. Once the
/// allowance is spent, the plain solver finishes the search.
/// </summary>
public sealed class PowerSearch
{
    private readonly long m_Budget;
    private readonly HashSet<(ulong, int)> m_Dead = new();
    private readonly List<int> m_Free = new();
    private long m_Nodes;

    private PowerSearch(long budget) => m_Budget = budget;

    public bool OutOfBudget { get; private set; }

    /// <summary>1 to <paramref name="most"/>, or 0 when no way was found within the budget.</summary>
    public static int Least(PlayState start, int most, long budgetPerStep, out bool outOfBudget)
    {
        outOfBudget = false;
        for (var k = 1; k <= most; k++)
        {
            var search = new PowerSearch(budgetPerStep);
            if (search.Clears(start.Clone(), k)) return k;
            outOfBudget |= search.OutOfBudget;
        }
        return 0;
    }

    private bool Clears(PlayState state, int allowance)
    {
        if (state.Outcome == PlayOutcome.Won) return true;
        if (state.Outcome == PlayOutcome.Lost) return false;
        if (m_Nodes >= m_Budget)
        {
            OutOfBudget = true;
            return false;
        }
        if (allowance == 0)
        {
            var result = Solver.FromState(state).Run(SolveBudget.Nodes(Math.Max(1, Math.Min(20_000, m_Budget - m_Nodes))));
            m_Nodes += result.Nodes;
            if (result.Verdict == SolveVerdict.Unknown) OutOfBudget = true;
            return result.Verdict == SolveVerdict.Solved;
        }
        m_Nodes++;
        var key = (Hash(state), allowance);
        if (m_Dead.Contains(key)) return false;

        foreach (var t in Taps(state))
        {
            var next = state.Clone();
            next.Tap(t);
            if (Clears(next, allowance)) return true;
            if (OutOfBudget) return false;
        }

        if (state.UndoCandidate >= 0)
        {
            var next = state.Clone();
            next.Undo();
            if (Clears(next, allowance - 1)) return true;
        }
        if (state.CanReshape)
        {
            var next = state.Clone();
            next.Reshape();
            if (Clears(next, allowance - 1)) return true;
        }
        if (state.CanHint)
        {
            var tried = new HashSet<string>();
            for (var i = 0; i < state.BoardList.Count; i++)
            {
                var tiles = state.HintTiles(i);
                tiles.Sort();
                if (!tried.Add(string.Join(',', tiles))) continue;
                var next = state.Clone();
                next.Hint(i);
                if (Clears(next, allowance - 1)) return true;
                if (OutOfBudget) return false;
            }
        }
        if (!OutOfBudget) m_Dead.Add(key);
        return false;
    }

    /// <summary>Free taps that do not fill the bar, the likeliest first.</summary>
    private List<int> Taps(PlayState state)
    {
        state.FreeTiles(m_Free);
        var inBar = new Dictionary<int, int>();
        foreach (var t in state.BarTiles) inBar[state.Icon(t)] = inBar.GetValueOrDefault(state.Icon(t)) + 1;
        var taps = new List<(int Tile, int Score)>();
        foreach (var t in m_Free)
        {
            var have = inBar.GetValueOrDefault(state.Icon(t));
            if (have < 2 && state.BarTiles.Count + 1 >= MatchBar.Capacity) continue;
            taps.Add((t, have * 1000 + state.Shape.Below(t).Count));
        }
        taps.Sort((a, b) => b.Score.CompareTo(a.Score));
        return taps.ConvertAll(x => x.Tile);
    }

    private static ulong Hash(PlayState state)
    {
        var h = 14695981039346656037UL;
        void Mix(int v)
        {
            h ^= (uint)v;
            h *= 1099511628211UL;
        }
        foreach (var t in state.BoardList)
        {
            Mix(t);
            Mix(state.Icon(t));
        }
        Mix(-1);
        foreach (var t in state.UndoItems) Mix(t);
        return h;
    }
}
