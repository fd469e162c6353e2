/*
 * Plays undo, hint and reshape on a running game and checks the board, the bar, the unit counts
 * and the events. A test lays out the board with Rig.Board or Rig.Layers before it starts the
 * game, then gives the tiles icons by letter, where letter i goes to tile i of the returned list.
 * Hint tests also fix the next random pick before they press, since the hint's choice hangs on it.
 * Frames and seconds pass only as a test steps them, so a test can look between two moments of a
 * flight, a removal or a hint.
 */
using Pavo.Rules;
namespace Threefold.Game.Tests;

public class UndoTests
{
    /// <summary>Presses undo on the gameplay screen; true when it took effect (a unit was spent).</summary>
    private static bool Undo(GameHarness game)
    {
        // The unit count stands in for success: a refused press leaves it as it was, so only a
        // drop of exactly one counts.
        var before = game.Data().UNDO;
        game.View().OnUndoPower();
        return game.Data().UNDO == before - 1;
    }

    [Fact]
    public void Undo_takes_tiles_back_newest_first_and_then_reports_nothing()
    {
        using var fx = Rig.Board("######");
        using var game = Rig.Start();
        var tiles = game.Icons("ABCDEF");
        game.TapEach(tiles.Take(2));
        Assert.Equal("AB", game.BarText());

        Assert.True(Undo(game));
        game.AssertOnBoard(tiles[1]);
        Assert.Equal("A", game.BarText());

        Assert.True(Undo(game));
        game.AssertOnBoard(tiles[0]);
        Assert.Equal("", game.BarText());

        // Counting starts here, so the two undos that worked are not in it and the refused one
        // must add nothing.
        using var events = new PowerEvents();
        Assert.False(Undo(game));
        Assert.Equal(0, events.Undo);
        // Ten units at the start less two undos; the third press cost nothing.
        Assert.Equal(8, game.Data().UNDO);

        // Both can be taken again.
        game.TapEach(tiles.Take(2));
        Assert.Equal("AB", game.BarText());
    }

    /// <summary>
    /// With BAAA the set clears and B, tapped before it, is the one tile left to undo. With AAA
    /// nothing came before the set, so undo must refuse instead of bringing back a cleared tile.
    /// </summary>
    [Theory]
    [InlineData("BAAA", true)]
    [InlineData("AAA", false)]
    public void After_a_set_is_cleared_undo_takes_back_the_tile_before_it(string taps, bool hasEarlier)
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        var tiles = game.Icons(taps + "CCDDE");
        game.TapEach(tiles.Take(taps.Length));
        game.Advance(0.5);
        Assert.Equal(3, game.Bar().MatchCount);

        Assert.Equal(hasEarlier, Undo(game));
        if (hasEarlier) game.AssertOnBoard(tiles[0]);
        Assert.Empty(game.Powers().UndoItems);
        // MatchCount counts tiles and Pairs the sets still to clear: nine tiles make three sets,
        // and one is gone. Undo must change neither.
        Assert.Equal(3, game.Bar().MatchCount);
        Assert.Equal(2, game.Hub().Pairs);
    }

    [Theory]
    [InlineData(0)]                 // the completing tile still in flight
    [InlineData(Rig.Frames015 + 1)] // landed, waiting for its removal
    public void Undo_refuses_a_tile_whose_set_waits_for_removal(int framesAfterTap)
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        var tiles = game.Icons("BAAACCDDE");
        game.TapEach(tiles.Take(3));
        // Pressed directly, without the wait that TapEach brings, so that the zero-frame case
        // finds this tile still in flight.
        tiles[3].Button!.Press();
        game.Frames(framesAfterTap);

        using var events = new PowerEvents();
        // B is older and free of the set, yet undo does not reach past the waiting tiles to it.
        Assert.False(Undo(game));
        Assert.Equal(10, game.Data().UNDO);
        Assert.Equal(0, events.Total);
        // A refusal must not start the cooldown that a used power-up does.
        Assert.All(game.PowerButtons(), b => Assert.True(b.Interactable));
        Assert.Equal(3, game.Bar().PendingItems.Count);

        // Time enough for the set to be removed; its three tiles then leave the undo list and B is
        // next in line.
        game.Advance(0.6);
        Assert.Equal(new[] { tiles[0] }, game.Powers().UndoItems);
        Assert.Equal(3, game.Bar().MatchCount);
        Assert.True(Undo(game));
        game.AssertOnBoard(tiles[0]);
    }

    [Fact]
    public void Undo_of_a_tile_in_flight_stops_its_flight_and_puts_it_back_in_its_cell()
    {
        using var fx = Rig.Board("######");
        using var game = Rig.Start();
        var tiles = game.Icons("ABCDEF");
        game.TapEach(tiles.Take(1));
        tiles[1].Button!.Press();
        game.Frames(3);
        // A flying tile hangs under the holder, neither in its cell nor in the bar, which proves
        // that undo meets it in mid-flight.
        Assert.Same(game.Holder(), tiles[1].Owner.Parent);

        Assert.True(Undo(game));
        game.AssertOnBoard(tiles[1]);
        // A flight still running after the undo would carry the tile off within this time, hence
        // the same check on both sides of the wait.
        game.Advance(0.5);

        game.AssertOnBoard(tiles[1]);
        Assert.Equal(BoardGeometry.Shipped.RestingPosition, tiles[1].Transform.AnchoredPosition);
        Assert.False(tiles[1].IsLocked);
        Assert.Equal(new[] { tiles[0].Owner }, game.Bar().Owner.Children);
        Assert.Equal("A", game.BarText());

        // Taking the tile again shows that the stopped flight left nothing behind that blocks a
        // new one.
        game.TapEach(tiles.Skip(1).Take(1));
        Assert.Equal("AB", game.BarText());
        Assert.Same(game.Bar().Owner, tiles[1].Owner.Parent);
    }
}

public class HintTests
{
    [Fact]
    public void Hint_does_nothing_with_five_in_the_bar_and_works_again_after_an_undo()
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        // The first five letters all differ, so five taps fill five places without clearing a set.
        var tiles = game.Icons("ABCDEAABB");
        game.TapEach(tiles.Take(5));
        using var events = new PowerEvents();

        game.Click(game.HintButton());
        game.Advance(1);

        Assert.Equal(0, events.Hint);
        Assert.Equal(10, game.Data().HINT);
        Assert.Equal(4, game.Hub().MCellItems.Count);
        Assert.All(game.PowerButtons(), b => Assert.True(b.Interactable));

        game.Click(game.UndoButton());
        Assert.Equal(4, game.Bar().GetBarLength());
        Assert.Equal(4, game.Powers().UndoItems.Count);
        // Outlasts the cooldown started by the undo; before that the hint button would not take
        // the click.
        game.Advance(5.2);
        game.Click(game.HintButton());
        game.Advance(1.5);

        Assert.Equal(1, events.Hint);
        Assert.Equal(9, game.Data().HINT);
        // The undo left five tiles on the board, so fewer than five means that the hint took at
        // least one.
        Assert.True(game.Hub().MCellItems.Count < 5, "the hint took no tile");
    }

    [Fact]
    public void Hint_selects_the_chosen_tile_then_its_equals_in_board_order_at_0_035_and_070_s()
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        // A lies at 0, 4 and 7. With 4 as the pick, the hint goes on to 0 and then 7: the equals
        // follow in board order, not by distance from the pick.
        var tiles = game.Icons("ABCBACCAB");
        // This is the game's own list, not a copy, so the checks below see each tile leave it.
        var board = game.Hub().MCellItems;
        game.PickNext(4, 9);

        game.View().OnHintPower();
        // The unit is spent at the press, before the first tile moves.
        Assert.Equal(9, game.Data().HINT);

        game.Frame(); // 0 s
        Assert.DoesNotContain(tiles[4], board);
        Assert.Contains(tiles[0], board);
        // Counted from the press, the second tile goes on frame 21 (1 + 19 + 1) and the third on
        // frame 42 (21 + 20 + 1). The checks one frame earlier show that neither goes sooner.
        game.Frames(19);
        Assert.Contains(tiles[0], board);
        game.Frame(); // 0.35 s
        Assert.DoesNotContain(tiles[0], board);
        Assert.Contains(tiles[7], board);
        game.Frames(20);
        Assert.Contains(tiles[7], board);
        game.Frame(); // 0.70 s
        Assert.DoesNotContain(tiles[7], board);

        game.Advance(0.6);
        Assert.False(tiles[0].IsAlive || tiles[4].IsAlive || tiles[7].IsAlive, "the set was not cleared");
        Assert.Equal(3, game.Bar().MatchCount);
        Assert.Equal(2, game.Hub().Pairs);
        Assert.Equal(6, board.Count);
        Assert.Empty(game.Bar().BarItems);
    }

    [Fact]
    public void Hint_on_the_last_tile_of_an_icon_takes_only_it_and_completes_the_pair_in_the_bar()
    {
        using var fx = Rig.Board("######");
        using var game = Rig.Start();
        var tiles = game.Icons("AABBAB");
        // Puts AABB in the bar and leaves one A and one B on the board. The pick of 0 out of 2 is
        // that A, which makes three with the pair in the bar.
        game.TapEach(tiles.Take(4));
        Assert.Equal(new[] { tiles[4], tiles[5] }, game.Hub().MCellItems);
        game.PickNext(0, 2);

        game.View().OnHintPower();
        game.Advance(1.5);

        Assert.False(tiles[4].IsAlive);
        Assert.Equal(3, game.Bar().MatchCount);
        Assert.Equal("BB", game.BarText());
        game.AssertOnBoard(tiles[5]);
    }

    // Layer 0 cells 0, 8, 1, 9 (board order), all under the one tile of layer 1 at cell 0.
    [Theory]
    [InlineData(0, 2, 4)] // the covered tile at cell 0 is chosen; the one above it, same icon, same cell, stays
    [InlineData(4, 2, 0)] // the tile above is chosen; the one below at the same cell number is passed over
    public void Hint_takes_covered_tiles_and_passes_over_the_same_cell_on_another_layer(int chosen, int partner, int passedOver)
    {
        using var fx = Rig.Layers(new[] { "##", "##" }, new[] { "#" });
        using var game = Rig.Start();
        // A lies at 0 and 2 on the lower layer and at 4 on the upper one. Tiles 0 and 4 share cell
        // number 0, so only one of them is taken; the bar ends with two A and no set clears.
        var tiles = game.Icons("ABABA");
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, tiles.Select(t => t.GridLevel));
        Assert.All(tiles.Take(4), t => Assert.True(t.IsLocked));
        game.PickNext(chosen, 5);

        game.View().OnHintPower();
        game.Frame();
        Assert.Equal("A", game.BarText());
        Assert.Contains(tiles[chosen], game.Bar().BarItems);
        game.Advance(1);

        Assert.Equal(new[] { tiles[chosen], tiles[partner] }, game.Bar().BarItems);
        Assert.Same(game.Slot(tiles[passedOver]), tiles[passedOver].Owner.Parent);
        Assert.Contains(tiles[passedOver], game.Hub().MCellItems);
        var cover = tiles[4];
        // Holds for the first row only, where the upper tile is passed over and must stay
        // uncovered in its cell. In the second row it is the chosen tile and lies in the bar.
        if (cover.IsAlive && cover != tiles[chosen])
        {
            Assert.Same(game.Slot(cover), cover.Owner.Parent);
            Assert.False(cover.IsLocked);
        }
        Assert.Equal(3, game.Hub().MCellItems.Count);
    }

    public static TheoryData<string> Interruptions => new()
    {
        "tapped", "tapped, undone and taken again", "cleared", "restarted",
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Hint_skips_a_tile_that_left_the_board_before_its_turn(string interruption)
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        var tiles = game.Icons("AAABBBCCC");
        game.PickNext(0, 9);
        game.View().OnHintPower(); // tiles 0, 1, 2 at 0, 0.35 and 0.70 s
        // Tile 0 has been taken by now, while tiles 1 and 2 still wait for their turns.
        game.Frames(6);
        switch (interruption)
        {
            case "tapped":
                tiles[2].Button!.Press();
                break;
            case "tapped, undone and taken again":
                tiles[2].Button!.Press();
                // Press, undo and second press all fall within 18 frames of the hint, before its
                // second turn on frame 21. Its third turn then meets a tile that left, came back
                // and left again.
                game.Frames(6);
                game.View().OnUndoPower();
                game.AssertOnBoard(tiles[2]);
                game.Frames(6);
                tiles[2].Button!.Press();
                break;
            case "cleared":
                // These two taps complete the set with tile 0, so both remaining turns find their
                // tile gone.
                tiles[1].Button!.Press();
                tiles[2].Button!.Press();
                break;
            case "restarted":
                // The turns still due belong to the old board and must not touch the nine new
                // tiles.
                game.Get<PauseView>().OnRestartLevel();
                break;
        }
        // Runs past the last turn at 0.70 s and the removal of the set.
        game.Advance(2);

        var bar = game.Bar();
        var undo = game.Powers().UndoItems;
        // A tile taken by both the player and the hint would be listed twice.
        Assert.Equal(undo.Count, undo.Distinct().Count());
        Assert.Equal(bar.BarItems.Count, bar.BarItems.Distinct().Count());
        Assert.All(game.Hub().MCellItems, t => game.AssertOnBoard(t));
        if (interruption == "restarted")
        {
            Assert.All(tiles, t => Assert.False(t.IsAlive));
            Assert.Equal(9, game.Hub().MCellItems.Count);
            Assert.Equal(0, bar.MatchCount);
        }
        else
        {
            Assert.All(tiles.Take(3), t => Assert.False(t.IsAlive));
            Assert.Equal(tiles.Skip(3), game.Hub().MCellItems);
            Assert.Equal(3, bar.MatchCount);
            Assert.Equal(2, game.Hub().Pairs);
        }
        Assert.Empty(bar.BarItems);
        Assert.Empty(bar.Owner.Children);
        Assert.Empty(game.Holder().Children);
        Assert.Empty(undo);
    }

    [Theory]
    [InlineData("AAA")] // between the last removal and the win
    [InlineData("ABC")] // everything taken, three different tiles in the bar
    public void Hint_on_an_empty_board_is_refused(string icons)
    {
        using var fx = Rig.Board("###");
        using var game = Rig.Start();
        var tiles = game.Icons(icons);
        game.TapEach(tiles);
        // Short enough that the result is not up yet, though the board is already empty.
        game.Advance(0.1);
        Assert.Empty(game.Hub().MCellItems);
        Assert.False(game.ResultShown());
        using var events = new PowerEvents();

        // Starts as null because Assert.False also fails on null: the callback must really have
        // run, and with false.
        var reported = (bool?)null;
        game.Powers().PerformHintOperation(done => reported = done);
        game.View().OnHintPower();
        game.Frame();

        Assert.False(reported);
        Assert.Equal(0, events.Hint);
        Assert.Equal(10, game.Data().HINT);
        Assert.All(game.PowerButtons(), b => Assert.True(b.Interactable));
        Assert.Empty(game.Errors);
    }
}

public class ReshapeTests
{
    /// <summary>
    /// Returns the log line that follows the last reshape event, where the game writes how many
    /// tiles a half holds. The searched text must match the game's own spelling letter for letter.
    /// </summary>
    private static string LineAfterReshape(GameHarness game)
    {
        var log = game.Log.Select(l => l.Text).ToList();
        var at = log.LastIndexOf("riase reshape event");
        Assert.True(at >= 0 && at + 1 < log.Count, "no reshape logged");
        return log[at + 1];
    }

    [Fact]
    public void Reshape_swaps_the_halves_of_the_board_list_and_a_second_one_swaps_them_back()
    {
        using var fx = Rig.Layers(new[] { "##", "##" }, new[] { "#" });
        using var game = Rig.Start();
        var tiles = game.Icons("ABCDE");
        var places = tiles.Select(t => (t.Owner.Parent, t.GridLevel, t.MGridCellNumber, t.IsLocked, t.Button!.Interactable)).ToList();
        var grid = game.Get<GridManager>();

        game.Click(game.ReshapeButton());

        // Five tiles make halves of two: AB and CD change places and the odd fifth tile, E, keeps
        // its icon.
        Assert.Equal("CDABE", Rig.Text(tiles));
        Assert.Equal("2", LineAfterReshape(game));
        Assert.Equal(9, game.Data().RESHAPE);
        // Only icons move. Parent, layer, cell, lock and button state stay with each tile, and so
        // does its place in the list.
        Assert.Equal(places, tiles.Select(t => (t.Owner.Parent, t.GridLevel, t.MGridCellNumber, t.IsLocked, t.Button!.Interactable)));
        Assert.All(tiles, t => Assert.Same(grid.GetCellItem(t.CellItemId), t.cellIcon!.Sprite));
        Assert.Equal(tiles, game.Hub().MCellItems);

        game.Advance(5.2);
        game.Click(game.ReshapeButton());

        Assert.Equal("ABCDE", Rig.Text(tiles));
        Assert.Equal(8, game.Data().RESHAPE);
        Assert.Equal(places, tiles.Select(t => (t.Owner.Parent, t.GridLevel, t.MGridCellNumber, t.IsLocked, t.Button!.Interactable)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Reshape_with_one_tile_or_none_changes_nothing_and_costs_nothing(int left)
    {
        using var fx = Rig.Board("###");
        using var game = Rig.Start();
        var tiles = game.Icons("ABC");
        // Taps two tiles or all three; the letters differ, so no set clears and the bar keeps
        // them.
        game.TapEach(tiles.Take(3 - left));
        var rest = game.Hub().MCellItems.ToList();
        Assert.Equal(left, rest.Count);
        using var events = new PowerEvents();

        game.Click(game.ReshapeButton());

        // Proves that the click reached the operation, so it was the operation that declined, not
        // a dead button.
        Assert.True(game.Logged("PerformReshapeOperation"));
        Assert.Equal(0, events.Reshape);
        Assert.True(game.ReshapeButton().Interactable, "a reshape that did nothing started the cooldown");
        Assert.Equal(10, game.Data().RESHAPE);
        Assert.Equal("10", game.View().reshapePowerText!.Text);
        Assert.Equal("ABC", Rig.Text(tiles));
        Assert.Equal(rest, game.Hub().MCellItems);
        Assert.All(rest, t => game.AssertOnBoard(t));
        Assert.Equal("ABC"[..(3 - left)], game.BarText());
    }
}

public class HintAfterTheEndTests
{
    /// <summary>
    /// Icon 1 lies on cells 40 and 43 of layer 0 and on the covered tile, so the hint would come to
    /// the covered tile last, at 0.70 s.
    /// </summary>
    [Fact]
    public void A_hint_selection_that_falls_after_the_level_ended_leaves_its_covered_tile_covered()
    {
        // Layer 0: cells 0 and 1 and 40 to 43; layer 1: cells 0 and 1 under the layer-2 tile.
        using var fx = Rig.Layers(["##", "", "", "", "", "####"], ["##"], ["#"]);
        using var game = Rig.Start();
        var covered = game.Tile(1, 0);
        foreach (var (tile, icon) in new[] { (game.Tile(0, 40), 1), (game.Tile(0, 43), 1), (covered, 1), (game.Tile(0, 0), 2),
                     (game.Tile(0, 1), 3), (game.Tile(0, 41), 4), (game.Tile(0, 42), 5), (game.Tile(1, 1), 6), (game.Tile(2, 0), 7) })
            Rig.SetIcon(tile, icon);
        // Board order: cells 0, 40, 1, 41, 42, 43 of layer 0, then layers 1 and 2: the pick falls on cell 40.
        game.PickNext(1, 9);
        game.View().OnHintPower();
        game.Advance(0.1);
        // Falls between the first turn at 0 s and the second at 0.35 s; the second that follows
        // spans both turns still due.
        game.Hub().EndAttempt(Pavo.GamePlay.AttemptEnd.TimeUp);
        game.Advance(1);

        Assert.Same(covered, game.At(1, 0));
        Board.AssertLocked(covered, "the covered tile the hint did not get to");
        // The rules model must agree with the screen that the tile is still covered.
        Assert.False(game.Hub().Play!.IsFree(covered.TileIndex));
    }
}
