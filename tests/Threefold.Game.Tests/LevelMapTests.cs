/*
 * Plays raw pointer events into a running game harness and then asks which view is shown, which
 * level was taken up and which page the map rests on. A test first seeds unlock flags and starts
 * on the map, then reads a button's live position in canvas units, and only then presses, moves
 * and releases there. Frames are run by hand between the steps, because the game sees input and
 * builds buttons only as frames pass. Waits that follow a gesture give a delayed level start time
 * to happen, or to show that it does not.
 */
using System.Numerics;

namespace Threefold.Game.Tests;

/// <summary>The level map as a player's pointer meets it: quick taps, double taps, the bars
/// beside the canvas, page turns and locked levels.</summary>
public class LevelMapTests
{
    /// <summary>The map of a player who has opened levels 1 to <paramref name="unlocked"/>.</summary>
    private static GameHarness OnMap(int unlocked = 3)
    {
        // Only unlock flags are stored, no current level, and the tests below that start nothing
        // expect the current level to stay 1.
        var prefs = new List<(string, object)>();
        for (var level = 1; level <= unlocked; level++) prefs.Add((DataManager.UnlockKey(level), true));
        return ScreenMoves.StartOnMap(prefs.ToArray());
    }

    /// <summary>
    /// The position holds only while the map stands still, so take it right before the gesture.
    /// Single throws when the level has no button yet or has two.
    /// </summary>
    private static Vector2 At(GameHarness game, int level) =>
        Camera.WorldToCanvas(game.FindAll<LevelItem>().Single(i => i.id == level).Transform.WorldCenter);

    /// <summary>
    /// Press and release fall in separate frames. On return the tapped level may still be waiting
    /// to start, so callers advance the clock before checking.
    /// </summary>
    private static void Tap(GameHarness game, Vector2 p)
    {
        game.PointerDown(p.X, p.Y);
        game.Frame();
        game.PointerUp(p.X, p.Y);
        game.Frame();
    }

    [Fact]
    public void A_second_level_tapped_while_the_first_is_starting_is_ignored()
    {
        using var fx = ScreenMoves.Levels(3, (60, 50, 40));
        using var game = OnMap();

        Tap(game, At(game, 2));
        Tap(game, At(game, 3));
        game.Advance(0.5);

        var data = game.Data();
        Assert.True(game.Shown<GamePlayView>());
        Assert.Equal((2, 2), (data.GameLevel, data.CurrentLevel));
        Assert.Equal("2", game.View().levelText!.Text);
        Assert.Equal(6, game.Hub().MTiles);
        Assert.Equal(2, game.Hub().Pairs);
        // Level 2's deal was worked out during its button's wait, and the ignored tap left it be.
        Assert.Equal(1, game.Grid().DealsTakenAhead);
    }

    /// <summary>The map's first frame builds only the first page's buttons; the others follow a
    /// page a frame, and a button asked for sooner (the keyboard's ring) is built at once. Either
    /// way every level ends up with one button, on its own page.</summary>
    [Fact]
    public void The_map_builds_its_first_page_first_and_the_others_in_the_frames_after()
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            Preferences = ScreenMoves.InfoSeen(),
            BeforeStart = () => Globals.backFromGamePlay = true,
        });
        // Stops at the first frame that has any buttons, since one frame more would already add
        // another page. If none appear in ten frames, the next check fails on an empty list.
        for (var i = 0; i < 10 && game.FindAll<LevelItem>().Count == 0; i++) game.Frame();
        var map = game.Get<ScrollViewScript>();
        Assert.Equal(Enumerable.Range(1, ScrollViewScript.LevelsPerPage), game.FindAll<LevelItem>().Select(i => i.id).Order());

        // Level 40 is on page 3 (levels 33 to 48). No frame runs before the count, so this one
        // call must have built page 2 as well.
        Assert.Equal(40, map.Item(40)!.id);
        Assert.Equal(3 * ScrollViewScript.LevelsPerPage, game.FindAll<LevelItem>().Count);
        Assert.Null(map.Item(81));

        // Two pages are left at one page a frame, so five frames are more than enough.
        game.Frames(5);
        var items = game.FindAll<LevelItem>();
        Assert.Equal(Enumerable.Range(1, 80), items.Select(i => i.id).Order());
        foreach (var item in items)
        {
            // PageOf counts from 1 and the array from 0: level 17 is on page 2, which is
            // objects[1].
            var page = map.objects[ScrollViewScript.PageOf(item.id) - 1];
            // Climbs from the button towards the root. A button outside its page ends at null,
            // which fails the check below.
            var t = item.Transform.Parent;
            while (t != null && t != page) t = t.Parent;
            Assert.Same(page, t);
            Assert.Same(item, map.Item(item.id));
        }
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_tap()
    {
        using var game = OnMap();
        var p = At(game, 1);

        game.PointerDown(p.X, p.Y);
        game.PointerUp(p.X, p.Y);
        game.Frame();
        game.Advance(0.3);

        Assert.True(game.Shown<GamePlayView>());
        Assert.Equal(1, game.Data().GameLevel);
    }

    [Fact]
    public void A_locked_level_shows_no_pressed_look_and_starts_nothing()
    {
        using var game = OnMap(unlocked: 1);
        var locked = game.FindAll<LevelItem>().Single(i => i.id == 2);
        var p = At(game, 2);

        game.PointerDown(p.X, p.Y);
        game.Frame();
        // Checked while the pointer is still down, as a released button would not look pressed
        // anyway.
        Assert.False(locked.GetComponent<Button>()!.IsPressed);
        game.PointerUp(p.X, p.Y);
        game.Advance(0.5);

        Assert.True(game.Shown<LevelSelectionView>());
        Assert.Equal(1, game.Data().CurrentLevel);
    }

    public static TheoryData<string, float, float, float, float> OffCanvas() => new()
    {
        // what, press x, y, release x, y (canvas units; the canvas is 1080 wide)
        { "where level 17 waits, right of page 1", 1080 + 130, -1, 1080 + 130, -1 },
        { "a swipe from the right bar onto the page", 1300, -1, 400, -1 },
        { "under the canvas, below the home button", 540, -60, 540, -60 },
    };

    [Theory]
    [MemberData(nameof(OffCanvas))]
    public void Presses_beside_the_canvas_reach_nothing(string what, float x0, float y0, float x1, float y1)
    {
        // Level 17 has to be open here. Were it locked, a press that reached it would start
        // nothing and the test would pass for the wrong reason.
        using var game = OnMap(unlocked: 20);
        var level1 = At(game, 1);
        if (y0 < 0) y0 = level1.Y;
        if (y1 < 0) y1 = level1.Y;

        game.PointerDown(x0, y0);
        game.Frame();
        // For the swipe from 1300 to 400 the midpoint is 850, so the pointer is on the canvas from
        // here on although the press began beside it.
        game.PointerMove((x0 + x1) / 2, y1);
        game.Frame();
        game.PointerUp(x1, y1);
        game.Frame();
        game.Advance(1);

        Assert.True(game.Shown<LevelSelectionView>(), what);
        Assert.Equal(1, game.Get<ScrollViewScript>().CurrentScreen);
        Assert.Equal(1, game.Data().CurrentLevel);
        Assert.Equal(1, game.Data().GameLevel);
    }

    /// <summary>
    /// The map starts on page 1 and has six pages, so the sixth "&gt;" finds no page to turn to and
    /// leaves it on 6, just as "&lt;" leaves it on 1.
    /// </summary>
    [Theory]
    [InlineData("swipe", 2)]
    [InlineData(">", 2)]
    [InlineData("> > <", 2)]
    [InlineData("> > > > > >", 6)]
    [InlineData("<", 1)]
    public void The_page_dots_follow_the_page_on_every_turn(string turns, int page)
    {
        using var game = OnMap();
        var map = game.Get<ScrollViewScript>();
        var view = game.Get<LevelSelectionView>();
        foreach (var turn in turns.Split(' '))
        {
            if (turn == "swipe")
            {
                // The drag begins on a level button and ends 500 units to the left, so it must
                // count as a page turn and not as a tap.
                var p = At(game, 6);
                game.PointerDown(p.X, p.Y);
                game.Frame();
                game.PointerMove(p.X - 300, p.Y);
                game.Frame();
                game.PointerUp(p.X - 500, p.Y);
                game.Frame();
            }
            else game.Click(game.ButtonOn(view, turn == ">" ? "NextButton" : "PrevButton"));
        }

        Assert.Equal(page, map.CurrentScreen);
        // The whole row is compared: page 2 expects 1, 2, then 1 for the rest, so a dot left large
        // by an earlier turn fails too.
        var dots = map.points.Select(d => d.Transform.LocalScale.X).ToArray();
        Assert.Equal(Enumerable.Range(1, dots.Length).Select(k => k == page ? 2f : 1f), dots);
    }
}
