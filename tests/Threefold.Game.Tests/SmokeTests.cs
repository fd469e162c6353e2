/*
 * Plays level 1 through the harness as a quick check that the game starts and can be won, by
 * looking at its state after a few frames and after a full run of taps.
 */
namespace Threefold.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Level_one_opens_on_its_gameplay_screen_without_errors()
    {
        using var game = GameHarness.Start(new HarnessOptions { Level = 1, Category = CATEGORY.Animals });
        game.Frames(3);
        Assert.Empty(game.Errors);
        Assert.Equal(18, game.Get<GamePlayManager>().MTiles);
        Assert.True(game.Get<GamePlayView>().Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Level_one_can_be_won_with_three_stars_by_tapping()
    {
        // The fixed seed makes a failure repeatable; the message on the assertion below reports
        // how far the run got, since PlayToEnd returns only a bool.
        using var game = GameHarness.Start(new HarnessOptions { Level = 1, Seed = 3 });
        game.Get<InfoView>().OnResumeGame();
        game.Frames(2);
        var won = game.PlayToEnd();
        Assert.True(won, $"result shown {game.ResultShown()}, cleared {game.Bar().MatchCount} of {game.Hub().MTiles}, "
                         + $"bar {game.Bar().GetBarLength()}; " + string.Join("\n", game.Errors));
        Assert.Equal(3, game.Result().StarCount);
        Assert.True(game.Get<DataManager>().IsLevelUnlocked(2));
    }
}
