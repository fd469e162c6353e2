using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Views;

namespace Threefold.Testing;

/// <summary>What must hold of a running game after any step, whatever the player did.</summary>
public static class Invariants
{
    /// <summary>The rules model in one piece (every tile in exactly one of its places: on the
    /// board, in the bar, in a set waiting for its removal, turned away by a full bar, or cleared)
    /// and the scene showing it: each live tile object stands for a tile the model has not
    /// cleared and lies where the model puts it, locked exactly when covered, with its icon.
    /// Null when all is well, else what is wrong.</summary>
    public static string? TileProblem(GameHarness game)
    {
        var hub = game.Get<GamePlayManager>();
        var bar = game.Get<ResultBar>();
        var grid = game.Get<GridManager>();
        var holder = hub.movingTileHolder!.Owner;
        // Every tile object there is lives under the gameplay screen: in a cell, the bar or the holder.
        var live = new List<CellItem>();
        game.Get<GamePlayView>().Owner.GetComponentsInChildren(live, includeInactive: true);
        live.RemoveAll(t => !t.IsAlive);
        var play = hub.Play;
        if (play == null) return live.Count == 0 ? null : $"{live.Count} tiles on screen and no board in play";

        var boardTiles = play.BoardList;
        var barTiles = play.BarTiles;
        var waiting = play.WaitingSets.SelectMany(s => s).ToList();
        var undo = play.UndoItems;
        string Fail(string what) =>
            $"{what}\nboard {boardTiles.Count} bar {barTiles.Count} waiting {waiting.Count} undo {undo.Count} " +
            $"live {live.Count} tiles {play.Shape.TileCount} cleared {play.Cleared} sets {hub.Pairs}";

        // The model: its places do not overlap, and what is off the board is taken or cleared.
        if (barTiles.Count > ResultBar.Capacity) return Fail("more than seven in the bar");
        foreach (var list in new[] { boardTiles, barTiles, waiting, undo })
            if (list.Distinct().Count() != list.Count) return Fail("a tile twice in one list");
        if (boardTiles.Any(t => !play.IsOnBoard(t)) || boardTiles.Count != Enumerable.Range(0, play.Shape.TileCount).Count(play.IsOnBoard))
            return Fail("the board list and the tiles on the board differ");
        if (barTiles.Intersect(waiting).Any() || boardTiles.Intersect(undo).Any()) return Fail("a tile in two places");
        var refused = undo.Except(barTiles).Except(waiting).ToList();
        if (!barTiles.Concat(waiting).All(undo.Contains)) return Fail("a tile in the bar or a waiting set is off the undo list");
        if (refused.Count > 0 && barTiles.Count < ResultBar.Capacity) return Fail("a tile turned away by a bar that is not full");
        if (play.Cleared % 3 != 0) return Fail("a set cleared in part");
        if (play.Cleared != play.Shape.TileCount - boardTiles.Count - undo.Count) return Fail("tiles on the board, taken and cleared do not add up");
        if (hub.MTiles != play.Shape.TileCount) return Fail("the tiles built and the board's differ");
        if (play.Shape.TileCount % 3 == 0)
        {
            if (hub.Pairs != play.SetsLeft) return Fail("sets left disagree with the cleared count");
            var uncleared = boardTiles.Concat(undo);
            if (!uncleared.GroupBy(play.Icon).All(g => g.Count() % 3 == 0)) return Fail("an icon no longer comes in threes");
        }

        // Equal tiles stand together, never three of them.
        for (var i = 0; i < barTiles.Count; i++)
        {
            var id = play.Icon(barTiles[i]);
            if (i + 2 < barTiles.Count && play.Icon(barTiles[i + 2]) == id && play.Icon(barTiles[i + 1]) == id) return Fail("three equal tiles in the bar");
            for (var j = i + 2; j < barTiles.Count; j++)
                if (play.Icon(barTiles[j]) == id && play.Icon(barTiles[j - 1]) != id) return Fail("equal tiles apart in the bar");
        }

        // The scene: one live object for each tile not cleared, where the model puts it.
        if (live.Count != boardTiles.Count + undo.Count) return Fail("the tiles on screen and the model's uncleared tiles do not add up");
        foreach (var tile in live)
        {
            if (!hub.IsInPlay(tile)) return Fail($"tile at {tile.GridLevel}/{tile.MGridCellNumber} is not of the board in play");
            var t = tile.TileIndex;
            var parent = tile.Owner.Parent;
            if (tile.CellItemId != play.Icon(t)) return Fail($"tile {t} shows another icon than the rules give it");
            if (play.IsOnBoard(t))
            {
                if (parent != grid.GetCellParent(tile.GridLevel, tile.MGridCellNumber).Owner) return Fail("a board tile out of its cell");
                if (tile.IsLocked == play.IsFree(t))
                    return Fail($"tile {t} is {(tile.IsLocked ? "locked" : "free")} against the rules (layer {tile.GridLevel} cell {tile.MGridCellNumber}, " +
                                $"covered by [{string.Join(",", tile.GetUpperTileIds())}])");
            }
            else if (refused.Contains(t))
            {
                // A tile a full bar turned away waits where the tap put it.
                if (parent != holder) return Fail($"tile {t}, turned away by the full bar, is not waiting over the board");
            }
            else if (!(parent == bar.Owner || (parent == holder && bar.IsFlying(tile))))
                return Fail($"tile {t} of the bar is neither in the bar nor flying to it");
        }
        if (!holder.Children.All(c => live.Any(t => t.Owner == c && (bar.IsFlying(t) || refused.Contains(t.TileIndex)))))
            return Fail("something lingers over the board");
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
