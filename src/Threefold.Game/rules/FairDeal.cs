using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.Rules;

/// <summary>
/// Deals as the game does. With fair deals, every board dealt can be cleared without
/// power-ups: the solver checks up to <see cref="MaxTries"/> random deals within one shared
/// count of positions, and the first it clears is played; when the tries are spent, the last
/// try's pictures are placed backward from a clearing play instead. Every limit is counted,
/// never timed, so a seed deals the same board on any machine under any load. Without fair
/// deals, and for a board not in whole sets (which nothing clears), one plain deal is made:
/// exactly the game's own random deal.
/// </summary>
public static class FairDeal
{
    public const int MaxTries = 4;

    /// <summary>Positions all the tries of one deal may search together: about 25 ms on one
    /// desktop core at the last level, so that a deal stays within 50 ms with the core shared.</summary>
    public const long NodeBudget = 35_000;

    /// <summary>Sets in the bar at once while a board is placed backward, and the most tiles
    /// the bar then holds after a tap: the clearing play never comes near a full bar.</summary>
    private const int OpenSets = 3;
    private const int MostInBar = 5;

    /// <summary>Whether the deal of <paramref name="shape"/> is checked: only a board in whole
    /// sets can be cleared at all.</summary>
    public static bool Checked(BoardShape shape, bool fair) => fair && shape.TileCount > 0 && shape.TileCount % 3 == 0;

    /// <summary>The board's deal (above). <paramref name="randomTries"/> random deals are
    /// tried before the backward placement (0 places backward at once); <paramref name="nodes"/>
    /// is what their solves may search together.</summary>
    public static BoardDeal ForBoard(BoardShape shape, IReadOnlyList<LevelGrid?> grids, int col, int gridRow, int iconCount,
        RandomSource random, bool fair, int randomTries = MaxTries, long nodes = NodeBudget)
    {
        if (!Checked(shape, fair))
        {
            var plain = TileDeal.TileIds(grids, col, gridRow, iconCount, random, out var s, out var l);
            return new BoardDeal(TileDeal.Arrange(shape, plain, random), [(s, l)], []);
        }

        var made = new List<(int Sets, int Leftover)>(Math.Max(1, randomTries));
        var left = nodes;
        List<int> pictures = [];
        for (var i = 0; i < randomTries && left > 0; i++)
        {
            var ids = TileDeal.TileIds(grids, col, gridRow, iconCount, random, out var sets, out var leftover);
            made.Add((sets, leftover));
            pictures = SetPictures(ids);
            var icons = TileDeal.Arrange(shape, ids, random);
            var solved = Solver.Solve(shape, icons, SolveBudget.Nodes(left));
            if (solved.Verdict == SolveVerdict.Solved) return new BoardDeal(icons, made.ToArray(), solved.Moves);
            left -= solved.Nodes;
        }

        if (made.Count == 0)
        {
            var ids = TileDeal.TileIds(grids, col, gridRow, iconCount, random, out var sets, out var leftover);
            made.Add((sets, leftover));
            pictures = SetPictures(ids);
        }
        var board = PlaceBackward(shape, pictures, random, out var order);
        return new BoardDeal(board, made.ToArray(), order, Backward: true);
    }

    /// <summary>One picture per set, in the order they were drawn.</summary>
    private static List<int> SetPictures(List<int> ids)
    {
        var pictures = new List<int>(ids.Count / 3);
        for (var i = 0; i + 2 < ids.Count; i += 3) pictures.Add(ids[i]);
        return pictures;
    }

    /// <summary>
    /// Places <paramref name="pictures"/> (one per set of three) on the board in the order a
    /// clearing play takes the tiles: a random free tile is taken at each step, and it gets
    /// the picture of a set already begun or begins the next one, so that at most
    /// <see cref="OpenSets"/> sets are begun at once and the bar never holds more than
    /// <see cref="MostInBar"/> tiles. Tapping <paramref name="order"/> clears the board.
    /// </summary>
    public static int[] PlaceBackward(BoardShape shape, IReadOnlyList<int> pictures, RandomSource random, out int[] order)
    {
        var n = shape.TileCount;
        if (pictures.Count * 3 != n) throw new ArgumentException("one picture per set of three tiles", nameof(pictures));
        var icons = new int[n];
        order = new int[n];
        var covers = new int[n];
        var free = new List<int>(n);
        for (var t = 0; t < n; t++)
        {
            covers[t] = shape.Above(t).Count;
            if (covers[t] == 0) free.Add(t);
        }

        Span<int> openIcon = stackalloc int[OpenSets];
        Span<int> openCount = stackalloc int[OpenSets];
        Span<int> choices = stackalloc int[OpenSets + 1];
        var open = 0;
        var inBar = 0;
        var next = 0;
        for (var step = 0; step < n; step++)
        {
            var pick = random.Range(0, free.Count);
            var tile = free[pick];
            free[pick] = free[^1];
            free.RemoveAt(free.Count - 1);
            order[step] = tile;

            // What this tap may add to: a begun set (a third tile clears it, a second must
            // leave room), or a new set while there is room for it.
            var count = 0;
            for (var i = 0; i < open; i++)
                if (openCount[i] == 2 || inBar + 1 <= MostInBar) choices[count++] = i;
            if (next < pictures.Count && open < OpenSets && inBar + 1 <= MostInBar) choices[count++] = OpenSets;
            var choice = choices[random.Range(0, count)];
            if (choice == OpenSets)
            {
                openIcon[open] = pictures[next++];
                openCount[open] = 0;
                choice = open++;
            }
            icons[tile] = openIcon[choice];
            if (++openCount[choice] == 3)
            {
                inBar -= 2;
                open--;
                openIcon[choice] = openIcon[open];
                openCount[choice] = openCount[open];
            }
            else
            {
                inBar++;
            }

            foreach (var u in shape.Below(tile))
                if (--covers[u] == 0) free.Add(u);
        }
        return icons;
    }
}
