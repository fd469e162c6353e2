/*
 * Drives the three power-up buttons of a running level and checks when they can be pressed, what
 * their fill overlay shows and what a refused press leaves alone. Each test makes its board first
 * and starts the game on it, then acts by click, key or a direct call on the view. No time passes
 * by itself: the tests advance the game in steps and sample it just before and just after the
 * five-second end. AssertCooling and AssertUsable look at the whole row of buttons, because one
 * use cools them all.
 */
namespace Threefold.Game.Tests;

public class CooldownTests
{
    private static PowerButtonItem Cooldown(Button button) => button.GetComponent<PowerButtonItem>()!;
    private static Image Overlay(Button button) => Cooldown(button).filledImage!;

    /// <summary>
    /// Asks for ActiveInHierarchy, so an overlay that is switched on under a hidden parent does not
    /// count as shown.
    /// </summary>
    private static void AssertCooling(GameHarness game, string when)
    {
        foreach (var b in game.PowerButtons())
        {
            Assert.False(b.Interactable, $"{b.Name} usable {when}");
            Assert.True(Overlay(b).Owner.ActiveInHierarchy, $"{b.Name} overlay hidden {when}");
        }
    }

    /// <summary>
    /// Asks for ActiveSelf here: the overlay itself must have been switched off, and a hidden
    /// parent is not enough to pass.
    /// </summary>
    private static void AssertUsable(GameHarness game, string when)
    {
        foreach (var b in game.PowerButtons())
        {
            Assert.True(b.Interactable, $"{b.Name} not usable {when}");
            Assert.False(Overlay(b).Owner.ActiveSelf, $"{b.Name} overlay shown {when}");
        }
    }

    /// <summary>A game on a board of nine with one tile in the bar, so every power-up can act.</summary>
    private static GameHarness StartWithOneTileTaken()
    {
        var game = Rig.Start();
        game.TapEach(game.Icons("ABCDEFGHI").Take(1));
        return game;
    }

    [Theory]
    [InlineData("UndoButton")]
    [InlineData("HintButton")]
    [InlineData("ReshapeButton")]
    public void Any_power_up_cools_all_three_buttons_down_for_five_seconds(string pressed)
    {
        using var fx = Rig.Board("#####", "####");
        using var game = StartWithOneTileTaken();
        var data = game.Data();

        game.Click(game.PowerButton(pressed));
        // Each power-up starts with ten, so 30 in all less the one just used is 29, whichever
        // button was pressed.
        Assert.Equal(29, data.UNDO + data.HINT + data.RESHAPE);

        AssertCooling(game, "at once");
        game.Advance(1);
        var fill1 = Overlay(game.HintButton()).FillAmount;
        game.Advance(1);
        var fill2 = Overlay(game.HintButton()).FillAmount;
        // The overlay drains from 1 to 0 in five seconds: 0.8 is left after one second and 0.6
        // after two, with 0.05 allowed either way for the frames the click takes.
        Assert.InRange(fill1, 0.75f, 0.85f);
        Assert.InRange(fill2, 0.55f, 0.65f);

        // A press while cooling does nothing.
        game.Click(game.ReshapeButton());
        game.Click(game.UndoButton());
        Assert.Equal(29, data.UNDO + data.HINT + data.RESHAPE);

        // The last check that must still find the buttons cooling and the first that must find
        // them usable lie 0.2 s apart, which pins the end of the cooldown to that gap.
        game.Advance(2.8);
        AssertCooling(game, "at 4.9 s");
        game.Advance(0.2);
        AssertUsable(game, "at 5.1 s");
    }

    public static TheoryData<string> Refusals => new()
    {
        "undo with nothing to undo", "hint with five in the bar", "hint with a set waiting", "undo at count 0",
        "hint at count 0", "reshape at count 0",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_press_that_takes_no_effect_starts_no_cooldown(string press)
    {
        using var fx = Rig.Board("#####", "####");
        // The end of the case name sets the stock: the "count 0" cases start with none of any
        // power-up, the others with ten of each.
        using var game = Rig.Start(counts: press.EndsWith("count 0") ? 0 : 10);
        var tiles = game.Icons("ABCDEAAGH");
        var view = game.View();
        switch (press)
        {
            case "hint with five in the bar":
                game.TapEach(tiles.Take(5));
                break;
            case "hint with a set waiting":
                // Bar B C (two tiles) and the set of A still waiting: five on the undo list.
                game.TapEach(tiles.Take(3));
                // Indexes 5 and 6 are the second and third A of ABCDEAAGH and complete the set
                // begun by the first tap. Both are pressed with only one frame after them, so the
                // set is still waiting when hint is tried.
                tiles[5].Button!.Press();
                tiles[6].Button!.Press();
                game.Frame();
                Assert.Equal(2, game.Bar().GetBarLength());
                Assert.Equal(5, game.Powers().UndoItems.Count);
                break;
            // One tile is taken so that there is something to undo, which leaves the zero count as
            // the reason for the refusal.
            case "undo at count 0":
                game.TapEach(tiles.Take(1));
                break;
        }
        // Counts and events are recorded only after the board is set up, so the taps above cannot
        // hide or fake an effect of the press.
        var counts = (game.Data().UNDO, game.Data().HINT, game.Data().RESHAPE);
        using var events = new PowerEvents();

        // Calls the view directly and not through the buttons, so the refusal has to come from
        // behind the button.
        if (press.StartsWith("undo")) view.OnUndoPower();
        else if (press.StartsWith("hint")) view.OnHintPower();
        else view.OnReshapePower();
        game.Frame();

        Assert.Equal(0, events.Total);
        Assert.Equal(counts, (game.Data().UNDO, game.Data().HINT, game.Data().RESHAPE));
        AssertUsable(game, "after the press");
    }

    /// <summary>The three presses a player may make in vain, each by mouse and by its key, and
    /// two with reduced motion, where the button flashes instead of shaking.</summary>
    public static TheoryData<string, bool, bool> Denials => new()
    {
        { "undo with nothing to undo", false, false }, { "undo with nothing to undo", true, false },
        { "a power-up while cooling down", false, false }, { "a power-up while cooling down", true, false },
        { "hint with five in the bar", false, false }, { "hint with five in the bar", true, false },
        { "undo with nothing to undo", false, true }, { "a power-up while cooling down", true, true },
    };

    /// <summary>
    /// Sets up a reason for refusal, records counts, overlay, animations, sounds and colour, makes
    /// one press and compares. The calm flag swaps the roles of the two animations: the one that
    /// fits must restart once and the other must not restart at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Denials))]
    public void A_denied_press_shakes_its_button_and_sounds_softly_and_changes_nothing(string press, bool byKey, bool calm)
    {
        using var fx = Rig.Board("#####", "####");
        using var game = Rig.Start();
        game.Runtime.ReducedMotion = calm;
        var tiles = game.Icons("ABCDEFGHI");
        Button button;
        Key key;
        switch (press)
        {
            case "undo with nothing to undo":
                (button, key) = (game.UndoButton(), Key.U);
                break;
            // Hint is used first and reshape pressed a second later, so the refused button is a
            // different one from the button that began the cooldown.
            case "a power-up while cooling down":
                game.TapEach(tiles.Take(1));
                game.Click(game.HintButton());
                game.Advance(1);
                (button, key) = (game.ReshapeButton(), Key.S);
                break;
            default:
                game.TapEach(tiles.Take(5));
                (button, key) = (game.HintButton(), Key.H);
                break;
        }
        var counts = (game.Data().UNDO, game.Data().HINT, game.Data().RESHAPE);
        var cooling = Overlay(button).Owner.ActiveSelf;
        var fill = Overlay(button).FillAmount;
        var custom = (Pavo.UI.CustomButton)button;
        var shake = calm ? custom.refusalFlash! : custom.refusal!;
        var shakes = shake.Restarts;
        var other = calm ? custom.refusal! : custom.refusalFlash!;
        var others = other.Restarts;
        var heard = game.Sounds.Count;
        var face = (Image)button.TargetGraphic!;
        var before = face.Color;
        using var events = new PowerEvents();

        if (byKey) game.Press(key);
        else game.Click(button);

        Assert.Equal((shakes + 1, others), (shake.Restarts, other.Restarts));
        Assert.Single(game.Sounds.Skip(heard), s => s.Clip == "denied");
        Assert.DoesNotContain(game.Sounds.Skip(heard), s => s.Clip == "click");
        Assert.Equal(0, events.Total);
        Assert.Equal(counts, (game.Data().UNDO, game.Data().HINT, game.Data().RESHAPE));
        // No cooldown starts, and one under way runs on, not filled again.
        Assert.Equal(cooling, Overlay(button).Owner.ActiveSelf);
        // In the cooling case the fill stands near 0.8 before the press. A restarted cooldown
        // would put it back to 1 and fail here, while normal draining only lowers it.
        Assert.True(Overlay(button).FillAmount <= fill, "the cooldown started again");
        game.Advance(0.15);
        // Shortly after the press only the flash has changed the face's colour; a shake leaves it
        // as it was. Half a second later either one must be over and the colour restored.
        Assert.Equal(calm, face.Color != before);
        game.Advance(0.5);
        Assert.False(shake.Playing, "the shake did not stop by itself");
        Assert.Equal(before, face.Color);
    }

    [Fact]
    public void The_cooldown_stands_still_while_the_game_is_paused()
    {
        using var fx = Rig.Board("#####", "####");
        using var game = StartWithOneTileTaken();
        game.Click(game.ReshapeButton());
        game.Advance(1);

        game.View().OnPause();
        // The clock does not have to stop in the same frame as the call, so some play may still
        // pass here. That is why the time played is worked out from the fill and not taken as one
        // second.
        Assert.True(game.RunUntil(() => game.Runtime.Clock.TimeScale == 0, 5));
        var fill = Overlay(game.UndoButton()).FillAmount;
        // For example, a fill of 0.78 gives (1 - 0.78) * 5 = 1.1 s played, so the wait after
        // resuming is 3.8 s and ends 0.1 s before the cooldown does.
        var played = (1 - fill) * 5; // the overlay drains in five seconds of play
        // Twice the length of a cooldown, so one that ran on during the pause would be long over.
        game.Advance(10);
        Assert.Equal(fill, Overlay(game.UndoButton()).FillAmount);
        AssertCooling(game, "while paused");

        game.Get<PauseView>().OnResumeGame();
        game.Advance(5 - played - 0.1);
        AssertCooling(game, "just before the end");
        game.Advance(0.2);
        AssertUsable(game, "after five seconds of play");
    }

    [Fact]
    public void A_second_power_event_while_cooling_leaves_the_buttons_usable_when_the_first_cooldown_ends()
    {
        using var fx = Rig.Board("#####", "####");
        using var game = StartWithOneTileTaken();
        game.Click(game.ReshapeButton());
        game.Advance(2);
        // A click would be ignored while the buttons cool, so the second event is raised through
        // the view. The first cooldown ends at 5 s, the second would end at 7 s.
        game.View().OnReshapePower();
        AssertCooling(game, "after the second event");
        Assert.True(Overlay(game.HintButton()).FillAmount > 0.99f, "the overlay did not fill again");

        game.Advance(2.9);
        AssertCooling(game, "at 4.9 s");
        game.Advance(0.2);
        AssertUsable(game, "at 5.1 s");
        // Brings the time to about 7.6 s, past the end of the second cooldown, to show that its
        // end does not disturb buttons already in use.
        game.Advance(2.5);
        AssertUsable(game, "when the second one ends too");
    }

    [Theory]
    [InlineData(60)] // hidden for a second
    [InlineData(0)]  // hidden and shown again before the next frame
    public void A_button_hidden_while_cooling_is_usable_when_shown_again(int hiddenFrames)
    {
        using var fx = Rig.Board("#####", "####");
        using var game = StartWithOneTileTaken();
        var hint = game.HintButton();
        game.Click(game.ReshapeButton());
        game.Advance(1);

        hint.Owner.SetActive(false);
        game.Frames(hiddenFrames);
        hint.Owner.SetActive(true);
        game.Frame();

        Assert.True(hint.Interactable);
        Assert.False(Overlay(hint).Owner.ActiveSelf);

        // And the next use cools it down in full again.
        game.Advance(0.5);
        game.Click(hint);
        Assert.Equal(9, game.Data().HINT);
        Assert.False(hint.Interactable);
        // A leftover of the first cooldown would free the button within 3.5 s of this click, so
        // still cooling at 4.8 s proves that the new one runs its full length.
        game.Advance(4.8);
        Assert.False(hint.Interactable, "the cooldown ended early");
        game.Advance(0.4);
        Assert.True(hint.Interactable);
    }
}
