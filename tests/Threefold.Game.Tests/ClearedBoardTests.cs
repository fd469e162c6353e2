namespace Threefold.Game.Tests;

/// <summary>A board cleared in time is won, even though the win is told half a second later;
/// a clock that ran out first still ends the level, or offers the second chance.</summary>
public class ClearedBoardTests
{
    /// <summary>Level 1 of three equal tiles, all tapped; the last one still flies.</summary>
    private static (GameHarness Game, Endings Endings) LastSetOnItsWay(bool video)
    {
        var game = video ? AttemptMoves.StartWithVideo() : Rig.Start();
        var endings = new Endings();
        var tiles = game.Icons("AAA");
        game.TapEach(tiles.Take(2));
        tiles[2].OnClickItem();
        return (game, endings);
    }

    /// <summary>Frames from the last tap until the board is empty (the harness is deterministic).</summary>
    private static int FramesToClear(bool video)
    {
        using var fx = Rig.Board("###");
        var (game, endings) = LastSetOnItsWay(video);
        using (game)
        using (endings)
        {
            var frames = 0;
            while (game.Bar().MatchCount < 3) { game.Frame(); frames++; }
            return frames;
        }
    }

    public static TheoryData<string, int, float, bool, string> Timings => new()
    {
        // when the clock ends, frames before the clearing frame, seconds left set then, video ready, outcome
        { "before the clear", 8, -0.001f, false, "failed" },
        { "before the clear", 8, -0.001f, true, "second chance" },
        { "in the frame of the clear", 0, -0.001f, false, "failed" },
        { "in the frame of the clear", 0, -0.001f, true, "second chance" },
        { "early in the win's delay", 0, 0.1f, false, "won" },
        { "early in the win's delay", 0, 0.1f, true, "won" },
        { "late in the win's delay", 0, 0.45f, true, "won" },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void The_clock_cannot_take_a_board_cleared_in_time(string when, int framesBefore, float secondsLeft, bool video, string outcome)
    {
        var clearAt = FramesToClear(video);
        using var fx = Rig.Board("###");
        var (game, endings) = LastSetOnItsWay(video);
        using var _ = game;
        using var __ = endings;
        var timer = game.Timer();

        game.Frames(clearAt - 1 - framesBefore);
        timer.Seconds = secondsLeft;
        game.Frames(framesBefore + 1);
        if (outcome == "won") Assert.Equal(3, game.Bar().MatchCount);
        var left = timer.Seconds;
        var stars = game.Hub().Stars;

        var chanceSeen = false;
        for (var i = 0; i < 90; i++)
        {
            game.Frame();
            chanceSeen |= game.Shown<OneMoreChanceView>();
        }

        switch (outcome)
        {
            case "won":
                Assert.False(chanceSeen, when);
                Assert.Equal((1, 0), (endings.Won, endings.Failed));
                Assert.True(game.Hub().MIsLevelComplete);
                // The clock stood still from the clearing: its time and its stars are the ones kept.
                Assert.True(left > 0, when);
                Assert.Equal(left, timer.Seconds);
                Assert.Equal(left, Globals.seconds);
                Assert.Equal(stars, game.Hub().Stars);
                Assert.True(game.ResultShown());
                break;
            case "failed":
                Assert.Equal((0, 1), (endings.Won, endings.Failed));
                Assert.Equal(AttemptEnd.TimeUp, game.Hub().Attempt.Ending);
                Assert.True(game.ResultShown());
                break;
            default:
                // The clearing waits under the screen; taking the chance lets it finish, and win.
                Assert.True(game.Shown<OneMoreChanceView>(), when);
                Assert.Equal(0, endings.Total);
                Assert.False(game.ResultShown());
                game.Watch();
                game.WatchToTheEnd();
                game.Advance(1);
                Assert.Equal((1, 0), (endings.Won, endings.Failed));
                Assert.True(game.ResultShown());
                break;
        }
        game.Advance(3);
        Assert.Equal(1, endings.Total);
        Assert.False(game.Shown<OneMoreChanceView>());
    }
}
