/*
 * Plays small boards to pin down how the match bar orders tiles, removes sets of three, and wins
 * or loses the level. Each test gives the tiles letters, where equal letters match, then taps them
 * and steps the game by frames or seconds. The bar list changes at the tap itself, while what is
 * on screen follows: a tile lands after 0.15 s, a completed set vanishes 0.30 s later, and the win
 * comes 0.50 s after that. Many checks therefore look at the list and the screen separately. The
 * fixture is made before the game and, by the order of the using declarations, disposed after it.
 */
namespace Threefold.Game.Tests;

public class MatchBarTests
{
    /// <summary>
    /// The last two values are the bar's text straight after the tap and the tapped tile's place in
    /// it, with -1 where the tap completes a set. In "AABCC", B goes behind the B at place 2 and so
    /// stands at 3.
    /// </summary>
    [Theory]
    [InlineData("", 'A', "A", 0)]
    [InlineData("AB", 'A', "AAB", 1)]
    [InlineData("AB", 'C', "ABC", 2)]
    [InlineData("BCA", 'A', "BCAA", 3)]      // the equal tile stands only at the last place
    [InlineData("AABCC", 'B', "AABBCC", 3)]
    [InlineData("AAB", 'A', "B", -1)]        // a set: it leaves the bar list at once
    [InlineData("ABB", 'B', "A", -1)]
    [InlineData("BAAC", 'A', "BC", -1)]
    public void A_tapped_tile_joins_its_equal_tiles_or_the_right_end(string before, char tapped, string after, int index)
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        var tiles = game.Icons(before + tapped + new string('I', 8 - before.Length));
        game.TapEach(tiles.Take(before.Length));
        Assert.Equal(before, game.BarText());

        var tap = tiles[before.Length];
        game.Tap(tap);

        Assert.Equal(after, game.BarText());
        var bar = game.Bar();
        if (index >= 0)
        {
            Assert.Equal(index, bar.BarItems.ToList().IndexOf(tap));
            Assert.Empty(bar.PendingItems);
        }
        else
        {
            // The set waits in reverse bar order; the tapped tile stood at the right of its group.
            Assert.Equal(3, bar.PendingItems.Count);
            Assert.Same(tap, bar.PendingItems[0]);
            Assert.All(bar.PendingItems, t => Assert.Equal(Rig.Id(tapped), t.CellItemId));
        }
        // The tile leaves the board's list at the tap, before it has landed.
        Assert.DoesNotContain(tap, game.Hub().MCellItems);

        // Long enough for the landing at 0.15 s, but short of 0.45 s, so a completed set is still
        // on screen when the order is checked.
        game.Advance(0.2);
        if (index >= 0)
        {
            Assert.Same(bar.Owner, tap.Owner.Parent);
            Assert.Equal(index, tap.Owner.SiblingIndex);
        }
        game.AssertShownInBarOrder();
    }

    [Fact]
    public void The_set_lands_at_015_s_vanishes_at_045_s_and_the_last_one_wins_at_095_s()
    {
        using var fx = Rig.Board("###");
        using var game = Rig.Start();
        var tiles = game.Icons("AAA");
        var bar = game.Bar();
        var hub = game.Hub();
        var effect = bar.particleSystem!;
        var sound = game.Get<AudioManager>().itemSource!;
        // Item ids start at 1 and the audio list at 0.
        var clip = game.Get<AudioManager>().categoryItemAudios[(int)CATEGORY.Animals].audios[Rig.Id('A') - 1];
        game.TapEach(tiles.Take(2));
        // The counts are taken after two taps, so the checks below see only what the third tap
        // sets off.
        var plays = effect.PlayCount;
        var starts = sound.Starts;
        // Pairs counts the sets of three still to clear, despite its name: three tiles make 1.
        Assert.Equal(1, hub.Pairs);

        game.Tap(tiles[2]); // t = 0

        // Stopping one frame short and then stepping a single frame pins the landing to its exact
        // frame. The two later stages are checked the same way.
        game.Frames(Rig.Frames015 - 1);
        Assert.Same(game.Holder(), tiles[2].Owner.Parent);
        Assert.Equal(plays, effect.PlayCount);
        game.Frame(); // 0.15 s
        Assert.Same(bar.Owner, tiles[2].Owner.Parent);
        Assert.Equal(plays + 1, effect.PlayCount);
        // The set fills places 0 to 2, so the effect plays at the middle one.
        Assert.Equal(bar.positions[1].WorldPosition, effect.Transform.WorldPosition);

        // Counted from the landing, not the tap: 0.15 s + 0.30 s = 0.45 s.
        game.Frames(Rig.Frames030 - 1);
        Assert.All(tiles, t => Assert.True(t.IsAlive));
        Assert.Equal(0, bar.MatchCount);
        game.Frame(); // 0.45 s
        Assert.All(tiles, t => Assert.False(t.IsAlive));
        Assert.Equal(3, bar.MatchCount);
        Assert.Equal(0, hub.Pairs);
        Assert.Equal(starts + 3, sound.Starts);
        Assert.Same(clip, sound.Clip);
        Assert.Empty(bar.PendingItems);
        Assert.Empty(game.Powers().UndoItems);

        // The board is already empty here, yet the level must not count as complete until 0.50 s
        // after the removal.
        game.Frames(Rig.Frames050 - 1);
        Assert.False(hub.MIsLevelComplete);
        Assert.False(game.ResultShown());
        game.Frame(); // 0.95 s
        Assert.True(hub.MIsLevelComplete);
        Assert.True(game.ResultShown());
    }

    [Fact]
    public void The_seventh_different_tile_loses_the_level_when_it_lands()
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        var tiles = game.Icons("ABCDEFGHI");
        game.TapEach(tiles.Take(6));
        Assert.False(game.ResultShown());

        game.Tap(tiles[6]);
        // The list holds seven tiles at once, but the loss waits until the seventh has landed.
        Assert.Equal(7, game.Bar().GetBarLength());
        game.Frames(Rig.Frames015 - 1);
        Assert.False(game.ResultShown());
        game.Frame();
        Assert.True(game.ResultShown());
        Assert.False(game.Hub().MIsLevelComplete);
    }

    [Fact]
    public void Six_tiles_with_a_pair_take_the_third_of_the_pair_without_losing()
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        // The first six taps are A, B, C, D, E, A, which the bar groups as AABCDE. The seventh tap
        // is the third A, so the bar drops to BCDE instead of filling up.
        var tiles = game.Icons("ABCDEAAGH");
        game.TapEach(tiles.Take(6));
        Assert.Equal("AABCDE", game.BarText());

        game.Tap(tiles[6]);
        game.Advance(1);

        Assert.False(game.ResultShown());
        Assert.Equal("BCDE", game.BarText());
        Assert.Equal(4, game.Bar().Owner.Children.Count);
        Assert.Equal(3, game.Bar().MatchCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_sets_completed_within_one_flight_are_both_removed_and_the_level_is_won(bool sameFrame)
    {
        using var fx = Rig.Board("######");
        using var game = Rig.Start();
        var tiles = game.Icons("AABBAB");
        game.TapEach(tiles.Take(4));
        Assert.Equal("AABB", game.BarText());

        // Pressing the buttons directly puts both taps in one frame, so the second set is
        // completed before the first has moved at all.
        if (sameFrame)
        {
            tiles[4].Button!.Press();
            tiles[5].Button!.Press();
        }
        else
        {
            game.Tap(tiles[4]);
            game.Tap(tiles[5]);
        }
        Assert.Equal("", game.BarText());
        // Past the removals at 0.45 s but before the win at 0.95 s; the further half second below
        // then passes the win.
        game.Advance(0.6);

        var bar = game.Bar();
        Assert.All(tiles, t => Assert.False(t.IsAlive));
        Assert.Equal(6, bar.MatchCount);
        Assert.Equal(0, game.Hub().Pairs);
        Assert.Empty(bar.PendingItems);
        Assert.Empty(bar.Owner.Children);
        game.Advance(0.5);
        Assert.True(game.ResultShown());
        Assert.True(game.Hub().MIsLevelComplete);
    }

    [Fact]
    public void The_bar_on_screen_keeps_the_bar_list_order_while_a_set_waits()
    {
        using var fx = Rig.Board("#####", "#####");
        using var game = Rig.Start();
        // Bar B A A C, then, one frame apart: A (a set in the middle), C, B, D.
        var tiles = game.Icons("BAACACBDEF");
        game.TapEach(tiles.Take(4));
        Assert.Equal("BAAC", game.BarText());

        // The list goes from BAAC to BC when the third A completes its set, then to BCC, BBCC and
        // BBCCD, while the three A tiles are still on screen.
        for (var i = 4; i < 8; i++)
        {
            tiles[i].Button!.Press();
            game.Frame();
        }
        // The order is checked on every frame, so tiles that are out of order only while the set
        // lands or vanishes are caught too.
        for (var f = 0; f < 40; f++)
        {
            game.AssertShownInBarOrder("frame " + f);
            game.Frame();
        }

        Assert.Equal("BBCCD", game.BarText());
        Assert.Equal("BBCCD", Rig.Text(game.Bar().Owner.Children.Select(c => c.GetComponent<CellItem>()!)));
    }

    /// <summary>
    /// Each moment lies two frames past the tap, the landing or the removal, so that stage is under
    /// way and the next has not come.
    /// </summary>
    public static TheoryData<string, int> ReplayMoments => new()
    {
        { "in flight", 2 },
        { "landed, removal pending", Rig.Frames015 + 2 },
        { "removed, win pending", Rig.Frames015 + Rig.Frames030 + 2 },
    };

    [Theory]
    [MemberData(nameof(ReplayMoments))]
    public void A_restart_leaves_nothing_of_the_earlier_attempt_acting_on_the_new_one(string moment, int framesAfterTap)
    {
        using var fx = Rig.Board("###");
        using var game = Rig.Start();
        var old = game.Icons("AAA");
        foreach (var tile in old) tile.Button!.Press();
        game.Frames(framesAfterTap);

        // These two checks prove that the restart really happens at the named moment. In the
        // middle case both are false: the tiles have landed but are still alive.
        Assert.Equal(moment == "in flight", old.All(t => t.Owner.Parent == game.Holder()));
        Assert.Equal(moment == "removed, win pending", old.All(t => !t.IsAlive));
        // What the pause screen's restart does.
        game.Get<PauseView>().OnRestartLevel();
        // Two seconds outlast the 0.95 s from tap to win, so a removal or win left over from the
        // old attempt would have shown itself by now.
        game.Advance(2);

        var hub = game.Hub();
        var bar = game.Bar();
        Assert.All(old, t => Assert.False(t.IsAlive));
        Assert.False(game.ResultShown(), moment);
        Assert.False(hub.MIsLevelComplete, moment);
        Assert.Equal(1, hub.Pairs);
        Assert.Equal(0, bar.MatchCount);
        Assert.Empty(bar.BarItems);
        Assert.Empty(bar.PendingItems);
        Assert.Empty(bar.Owner.Children);
        Assert.Empty(game.Holder().Children);
        Assert.Empty(game.Powers().UndoItems);
        Assert.Equal(3, hub.MCellItems.Count);
        Assert.All(hub.MCellItems, t => game.AssertOnBoard(t));

        // The new attempt plays as usual.
        var fresh = hub.MCellItems.ToList();
        // The list was copied because a tap takes its tile out of MCellItems, and the rest of
        // fresh is still to be tapped.
        game.Tap(fresh[0]);
        game.Advance(0.3);
        Assert.Equal(new[] { fresh[0] }, bar.BarItems);
        Assert.Equal(new[] { fresh[0].Owner }, bar.Owner.Children);
        game.TapEach(fresh.Skip(1));
        game.Advance(1);
        Assert.True(hub.MIsLevelComplete, moment);
        Assert.True(game.ResultShown(), moment);
        Assert.Equal(3, bar.MatchCount);
    }

    [Fact]
    public void Replay_after_a_full_bar_clears_the_bar_and_the_refused_tile()
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        var tiles = game.Icons("ABCDEFGHI");
        game.TapEach(tiles.Take(6));
        // The seventh fills the bar; the eighth, in the same moment, finds no place.
        tiles[6].Button!.Press();
        tiles[7].Button!.Press();
        game.Advance(1); // the arrival, then the card a moment after the full bar
        Assert.True(game.ResultShown());
        // The length stays at seven, so the eighth tile was never added to the bar.
        Assert.Equal(7, game.Bar().GetBarLength());

        game.Click(Rig.Named(game.Result().Owner, "ReplayButton"));
        game.Advance(1);

        Assert.False(game.ResultShown());
        // The first eight include the refused tile, which is not in the bar list and so would be
        // missed by clearing that list alone.
        Assert.All(tiles.Take(8), t => Assert.False(t.IsAlive));
        Assert.Empty(game.Holder().Children);
        Assert.Empty(game.Bar().Owner.Children);
        Assert.Empty(game.Bar().BarItems);
        Assert.Empty(game.Powers().UndoItems);
        Assert.Equal(9, game.Hub().MCellItems.Count);
        Assert.Equal(3, game.Hub().Pairs);
    }

    // The clock of this board runs out about 3.07 s after the start.
    [Theory]
    [InlineData(2.5, true)]  // the board clears in time; the win is told after the clock would have ended
    [InlineData(2.9, false)] // removal after the time-out
    public void A_set_still_on_its_way_at_the_time_out_wins_only_by_clearing_the_board_in_time(double tapAt, bool won)
    {
        // Tapped at 2.5 s, the set is removed at about 2.95 s, before the clock ends, and the win
        // follows at 3.45 s. Tapped at 2.9 s, it has landed by 3.05 s but would be removed only at
        // 3.35 s, too late.
        using var fx = new LevelFixture().Level(1, new[] { "###" }).Times((1, 3, 2, 1));
        using var game = Rig.Start();
        var tiles = game.Icons("AAA");
        var completions = 0;
        GamePlayManager.OnLevelComplete onComplete = () => completions++;
        // The event is static and outlives this game, so the finally block must take the handler
        // off again or it would stay attached during later tests.
        GamePlayManager.onLevelComplete += onComplete;
        try
        {
            game.RunUntil(() => game.Runtime.Clock.Time >= tapAt, 10);
            foreach (var tile in tiles) tile.Button!.Press();
            Assert.True(game.RunUntil(() => game.ResultShown(), 5));
            Assert.Equal(won, game.Hub().MIsLevelComplete);

            // Time for a late or second completion to arrive, so the count below proves exactly
            // one for a win and none for a loss.
            game.Advance(2);

            Assert.Equal(won ? 1 : 0, completions);
            Assert.Equal(won, game.Hub().MIsLevelComplete);
            // Level 2 opens only with the win, so a loss must leave no progress behind.
            Assert.Equal(won, game.Data().IsLevelUnlocked(2));
        }
        finally
        {
            GamePlayManager.onLevelComplete -= onComplete;
        }
    }
}
