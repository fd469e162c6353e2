using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Views;
using Threefold.Testing;

namespace Threefold.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Level_one_builds_and_plays()
    {
        using var game = GameHarness.Start(new HarnessOptions { Level = 1, Category = CATEGORY.Animals });
        game.Frames(3);
        var gp = game.Get<GamePlayManager>();
        Assert.Empty(game.Errors);
        Assert.True(gp.MTiles > 0, "tiles " + gp.MTiles);
        var view = game.Get<GamePlayView>();
        Assert.True(view.Owner.ActiveInHierarchy);
    }
}

public class SmokePlayTests
{
    [Fact]
    public void Level_one_can_be_won_by_tapping()
    {
        Prefs();
        using var game = GameHarness.Start(new HarnessOptions { Level = 1, Seed = 3 });
        game.Get<InfoView>().OnResumeGame();
        game.Frames(2);
        var won = game.PlayToEnd();
        Assert.True(won, $"shown {game.ResultShown()} complete {game.Hub().MIsLevelComplete} tiles {game.Hub().MTiles} cleared {game.Bar().MatchCount} bar {game.Bar().GetBarLength()} onboard {game.Hub().MCellItems.Count} free {game.FreeTiles().Count} t {game.Runtime.Clock.UnscaledTime} scale {game.Runtime.Clock.TimeScale} " + string.Join("\n", game.Errors));
        Assert.Equal(3, game.Result().StarCount);
    }

    private static void Prefs() { }
}
