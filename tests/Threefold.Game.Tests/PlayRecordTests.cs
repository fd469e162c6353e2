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
        Play(game, new Random(seed), 60);
        var play = game.Hub().Play!;
        Assert.Contains(play.Actions, a => a.Kind == PlayActionKind.Hint);
        Assert.Contains(play.Actions, a => a.Kind == PlayActionKind.RemoveSet);

        var again = PlayState.Replay(play.Shape, play.DealtIcons.ToArray(), play.Actions);
        Assert.Equal(StagedPlayTests.Snapshot(play), StagedPlayTests.Snapshot(again));
        Assert.Empty(game.Errors);
    }

    /// <summary>A recorded play taken again on a fresh start of the same level and seed shows the
    /// level as the play left it (a waiting set removed), and play goes on from there.</summary>
    [Theory]
    [InlineData(9, 21)]
    [InlineData(49, 22)]
    [InlineData(80, 23)]
    public void A_recorded_play_taken_again_on_a_fresh_start_shows_the_level_where_it_was(int level, int seed)
    {
        HarnessOptions Options() => new() { Seed = seed, Level = level, Category = CATEGORY.Animals, Preferences = Rig.Prefs(counts: 50) };
        PlayState played;
        string bar;
        using (var game = GameHarness.Start(Options()))
        {
            game.Frames(2);
            Play(game, new Random(seed), 40);
            played = game.Hub().Play!.Clone();
        }
        while (played.WaitingSets.Count > 0) played.RemoveSet(played.WaitingSets[0]);
        bar = string.Join(",", played.BarTiles.Select(played.Icon));

        using var again = GameHarness.Start(Options());
        again.Frames(2);
        var play = again.Hub().Play!;
        Assert.Equal(played.DealtIcons, play.DealtIcons);
        again.Hub().Presenter.Replay(played.Actions);
        again.Frames(2);

        Assert.Equal(StagedPlayTests.Snapshot(played), StagedPlayTests.Snapshot(play));
        Assert.Equal(bar, string.Join(",", again.Bar().BarItems.Select(t => t.CellItemId)));
        Assert.All(again.Bar().BarItems, t => Assert.Same(again.Bar().Owner, t.Owner.Parent));
        Assert.Null(Invariants.TileProblem(again));
        Play(again, new Random(seed + 1), 20);
        Assert.Null(Invariants.TileProblem(again));
        Assert.Empty(again.Errors);
    }

    /// <summary>Taps, power-ups and waits at random, through the gameplay screen.</summary>
    private static void Play(GameHarness game, Random rnd, int steps)
    {
        var info = game.Get<InfoView>();
        if (info.Owner.ActiveSelf) info.OnResumeGame();
        game.Frames(2);
        var view = game.View();
        for (var step = 0; step < steps && !game.ResultShown(); step++)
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
    }
}
