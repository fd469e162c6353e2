using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Rules;

namespace Threefold.Testing;

/// <summary>The tiles a player would tap: for tests that play a level and for the random walk.</summary>
public static class Moves
{
    /// <summary>Tiles on the board that a tap would take.</summary>
    public static List<CellItem> FreeTiles(this GameHarness g) =>
        g.Get<GamePlayManager>().MCellItems.Where(t => !t.IsLocked && t.Button!.Interactable).ToList();

    /// <summary>The tile the game's own chooser (the greedy player's) takes next, or null when
    /// none is free.</summary>
    public static CellItem? BestTile(this GameHarness g)
    {
        var hub = g.Get<GamePlayManager>();
        if (hub.Play is not { } play) return null;
        var t = GreedyPlayer.BestTap(play, new List<int>());
        return t < 0 ? null : hub.TileView(t);
    }
}
