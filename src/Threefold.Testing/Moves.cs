using Pavo.GamePlay;
using Pavo.Managers;

namespace Threefold.Testing;

/// <summary>The tiles a player would tap: for tests that play a level and for the random walk.</summary>
public static class Moves
{
    /// <summary>Tiles on the board that a tap would take.</summary>
    public static List<CellItem> FreeTiles(this GameHarness g) =>
        g.Get<GamePlayManager>().MCellItems.Where(t => !t.IsLocked && t.Button!.Interactable).ToList();

    /// <summary>A free tile that completes or extends a group in the bar, else any free tile of
    /// the icon most common among free tiles.</summary>
    public static CellItem? BestTile(this GameHarness g)
    {
        var free = g.FreeTiles();
        if (free.Count == 0) return null;
        var inBar = g.Get<ResultBar>().BarItems.GroupBy(t => t.CellItemId).OrderByDescending(x => x.Count());
        foreach (var group in inBar)
        {
            var match = free.FirstOrDefault(t => t.CellItemId == group.Key);
            if (match != null) return match;
        }
        return free.GroupBy(t => t.CellItemId).OrderByDescending(x => x.Count()).First().First();
    }
}
