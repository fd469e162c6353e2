using Pavo.Rules;

namespace Threefold.Game.Tests;

public class SolverTests
{
    /// <summary>Small random stacks, dealt with many icons so that some deals cannot be cleared,
    /// each checked against a plain search over every set of taken tiles.</summary>
    [Fact]
    public void The_solver_agrees_with_an_exhaustive_search_and_its_taps_clear_the_board()
    {
        var rnd = new Random(12);
        int solved = 0, unsolvable = 0;
        // The second counter caps the attempts, because many random shapes are thrown away below
        // and would otherwise let the loop run on without reaching 800 boards.
        for (int board = 0, tries = 0; board < 800 && tries < 40_000; tries++)
        {
            var shape = RandomShape(rnd);
            // Tiles leave in threes, so other counts could never be cleared. The cap of 24 keeps
            // the exhaustive search affordable and its set of taken tiles within the bits of an
            // int.
            if (shape.TileCount is < 9 or > 24 || shape.TileCount % 3 != 0) continue;
            board++;
            var icons = board % 2 == 0 ? Shuffled(shape, rnd) : Spread(shape, rnd);

            var truth = Exhaustive(shape, icons);
            var result = Solver.Solve(shape, icons, SolveBudget.Nodes(1_000_000));
            Assert.Equal(truth ? SolveVerdict.Solved : SolveVerdict.Unsolvable, result.Verdict);
            if (!truth)
            {
                unsolvable++;
                continue;
            }
            solved++;
            // A Solved verdict alone proves little, so the moves are replayed under the rules: a
            // tap must be accepted at its turn, and the last one must leave the game won.
            var play = new PlayState(shape, icons);
            foreach (var t in result.Moves) Assert.True(play.Tap(t).Taken, $"board {board}: tap on a covered tile");
            Assert.Equal(PlayOutcome.Won, play.Outcome);

            // Halfway along its own answer, a solver started from the state finds a way on.
            var half = new PlayState(shape, icons);
            // Integer division: of 9 moves the first 4 are tapped, which can leave tiles in the
            // bar that the second solver has to take into account.
            foreach (var t in result.Moves.Take(result.Moves.Length / 2)) half.Tap(t);
            var rest = Solver.FromState(half).Run(SolveBudget.Nodes(1_000_000));
            Assert.Equal(SolveVerdict.Solved, rest.Verdict);
            foreach (var t in rest.Moves) half.Tap(t);
            Assert.Equal(PlayOutcome.Won, half.Outcome);
        }
        // Guards the test itself: if a change to the generators made nearly all boards clearable,
        // the comparison above would still pass while checking only one verdict.
        Assert.True(solved > 50 && unsolvable > 10, $"{solved} solved and {unsolvable} unsolvable: the boards do not test both answers");
    }

    [Fact]
    public void A_budget_too_small_to_decide_says_unknown()
    {
        var grids = LevelBoards.LoadGrids(80);
        var shape = BoardShape.FromGrids(grids);
        var icons = TileDeal.Deal(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, new RandomSource(4));
        var result = Solver.Solve(shape, icons, SolveBudget.Nodes(10));
        Assert.Equal(SolveVerdict.Unknown, result.Verdict);
        Assert.Empty(result.Moves);
    }

    [Theory]
    [InlineData(80, CATEGORY.Animals, 21)]
    [InlineData(60, CATEGORY.Alphabets, 8)]
    public void The_solver_taps_played_through_the_scene_win_the_level(int level, CATEGORY set, int seed)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = seed, Level = level, Category = set, Preferences = Rig.Prefs() });
        game.Frames(2);
        var hub = game.Hub();
        // Copied before the first tap so that the solver's indices keep pointing at the same tiles
        // while the level is played.
        var tiles = hub.MCellItems.ToList();
        var shape = BoardShape.FromGrids(game.Grid().Grids);
        var result = Solver.Solve(shape, tiles.Select(t => t.CellItemId).ToArray(), SolveBudget.Nodes(5_000_000));
        Assert.Equal(SolveVerdict.Solved, result.Verdict);

        foreach (var t in result.Moves)
        {
            Assert.True(tiles[t].Button!.Interactable, $"the solver's tap on layer {tiles[t].GridLevel} cell {tiles[t].MGridCellNumber} is on a covered tile");
            game.Tap(tiles[t]);
            game.Advance(0.2);
            // The result may already be up after the winning tap, so only a result without a
            // completed level counts as a loss.
            Assert.False(game.ResultShown() && !hub.MIsLevelComplete, "the level was lost");
        }
        Assert.True(game.RunUntil(game.ResultShown, 5));
        Assert.True(hub.MIsLevelComplete);
        Assert.Empty(game.Errors);
    }

    /// <summary>Sets of three in random places, over a few icons.</summary>
    private static int[] Shuffled(BoardShape shape, Random rnd)
    {
        // Gives 3 to 7 icons. Tile i gets icon 1 + (i / 3) % kinds before the shuffle, so with 3
        // kinds tiles 0-2 and 9-11 both get icon 1, and an icon's count stays a multiple of three.
        var kinds = rnd.Next(3, 8);
        return Enumerable.Range(0, shape.TileCount).Select(i => 1 + i / 3 % kinds).OrderBy(_ => rnd.Next()).ToArray();
    }

    /// <summary>Each set of its own icon with one tile on top and two underneath, where they can
    /// only be reached by holding singles: many of these deals cannot be cleared.</summary>
    private static int[] Spread(BoardShape shape, Random rnd)
    {
        var sets = shape.TileCount / 3;
        // Uncovered tiles come first and covered ones after, both in random order, so that the ids
        // below land on the top tiles first.
        var order = Enumerable.Range(0, shape.TileCount).OrderBy(t => shape.Above(t).Count == 0 ? 0 : 1).ThenBy(_ => rnd.Next()).ToList();
        var ids = new List<int>();
        // For 9 tiles the ids become 1, 2, 3, 1, 1, 2, 2, 3, 3. Where there are fewer uncovered
        // tiles than sets, some of the leading singles fall on covered tiles too.
        for (var i = 0; i < sets; i++) ids.Add(i + 1);
        for (var i = 0; i < sets; i++) ids.AddRange([i + 1, i + 1]);
        var icons = new int[shape.TileCount];
        for (var i = 0; i < order.Count; i++) icons[order[i]] = ids[i];
        return icons;
    }

    /// <summary>
    /// Fills a 4 by 5 corner at about 70 percent, then stacks a 3 by 4 and a 2 by 3 area on it. The
    /// array is larger than the filled corner, so looking up r + 1 and c + 1 stays inside it.
    /// </summary>
    private static BoardShape RandomShape(Random rnd)
    {
        var layers = new string[3][];
        var below = new bool[10, 8];
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 5; c++)
                below[r, c] = rnd.Next(100) < 70;
        layers[0] = Rows(below, 0);
        for (var k = 1; k < 3; k++)
        {
            var m = new bool[10, 8];
            for (var r = 0; r < 4 - k; r++)
                for (var c = 0; c < 5 - k; c++)
                {
                    // A tile may rest on the four cells below it that share its corner; it needs
                    // at least two of them filled, so no tile floats over a gap.
                    var support = (below[r, c] ? 1 : 0) + (below[r, c + 1] ? 1 : 0) + (below[r + 1, c] ? 1 : 0) + (below[r + 1, c + 1] ? 1 : 0);
                    m[r, c] = support >= 2 && rnd.Next(100) < 85;
                }
            layers[k] = Rows(m, k);
            below = m;
        }
        return Layouts.Shape(layers[0], layers[1], layers[2]);
    }

    private static string[] Rows(bool[,] m, int layer) =>
        Enumerable.Range(0, BoardGeometry.Shipped.RowsOf(layer)).Select(r => new string(Enumerable.Range(0, BoardGeometry.Shipped.ColumnsOf(layer)).Select(c => m[r, c] ? '#' : '.').ToArray())).ToArray();

    /// <summary>Can the board be cleared? Every set of taken tiles is tried once: what the bar
    /// holds follows from it, each icon's count beyond whole sets.</summary>
    private static bool Exhaustive(BoardShape shape, int[] icons)
    {
        var n = shape.TileCount;
        var seen = new HashSet<int>();
        bool Clears(int taken)
        {
            if (taken == (1 << n) - 1) return true;
            // A set seen before has already failed, because a success returns straight up through
            // all the calls. Without this the search would walk every order of taps instead of
            // every set.
            if (!seen.Add(taken)) return false;
            for (var t = 0; t < n; t++)
            {
                if ((taken & (1 << t)) != 0 || shape.Above(t).Any(a => (taken & (1 << a)) == 0)) continue;
                var next = taken | (1 << t);
                // Four taken tiles of one icon leave 1 in the bar, three leave 0. A tap that
                // leaves seven unmatched tiles is a loss, so that branch is dropped.
                var bar = Enumerable.Range(0, n).Where(u => (next & (1 << u)) != 0).GroupBy(u => icons[u]).Sum(g => g.Count() % 3);
                if (bar < 7 && Clears(next)) return true;
            }
            return false;
        }
        return Clears(0);
    }
}

public class FairDealTests
{
    // A pyramid with one tile on top: with the 26 letters many deals cannot be cleared.
    private static readonly List<Pavo.Scriptables.LevelGrid?> Pyramid =
        Layouts.Grids(["####", "####", "####", "####"], ["###", "###", "###"], ["##", "##"], ["#"]);

    [Fact]
    public void A_deal_the_solver_cannot_clear_is_dealt_again_and_without_fair_deals_the_plain_deal_is_kept()
    {
        var shape = BoardShape.FromGrids(Pyramid);
        var seed = FairDealSceneTests.FirstSeed(shape, Pyramid, 2000, SolveVerdict.Unsolvable, SolveVerdict.Solved);
        var replay = new RandomSource(seed);
        var plain = TileDeal.Deal(shape, Pyramid, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, replay);
        var again = TileDeal.Deal(shape, Pyramid, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, replay);

        var fair = FairDeal.ForBoard(shape, Pyramid, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, new RandomSource(seed), fair: true, nodes: 1_000_000);
        Assert.Equal((2, false), (fair.Tries.Length, fair.Backward));
        Assert.Equal(again, fair.Icons);
        Assert.Equal(PlayOutcome.Won, Replay(shape, fair));

        var once = FairDeal.ForBoard(shape, Pyramid, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, new RandomSource(seed), fair: false);
        Assert.Equal((1, 0), (once.Tries.Length, once.Solution.Length));
        Assert.Equal(plain, once.Icons);
    }

    /// <summary>When the tries or their shared count of positions run out, the last try's
    /// pictures are placed backward: the board holds exactly them, its recorded play clears it,
    /// and the same random state places it the same way.</summary>
    [Theory]
    [InlineData(0, 70_000, 1)]
    [InlineData(4, 1, 1)]
    [InlineData(4, 50_000_000, 4)]
    public void Spent_tries_place_the_last_pictures_backward_from_a_clearing_play(int randomTries, long nodes, int triesMade)
    {
        // A wider pyramid, every tile below the top covered: a third of its deals cannot be cleared.
        var grids = Layouts.Grids(["#####", "#####", "#####", "#####", "#####"], ["####", "####", "####", "####"], ["###", "###", "###"], ["##", "##"]);
        var shape = BoardShape.FromGrids(grids);
        // With four tries in full, a seed whose first four deals cannot be cleared.
        var budget = SolveBudget.Nodes(1_000_000);
        var seed = triesMade < 4 ? 3 : Enumerable.Range(1, 2000).First(s =>
        {
            var r = new RandomSource(s);
            for (var i = 0; i < 4; i++)
                if (Solver.Solve(shape, TileDeal.Deal(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, r), budget).Verdict != SolveVerdict.Unsolvable) return false;
            return true;
        });
        var drawn = new RandomSource(seed);
        List<int> pictures = [];
        for (var i = 0; i < triesMade; i++)
        {
            pictures = TileDeal.TileIds(grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, drawn, out _, out _);
            TileDeal.Arrange(shape, [.. pictures], drawn);
        }

        var deal = FairDeal.ForBoard(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, new RandomSource(seed), fair: true, randomTries, nodes);
        Assert.True(deal.Backward);
        Assert.Equal(triesMade, deal.Tries.Length);
        Assert.Equal(pictures.Order(), deal.Icons.Order());
        Assert.Equal(PlayOutcome.Won, Replay(shape, deal));
        Assert.Equal(deal.Icons, FairDeal.ForBoard(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, new RandomSource(seed), fair: true, randomTries, nodes).Icons);
    }

    /// <summary>A board placed backward has three tiles for every picture listed (six for one
    /// listed twice), and its play never holds more than five tiles in the bar.</summary>
    [Fact]
    public void A_backward_board_keeps_the_bar_short_along_its_play()
    {
        var shape = BoardShape.FromGrids(Pyramid);
        for (var seed = 1; seed <= 200; seed++)
        {
            var icons = FairDeal.PlaceBackward(shape, [1, 1, 2, 3, 4, 5, 6, 7, 8, 9], new RandomSource(seed), out var order);
            var play = new PlayState(shape, icons);
            foreach (var t in order)
            {
                Assert.True(play.IsFree(t), $"seed {seed}: tile {t} is covered when its turn comes");
                play.Tap(t);
                Assert.True(play.BarTiles.Count <= 5, $"seed {seed}: {play.BarTiles.Count} tiles in the bar");
            }
            Assert.Equal(PlayOutcome.Won, play.Outcome);
            Assert.Equal(6, icons.Count(i => i == 1));
        }
    }

    internal static PlayOutcome Replay(BoardShape shape, BoardDeal deal)
    {
        var play = new PlayState(shape, deal.Icons);
        foreach (var t in deal.Solution) play.Tap(t);
        return play.Outcome;
    }
}
