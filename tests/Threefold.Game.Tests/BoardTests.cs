/*
 * Checks that boards are dealt, read from layout files, covered and rebuilt as expected. A test
 * writes small layouts through Rig or LevelFixture, or skips that step to run on the shipped
 * levels, then starts a GameHarness and reads the tiles through game.Hub() and game.InSlots().
 * Where there is a fixture it is made before the game, so that its files are there at the start,
 * and using disposes the two in reverse order. Tiles are addressed by layer and cell number, which
 * is row times the layer's columns plus column, with 8 columns in layer 0 and 7 in layer 1. After
 * a take, undo, hint or replay the locks, slots and counts are compared again.
 */
using System.Diagnostics;
using Pavo.Rules;
using Xunit.Abstractions;

namespace Threefold.Game.Tests;

public class DealTests
{
    /// <summary>
    /// A row holds the drawn layout, its tile count, its whole sets and the expected log line. Sets
    /// are the tiles divided by three, rounded down: 13 tiles give 4 sets and leave 1, the number
    /// that ends the log line.
    /// </summary>
    public static TheoryData<string[], int, int, string?> Layouts() => new()
    {
        { ["########", "####"], 12, 4, null },
        { ["########", "#####"], 13, 4, "level is uncomplete 1" },
        { ["########", "######"], 14, 4, "level is uncomplete 2" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_layout_deals_one_id_per_tile_in_sets_of_three(string[] rows, int tiles, int sets, string? line)
    {
        using var fx = Rig.Board(rows);
        using var game = Rig.Start();
        var hub = game.Hub();
        // Counted before the replay further down, which logs the same line a second time for a
        // layout with tiles left over.
        var uncomplete = game.Log.Count(l => l.Text.StartsWith("level is uncomplete", StringComparison.Ordinal));

        Assert.Equal(tiles, hub.MTiles);
        Assert.Equal(tiles, hub.MCellItems.Count);
        Assert.Equal(sets, hub.Pairs);
        Assert.Equal(sets.ToString(), game.View().pairText!.Text);
        Assert.Equal(line == null ? 0 : 1, uncomplete);
        if (line != null) Assert.True(game.Logged(line));
        // Only cells drawn as '#' hold a tile.
        var marked = rows.SelectMany((r, ri) => r.Select((ch, c) => (ch, n: ri * 8 + c))).Where(x => x.ch == '#').Select(x => x.n);
        // The cell number is row * 8 + column, so the fourth '#' of the second row is cell 11. The
        // drawn side already runs row by row, so sorting the built side is enough.
        Assert.Equal(marked, game.InSlots().Select(t => t.MGridCellNumber).Order());
        // Every id comes in threes, except the one or two tiles left over.
        Assert.Equal(tiles % 3, hub.MCellItems.GroupBy(t => t.CellItemId).Sum(g => g.Count() % 3));

        // Dealt again, as a replay deals.
        hub.RaisOnReplay();
        var ids = hub.MCellItems.Select(t => t.CellItemId).ToList();
        Assert.Equal(tiles, ids.Count);
        // The remainders are added up per id, so 14 tiles give 2 whether the two left over share
        // an id or not.
        Assert.Equal(tiles % 3, ids.GroupBy(i => i).Sum(g => g.Count() % 3));
        Assert.Equal(sets, hub.Pairs);
        Assert.Equal(line == null ? 0 : 2, game.Log.Count(l => l.Text.StartsWith("level is uncomplete", StringComparison.Ordinal)));
        // A board that cannot be won is said once, naming its level's folder, however often it is dealt.
        if (line == null) Assert.Empty(game.Errors);
        else Assert.Contains(Path.Combine("Data", "Level01") + $" has {tiles} tiles, not a whole number of sets of three", Assert.Single(game.Errors));
    }

    [Theory]
    [InlineData(CATEGORY.Alphabets, 26, 1)]
    [InlineData(CATEGORY.Numbers, 9, 2)]
    [InlineData(CATEGORY.Animals, 9, 3)]
    [InlineData(CATEGORY.Flowers, 10, 4)]
    [InlineData(CATEGORY.Birds, 11, 5)]
    [InlineData(CATEGORY.Fruits, 12, 6)]
    [InlineData(CATEGORY.Vegetables, 9, 7)]
    [InlineData(CATEGORY.Vehicles, 10, 8)]
    [InlineData(CATEGORY.Foods, 10, 9)]
    [InlineData(CATEGORY.Alphabets, 26, 40)]
    [InlineData(CATEGORY.Vegetables, 9, 41)]
    public void Icons_range_over_every_picture_of_the_category_and_no_further(CATEGORY category, int count, int seed)
    {
        // Ids from ten deals of level 80 are pooled, because one deal need not show every picture.
        // The seed is fixed for each case, so a failure can be repeated.
        using var game = GameHarness.Start(new HarnessOptions { Seed = seed, Level = 80, Category = category, Preferences = Rig.Prefs() });
        var seen = new HashSet<int>();
        for (var build = 0; build < 10; build++)
        {
            if (build > 0) game.Hub().RaisOnReplay();
            foreach (var tile in game.Hub().MCellItems)
            {
                seen.Add(tile.CellItemId);
                // Ids start at 1 and the icons array at 0: id 26 of Alphabets is icons[25].
                Assert.Same(game.Grid().Categories[(int)category].icons[tile.CellItemId - 1], tile.cellIcon!.Sprite);
            }
        }
        // Equality with 1 to count catches both a picture that never turns up and an id past the
        // end. A HashSet keeps no order, hence the sort.
        Assert.Equal(Enumerable.Range(1, count), seen.Order());
        Assert.Empty(game.Errors);
    }
}

public class LayoutLoadingTests
{
    /// <summary>
    /// Level number, drawn rows for the layers from the bottom up, and the tiles expected in the
    /// four layers, with 0 for a layer that has no layout. Padding to two digits changes the folder
    /// name of level 7 but not those of 10 and 123.
    /// </summary>
    public static TheoryData<int, string[]?[], int[]> Levels() => new()
    {
        { 7, [["######"], ["###"], ["##"], ["#"]], [6, 3, 2, 1] },
        { 10, [["########", "#"]], [9, 0, 0, 0] },
        { 123, [["###"], ["###"]], [3, 3, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_reads_its_layers_from_its_zero_padded_folder(int level, string[]?[] layers, int[] perLayer)
    {
        using var fx = new LevelFixture().Level(level, layers).Times((level, 900, 800, 700));
        // A folder without the padding must not be read.
        if (level < 10) fx.Raw($"Level{level}/Grid0.json", LevelFixture.LayoutJson(["########"], BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows));
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3, Level = level, Preferences = Rig.Prefs() });
        game.Frames(2);

        // The unpadded Level7 folder marks 8 tiles in layer 0, so reading it would give 8 here
        // instead of 6. From level 10 on both spellings name one folder, and writing the extra
        // file would replace the real layout.
        Assert.Equal(perLayer, game.Grid().Grids.Select(g => g?.CountTiles() ?? 0));
        Assert.Equal(perLayer, Enumerable.Range(0, 4).Select(k => game.InSlots().Count(t => t.GridLevel == k)));
        Assert.Equal(perLayer.Sum(), game.Hub().MTiles);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// These contents are written as Grid1.json of level 1, a layer of 7 x 9 cells, and none of
    /// them may be used even in part.
    /// </summary>
    public static TheoryData<string> DamagedLayouts() => new()
    {
        "{ \"grid0\": [ { \"rows\": [1, 1, 1",
        "not a layout at all",
        // rows shorter than the bounds
        "{ \"grid0\": [" + string.Join(",", Enumerable.Repeat("{ \"rows\": [1, 1, 1] }", 9)) + "], \"col\": 7, \"row\": 9 }",
        // fewer rows than the bounds
        "{ \"grid0\": [ { \"rows\": [1, 1, 1, 0, 0, 0, 0] } ], \"col\": 7, \"row\": 9 }",
        // rows wider than the bounds, and cells that are neither 0 nor 1 (which once read as no tile)
        "{ \"grid0\": [" + string.Join(",", Enumerable.Repeat("{ \"rows\": [" + string.Join(", ", new int[10_000]) + "] }", 9)) + "], \"col\": 7, \"row\": 9 }",
        Cells(2), Cells(7), Cells(-1),
    };

    /// <summary>Layer 1's layout (7 x 9) with one cell of <paramref name="value"/> among tiles.</summary>
    private static string Cells(int value) =>
        "{ \"grid0\": [" + string.Join(",", Enumerable.Range(0, 9).Select(r => "{ \"rows\": [" + (r == 0 ? $"1, {value}, 1" : "0, 0, 0") + ", 0, 0, 0, 0] }")) +
        "], \"col\": 7, \"row\": 9 }";

    [Theory]
    [MemberData(nameof(DamagedLayouts))]
    public void A_damaged_layout_costs_one_error_naming_it_and_counts_as_missing(string content)
    {
        // The bottom layer stays whole with 12 tiles, which is four sets, so the board can be
        // dealt without layer 1 and the damaged file is the one thing left to report.
        using var fx = Rig.Layers(["########", "####"]).Raw("Level01/Grid1.json", content);
        using var game = Rig.Start();

        var error = Assert.Single(game.Errors);
        Assert.Contains(Path.Combine("Level01", "Grid1.json"), error);
        Assert.Null(game.Grid().Grids[1]);
        Assert.Equal(12, game.Hub().MTiles);
        Assert.All(game.Hub().MCellItems, t => Assert.Equal(0, t.GridLevel));
        // With layer 1 refused nothing lies on layer 0, so no tile may stay locked by cells that
        // were read before the damage was found.
        Assert.All(game.Hub().MCellItems, t => Board.AssertFree(t));

        // The board still plays.
        game.Take(game.FreeTiles()[0]);
        Assert.Equal(11, game.Hub().MCellItems.Count);
        Assert.Single(game.Errors);
    }

    [Fact]
    public void Every_shipped_level_builds_exactly_the_tiles_its_layouts_mark()
    {
        // No fixture is made, so the game runs on the shipped levels. One game serves all 80: from
        // level 2 on, setting GameLevel and replaying builds the next board without a new start.
        using var game = GameHarness.Start(new HarnessOptions { Seed = 11, Level = 1, Preferences = Rig.Prefs() });
        game.Frames(2);
        var hub = game.Hub();
        for (var level = 1; level <= 80; level++)
        {
            if (level > 1)
            {
                game.Data().GameLevel = level;
                hub.RaisOnReplay();
                game.Frame();
            }
            var marked = Board.ShippedTiles(level);
            var built = Enumerable.Range(0, 4).Select(k => game.InSlots().Count(t => t.GridLevel == k)).ToArray();
            // Compared layer by layer, so a tile built in the wrong layer fails even when the
            // total is right.
            Assert.True(marked.SequenceEqual(built), $"level {level}: built {string.Join("/", built)} for {string.Join("/", marked)}");
            Assert.True(hub.MTiles == marked.Sum() && hub.MCellItems.Count == hub.MTiles, $"level {level}: MTiles {hub.MTiles}");
            Assert.True(hub.MTiles % 3 == 0, $"level {level}: {hub.MTiles} tiles");
            Assert.Equal(hub.MTiles / 3, hub.Pairs);
            // A board without a free tile would leave the player no first move.
            Assert.NotEmpty(game.FreeTiles());
        }
        Assert.Empty(game.Errors);
        Assert.DoesNotContain(game.Log, l => l.Text.StartsWith("level is uncomplete", StringComparison.Ordinal));
    }
}

public class CoveringTests
{
    [Fact]
    public void A_tile_covers_the_two_by_two_block_below_it()
    {
        // The layer-2 tile at row 0, column 5 lies on the four layer-1 tiles at the top right (5,
        // 6, 12 and 13). Layer-1 cells 17 and 21 stand alone.
        using var fx = Rig.Layers(
            ["########", "########", "########", "########"],
            [".....##", ".....##", "...#", "#"],
            [".....#"]);
        using var game = Rig.Start();

        // A tile at row r, column c covers rows r and r + 1 and columns c and c + 1 of the next
        // layer down, numbered in that layer's columns. Cell 17 is row 2, column 3, so it covers 2
        // * 8 + 3 = 19 and 20, and one row further 27 and 28.
        Assert.Equal(new[] { 19, 20, 27, 28 }, game.Tile(1, 2 * 7 + 3).GetLowerTileIds());
        // Layer 1 has 7 columns, so the second row of the block is 5 + 7 = 12 and 13.
        Assert.Equal(new[] { 5, 6, 12, 13 }, game.Tile(2, 5).GetLowerTileIds());
        // The layer-1 tile at row 3, column 0 covers cells 24, 25 and the two empty ones under them.
        Assert.Equal(new[] { 24, 25, 32, 33 }, game.Tile(1, 21).GetLowerTileIds());
        Assert.Empty(game.Tile(0, 19).GetLowerTileIds());

        // This is the union of the blocks under the six layer-1 tiles. Cells 32 and 33 are not in
        // it, because the tiles of layer 0 end at cell 31.
        Assert.Equal(new[] { 5, 6, 7, 13, 14, 15, 19, 20, 21, 22, 23, 24, 25, 27, 28 }, game.LockedIn(0));
        Assert.Equal(new[] { 5, 6, 12, 13 }, game.LockedIn(1));
        Assert.Empty(game.LockedIn(2));
        Assert.Equal(new[] { 17 }, game.Tile(0, 19).GetUpperTileIds());
        // Cell 14 is row 1, column 6, where the blocks of layer-1 cells 5, 6, 12 and 13 overlap.
        // The layer-2 tile above them is not listed, since covers are counted from the next layer
        // up.
        Assert.Equal(new[] { 5, 6, 12, 13 }, game.Tile(0, 14).GetUpperTileIds().Order());
        Assert.Equal(new[] { 5 }, game.Tile(1, 12).GetUpperTileIds());
        Assert.All(game.InSlots(), t => Assert.Equal(t.IsLocked, t.mask!.ActiveSelf));
    }

    [Theory]
    [InlineData("as the screen opens")]
    [InlineData("by a replay")]
    [InlineData("as the screen opens again")]
    public void Covered_tiles_cannot_be_pressed_however_the_board_was_built(string how)
    {
        using var fx = Rig.Layers(["########", "########"], ["#######"], ["#"]);
        using var game = Rig.Start();
        if (how == "by a replay") game.Hub().RaisOnReplay();
        if (how == "as the screen opens again")
        {
            game.View().Hide();
            game.View().Show();
        }
        game.Frame();

        // The 7 layer-1 tiles reach over columns 0 to 7 of rows 0 and 1, which locks all 16 tiles
        // of layer 0. The layer-2 tile covers layer-1 cells 0, 1, 7 and 8, and just the first two
        // hold tiles.
        Assert.Equal(16 + 2, game.InSlots().Count(t => t.IsLocked));
        foreach (var tile in game.InSlots())
        {
            var what = $"layer {tile.GridLevel} cell {tile.MGridCellNumber}";
            if (tile.IsLocked) Board.AssertLocked(tile, what);
            else Board.AssertFree(tile, what);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tile_under_two_tiles_is_freed_only_when_both_are_taken(bool leftFirst)
    {
        // Layer-1 cells 0 and 1 both lie on layer-0 cells 1 and 9.
        using var fx = Rig.Layers([".#", ".#", "#"], ["##", "", "", "#"]);
        using var game = Rig.Start();
        var under = new[] { game.Tile(0, 1), game.Tile(0, 9) };
        var left = game.Tile(1, 0);
        var right = game.Tile(1, 1);
        Assert.All(under, t => Assert.Equal(new[] { 0, 1 }, t.GetUpperTileIds().Order()));

        game.Take(leftFirst ? left : right);
        // One remaining cover is enough to hold the lock, whichever of the two went first.
        Assert.All(under, t => Board.AssertCovered(t));

        game.Take(leftFirst ? right : left);
        Assert.All(under, t => Board.AssertFree(t));
        Assert.All(under, t => Assert.Empty(t.GetUpperTileIds()));
        // Cell 16 is in row 2, out of reach of the layer-1 tiles in row 0, so it was free from the
        // start.
        Board.AssertFree(game.Tile(0, 16));
    }

    [Fact]
    public void A_layer_two_tile_over_an_empty_layer_one_spot_locks_nothing_in_layer_zero()
    {
        using var fx = Rig.Layers(["##", "##"], ["", "", "", "", "", ".....#"], ["#"]);
        using var game = Rig.Start();

        // Layer-2 cell 0 covers layer-1 cells 0, 1, 7 and 8, which are empty, and layer-1 cell 40
        // covers layer-0 cells 45, 46, 53 and 54, empty too. Covering does not pass through an
        // empty spot to the layer after it.
        Assert.Equal(6, game.Hub().MTiles);
        Assert.All(game.InSlots(), t => Board.AssertFree(t));
        Assert.All(game.InSlots(), t => Assert.Empty(t.GetUpperTileIds()));
    }

    // Layer 0: cells 0 and 1, and 40 to 43 in row 5. Layer 1: cells 0 and 1, both under the
    // layer-2 tile in cell 0. Layer-0 cell 0 lies under layer-1 cell 0 only, cell 1 under both.
    private static LevelFixture Stack() =>
        Rig.Layers(["##", "", "", "", "", "####"], ["##"], ["#"]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_covered_tile_the_hint_takes_frees_what_it_alone_covered_and_comes_back_under_its_cover(bool coverStays)
    {
        using var fx = Stack();
        using var game = Rig.Start();
        var covered = game.Tile(1, 0);
        var cover = game.Tile(2, 0);
        // The ids let one set of three form: the cover and layer-0 cells 40 and 41 share id 1,
        // while the other six tiles have an id each. The hinted tile, id 2, therefore stays in the
        // bar and can be undone.
        Rig.SetIcon(cover, 1);
        Rig.SetIcon(game.Tile(0, 40), 1);
        Rig.SetIcon(game.Tile(0, 41), 1);
        Rig.SetIcon(covered, 2);
        Rig.SetIcon(game.Tile(1, 1), 3);
        Rig.SetIcon(game.Tile(0, 0), 4);
        Rig.SetIcon(game.Tile(0, 1), 5);
        Rig.SetIcon(game.Tile(0, 42), 6);
        Rig.SetIcon(game.Tile(0, 43), 7);
        Board.AssertCovered(covered);

        // A covered tile cannot be pressed, so the hint's own method is called, which takes the
        // tile in spite of its cover.
        covered.SelectItemOnHint();
        game.Advance(0.2);
        Assert.Null(game.At(1, 0));
        Board.AssertFree(game.Tile(0, 0), "the cell only it covered");
        Board.AssertCovered(game.Tile(0, 1), "the cell the other layer-1 tile still covers");

        if (!coverStays)
        {
            // The cover leaves the board in a set of three before the undo.
            game.Take(cover);
            game.Take(game.Tile(0, 40));
            game.Take(game.Tile(0, 41));
            // The second gives the matched set time to leave the board. The hinted tile is then
            // what remains in the bar, so the undo brings that tile back.
            game.Advance(1);
            Assert.False(cover.IsAlive);
        }

        game.Undo();

        Assert.Same(covered, game.At(1, 0));
        Assert.Equal(BoardGeometry.Shipped.RestingPosition, covered.Transform.AnchoredPosition);
        // The lock follows from what lies above at the time of the undo, not at the time of
        // taking: the tile was covered in both cases, yet comes back free once its cover is gone.
        if (coverStays) Board.AssertLocked(covered, "the tile put back under its cover");
        else Board.AssertFree(covered, "the tile put back with its cover gone");
        Board.AssertLocked(game.Tile(0, 0));
        Board.AssertLocked(game.Tile(0, 1));
        Assert.Equal(new[] { 0 }, game.Tile(0, 0).GetUpperTileIds());
        // The returned tile must be entered again as a cover beside its neighbour in cell 1.
        // Sorting keeps the order of entry out of the check.
        Assert.Equal(new[] { 0, 1 }, game.Tile(0, 1).GetUpperTileIds().Order());

        if (coverStays)
        {
            game.Take(cover);
            Board.AssertFree(covered, "the tile once its cover is taken");
        }
        game.Take(covered);
        Board.AssertFree(game.Tile(0, 0));
        Board.AssertLocked(game.Tile(0, 1));
    }

    // Layer 0: cells 0, 1, 8, 9 under the layer-1 tile in cell 0, and 40 to 42 in row 5. Layer 1
    // also has a tile in cell 40 (row 5, column 5) over nothing.
    private static LevelFixture Pile() =>
        Rig.Layers(["##", "##", "", "", "", "###"], ["#", "", "", "", "", ".....#"]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Undo_of_a_layer_one_tile_locks_again_the_tiles_still_below_it(bool oneBelowCleared)
    {
        using var fx = Pile();
        using var game = Rig.Start();
        var top = game.Tile(1, 0);
        // Kept by cell number, so that a tile can still be asked about after it has left its slot.
        var below = new[] { 0, 1, 8, 9 }.ToDictionary(n => n, n => game.Tile(0, n));
        var i = 0;
        // The remainder is taken before the 2 is added, so ids run from 2 to 9 and the ninth tile
        // gets 2 again, a pair at most. Id 1 stays unused for the set made below.
        foreach (var tile in game.InSlots()) Rig.SetIcon(tile, 2 + i++ % 8); // no three alike
        Rig.SetIcon(below[0], 1);
        Rig.SetIcon(game.Tile(0, 40), 1);
        Rig.SetIcon(game.Tile(0, 41), 1);

        game.Take(top);
        Assert.All(below.Values, t => Board.AssertFree(t));
        if (oneBelowCleared)
        {
            game.Take(below[0]);
            game.Take(game.Tile(0, 40));
            game.Take(game.Tile(0, 41));
            game.Advance(1);
            Assert.False(below[0].IsAlive);
        }

        game.Undo();

        Assert.Same(top, game.At(1, 0));
        Board.AssertFree(top, "the tile put back");
        // The list names cells, not tiles: cell 0 is still in it after its tile was cleared.
        Assert.Equal(new[] { 0, 1, 8, 9 }, top.GetLowerTileIds());
        var still = oneBelowCleared ? new[] { 1, 8, 9 } : new[] { 0, 1, 8, 9 };
        // The undo may lock just what is still on the board, which is cells 1, 8 and 9 once the
        // tile in cell 0 is gone.
        Assert.Equal(still, game.LockedIn(0));
        foreach (var n in still) Assert.Equal(new[] { 0 }, game.Tile(0, n).GetUpperTileIds());
        if (oneBelowCleared) Assert.Null(game.At(0, 0));

        // Taking the tile a second time shows that the covers restored by the undo can be lifted
        // again.
        game.Take(top);
        Assert.Empty(game.LockedIn(0));
    }

    [Fact]
    public void Undo_of_a_layer_zero_tile_puts_it_back_free_and_locks_nothing()
    {
        using var fx = Pile();
        using var game = Rig.Start();
        var tile = game.Tile(0, 42);
        // The state to return to: cells 0, 1, 8 and 9 are locked by layer-1 cell 0. Cell 42 has
        // nothing above it and, being in the bottom layer, covers nothing.
        var locked = game.LockedIn(0);

        game.Take(tile);
        Assert.Null(game.At(0, 42));
        game.Undo();

        Assert.Same(tile, game.At(0, 42));
        Assert.Equal(BoardGeometry.Shipped.RestingPosition, tile.Transform.AnchoredPosition);
        Board.AssertFree(tile);
        Assert.Equal(locked, game.LockedIn(0));
        Assert.Empty(game.LockedIn(1));
        Assert.Contains(tile, game.Hub().MCellItems);
    }
}

public class RebuildTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and hands the helper to the constructor, so the
    /// output lands with the test that wrote it.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public RebuildTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_replay_throws_every_old_tile_away_and_builds_a_fresh_board()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 5, Level = 30, Preferences = Rig.Prefs() });
        game.Frames(2);
        var hub = game.Hub();
        // ToList copies the tiles as they stand now, including the two taken below, while oldList
        // is the hub's own list, kept to check that the replay makes a new list instead of
        // refilling this one.
        var old = hub.MCellItems.ToList();
        var oldList = hub.MCellItems;
        var tiles = hub.MTiles;
        var oldIds = game.InSlots().Select(t => t.CellItemId).ToList();
        game.Take(game.FreeTiles()[0]);
        game.Take(game.FreeTiles()[0]);
        // A wrong count is set on purpose, so that a right one after the replay must have been
        // worked out anew.
        hub.Pairs = 0;

        hub.RaisOnReplay();

        Assert.All(old, t => Assert.False(t.IsAlive));
        Assert.NotSame(oldList, hub.MCellItems);
        Assert.Equal(tiles, hub.MTiles);
        Assert.Equal(tiles, hub.MCellItems.Count);
        Assert.Equal(tiles / 3, hub.Pairs);
        // Sorting both sides by hash code compares them as sets of the same objects, whatever
        // order the list and the slots are in.
        Assert.Equal(hub.MCellItems.OrderBy(t => t.GetHashCode()), game.InSlots().OrderBy(t => t.GetHashCode()));
        Assert.Empty(game.Bar().BarItems);
        // The layout is the same, so the ids in slot order are what must differ. The fixed seed
        // keeps this from depending on chance.
        Assert.NotEqual(oldIds, game.InSlots().Select(t => t.CellItemId));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Moving_from_a_four_layer_level_to_a_two_layer_one_leaves_nothing_in_the_upper_layers()
    {
        // The levels hold 33 and 9 tiles, both whole sets of three, so neither adds an error of
        // its own.
        using var fx = new LevelFixture()
            .Level(1, ["########", "########"], ["#######"], ["######"], ["####"])
            .Level(2, ["######"], ["###"])
            .Times((1, 900, 800, 700), (2, 900, 800, 700));
        using var game = Rig.Start();
        var hub = game.Hub();
        Assert.Equal(new[] { 16, 7, 6, 4 }, Enumerable.Range(0, 4).Select(k => game.InSlots().Count(t => t.GridLevel == k)));
        var old = hub.MCellItems.ToList();

        // GameLevel is set before the replay, because the replay builds the level it names.
        game.Data().GameLevel = 2;
        hub.RaisOnReplay();

        // Level 2 has no layouts for these layers, so nothing would overwrite the grids of level 1
        // if they were not emptied.
        Assert.Null(game.Grid().Grids[2]);
        Assert.Null(game.Grid().Grids[3]);
        Assert.All(old, t => Assert.False(t.IsAlive));
        Assert.Equal(new[] { 6, 3, 0, 0 }, Enumerable.Range(0, 4).Select(k => game.InSlots().Count(t => t.GridLevel == k)));
        Assert.Equal(9, hub.MTiles);
        Assert.Equal(9, hub.MCellItems.Count);
        Assert.Empty(game.Errors);
    }

    /// <summary>Not a check: prints how long a rebuild of the biggest shipped board takes.</summary>
    [Fact]
    public void Rebuild_time_of_the_biggest_shipped_level()
    {
        var biggest = Enumerable.Range(1, 80).MaxBy(l => Board.ShippedTiles(l).Sum());
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2, Level = biggest, Preferences = Rig.Prefs() });
        game.Frames(2);
        var hub = game.Hub();
        var view = game.Get<GridView>();
        // Ten untimed rebuilds come first, so that just-in-time compilation weighs less on the
        // mean.
        for (var i = 0; i < 10; i++) hub.RaisOnReplay();

        const int runs = 50;
        var replay = new Stopwatch();
        var build = new Stopwatch();
        for (var i = 0; i < runs; i++)
        {
            // The watches are not reset between rounds, so they add up over 50 rounds and are
            // divided by runs at the end. view.Init builds the board once more to time that step
            // apart, and the frame stays outside both watches.
            replay.Start();
            hub.RaisOnReplay();
            replay.Stop();
            build.Start();
            view.Init();
            build.Stop();
            game.Frame();
        }
        _out.WriteLine($"level {biggest}, {hub.MTiles} tiles: replay {replay.Elapsed.TotalMilliseconds / runs:F3} ms, " +
                       $"board build alone {build.Elapsed.TotalMilliseconds / runs:F3} ms (mean of {runs})");
        Assert.Empty(game.Errors);
    }
}
