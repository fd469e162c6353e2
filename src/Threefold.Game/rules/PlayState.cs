namespace Pavo.Rules
{
    public enum PlayOutcome { Playing = 0, Won = 1, Lost = 2 }

    /// <summary>What one selection did: the slot the tile took in the bar (−1 when refused), the
    /// set it completed (or null), the tiles it uncovered, and how the level stands after it.</summary>
    public readonly record struct TapResult(int Tile, int BarIndex, int[]? Set, int[] Freed, PlayOutcome Outcome)
    {
        public bool Taken => BarIndex >= 0;
    }

    /// <summary>
    /// A level in play, without the scene: the tiles on the board and what covers them, the bar,
    /// the undo list, the cleared count and the outcome. A tile is free while no tile of the layer
    /// directly above that lies on it is on the board. Play is instant here: a set leaves when it
    /// is made, and the level is won or lost on the tap that decides it.
    /// </summary>
    public sealed class PlayState
    {
        private readonly BoardShape m_Shape;
        private readonly int[] m_Icons;
        private readonly bool[] m_OnBoard;
        private readonly int[] m_Covers;
        private readonly List<int> m_BoardList;
        private readonly List<int> m_UndoItems = new();
        private readonly MatchBar m_Bar = new();
        private int m_Cleared;
        private PlayOutcome m_Outcome;

        public PlayState(BoardShape shape, int[] icons)
        {
            if (icons.Length != shape.TileCount) throw new ArgumentException("one icon per tile", nameof(icons));
            m_Shape = shape;
            m_Icons = (int[])icons.Clone();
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
            m_Icons = (int[])other.m_Icons.Clone();
            m_OnBoard = (bool[])other.m_OnBoard.Clone();
            m_Covers = (int[])other.m_Covers.Clone();
            m_BoardList = new List<int>(other.m_BoardList);
            m_UndoItems.AddRange(other.m_UndoItems);
            m_Bar.CopyFrom(other.m_Bar);
            m_Cleared = other.m_Cleared;
            m_Outcome = other.m_Outcome;
        }

        public PlayState Clone() => new(this);

        public BoardShape Shape => m_Shape;
        public IReadOnlyList<int> Icons => m_Icons;
        public int Icon(int tile) => m_Icons[tile];
        public bool IsOnBoard(int tile) => m_OnBoard[tile];
        public bool IsFree(int tile) => m_OnBoard[tile] && m_Covers[tile] == 0;

        /// <summary>Tiles on the board, in build order with tiles put back by undo at the end.</summary>
        public IReadOnlyList<int> BoardList => m_BoardList;
        public IReadOnlyList<int> BarTiles => m_Bar.Tiles;
        public IReadOnlyList<int> UndoItems => m_UndoItems;
        public int SetsLeft => (m_Shape.TileCount - m_Cleared) / 3;
        public PlayOutcome Outcome => m_Outcome;

        public void FreeTiles(List<int> into)
        {
            into.Clear();
            foreach (var t in m_BoardList) if (m_Covers[t] == 0) into.Add(t);
        }

        /// <summary>The player's tap: only a free tile is taken.</summary>
        public TapResult Tap(int tile) =>
            IsFree(tile) ? Select(tile) : new TapResult(tile, -1, null, [], m_Outcome);

        /// <summary>Takes a tile from the board into the bar, covered or not (the hint's way). A
        /// full bar turns the tile away: it leaves the board all the same, and only undo brings
        /// it back.</summary>
        public TapResult Select(int tile)
        {
            if (!m_OnBoard[tile]) return new TapResult(tile, -1, null, [], m_Outcome);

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
                foreach (var s in set) m_UndoItems.Remove(s);
                m_Cleared += 3;
            }
            if (m_Bar.Count >= MatchBar.Capacity) m_Outcome = PlayOutcome.Lost;
            else if (m_Cleared == m_Shape.TileCount) m_Outcome = PlayOutcome.Won;
            return new TapResult(tile, index, set, freed.ToArray(), m_Outcome);
        }

        /// <summary>Shows another icon on a tile (a reshape seen tile by tile, or a tile set by hand).</summary>
        public void SetIcon(int tile, int icon) => m_Icons[tile] = icon;

        /// <summary>Puts the last taken tile still in the bar (or turned away by a full bar) back
        /// into its cell; what lies under it is covered again. Returns the tile, or −1 when there
        /// is none. An ended level stays ended.</summary>
        public int Undo()
        {
            if (m_UndoItems.Count == 0) return -1;
            var tile = m_UndoItems[^1];
            m_UndoItems.RemoveAt(m_UndoItems.Count - 1);
            m_Bar.Remove(tile);
            m_OnBoard[tile] = true;
            m_BoardList.Add(tile);
            foreach (var u in m_Shape.Below(tile)) m_Covers[u]++;
            return tile;
        }

        /// <summary>The hint allows itself while the undo list holds at most four tiles and the
        /// board is not empty.</summary>
        public bool CanHint => m_UndoItems.Count <= 4 && m_BoardList.Count > 0 && m_Outcome == PlayOutcome.Playing;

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

        /// <summary>The hint at once: each of its tiles is selected in turn.</summary>
        public List<TapResult> Hint(int chosen)
        {
            var results = new List<TapResult>();
            foreach (var t in HintTiles(chosen))
                if (m_OnBoard[t]) results.Add(Select(t));
            return results;
        }

        /// <summary>The first half of the board list trades icons, pair by pair, with the second
        /// half; an odd last tile keeps its icon.</summary>
        public void Reshape()
        {
            var h = m_BoardList.Count / 2;
            for (var i = 0; i < h; i++)
            {
                var a = m_BoardList[i];
                var b = m_BoardList[h + i];
                (m_Icons[a], m_Icons[b]) = (m_Icons[b], m_Icons[a]);
            }
        }
    }
}
