namespace Pavo.Rules;

/// <summary>
/// A level in play, without the scene: the tiles on the board and what covers them, the bar,
/// the undo list, the cleared count and the outcome. A tile is free while no tile of the layer
/// directly above that lies on it is on the board.
///
/// Instant play (the solver, the greedy player, the tools): a set leaves when it is made, and
/// the level is won or lost on the tap that decides it. Staged play (the game): a completed set
/// leaves the bar at once but stays on the undo list until <see cref="RemoveSet"/> (the screen's
/// removal step), the board is won there, and lost by <see cref="Land"/> when a tile lands in a
/// full bar.
///
/// Every step that changes the state is recorded in <see cref="Actions"/>, in order. The same
/// dealt board with the same actions gives the same state: <c>PlayState.Replay(shape, icons,
/// actions, staged)</c> (the board's <see cref="DealtIcons"/> and <see cref="Actions"/>), or
/// <see cref="Apply"/> step by step. The hint's draw is recorded
/// beside the selections it led to, so a replay does not depend on when they came.
/// </summary>
public sealed class PlayState
{
    private readonly BoardShape m_Shape;
    private readonly bool m_Staged;
    private readonly int[] m_Icons;
    private readonly int[] m_Dealt;
    private readonly bool[] m_OnBoard;
    private readonly int[] m_Covers;
    private readonly List<int> m_BoardList;
    private readonly List<int> m_UndoItems = new();
    private readonly List<int[]> m_Waiting = new();
    private readonly List<PlayAction> m_Actions = new();
    private readonly MatchBar m_Bar = new();
    private int m_Cleared;
    private PlayOutcome m_Outcome;

    public PlayState(BoardShape shape, int[] icons, bool staged = false)
    {
        if (icons.Length != shape.TileCount) throw new ArgumentException("one icon per tile", nameof(icons));
        m_Shape = shape;
        m_Staged = staged;
        m_Icons = (int[])icons.Clone();
        m_Dealt = (int[])icons.Clone();
        m_OnBoard = new bool[shape.TileCount];
        m_Covers = new int[shape.TileCount];
        m_BoardList = new List<int>(shape.TileCount);
        for (var t = 0; t < shape.TileCount; t++)
        {
            m_OnBoard[t] = true;
            m_Covers[t] = shape.Above(t).Count;
            m_BoardList.Add(t);
        }
    }

    private PlayState(PlayState other)
    {
        m_Shape = other.m_Shape;
        m_Staged = other.m_Staged;
        m_Icons = (int[])other.m_Icons.Clone();
        m_Dealt = other.m_Dealt;
        m_OnBoard = (bool[])other.m_OnBoard.Clone();
        m_Covers = (int[])other.m_Covers.Clone();
        m_BoardList = new List<int>(other.m_BoardList);
        m_UndoItems.AddRange(other.m_UndoItems);
        foreach (var set in other.m_Waiting) m_Waiting.Add(set);
        m_Actions.AddRange(other.m_Actions);
        m_Bar.CopyFrom(other.m_Bar);
        m_Cleared = other.m_Cleared;
        m_Outcome = other.m_Outcome;
        SecondChances = other.SecondChances;
    }

    public PlayState Clone() => new(this);

    /// <summary>A dealt board played through the recorded actions, in order.</summary>
    public static PlayState Replay(BoardShape shape, int[] icons, IEnumerable<PlayAction> actions, bool staged = true)
    {
        var state = new PlayState(shape, icons, staged);
        foreach (var action in actions) state.Apply(action);
        return state;
    }

    /// <summary>Takes one recorded step again.</summary>
    public void Apply(PlayAction action)
    {
        switch (action.Kind)
        {
            case PlayActionKind.Select: Select(action.Tile); break;
            case PlayActionKind.Hint: DrawHint(action.Tile); break;
            case PlayActionKind.Undo: Undo(); break;
            case PlayActionKind.Reshape: Reshape(); break;
            case PlayActionKind.RemoveSet: RemoveSet(WaitingSetOf(action.Tile) ?? []); break;
            case PlayActionKind.Land: Land(); break;
            case PlayActionKind.SecondChance: TakeSecondChance(); break;
        }
    }

    public BoardShape Shape => m_Shape;
    public bool IsStaged => m_Staged;
    public IReadOnlyList<int> Icons => m_Icons;
    /// <summary>The icons as dealt, before any reshape: with <see cref="Actions"/>, all a replay needs.</summary>
    public IReadOnlyList<int> DealtIcons => m_Dealt;
    public int Icon(int tile) => m_Icons[tile];
    public bool IsOnBoard(int tile) => m_OnBoard[tile];
    public bool IsFree(int tile) => m_OnBoard[tile] && m_Covers[tile] == 0;

    /// <summary>Tiles on the board, in build order with tiles put back by undo at the end.</summary>
    public IReadOnlyList<int> BoardList => m_BoardList;
    public IReadOnlyList<int> BarTiles => m_Bar.Tiles;

    /// <summary>Tiles taken and not yet cleared or undone, oldest first: in the bar, in a set
    /// that waits for its removal, or turned away by a full bar.</summary>
    public IReadOnlyList<int> UndoItems => m_UndoItems;

    /// <summary>Completed sets that wait for their removal from the screen, oldest first, each
    /// last in the bar first (staged play; always empty in instant play).</summary>
    public IReadOnlyList<int[]> WaitingSets => m_Waiting;

    /// <summary>Every step taken so far that changed the state, in order.</summary>
    public IReadOnlyList<PlayAction> Actions => m_Actions;

    public int Cleared => m_Cleared;
    public int SetsLeft => (m_Shape.TileCount - m_Cleared) / 3;
    public PlayOutcome Outcome => m_Outcome;
    public int SecondChances { get; private set; }

    public void FreeTiles(List<int> into)
    {
        into.Clear();
        foreach (var t in m_BoardList) if (m_Covers[t] == 0) into.Add(t);
    }

    /// <summary>The tiles of <paramref name="tile"/>'s set while it waits for its removal, else null.</summary>
    public int[]? WaitingSetOf(int tile)
    {
        foreach (var set in m_Waiting)
            if (Array.IndexOf(set, tile) >= 0) return set;
        return null;
    }

    /// <summary>The player's tap: only a free tile is taken.</summary>
    public TapResult Tap(int tile) =>
        IsFree(tile) ? Select(tile) : new TapResult(tile, -1, null, [], m_Outcome);

    /// <summary>Takes a tile from the board into the bar, covered or not (the hint's way). A
    /// full bar turns the tile away: it leaves the board all the same, and only undo brings
    /// it back.</summary>
    public TapResult Select(int tile)
    {
        if (tile < 0 || tile >= m_OnBoard.Length || !m_OnBoard[tile]) return new TapResult(tile, -1, null, [], m_Outcome);

        m_Actions.Add(new PlayAction(PlayActionKind.Select, tile));
        m_OnBoard[tile] = false;
        m_BoardList.Remove(tile);
        var freed = new List<int>();
        foreach (var u in m_Shape.Below(tile))
            if (--m_Covers[u] == 0 && m_OnBoard[u]) freed.Add(u);
        m_UndoItems.Add(tile);
        if (m_Bar.IsFull) return new TapResult(tile, -1, null, freed.ToArray(), m_Outcome);

        var index = m_Bar.Insert(tile, m_Icons, out var set);
        if (set != null)
        {
            if (m_Staged) m_Waiting.Add(set);
            else Clear(set);
        }
        if (!m_Staged && m_Bar.Count >= MatchBar.Capacity) m_Outcome = PlayOutcome.Lost;
        return new TapResult(tile, index, set, freed.ToArray(), m_Outcome);
    }

    /// <summary>A completed set leaves the screen: its tiles leave the undo list, and the last
    /// set of the board wins the level.</summary>
    public PlayOutcome RemoveSet(int[] set)
    {
        if (!m_Waiting.Remove(set)) return m_Outcome;
        m_Actions.Add(new PlayAction(PlayActionKind.RemoveSet, set[0]));
        Clear(set);
        return m_Outcome;
    }

    private void Clear(int[] set)
    {
        foreach (var s in set) m_UndoItems.Remove(s);
        m_Cleared += set.Length;
        if (m_Outcome == PlayOutcome.Playing && m_Cleared == m_Shape.TileCount) m_Outcome = PlayOutcome.Won;
    }

    /// <summary>A tile landed in the bar: a full bar then loses the level (staged play).</summary>
    public PlayOutcome Land()
    {
        if (m_Staged && m_Outcome == PlayOutcome.Playing && m_Bar.Count >= MatchBar.Capacity)
        {
            m_Actions.Add(new PlayAction(PlayActionKind.Land));
            m_Outcome = PlayOutcome.Lost;
        }
        return m_Outcome;
    }

    /// <summary>The clock ran out and a video bought more time: the board stays as it was.</summary>
    public void TakeSecondChance()
    {
        m_Actions.Add(new PlayAction(PlayActionKind.SecondChance));
        SecondChances++;
    }

    /// <summary>Shows another icon on a tile (a tile set by hand; not recorded).</summary>
    public void SetIcon(int tile, int icon) => m_Icons[tile] = icon;

    /// <summary>The tile an undo would take back, or −1: the last taken tile still in the bar
    /// (or turned away by a full bar). A tile whose set waits for its removal is not taken
    /// back, nor any tile before it meanwhile.</summary>
    public int UndoCandidate =>
        m_UndoItems.Count == 0 || WaitingSetOf(m_UndoItems[^1]) != null ? -1 : m_UndoItems[^1];

    /// <summary>Puts <see cref="UndoCandidate"/> back into its cell; what lies under it is
    /// covered again. Returns the tile, or −1 when there is none. An ended level stays ended.</summary>
    public int Undo()
    {
        var tile = UndoCandidate;
        if (tile < 0) return -1;
        m_Actions.Add(new PlayAction(PlayActionKind.Undo));
        m_UndoItems.RemoveAt(m_UndoItems.Count - 1);
        m_Bar.Remove(tile);
        m_OnBoard[tile] = true;
        m_BoardList.Add(tile);
        foreach (var u in m_Shape.Below(tile)) m_Covers[u]++;
        return tile;
    }

    /// <summary>The hint allows itself while the bar holds at most four tiles, the undo list
    /// (a set waiting for its removal included) at most four, and the board is not empty.</summary>
    public bool CanHint => m_UndoItems.Count <= 4 && m_Bar.Count <= 4 && m_BoardList.Count > 0 && m_Outcome == PlayOutcome.Playing;

    /// <summary>A reshape needs two tiles on the board to exchange.</summary>
    public bool CanReshape => m_BoardList.Count >= 2;

    /// <summary>The tiles a hint takes when its random pick falls on place
    /// <paramref name="chosen"/> of the board list: that tile, then up to two tiles of the
    /// same icon in board-list order, passing over any in the same cell number.</summary>
    public List<int> HintTiles(int chosen)
    {
        var first = m_BoardList[chosen];
        var list = new List<int> { first };
        var cell = m_Shape.Spot(first).CellNumber;
        foreach (var t in m_BoardList)
        {
            if (list.Count >= 3) break;
            if (m_Icons[t] == m_Icons[first] && m_Shape.Spot(t).CellNumber != cell) list.Add(t);
        }
        return list;
    }

    /// <summary>The hint's draw, recorded: the tiles it will take, each by a
    /// <see cref="Select"/> of its own (the game's come one after another).</summary>
    public List<int> DrawHint(int chosen)
    {
        if (chosen < 0 || chosen >= m_BoardList.Count) return [];
        m_Actions.Add(new PlayAction(PlayActionKind.Hint, chosen));
        return HintTiles(chosen);
    }

    /// <summary>The hint at once: each of its tiles is selected in turn.</summary>
    public List<TapResult> Hint(int chosen)
    {
        var results = new List<TapResult>();
        foreach (var t in DrawHint(chosen))
            if (m_OnBoard[t]) results.Add(Select(t));
        return results;
    }

    /// <summary>The first half of the board list trades icons, pair by pair, with the second
    /// half; an odd last tile keeps its icon.</summary>
    public void Reshape()
    {
        m_Actions.Add(new PlayAction(PlayActionKind.Reshape));
        var h = m_BoardList.Count / 2;
        for (var i = 0; i < h; i++)
        {
            var a = m_BoardList[i];
            var b = m_BoardList[h + i];
            (m_Icons[a], m_Icons[b]) = (m_Icons[b], m_Icons[a]);
        }
    }
}
