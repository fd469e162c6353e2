namespace Threefold.Game.Tests;

/// <summary>Moves a test makes as a player would.</summary>
internal static class Play
{
    public static GamePlayManager Hub(this GameHarness g) => g.Get<GamePlayManager>();
    public static ResultBar Bar(this GameHarness g) => g.Get<ResultBar>();
    public static LevelCompleteView Result(this GameHarness g) => g.Get<LevelCompleteView>();
    public static bool ResultShown(this GameHarness g) => g.Result().Owner.ActiveInHierarchy;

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
