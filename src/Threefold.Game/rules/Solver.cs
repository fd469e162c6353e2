using System.Diagnostics;
using System.Numerics;
using static Pavo.Rules.TileBits;

namespace Pavo.Rules;

/// <summary>
/// Looks for an order of taps that clears a dealt board without power-ups: a depth-first
/// search over the tiles taken, trying first the taps that complete a set, then those that
/// pair up, then those that uncover the most. What the bar holds follows from the tiles taken
/// (each icon's count beyond whole sets), so positions are remembered by the taken tiles alone
/// and a dead position is never searched twice. Two free tiles of one icon that cover nothing
/// on the board are the same move.
/// </summary>
public sealed partial class Solver
{

    private readonly int[] m_Icons;
    private readonly int m_IconCount;
    private readonly int[][] m_Below;
    private readonly int[] m_Covers;
    private readonly int[][] m_AboveOf;
    private readonly int[] m_Seen;
    private readonly int[] m_Stack;
    private readonly int[] m_InBar;
    private readonly int[] m_OnBoardOfIcon;
    private readonly int[] m_FreeOfIcon;
    private readonly ulong[] m_Taken = new ulong[Words];
    private readonly ulong[] m_Free = new ulong[Words];
    private readonly HashSet<TakenKey> m_Dead = new();
    private readonly List<int> m_Path = new();
    private readonly int[][] m_MoveBuffers;
    private readonly long[][] m_ScoreBuffers;
    private int m_BarCount;
    private int m_TakenCount;
    private long m_Nodes;
    private long m_MaxNodes;
    private long m_Deadline;
    private bool m_OutOfBudget;

    public Solver(BoardShape shape, IReadOnlyList<int> icons)
    {
        if (shape.TileCount > MaxTiles) throw new ArgumentException($"at most {MaxTiles} tiles", nameof(shape));
        m_Icons = new int[shape.TileCount];
        var most = 0;
        for (var t = 0; t < m_Icons.Length; t++)
        {
            m_Icons[t] = icons[t];
            most = Math.Max(most, icons[t]);
        }
        m_IconCount = most + 1;
        m_Below = new int[shape.TileCount][];
        m_Covers = new int[shape.TileCount];
        m_AboveOf = new int[shape.TileCount][];
        m_Seen = new int[shape.TileCount];
        m_Stack = new int[shape.TileCount];
        for (var t = 0; t < shape.TileCount; t++)
        {
            var above = shape.Above(t);
            m_AboveOf[t] = new int[above.Count];
            for (var i = 0; i < above.Count; i++) m_AboveOf[t][i] = above[i];
        }
        for (var t = 0; t < m_Icons.Length; t++)
        {
            var below = shape.Below(t);
            m_Below[t] = new int[below.Count];
            for (var i = 0; i < below.Count; i++) m_Below[t][i] = below[i];
        }
        m_InBar = new int[m_IconCount];
        m_OnBoardOfIcon = new int[m_IconCount];
        m_FreeOfIcon = new int[m_IconCount];
        m_MoveBuffers = new int[shape.TileCount + 1][];
        m_ScoreBuffers = new long[shape.TileCount + 1][];
    }

    private readonly ulong[] m_StartTaken = new ulong[Words];
    private int[]? m_StartBar;

    public static SolveResult Solve(BoardShape shape, IReadOnlyList<int> icons, SolveBudget budget) =>
        new Solver(shape, icons).Run(budget);

    /// <summary>A solver that starts from a level in play: the tiles off the board stay taken
    /// and the bar holds what it holds (icons as they are now, after any reshape).</summary>
    public static Solver FromState(PlayState state)
    {
        var solver = new Solver(state.Shape, state.Icons);
        for (var t = 0; t < state.Shape.TileCount; t++)
            if (!state.IsOnBoard(t)) Set(solver.m_StartTaken, t);
        var bar = new int[state.BarTiles.Count];
        for (var i = 0; i < bar.Length; i++) bar[i] = state.Icon(state.BarTiles[i]);
        solver.m_StartBar = bar;
        return solver;
    }

    /// <summary>Searches from the start in dives of growing length, each shuffled a little among
    /// taps that look alike, so one wrong early choice does not cost the whole budget; the last
    /// dive has no limit of its own, which is what proves a deal unsolvable. Dead positions
    /// found by any dive stay known.</summary>
    public SolveResult Run(SolveBudget budget)
    {
        var watch = Stopwatch.StartNew();
        m_Dead.Clear();
        m_Nodes = 0;
        m_MaxNodes = budget.MaxNodes > 0 ? budget.MaxNodes : long.MaxValue;
        m_Deadline = budget.MaxTime > TimeSpan.Zero ? Stopwatch.GetTimestamp() + (long)(budget.MaxTime.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        for (var dive = 0; ; dive++)
        {
            var diveLimit = dive >= MaxDives ? long.MaxValue : FirstDive * Luby(dive + 1) << (dive / 64);
            Reset();
            m_Noise = dive == 0 ? 0 : (uint)dive * 0x9E3779B9u;
            m_DiveEnd = diveLimit == long.MaxValue ? long.MaxValue : m_Nodes + diveLimit;
            m_DiveOver = false;
            var solved = m_TakenCount == m_Icons.Length || Search(0);
            if (solved) return new SolveResult(SolveVerdict.Solved, m_Path.ToArray(), m_Nodes, watch.Elapsed);
            if (m_OutOfBudget) return new SolveResult(SolveVerdict.Unknown, [], m_Nodes, watch.Elapsed);
            if (!m_DiveOver) return new SolveResult(SolveVerdict.Unsolvable, [], m_Nodes, watch.Elapsed);
        }
    }

    private const long FirstDive = 1_000;
    private const int MaxDives = 300;

    /// <summary>1, 1, 2, 1, 1, 2, 4, 1, 1, 2, …: many short dives and now and then a long one.</summary>
    private static long Luby(int i)
    {
        var k = 1;
        while ((1L << k) - 1 < i) k++;
        if ((1L << k) - 1 == i) return 1L << (k - 1);
        return Luby(i - (int)((1L << (k - 1)) - 1));
    }

    private uint m_Noise;
    private int m_Stamp;
    private long m_DiveEnd;
    private bool m_DiveOver;

    private void Reset()
    {
        Array.Clear(m_Free);
        Array.Clear(m_InBar);
        Array.Clear(m_OnBoardOfIcon);
        Array.Clear(m_FreeOfIcon);
        m_Path.Clear();
        m_BarCount = 0;
        m_TakenCount = 0;
        m_OutOfBudget = false;
        Array.Copy(m_StartTaken, m_Taken, Words);
        for (var t = 0; t < m_Icons.Length; t++)
        {
            if (IsSet(m_Taken, t))
            {
                m_TakenCount++;
                continue;
            }
            m_OnBoardOfIcon[m_Icons[t]]++;
            m_Covers[t] = 0;
            foreach (var a in m_AboveOf[t])
                if (!IsSet(m_Taken, a)) m_Covers[t]++;
        }
        for (var t = 0; t < m_Icons.Length; t++)
        {
            if (m_Covers[t] != 0 || IsSet(m_Taken, t)) continue;
            Set(m_Free, t);
            m_FreeOfIcon[m_Icons[t]]++;
        }
        if (m_StartBar == null) return;
        foreach (var icon in m_StartBar)
        {
            m_InBar[icon]++;
            m_BarCount++;
        }
    }

    private bool Search(int depth)
    {
        if (m_TakenCount == m_Icons.Length) return true;
        if (++m_Nodes > m_MaxNodes || ((m_Nodes & 1023) == 0 && Stopwatch.GetTimestamp() > m_Deadline))
        {
            m_OutOfBudget = true;
            return false;
        }
        if (m_Nodes > m_DiveEnd)
        {
            m_DiveOver = true;
            return false;
        }
        var key = new TakenKey(m_Taken);
        if (m_Dead.Contains(key)) return false;

        if (CannotReachASet())
        {
            m_Dead.Add(key);
            return false;
        }

        // An icon whose every tile left on the board is free can be cleared now at no risk:
        // holding it back never leaves the bar emptier later.
        var sure = SureIcon();
        if (sure > 0)
        {
            var from = m_Path.Count;
            TakeAllOf(sure);
            if (Search(depth + 1)) return true;
            while (m_Path.Count > from)
            {
                PutBack(m_Path[^1]);
                m_Path.RemoveAt(m_Path.Count - 1);
            }
            if (!m_OutOfBudget && !m_DiveOver) m_Dead.Add(key);
            return false;
        }

        var count = Moves(depth, out var moves);
        for (var i = 0; i < count; i++)
        {
            var t = moves[i];
            Take(t);
            m_Path.Add(t);
            if (Search(depth + 1)) return true;
            m_Path.RemoveAt(m_Path.Count - 1);
            PutBack(t);
            if (m_OutOfBudget || m_DiveOver) return false;
        }
        m_Dead.Add(key);
        return false;
    }

    private void TakeAllOf(int icon)
    {
        while (m_OnBoardOfIcon[icon] > 0)
        {
            var t = FirstFreeOf(icon);
            Take(t);
            m_Path.Add(t);
        }
    }

    private int FirstFreeOf(int icon)
    {
        for (var w = 0; w < Words; w++)
        {
            var bits = m_Free[w];
            while (bits != 0)
            {
                var t = w * 64 + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                if (m_Icons[t] == icon) return t;
            }
        }
        return -1;
    }

    /// <summary>The taps worth trying here, best first.</summary>
    private int Moves(int depth, out int[] moves)
    {
        moves = m_MoveBuffers[depth] ??= new int[m_Icons.Length];
        var scores = m_ScoreBuffers[depth] ??= new long[m_Icons.Length];
        var count = 0;
        // Icons already offered as a tile that covers nothing: any other such tile is the same move.
        Span<bool> leafOffered = stackalloc bool[m_IconCount];
        for (var w = 0; w < Words; w++)
        {
            var bits = m_Free[w];
            while (bits != 0)
            {
                var t = w * 64 + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var icon = m_Icons[t];
                var inBar = m_InBar[icon];
                var after = m_BarCount + (inBar == 2 ? -2 : 1);
                if (after >= MatchBar.Capacity) continue;
                var frees = 0;
                var freesWanted = 0;
                var coversAny = false;
                foreach (var u in m_Below[t])
                {
                    if (IsSet(m_Taken, u)) continue;
                    coversAny = true;
                    if (m_Covers[u] != 1) continue;
                    frees++;
                    if (m_InBar[m_Icons[u]] > 0 || m_Icons[u] == icon) freesWanted++;
                }
                if (!coversAny)
                {
                    if (leafOffered[icon]) continue;
                    leafOffered[icon] = true;
                }
                long score = inBar == 2 ? 5000
                    : inBar + m_FreeOfIcon[icon] >= 3 ? 4000 + inBar * 100
                    : inBar == 1 ? 2000
                    : 1000;
                score += frees * 150 + freesWanted * 300;
                if (m_Noise != 0) score += Jitter(t);
                moves[count] = t;
                scores[count] = score * 1024 - t;
                count++;
            }
        }
        // Insertion sort, best first: move lists are short.
        for (var i = 1; i < count; i++)
        {
            var m = moves[i];
            var s = scores[i];
            var j = i - 1;
            while (j >= 0 && scores[j] < s)
            {
                moves[j + 1] = moves[j];
                scores[j + 1] = scores[j];
                j--;
            }
            moves[j + 1] = m;
            scores[j + 1] = s;
        }
        return count;
    }

    /// <summary>A fixed pseudo-random shake per dive and tile, up to about two freed tiles' worth.</summary>
    private long Jitter(int t)
    {
        var x = m_Noise ^ ((uint)t * 0x85EBCA6Bu) ^ ((uint)m_TakenCount * 0xC2B2AE35u);
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        return x % 400;
    }

    private void Take(int t)
    {
        var icon = m_Icons[t];
        Set(m_Taken, t);
        Clear(m_Free, t);
        m_FreeOfIcon[icon]--;
        m_OnBoardOfIcon[icon]--;
        m_TakenCount++;
        foreach (var u in m_Below[t])
        {
            if (--m_Covers[u] != 0 || IsSet(m_Taken, u)) continue;
            Set(m_Free, u);
            m_FreeOfIcon[m_Icons[u]]++;
        }
        if (m_InBar[icon] == 2)
        {
            m_InBar[icon] = 0;
            m_BarCount -= 2;
        }
        else
        {
            m_InBar[icon]++;
            m_BarCount++;
        }
    }

    private void PutBack(int t)
    {
        var icon = m_Icons[t];
        if (m_InBar[icon] == 0)
        {
            m_InBar[icon] = 2;
            m_BarCount += 2;
        }
        else
        {
            m_InBar[icon]--;
            m_BarCount--;
        }
        foreach (var u in m_Below[t])
        {
            if (m_Covers[u]++ != 0 || IsSet(m_Taken, u)) continue;
            Clear(m_Free, u);
            m_FreeOfIcon[m_Icons[u]]--;
        }
        m_TakenCount--;
        m_OnBoardOfIcon[icon]++;
        m_FreeOfIcon[icon]++;
        Clear(m_Taken, t);
        Set(m_Free, t);
    }
}
