using Pavo.Rules;

namespace Threefold.Game.Tests;

public class PlayRecordTests
{
    /// <summary>What the game did to a level, taps and power-ups through its screen at their own
    /// pace, replays on the rules model alone from the dealt board to the state the game holds.</summary>
    [Theory]
    [InlineData(9, 11)]
    [InlineData(49, 12)]
    public void The_game_s_recorded_actions_replay_to_its_state(int level, int seed)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = seed, Level = level, Category = CATEGORY.Animals, Preferences = Rig.Prefs(counts: 50) });
        game.Frames(2);
        game.Get<InfoView>().OnResumeGame();
        game.Frames(2);
        var rnd = new Random(seed);
        var view = game.View();
        for (var step = 0; step < 60 && !game.ResultShown(); step++)
        {
            switch (rnd.Next(8))
            {
                case 0: view.OnUndoPower(); break;
                case 1: view.OnHintPower(); break;
                case 2: view.OnReshapePower(); break;
                default:
                    if (game.BestTile() is { } tile) game.Tap(tile);
                    break;
            }
            game.Frames(rnd.Next(0, 25));
        }
        var play = game.Hub().Play!;
        Assert.Contains(play.Actions, a => a.Kind == PlayActionKind.Hint);
        Assert.Contains(play.Actions, a => a.Kind == PlayActionKind.RemoveSet);

        var again = PlayState.Replay(play.Shape, play.DealtIcons.ToArray(), play.Actions);
        Assert.Equal(StagedPlayTests.Snapshot(play), StagedPlayTests.Snapshot(again));
        Assert.Empty(game.Errors);
    }
}
