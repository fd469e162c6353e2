using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;
using Threefold.Testing;

namespace Threefold.Game.Tests;

/// <summary>
/// Random play on shipped levels: taps, power-ups, pauses of random length and restarts, with
/// every tile accounted for after each step.
/// </summary>
public class InvariantTests
{
    private const int Steps = 800;

    [Theory]
    [InlineData(1, CATEGORY.Animals, 101)]
    [InlineData(9, CATEGORY.Alphabets, 202)]
    [InlineData(27, CATEGORY.Fruits, 303)]
    [InlineData(80, CATEGORY.Numbers, 505)]
    public void Random_play_keeps_every_tile_in_exactly_one_place(int level, CATEGORY category, int seed)
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            Seed = seed, Level = level, Category = category, Preferences = Rig.Prefs(counts: 1000),
        });
        game.Frames(2);
        var rnd = new Random(seed);
        var data = game.Data();
        var endings = 0;

        for (var step = 0; step < Steps; step++)
        {
            var what = Act(game, rnd);
            Check(game, $"level {level} step {step} after {what}");

            if (game.ResultShown())
            {
                endings++;
                game.Click(Rig.Named(game.Result().Owner, "ReplayButton"));
                Check(game, $"level {level} step {step} after the replay");
            }
            if (data.UNDO < 100) data.UNDO = data.HINT = data.RESHAPE = 1000;
        }

        Assert.Empty(game.Errors);
        Assert.True(endings > 0, "no level ended; the walk is too short to reach the ends");
    }

    private static string Act(GameHarness game, Random rnd)
    {
        var view = game.View();
        var roll = rnd.Next(100);
        if (roll < 50)
        {
            var free = game.FreeTiles();
            if (free.Count == 0) return "no free tile";
            var tile = rnd.Next(2) == 0 ? game.BestTile()! : free[rnd.Next(free.Count)];
            switch (rnd.Next(3))
            {
                case 0:
                    game.Tap(tile);
                    return "a tap";
                case 1:
                    tile.OnClickItem();
                    return "a tap between frames";
                default:
                    tile.OnClickItem();
                    var other = game.FreeTiles();
                    if (other.Count > 0) other[rnd.Next(other.Count)].OnClickItem();
                    return "two taps at once";
            }
        }
        if (roll < 54)
        {
            var locked = game.Hub().MCellItems.Where(t => t.IsLocked).ToList();
            if (locked.Count == 0) return "no covered tile";
            var tile = locked[rnd.Next(locked.Count)];
            tile.OnClickItem();
            Assert.Contains(tile, game.Hub().MCellItems);
            return "a tap on a covered tile";
        }
        if (roll < 64) { view.OnUndoPower(); return "undo"; }
        if (roll < 71) { view.OnHintPower(); return "hint"; }
        if (roll < 75) { view.OnReshapePower(); return "reshape"; }
        if (roll < 76) { game.Get<PauseView>().OnRestartLevel(); return "a restart"; }
        game.Frames(rnd.Next(0, 41));
        return "frames";
    }

    private static void Check(GameHarness game, string context)
    {
        var hub = game.Hub();
        var bar = game.Bar();
        var grid = game.Get<GridManager>();
        var board = hub.MCellItems;
        var barList = bar.BarItems;
        var pending = bar.PendingItems;
        var undo = game.Powers().UndoItems;
        var holder = game.Holder();
        // Every tile object there is lives under the gameplay screen: in a cell, the bar or the holder.
        var live = new List<CellItem>();
        game.View().Owner.GetComponentsInChildren(live, includeInactive: true);
        live.RemoveAll(t => !t.IsAlive);
        var onBoard = board.ToHashSet();
        var inBar = barList.ToHashSet();
        var inSets = pending.ToHashSet();

        void That(bool condition, string what)
        {
            if (!condition)
                Assert.Fail($"{context}: {what}\nboard {board.Count} bar {Rig.Text(barList)} pending {Rig.Text(pending)} undo {undo.Count} " +
                            $"live {live.Count} tiles {hub.MTiles} cleared {bar.MatchCount} sets {hub.Pairs}");
        }

        That(barList.Count <= ResultBar.Capacity, "more than seven in the bar");
        That(undo.Distinct().Count() == undo.Count, "a tile twice on the undo list");
        foreach (var list in new[] { board, barList, pending })
        {
            That(list.Distinct().Count() == list.Count, "a tile twice in one list");
            That(list.All(t => t.IsAlive), "a destroyed tile in a list");
        }

        var fullBar = barList.Count == ResultBar.Capacity;
        var refused = new List<CellItem>();
        foreach (var tile in live)
        {
            var places = (onBoard.Contains(tile) ? 1 : 0) + (inBar.Contains(tile) ? 1 : 0) + (inSets.Contains(tile) ? 1 : 0);
            var parent = tile.Owner.Parent;
            if (places == 0)
            {
                // Only a full bar turns a tile away; it waits where the tap put it.
                That(fullBar && parent == holder, $"tile at {tile.GridLevel}/{tile.MGridCellNumber} is nowhere");
                refused.Add(tile);
                continue;
            }
            That(places == 1, $"tile at {tile.GridLevel}/{tile.MGridCellNumber} is in {places} lists");
            if (onBoard.Contains(tile))
                That(parent == grid.GetCellParent(tile.GridLevel, tile.MGridCellNumber).Owner, "a board tile out of its cell");
            else
                That(parent == bar.Owner || (parent == holder && bar.IsFlying(tile)), "a bar tile neither in the bar nor flying to it");
        }
        That(holder.Children.All(c => live.Any(t => t.Owner == c && (bar.IsFlying(t) || refused.Contains(t)))),
            "something lingers over the board");

        // Selected and not yet cleared or undone: exactly the tiles in the bar, its sets and the refused.
        var selected = barList.Concat(pending).Concat(refused).ToHashSet();
        That(selected.SetEquals(undo), "the undo list and the bar disagree");

        // Every tile built is alive or cleared, and sets left follow the cleared count.
        That(bar.MatchCount % 3 == 0, "a set cleared in part");
        That(live.Count == hub.MTiles - bar.MatchCount, "tiles built, alive and cleared do not add up");
        That(hub.Pairs == hub.MTiles / 3 - bar.MatchCount / 3, "sets left disagree with the cleared count");
        That(live.GroupBy(t => t.CellItemId).All(g => g.Count() % 3 == 0), "an icon no longer comes in threes");

        // Equal tiles stand together, never three of them.
        for (var i = 0; i < barList.Count; i++)
        {
            var id = barList[i].CellItemId;
            if (i + 2 < barList.Count) That(barList[i + 2].CellItemId != id || barList[i + 1].CellItemId != id, "three equal tiles in the bar");
            for (var j = i + 2; j < barList.Count; j++)
                if (barList[j].CellItemId == id) That(barList[j - 1].CellItemId == id, "equal tiles apart in the bar");
        }
        game.AssertShownInBarOrder(context);
    }
}
