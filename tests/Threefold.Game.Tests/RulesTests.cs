/*
 * Checks the tile-matching rules: which tiles cover which, how the bar groups tiles and clears
 * sets of three, and when undo, hint, reshape, win and loss apply. Boards are drawn as text, one
 * list of rows per layer with # for a tile, and letters then give the icons in tile-number order.
 * BoardModelTests uses the direct mode, where a tap settles at once; StagedPlayTests mostly uses
 * the staged mode, where selecting, landing and removing a set are separate calls. DealModelTests
 * ties the model to the running game by dealing both from one seed. Tile numbers follow build
 * order and differ from cell numbers, so tests convert with IndexOf and Spot.
 */
using Pavo.Rules;

namespace Threefold.Game.Tests;

public class BoardModelTests
{
    [Fact]
    public void A_tile_lies_on_the_two_by_two_block_of_the_layer_below_only()
    {
        var shape = Layouts.Shape(
            ["########", "########", "########", "########"],
            [".....##", ".....##", "...#", "#"],
            [".....#"]);
        // Row 2, column 3 of layer 1, where a row has 7 cells. On layer 0, with 8 cells to a row,
        // its block is rows 2 and 3, columns 3 and 4: 2 * 8 + 3 = 19, then 20, 27 and 28.
        var t = shape.IndexOf(1, 2 * 7 + 3);
        Assert.Equal(new[] { 19, 20, 27, 28 }, shape.LowerCellNumbers(t));
        Assert.Equal(new[] { 19, 20, 27, 28 }, shape.Below(t).Select(u => shape.Spot(u).CellNumber));
        // Cell 5 of layer 2 is row 0, column 5, so on the 7-wide layer 1 it lies on 5 and 6 and,
        // one row down, 12 and 13. Below stops at the next layer and does not go on to layer 0.
        Assert.Equal(new[] { 5, 6, 12, 13 }, shape.Below(shape.IndexOf(2, 5)).Select(u => shape.Spot(u).CellNumber));
        // Row 3, column 0 of layer 1 lies on cells 24, 25 and two empty ones.
        Assert.Equal(new[] { 24, 25 }, shape.Below(shape.IndexOf(1, 21)).Select(u => shape.Spot(u).CellNumber));
        // Layer-0 cell 14 is row 1, column 6. The layer-1 tiles at rows 0 and 1, columns 5 and 6
        // are all present and all lie on it.
        Assert.Equal(4, shape.Above(shape.IndexOf(0, 14)).Count);
        Assert.Empty(shape.Above(shape.IndexOf(2, 5)));
        // Build order: layer 0 column by column, rows within a column.
        Assert.Equal(new TileSpot(0, 1, 0, 8), shape.Spot(1));
    }

    [Fact]
    public void A_tile_under_two_comes_free_with_the_second_and_undo_covers_it_again()
    {
        // Layer-1 cells 0 and 1 both lie on layer-0 cells 1 and 9; layer 0 also has cells 16, 17, 18.
        var shape = Layouts.Shape([".#", ".#", "###"], ["##"]);
        var play = Layouts.Play(shape, "ABCDEF");
        int under1 = shape.IndexOf(0, 1), under9 = shape.IndexOf(0, 9), left = shape.IndexOf(1, 0), right = shape.IndexOf(1, 1);
        Assert.False(play.IsFree(under1));
        Assert.False(play.Tap(under1).Taken);

        // Freed lists the tiles whose last cover went with this tap. Both upper tiles lie on both
        // lower ones, so the first tap frees nothing.
        Assert.Empty(play.Tap(left).Freed);
        Assert.False(play.IsFree(under9));
        // Sorted by tile number, so the order inside Freed does not matter: cell 16 is tile 0, and
        // cells 1 and 9 follow as tiles 1 and 2.
        Assert.Equal(new[] { under1, under9 }, play.Tap(right).Freed.Order());

        Assert.Equal(right, play.Undo());
        Assert.False(play.IsFree(under1));
        Assert.True(play.IsFree(right));
        Assert.Equal(right, play.BoardList[^1]);
        Assert.Equal(left, play.Undo());
        // Undo answers -1 when there is no tile left to bring back.
        Assert.Equal(-1, play.Undo());
    }

    [Fact]
    public void A_tile_the_hint_took_from_under_its_cover_comes_back_covered()
    {
        // Layer 0: cells 0 and 1 and row 5; layer 1: cells 0 and 1 under the layer-2 tile.
        var shape = Layouts.Shape(["##", "", "", "", "", "####"], ["##"], ["#"]);
        var covered = shape.IndexOf(1, 0);
        var play = Layouts.Play(shape, "BCDEFGHA");
        // Hint takes a position in BoardList, not a tile number, so the tile has to be looked up
        // there first.
        var chosen = play.BoardList.ToList().IndexOf(covered);

        // The layer-2 tile still lies on the chosen one, so a tap would be refused, but the hint
        // takes it all the same. It is tile 6 in build order and has the only H in the string, so
        // no equals come with it.
        var taken = play.Hint(chosen);
        Assert.Equal(covered, Assert.Single(taken).Tile);
        Assert.True(play.IsFree(shape.IndexOf(0, 0)), "the cell only it covered");
        Assert.False(play.IsFree(shape.IndexOf(0, 1)), "the cell the other layer-1 tile still covers");

        play.Undo();
        Assert.True(play.IsOnBoard(covered));
        // The layer-2 tile never left, so undo must bring this one back locked and must also lock
        // the cell below it again.
        Assert.False(play.IsFree(covered));
        Assert.False(play.IsFree(shape.IndexOf(0, 0)));
    }

    /// <summary>
    /// The index is where the tile enters the bar, counted before a finished set leaves. For BAAC
    /// and a tapped A, the tile goes in at 3, behind its two equals and ahead of C; then the three
    /// As leave and BC stays.
    /// </summary>
    [Theory]
    [InlineData("", 'A', "A", 0)]
    [InlineData("AB", 'A', "AAB", 1)]
    [InlineData("AB", 'C', "ABC", 2)]
    [InlineData("BCA", 'A', "BCAA", 3)]
    [InlineData("AABCC", 'B', "AABBCC", 3)]
    [InlineData("AAB", 'A', "B", 2)]
    [InlineData("BAAC", 'A', "BC", 3)]
    public void The_bar_puts_a_tile_by_its_equals_and_lets_a_set_go_at_once(string before, char tapped, string after, int index)
    {
        var shape = Layouts.Shape(["########"]);
        // One flat row, so every tile is free and tile numbers follow the letters. H fills the row
        // up to eight tiles and occurs in no case, so the filler cannot change a result.
        var play = Layouts.Play(shape, before + tapped + new string('H', 7 - before.Length));
        for (var t = 0; t < before.Length; t++) play.Tap(t);
        var result = play.Tap(before.Length);
        Assert.Equal(index, result.BarIndex);
        Assert.Equal(after, Layouts.Bar(play));
        // The bar gets shorter only when a set leaves it, and only then may the result carry a
        // set.
        Assert.Equal(after.Length < before.Length, result.Set != null);
    }

    /// <summary>
    /// The loss is judged after a set has gone: in AABCDEA the seventh tile makes three As, which
    /// leaves 7 - 3 = 4 in the bar and the play goes on.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFG", PlayOutcome.Lost, 7)]
    [InlineData("AABCDEA", PlayOutcome.Playing, 4)]
    [InlineData("AAABBBC", PlayOutcome.Playing, 1)]
    public void A_seventh_tile_in_the_bar_loses_and_a_set_made_with_it_does_not(string taps, PlayOutcome outcome, int inBar)
    {
        var shape = Layouts.Shape(["########", "########", "#"]);
        var play = Layouts.Play(shape, taps + "BCDEFGBCDEFGGF");
        for (var t = 0; t < taps.Length; t++) play.Tap(t);
        Assert.Equal(outcome, play.Outcome);
        Assert.Equal(inBar, play.BarTiles.Count);
        // This bites only in the lost case, where a further tap must be refused. In the other two
        // cases the second operand is false, whatever the tap did.
        Assert.False(play.Tap(taps.Length).Taken && outcome == PlayOutcome.Lost);
    }

    [Fact]
    public void Clearing_every_tile_wins_and_undo_never_brings_back_a_cleared_set()
    {
        var shape = Layouts.Shape(["######"]);
        var play = Layouts.Play(shape, "ABABAB");
        play.Tap(0);
        play.Tap(2);
        play.Tap(1);
        Assert.Equal(3, play.Tap(4).Set!.Length);
        // The As are tiles 0, 2 and 4 and the Bs 1, 3 and 5. The finished set has left the undo
        // list, so B tile 1 is all that undo could still return.
        Assert.Equal(new[] { 1 }, play.UndoItems);
        play.Tap(3);
        Assert.Equal(PlayOutcome.Won, play.Tap(5).Outcome);
        Assert.Equal(0, play.SetsLeft);
    }

    [Fact]
    public void Reshape_trades_icons_between_the_halves_of_the_board_list()
    {
        var shape = Layouts.Shape(["#####"]);
        var play = Layouts.Play(shape, "ABCDE");
        play.Reshape();
        // Five tiles make halves of two: A and B trade with C and D, and the odd fifth, E, stays.
        // Icon numbers start at 1 for A. A second reshape trades the same pairs back.
        Assert.Equal("CDABE", new string(play.BoardList.Select(t => (char)('A' + play.Icon(t) - 1)).ToArray()));
        play.Reshape();
        Assert.Equal("ABCDE", new string(play.BoardList.Select(t => (char)('A' + play.Icon(t) - 1)).ToArray()));
    }

    [Fact]
    public void The_hint_takes_equals_in_board_order_and_passes_over_the_same_cell_on_another_layer()
    {
        // Layer-0 cell 0 and layer-1 cell 0 share a cell number.
        var shape = Layouts.Shape(["##", "##", "####"], ["#"]);
        // Build order: cells 0, 8, 16, 1, 9, 17, 18, 19 of layer 0, then cell 0 of layer 1.
        var play = Layouts.Play(shape, "ABCDEAFAA");
        var top = shape.IndexOf(1, 0);
        var list = play.HintTiles(play.BoardList.ToList().IndexOf(top));
        // The As are the top tile and layer-0 cells 0, 17 and 19. The chosen tile comes first and
        // its equals follow in board order; cell 0 is passed over because its cell number is that
        // of the top tile.
        Assert.Equal(new[] { top, shape.IndexOf(0, 17), shape.IndexOf(0, 19) }, list);

        var taken = play.Hint(play.BoardList.ToList().IndexOf(top));
        Assert.Equal(3, taken.Count);
        Assert.NotNull(taken[2].Set);
        Assert.True(play.IsOnBoard(shape.IndexOf(0, 0)));
    }
}

public class DealModelTests
{
    [Theory]
    [InlineData(1, CATEGORY.Animals, 12)]
    [InlineData(40, CATEGORY.Alphabets, 99)]
    [InlineData(80, CATEGORY.Fruits, 5)]
    public void The_model_deals_the_board_the_game_builds_from_the_same_seed(int level, CATEGORY set, int seed)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3, Level = level, Category = set, Preferences = Rig.Prefs() });
        game.Frames(2);
        // Reseeding comes right before the replay, so that whatever start-up drew from the
        // generator has no effect. The model's RandomSource starts from the same seed, and one
        // draw more or fewer in either deal would shift the icons.
        game.Runtime.Random.Reseed(seed);
        game.Hub().RaisOnReplay();

        var grids = game.Grid().Grids;
        var shape = BoardShape.FromGrids(grids);
        var icons = TileDeal.Deal(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, LevelBoards.IconCount(set), new RandomSource(seed));
        var built = game.Hub().MCellItems;
        // The loop uses the shape's tile numbers as indexes into the game's list, so both must
        // have the same length and the same build order.
        Assert.Equal(shape.TileCount, built.Count);
        for (var t = 0; t < shape.TileCount; t++)
        {
            var spot = shape.Spot(t);
            Assert.Equal((spot.Layer, spot.CellNumber), (built[t].GridLevel, built[t].MGridCellNumber));
            Assert.Equal(icons[t], built[t].CellItemId);
            Assert.Equal(spot.Layer > 0 ? shape.LowerCellNumbers(t) : [], built[t].GetLowerTileIds());
            // A tile is unlocked exactly when no tile lies on it, so an empty Above must match the
            // game's own lock flag.
            Assert.Equal(shape.Above(t).Count == 0, !built[t].IsLocked);
        }
    }
}

public class StagedPlayTests
{
    /// <summary>The game's timeline in the model: a set stays on the undo list until its removal
    /// (an undo meanwhile is refused), the last removal wins, and a full bar loses only when a
    /// tile lands in it, so an undo before the landing saves the level.</summary>
    [Fact]
    public void A_set_waits_for_its_removal_and_the_ending_comes_at_the_removal_or_the_landing()
    {
        var shape = Layouts.Shape(["######"]);
        // The inner play only turns the letters into icon numbers; the play under test is built
        // from them in staged mode.
        var play = new PlayState(shape, Layouts.Play(shape, "BAAABB").Icons.ToArray(), staged: true);
        foreach (var t in new[] { 0, 1, 2, 3 }) play.Select(t);
        var set = play.WaitingSets.Single();
        // Tiles 1 to 3 are the As. Their set has already left the bar but keeps its places on the
        // undo list until RemoveSet.
        Assert.Equal(new[] { 0, 1, 2, 3 }, play.UndoItems);
        Assert.Equal("B", Layouts.Bar(play));
        // Here -1 is a refusal and not an empty list, because the newest tiles belong to the
        // waiting set.
        Assert.Equal(-1, play.Undo());
        Assert.Equal(PlayOutcome.Playing, play.RemoveSet(set));
        Assert.Equal(new[] { 0 }, play.UndoItems);
        Assert.Equal(0, play.Undo());

        foreach (var t in new[] { 0, 4, 5 }) play.Select(t);
        // All six tiles are off the board by now, yet the win comes only with the removal of the
        // last set.
        Assert.Equal(PlayOutcome.Playing, play.Outcome);
        Assert.Equal(PlayOutcome.Won, play.RemoveSet(play.WaitingSets.Single()));
        Assert.Equal(0, play.SetsLeft);

        // Eight different icons, so no set can form and the bar can only fill up.
        var full = new PlayState(Layouts.Shape(["########"]), Enumerable.Range(1, 8).ToArray(), staged: true);
        for (var t = 0; t < 7; t++) full.Select(t);
        Assert.Equal(PlayOutcome.Playing, full.Outcome);
        Assert.False(full.Select(7).Taken);
        // The eighth selection was not taken, yet it has its own step on the undo list. It
        // therefore takes a second undo, of tile 6, to bring the bar down to six, and landing then
        // does not lose.
        Assert.Equal(7, full.Undo());
        Assert.Equal(6, full.Undo());
        Assert.Equal(PlayOutcome.Playing, full.Land());
        full.Select(6);
        Assert.Equal(PlayOutcome.Lost, full.Land());
    }

    [Theory]
    [InlineData(0, 0, true)]   // empty undo list, empty bar
    [InlineData(4, 0, true)]   // four in the bar
    [InlineData(5, 0, false)]  // five in the bar
    [InlineData(2, 1, false)]  // two in the bar and a set waiting: five on the undo list
    [InlineData(1, 1, true)]   // one in the bar and a set waiting: four on the undo list
    public void The_hint_needs_at_most_four_in_the_bar_and_four_on_the_undo_list(int single, int sets, bool allowed)
    {
        // Singles A, B, C… then sets of X: each set's three tiles complete it at once.
        var letters = new string("ABCDE".Take(single).ToArray()) + new string('X', 3 * sets) + "YYYZZZ";
        var shape = Layouts.Shape([new string('#', letters.Length)]);
        var play = new PlayState(shape, Layouts.Play(shape, letters).Icons.ToArray(), staged: true);
        // The Y and Z tiles are never selected, so there are always tiles left on the board for a
        // hint.
        for (var t = 0; t < single + 3 * sets; t++) play.Select(t);
        Assert.Equal(allowed, play.CanHint);
    }

    /// <summary>Any play, replayed from the dealt board and the recorded actions, ends in the
    /// same state: the bar, the board, the undo list, the waiting sets, the icons, the outcome.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_recorded_play_replays_to_the_same_state(int seed, bool staged)
    {
        var shape = Layouts.Shape(["########", "########", "########"], [".######", ".######"], ["..###"]);
        var rnd = new Random(seed);
        // The 39 tiles fall into 13 runs of three, so each icon's count is a multiple of three:
        // nine each of icons 1 to 3, six each of 4 and 5. Sorting by random keys then shuffles
        // them, the same way for the same seed.
        var icons = Enumerable.Range(0, shape.TileCount).Select(t => 1 + t / 3 % 5).OrderBy(_ => rnd.Next()).ToArray();
        var play = new PlayState(shape, icons, staged);
        var hinted = new Queue<int>();
        var free = new List<int>();
        for (var step = 0; step < 120 && play.Outcome == PlayOutcome.Playing; step++)
        {
            switch (rnd.Next(10))
            {
                case 0: play.Undo(); break;
                case 1: if (play.CanReshape) play.Reshape(); break;
                case 2:
                    // Drawn tiles are only queued here and are selected by later steps, so undo,
                    // reshape or taps can come between the draw and the selection.
                    if (play.CanHint) foreach (var t in play.DrawHint(rnd.Next(play.BoardList.Count))) hinted.Enqueue(t);
                    break;
                case 3: if (hinted.TryDequeue(out var h)) play.Select(h); break;
                case 4: if (play.WaitingSets.Count > 0) play.RemoveSet(play.WaitingSets[rnd.Next(play.WaitingSets.Count)]); break;
                case 5: if (rnd.Next(3) == 0) play.Land(); break;
                case 6: if (rnd.Next(5) == 0) play.TakeSecondChance(); break;
                default:
                    // BestTap also fills the list of free tiles. One tap in four picks from that
                    // list at random, so the play strays from the greedy line.
                    var best = GreedyPlayer.BestTap(play, free);
                    if (best >= 0) play.Tap(rnd.Next(4) == 0 ? free[rnd.Next(free.Count)] : best);
                    break;
            }
        }
        Assert.True(play.Actions.Count > 40, "the play did too little to show anything");

        // Replay needs the icons as dealt, since a reshape changes Icons during the play and is
        // itself among the recorded actions.
        var again = PlayState.Replay(shape, play.DealtIcons.ToArray(), play.Actions, staged);
        Assert.Equal(Snapshot(play), Snapshot(again));
        Assert.Equal(play.Actions, again.Actions);
    }

    /// <summary>
    /// Writes the state as one string with each list in its own order, so two equal strings mean
    /// equal order as well as equal content, and a failed comparison shows where they part.
    /// </summary>
    internal static string Snapshot(PlayState s) =>
        $"board {string.Join(",", s.BoardList)} bar {string.Join(",", s.BarTiles)} undo {string.Join(",", s.UndoItems)} " +
        $"waiting {string.Join("|", s.WaitingSets.Select(w => string.Join(",", w)))} icons {string.Join(",", s.Icons)} " +
        $"free {string.Join(",", Enumerable.Range(0, s.Shape.TileCount).Where(s.IsFree))} cleared {s.Cleared} {s.Outcome} chances {s.SecondChances}";
}
