namespace Threefold.Game.Tests;

/// <summary>Moves a test makes as a player would.</summary>
internal static class Play
{
    public static GamePlayManager Hub(this GameHarness g) => g.Get<GamePlayManager>();
    public static ResultBar Bar(this GameHarness g) => g.Get<ResultBar>();
    public static LevelCompleteView Result(this GameHarness g) => g.Get<LevelCompleteView>();
    public static bool ResultShown(this GameHarness g) => g.Result().Owner.ActiveInHierarchy;

    /// <summary>Tiles on the board that a tap would take.</summary>
    public static List<CellItem> FreeTiles(this GameHarness g) =>
        g.Hub().MCellItems.Where(t => !t.IsLocked && t.Button!.Interactable).ToList();

    /// <summary>A free tile that completes or extends a group in the bar, else any free tile of
    /// the icon most common among free tiles.</summary>
    public static CellItem? BestTile(this GameHarness g)
    {
        var free = g.FreeTiles();
        if (free.Count == 0) return null;
        var inBar = g.Bar().BarItems.GroupBy(t => t.CellItemId).OrderByDescending(x => x.Count());
        foreach (var group in inBar)
        {
            var match = free.FirstOrDefault(t => t.CellItemId == group.Key);
            if (match != null) return match;
        }
        return free.GroupBy(t => t.CellItemId).OrderByDescending(x => x.Count()).First().First();
    }

    /// <summary>Taps through the event system, like a player.</summary>
    public static void Tap(this GameHarness g, CellItem tile) => g.Click(tile.Button!);

    /// <summary>Plays with sensible taps until the level ends; true when it was won.</summary>
    public static bool PlayToEnd(this GameHarness g, double maxSeconds = 600)
    {
        var end = g.Runtime.Clock.UnscaledTime + maxSeconds;
        while (!g.ResultShown() && g.Runtime.Clock.UnscaledTime < end)
        {
            var tile = g.BestTile();
            if (tile != null) g.Tap(tile);
            else g.Frame();
        }
        return g.ResultShown() && g.Hub().MIsLevelComplete;
    }
}
