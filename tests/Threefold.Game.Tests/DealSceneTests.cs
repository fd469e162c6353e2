using Pavo.Rules;

namespace Threefold.Game.Tests;

public class FairDealSceneTests
{
    [Fact]
    public void A_board_the_solver_cannot_clear_is_dealt_again_and_without_fair_deals_the_plain_deal_is_kept()
    {
        // A pyramid with one tile on top: with the 26 letters many deals cannot be cleared.
        using var fx = Rig.Layers(["####", "####", "####", "####"], ["###", "###", "###"], ["##", "##"], ["#"]);
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2, Level = 1, Category = CATEGORY.Alphabets, Preferences = Rig.Prefs() });
        game.Frames(2);
        var view = game.Get<GridView>();
        Assert.True(view.fairDeals, "fair deals are on as shipped");
        var grids = game.Grid().Grids;
        var shape = BoardShape.FromGrids(grids);
        var seed = FirstSeed(shape, grids, 2000, SolveVerdict.Unsolvable, SolveVerdict.Solved);
        var replay = new RandomSource(seed);
        var plain = TileDeal.Deal(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, replay);
        var second = TileDeal.Deal(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, replay);
        int[] Board() => game.Hub().MCellItems.Select(t => t.CellItemId).ToArray();

        game.Runtime.Random.Reseed(seed);
        game.Hub().RaisOnReplay();
        Assert.Equal(second, Board());
        Assert.Equal(10, game.Hub().Pairs);

        view.fairDeals = false;
        game.Runtime.Random.Reseed(seed);
        game.Hub().RaisOnReplay();
        Assert.Equal(plain, Board());
        Assert.Empty(game.Errors);
    }

    /// <summary>The first seed up to <paramref name="last"/> whose first two plain deals the
    /// solver finds <paramref name="first"/> and <paramref name="second"/>.</summary>
    internal static int FirstSeed(BoardShape shape, IReadOnlyList<Pavo.Scriptables.LevelGrid?> grids, int last, SolveVerdict first, SolveVerdict second)
    {
        var budget = SolveBudget.Nodes(1_000_000);
        return Enumerable.Range(1, last).First(s =>
        {
            var r = new RandomSource(s);
            return Solver.Solve(shape, TileDeal.Deal(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, r), budget).Verdict == first &&
                   Solver.Solve(shape, TileDeal.Deal(shape, grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, 26, r), budget).Verdict == second;
        });
    }
}

public class DealAheadTests
{
    /// <summary>A deal worked out ahead (as a level button does during its wait) gives the board
    /// exactly what dealing there gives: the same tiles, the same set count, the same random
    /// numbers after it, also when it was placed backward; and one worked out for another random
    /// state is not taken.</summary>
    [Theory]
    [InlineData(true, false, FairDeal.MaxTries)]
    [InlineData(false, false, FairDeal.MaxTries)]
    [InlineData(true, true, FairDeal.MaxTries)]
    [InlineData(true, false, 0)]
    public void A_deal_worked_out_ahead_is_the_deal_the_board_makes_itself(bool fair, bool drawnBetween, int randomTries)
    {
        using var fx = Rig.Layers(["####", "####", "####", "####"], ["###", "###", "###"], ["##", "##"], ["#"]);
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2, Level = 1, Category = CATEGORY.Alphabets, Preferences = Rig.Prefs() });
        game.Frames(2);
        game.Get<GridView>().fairDeals = fair;
        game.Get<GridView>().randomTries = randomTries;
        var grids = game.Grid().Grids;
        var shape = BoardShape.FromGrids(grids);
        // A seed whose first two deals cannot be cleared: fair deals take a third.
        var seed = FairDealSceneTests.FirstSeed(shape, grids, 5000, SolveVerdict.Unsolvable, SolveVerdict.Unsolvable);
        (int[] Board, int Pairs, int Next) Deal(bool ahead)
        {
            game.Runtime.Random.Reseed(seed);
            if (ahead) game.Grid().PrepareDeal(1);
            if (drawnBetween) game.Runtime.Random.Range(0, 100);
            game.Hub().RaisOnReplay();
            return (game.Hub().MCellItems.Select(t => t.CellItemId).ToArray(), game.Hub().Pairs, game.Runtime.Random.Range(0, 1 << 30));
        }

        var itself = Deal(ahead: false);
        var worked = Deal(ahead: true);
        Assert.Equal(drawnBetween ? 0 : 1, game.Grid().DealsTakenAhead);
        Assert.Equal(itself.Board, worked.Board);
        Assert.Equal(itself.Pairs, worked.Pairs);
        Assert.Equal(itself.Next, worked.Next);
        Assert.Empty(game.Errors);
    }
}

public class CardDealAheadTests
{
    /// <summary>Replay and Next on the result card and Restart on the pause card take the deal
    /// worked out while the card was up (after the win's sparks, which draw random numbers, too):
    /// the board is the one dealing there from the same random state gives, and the random
    /// numbers go on from the same place.</summary>
    [Theory]
    [InlineData("Replay", 79)]
    [InlineData("Next", 80)]
    [InlineData("Restart", 79)]
    public void A_card_button_deals_the_board_worked_out_while_the_card_was_up(string button, int dealt)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 7, Level = 79, Category = CATEGORY.Alphabets, Preferences = Rig.Prefs() });
        game.Frames(2);
        var result = game.Result();
        if (button == "Restart")
        {
            game.Get<GamePlayView>().OnPause();
            game.Frames(30);
        }
        else
        {
            game.EndLevel(completed: true, stars: 3);
            Assert.True(game.RunUntil(() => result.particleSystem!.PlayCount > 0), "the win's sparks never flew");
            game.Frames(5);
        }
        var here = game.Runtime.Random.Clone();
        var layouts = GridManager.ReadLayouts(game.Runtime.Assets, dealt, game.Get<DataManager>().Board);
        var expected = FairDeal.ForBoard(BoardShape.FromGrids(layouts), layouts, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows,
            LevelBoards.IconCount(CATEGORY.Alphabets), here, fair: true);
        var taken = game.Grid().DealsTakenAhead;

        switch (button)
        {
            case "Replay": result.OnReplay(); break;
            case "Next": result.OnNext(); break;
            default: game.Get<PauseView>().OnRestartLevel(); break;
        }
        game.Frames(2);

        Assert.Equal(dealt, game.Hub().LevelInPlay);
        Assert.Equal(taken + 1, game.Grid().DealsTakenAhead);
        Assert.Equal(expected.Icons, game.Hub().MCellItems.OrderBy(t => t.TileIndex).Select(t => t.CellItemId).ToArray());
        Assert.Equal(here.Range(0, 1 << 30), game.Runtime.Random.Range(0, 1 << 30));
        Assert.Empty(game.Errors);
    }
}

public class BackwardDealTests
{
    /// <summary>The hardest shipped levels, their random tries taken away so that every board is
    /// placed backward at once: the board holds the picture list the seed draws, tapping its
    /// recorded play wins the level, and the same seed gives the same board.</summary>
    [Theory]
    [InlineData(80, CATEGORY.Alphabets, 11)]
    [InlineData(80, CATEGORY.Numbers, 12)]
    [InlineData(79, CATEGORY.Fruits, 13)]
    [InlineData(77, CATEGORY.Vehicles, 14)]
    [InlineData(74, CATEGORY.Animals, 15)]
    public void A_board_placed_backward_holds_the_drawn_pictures_and_its_play_clears_it(int level, CATEGORY set, int seed)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1, Level = level, Category = set, Preferences = Rig.Prefs() });
        game.Frames(2);
        game.Get<GridView>().randomTries = 0;
        var grids = game.Grid().Grids;
        var drawn = TileDeal.TileIds(grids, BoardGeometry.ShippedColumns, BoardGeometry.ShippedRows, LevelBoards.IconCount(set), new RandomSource(seed), out _, out _);
        int[] Board()
        {
            game.Runtime.Random.Reseed(seed);
            game.Hub().RaisOnReplay();
            game.Frames(2);
            return game.Hub().MCellItems.OrderBy(t => t.TileIndex).Select(t => t.CellItemId).ToArray();
        }

        var first = Board();
        var board = Board();
        Assert.Equal(first, board);
        var deal = game.Grid().LastDeal!;
        Assert.True(deal.Backward);
        Assert.Equal(deal.Icons, board);
        Assert.Equal(drawn.Order(), board.Order());

        var tiles = game.Hub().MCellItems.ToDictionary(t => t.TileIndex);
        foreach (var t in deal.Solution)
        {
            game.Tap(tiles[t]);
            game.Frame();
        }
        Assert.True(game.RunUntil(game.ResultShown), "the level did not end");
        Assert.True(game.Hub().MIsLevelComplete, "the recorded play did not clear the board");
        Assert.Empty(game.Errors);
    }
}
