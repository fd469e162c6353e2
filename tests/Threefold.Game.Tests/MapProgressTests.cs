/*
 * Starts the game from stored stars and unlock flags and reads back what the map makes of them.
 * One group of tests compares texts and dot colours with totals worked out by hand; the other
 * makes a gesture on a locked level and checks the note, the lock's wobble, the sound and that no
 * level starts. All of them begin with the same preferences builder, whose arguments are stars per
 * level and not a number of levels.
 */
using System.Numerics;

namespace Threefold.Game.Tests;

/// <summary>What the level map tells the player: progress, page titles, the summary page, and
/// what a tap on a locked level does.</summary>
public class MapProgressTests
{
    /// <summary>The map of a player with these stars won per level (level 1 first); the level
    /// after the last one won is open, and current.</summary>
    private static GameHarness OnMap(params int[] stars)
    {
        var prefs = new List<(string, object)> { (DataManager.UnlockKey(1), true) };
        // For stars 3, 2 this stores star keys 0 to 2 for level 1 and 0 to 1 for level 2, and
        // opens levels 2 and 3. A value of 0 would still open the next level.
        for (var level = 1; level <= stars.Length; level++)
        {
            for (var k = 0; k < stars[level - 1]; k++) prefs.Add((DataManager.StarKey(level, k), true));
            prefs.Add((DataManager.UnlockKey(level + 1), true));
        }
        // After 80 wins this is 81, one past the last level, and the map is still expected to mark
        // the last page of levels.
        prefs.Add(("CurrentLevel", stars.Length + 1));
        return ScreenMoves.StartOnMap(prefs.ToArray());
    }

    private static LevelItem Item(GameHarness game, int level) => game.FindAll<LevelItem>().Single(i => i.id == level);

    /// <summary>
    /// In the second row 3+2+3+1+2 gives 11 stars, and the two threes are the perfect levels. The
    /// dot index counts from 0 with 16 levels a page: level 18 gives (18 - 1) / 16 = 1.
    /// </summary>
    public static TheoryData<int[], string, string, string, string, int> Progress => new()
    {
        // stars per level won, progress line (levels, stars), summary (perfect, next), page of the current level's dot
        { [], "0 of 80 levels", "0 of 240 stars", "0", "Level 1 is waiting for you", 0 },
        { [3, 2, 3, 1, 2], "5 of 80 levels", "11 of 240 stars", "2", "Up next: level 6", 0 },
        { Enumerable.Repeat(1, 17).ToArray(), "17 of 80 levels", "17 of 240 stars", "0", "Up next: level 18", 1 },
        { Enumerable.Repeat(3, 80).ToArray(), "80 of 80 levels", "240 of 240 stars", "80", "Every level won. Wonderful!", 4 },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_map_counts_levels_and_stars_won_and_marks_the_current_levels_page(
        int[] stars, string levels, string starLine, string perfect, string next, int currentPage)
    {
        using var game = OnMap(stars);
        var progress = game.Get<MapProgress>();

        Assert.Equal(levels, progress.levelsText!.Text);
        Assert.Equal(starLine, progress.starsText!.Text);
        // The summary page repeats the won count in another form: "5 of 80 levels" becomes "5 /
        // 80".
        Assert.Equal(levels.Split(" of ")[0] + " / 80", progress.wonText!.Text);
        Assert.Equal(perfect, progress.perfectText!.Text);
        Assert.Equal(next, progress.nextText!.Text);
        for (var i = 0; i < progress.dots.Length; i++)
            Assert.Equal(i == currentPage ? progress.currentDotColor : progress.dotColor, progress.dots[i].Color);
    }

    [Fact]
    public void Every_page_is_titled_with_its_levels_and_locked_levels_show_their_numbers()
    {
        // The 3 means three stars on level 1, so levels 1 and 2 are open and level 9 is locked.
        using var game = OnMap(3);
        var titles = game.FindAll<Label>().Where(l => l.Owner.Name == "PageTitle").Select(l => l.Text);

        // Compared in the order found, so the pages must also stand in this order: five of 16
        // levels, then the summary.
        Assert.Equal(["Levels 1\u201316", "Levels 17\u201332", "Levels 33\u201348", "Levels 49\u201364", "Levels 65\u201380", "Your progress"], titles);
        var locked = Item(game, 9);
        Assert.True(locked.lockedLevel!.ActiveSelf);
        Assert.Equal("9", locked.lockedlevelId!.Text);
    }

    [Theory]
    [InlineData("tap", true)]
    [InlineData("swipe", false)]
    public void A_tapped_locked_level_wobbles_its_lock_and_says_what_opens_it(string gesture, bool told)
    {
        using var game = OnMap(3, 2);
        var locked = Item(game, 5);
        // Wobbles and sounds are counted before the gesture, so that only what the gesture adds is
        // judged.
        var restarts = locked.lockWobble!.Restarts;
        var sounds = game.Sounds.Count;
        var p = Camera.WorldToCanvas(locked.Transform.WorldCenter);

        game.PointerDown(p.X, p.Y);
        game.Frame();
        Assert.False(locked.GetComponent<Button>()!.IsPressed);
        if (gesture == "swipe")
        {
            game.PointerMove(p.X - 150, p.Y);
            game.Frame();
            // Moves the release point along with the drag, so the one release below serves both
            // gestures.
            p -= new Vector2(300, 0);
        }
        game.PointerUp(p.X, p.Y);
        game.Frame();

        var note = game.Get<MapNote>();
        Assert.Equal(told, note.Showing);
        Assert.Equal(told ? restarts + 1 : restarts, locked.lockWobble.Restarts);
        Assert.Equal(told ? ["Sounds: locked"] : [], game.Sounds.Skip(sounds).Select(s => s.ToString()));
        // Level 4 is locked too: the note names the level the player can play now.
        if (told) Assert.Equal("Win levels 3 and 4 to open level 5", note.Text);

        // Nothing starts, and the note goes away by itself.
        game.Advance(2.5);
        Assert.True(game.Shown<LevelSelectionView>());
        Assert.Equal(3, game.Data().CurrentLevel);
        Assert.False(note.Showing);
    }

    /// <summary>
    /// Levels 1 to 3 are open, so level 4 waits for one win and gets the singular, while level 16
    /// waits for thirteen and gets a range. Two missing wins are joined by "and", as the test above
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(4, "Win level 3 to open level 4")]
    [InlineData(16, "Win levels 3\u201315 to open level 16")]
    public void The_note_of_a_locked_level_names_the_levels_still_to_win(int level, string text)
    {
        using var game = OnMap(3, 2);
        game.Click(Item(game, level));
        Assert.Equal(text, game.Get<MapNote>().Text);
    }
}
