using Xunit.Abstractions;

namespace Threefold.Game.Tests;

/// <summary>The whole game played at random; the checks after every step live in the walk.</summary>
public class WalkTests(ITestOutputHelper output)
{
    // About 40 s of the game tests' minute: dotnet test --filter "Category!=Slow" leaves it out.
    [Fact]
    [Trait("Category", "Slow")]
    public void Ten_thousand_random_steps_over_every_screen_break_nothing()
    {
        using var walk = new GameWalk(seed: 2026);
        var report = walk.Run(10_000);
        output.WriteLine(report.ToString());

        foreach (var screen in new[] { "MainMenuView", "CategorySelectionView", "LevelSelectionView", "GamePlayView", "LevelCompleteView", "PauseView", "SettingsView" })
            Assert.True(report.Screens.ContainsKey(screen), $"the walk never reached {screen}\n{report}");
    }
}
