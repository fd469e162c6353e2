using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;
using Threefold.Testing;

namespace Threefold.Game.Tests;

/// <summary>
/// Random play on shipped levels: taps, power-ups, pauses of random length and restarts, with
/// every tile accounted for after each step.
/// </summary>
public class InvariantTests
{
    private const int Steps = 800;

    [Theory]
    [InlineData(1, CATEGORY.Animals, 101)]
    [InlineData(9, CATEGORY.Alphabets, 202)]
    [InlineData(27, CATEGORY.Fruits, 303)]
    [InlineData(80, CATEGORY.Numbers, 505)]
    public void Random_play_keeps_every_tile_in_exactly_one_place(int level, CATEGORY category, int seed)
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            Seed = seed, Level = level, Category = category, Preferences = Rig.Prefs(counts: 1000),
        });
        game.Frames(2);
        var rnd = new Random(seed);
        var data = game.Data();
        var endings = 0;

        for (var step = 0; step < Steps; step++)
        {
            var what = Act(game, rnd);
            Check(game, $"level {level} step {step} after {what}");

            if (game.ResultShown())
            {
                endings++;
                game.Click(Rig.Named(game.Result().Owner, "ReplayButton"));
                Check(game, $"level {level} step {step} after the replay");
            }
            if (data.UNDO < 100) data.UNDO = data.HINT = data.RESHAPE = 1000;
        }

        Assert.Empty(game.Errors);
        Assert.True(endings > 0, "no level ended; the walk is too short to reach the ends");
    }

    private static string Act(GameHarness game, Random rnd)
    {
        var view = game.View();
        var roll = rnd.Next(100);
        if (roll < 50)
        {
            var free = game.FreeTiles();
            if (free.Count == 0) return "no free tile";
            var tile = rnd.Next(2) == 0 ? game.BestTile()! : free[rnd.Next(free.Count)];
            switch (rnd.Next(3))
            {
                case 0:
                    game.Tap(tile);
                    return "a tap";
                case 1:
                    tile.OnClickItem();
                    return "a tap between frames";
                default:
                    tile.OnClickItem();
                    var other = game.FreeTiles();
                    if (other.Count > 0) other[rnd.Next(other.Count)].OnClickItem();
                    return "two taps at once";
            }
        }
        if (roll < 54)
        {
            var locked = game.Hub().MCellItems.Where(t => t.IsLocked).ToList();
            if (locked.Count == 0) return "no covered tile";
            var tile = locked[rnd.Next(locked.Count)];
            tile.OnClickItem();
            Assert.Contains(tile, game.Hub().MCellItems);
            return "a tap on a covered tile";
        }
        if (roll < 64) { view.OnUndoPower(); return "undo"; }
        if (roll < 71) { view.OnHintPower(); return "hint"; }
        if (roll < 75) { view.OnReshapePower(); return "reshape"; }
        if (roll < 76) { game.Get<PauseView>().OnRestartLevel(); return "a restart"; }
        game.Frames(rnd.Next(0, 41));
        return "frames";
    }

    private static void Check(GameHarness game, string context)
    {
        if (Invariants.TileProblem(game) is { } problem) Assert.Fail($"{context}: {problem}");
        game.AssertShownInBarOrder(context);
    }
}
