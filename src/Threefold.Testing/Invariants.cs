using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Views;

namespace Threefold.Testing;

/// <summary>What must hold of a running game after any step, whatever the player did.</summary>
public static class Invariants
{
    /// <summary>Every tile in exactly one place (a cell, the bar, a set on its way out, or
    /// waiting beside a full bar), the lists agreeing with each other and with the counts;
    /// null when all is well, else what is wrong.</summary>
    public static string? TileProblem(GameHarness game)
    {
        var hub = game.Get<GamePlayManager>();
        var bar = game.Get<ResultBar>();
        var grid = game.Get<GridManager>();
        var board = hub.MCellItems;
        var barList = bar.BarItems;
        var pending = bar.PendingItems;
        var undo = game.Get<PowerUpManager>().UndoItems;
        var holder = hub.movingTileHolder!.Owner;
        // Every tile object there is lives under the gameplay screen: in a cell, the bar or the holder.
        var live = new List<CellItem>();
        game.Get<GamePlayView>().Owner.GetComponentsInChildren(live, includeInactive: true);
        live.RemoveAll(t => !t.IsAlive);
        var onBoard = board.ToHashSet();
        var inBar = barList.ToHashSet();
        var inSets = pending.ToHashSet();

        string Fail(string what) =>
            $"{what}\nboard {board.Count} bar {barList.Count} pending {pending.Count} undo {undo.Count} " +
            $"live {live.Count} tiles {hub.MTiles} cleared {bar.MatchCount} sets {hub.Pairs}";

        if (barList.Count > ResultBar.Capacity) return Fail("more than seven in the bar");
        if (undo.Distinct().Count() != undo.Count) return Fail("a tile twice on the undo list");
        foreach (var list in new[] { board, barList, pending })
        {
            if (list.Distinct().Count() != list.Count) return Fail("a tile twice in one list");
            if (!list.All(t => t.IsAlive)) return Fail("a destroyed tile in a list");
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
                if (!(fullBar && parent == holder)) return Fail($"tile at {tile.GridLevel}/{tile.MGridCellNumber} is nowhere");
                refused.Add(tile);
                continue;
            }
            if (places != 1) return Fail($"tile at {tile.GridLevel}/{tile.MGridCellNumber} is in {places} lists");
            if (onBoard.Contains(tile))
            {
                if (parent != grid.GetCellParent(tile.GridLevel, tile.MGridCellNumber).Owner) return Fail("a board tile out of its cell");
            }
            else if (!(parent == bar.Owner || (parent == holder && bar.IsFlying(tile))))
                return Fail("a bar tile neither in the bar nor flying to it");
        }
        if (!holder.Children.All(c => live.Any(t => t.Owner == c && (bar.IsFlying(t) || refused.Contains(t)))))
            return Fail("something lingers over the board");

        // Selected and not yet cleared or undone: exactly the tiles in the bar, its sets and the refused.
        var selected = barList.Concat(pending).Concat(refused).ToHashSet();
        if (!selected.SetEquals(undo)) return Fail("the undo list and the bar disagree");

        // Every tile built is alive or cleared, and sets left follow the cleared count.
        if (bar.MatchCount % 3 != 0) return Fail("a set cleared in part");
        if (live.Count != hub.MTiles - bar.MatchCount) return Fail("tiles built, alive and cleared do not add up");
        if (hub.MTiles % 3 == 0)
        {
            if (hub.Pairs != hub.MTiles / 3 - bar.MatchCount / 3) return Fail("sets left disagree with the cleared count");
            if (!live.GroupBy(t => t.CellItemId).All(g => g.Count() % 3 == 0)) return Fail("an icon no longer comes in threes");
        }

        // Equal tiles stand together, never three of them.
        for (var i = 0; i < barList.Count; i++)
        {
            var id = barList[i].CellItemId;
            if (i + 2 < barList.Count && barList[i + 2].CellItemId == id && barList[i + 1].CellItemId == id) return Fail("three equal tiles in the bar");
            for (var j = i + 2; j < barList.Count; j++)
                if (barList[j].CellItemId == id && barList[j - 1].CellItemId != id) return Fail("equal tiles apart in the bar");
        }

        // The scene shows the rules: the same board list, bar, icons and covered tiles.
        var play = hub.Play;
        if (play != null)
        {
            if (!board.Select(t => t.TileIndex).SequenceEqual(play.BoardList)) return Fail("the board list differs from the rules'");
            if (!barList.Select(t => t.TileIndex).SequenceEqual(play.BarTiles)) return Fail("the bar differs from the rules'");
            foreach (var t in board)
            {
                if (t.CellItemId != play.Icon(t.TileIndex)) return Fail($"tile {t.TileIndex} shows another icon than the rules give it");
                if (t.IsLocked == play.IsFree(t.TileIndex))
                    return Fail($"tile {t.TileIndex} is {(t.IsLocked ? "locked" : "free")} against the rules (layer {t.GridLevel} cell {t.MGridCellNumber}, covers on screen " +
                                $"[{string.Join(",", t.GetUpperTileIds())}], in the rules [{string.Join(",", play.Shape.Above(t.TileIndex).Where(play.IsOnBoard).Select(a => play.Shape.Spot(a).CellNumber))}])");
            }
        }
        return null;
    }

    /// <summary>The bar draws nothing outside its frame, laid out as the end of this frame will
    /// lay it out; null when all is well.</summary>
    public static string? BarProblem(GameHarness game)
    {
        var bar = game.Get<ResultBar>();
        bar.GetComponent<Threefold.Engine.HorizontalLayout>()?.Arrange();
        var (min, size) = bar.Transform.WorldRect;
        var max = min + size;
        foreach (var child in bar.Owner.Children)
        {
            var (cMin, cSize) = child.Transform.WorldRect;
            var cMax = cMin + cSize;
            if (cMin.X < min.X - 1e-3f || cMax.X > max.X + 1e-3f || cMin.Y < min.Y - 1e-3f || cMax.Y > max.Y + 1e-3f)
                return $"{child.Name} drawn outside the bar";
        }
        return null;
    }

    /// <summary>An ended level shows its result with the clock stopped, and the second chance is
    /// offered with the clock stopped, never over a result; null when all is well.</summary>
    public static string? EndingProblem(GameHarness game)
    {
        var result = game.Get<LevelCompleteView>().Owner.ActiveInHierarchy;
        var chance = game.Get<OneMoreChanceView>().Owner.ActiveInHierarchy;
        var clock = game.Get<GamePlayView>().levelTimer?.Enabled == true;
        if (result && clock) return "the result card is up while the clock runs";
        if (result && chance) return "the second chance is up over the result card";
        if (chance && clock) return "the clock runs under the second chance";
        return null;
    }
}
