/*
 * Opens the how-to-play viewer from a card that is already up, closes it again, and checks that
 * the card beneath and the game's clock come through unchanged. The one theory runs for both cards
 * and both ways of closing, each time in a new game. Scale and seconds are read before the viewer
 * opens and compared afterwards, so the order of the steps matters.
 */
namespace Threefold.Game.Tests;

/// <summary>How to play read again: from the pause card in a level and from the settings on
/// the main menu, closed by "Got it!" or by Escape.</summary>
public class HowToPlayTests
{
    public static TheoryData<string, bool> Openings => new()
    {
        { "pause", false }, { "pause", true }, { "settings", false }, { "settings", true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_viewer_leaves_clock_time_scale_and_seen_flag_alone_and_returns_to_its_card(string from, bool byEscape)
    {
        using var fx = ScreenMoves.Levels(1, (60, 50, 40));
        using var game = GameHarness.Start(new HarnessOptions
        {
            // On the menu, a player who never saw the card: the viewer must not mark it seen.
            Level = from == "pause" ? 1 : null,
            Preferences = from == "pause" ? ScreenMoves.InfoSeen() : new MemoryPreferences(new Dictionary<string, object>()),
        });
        game.Frames(2);
        BaseView card;
        if (from == "pause")
        {
            game.Click(game.ButtonOn(game.View(), "PauseButton"));
            game.Advance(0.5);
            card = game.Get<PauseView>();
        }
        else
        {
            game.Click(game.ButtonOn(game.Get<MainMenuView>(), "SettingsButton"));
            game.Advance(0.5);
            card = game.Get<SettingsView>();
        }
        // Read with the card already up, so the comparison is with the card's own time scale, not
        // that of running play.
        var scale = game.Runtime.Clock.TimeScale;
        // From the settings the 0 is only a filler: seconds are compared in the pause case alone.
        var seconds = from == "pause" ? game.Timer().Seconds : 0;
        var info = game.Get<InfoView>();

        game.Click(game.ButtonOn(card, "HowToPlayButton"));
        game.Advance(1);

        Assert.True(game.Shown<InfoView>());
        Assert.True(card.Owner.ActiveInHierarchy, "the card under the viewer went away");
        Assert.Equal(from == "pause", info.levelKeys!.ActiveSelf);
        Assert.Equal(from != "pause", info.mapKeys!.ActiveSelf);
        Assert.Equal(scale, game.Runtime.Clock.TimeScale);

        if (byEscape) game.Press(Key.Escape);
        else game.Click(game.ButtonOn(info, "ResumeButton"));
        game.Advance(0.5);

        Assert.False(game.Shown<InfoView>());
        Assert.True(card.Owner.ActiveInHierarchy, "closing the viewer closed its card too");
        Assert.Equal(scale, game.Runtime.Clock.TimeScale);
        // Preferences began empty in this case, so a key found here was written during the run.
        if (from == "settings") Assert.False(game.Prefs.HasKey(DataManager.KIsInfoApeared), "the viewer marked the card seen");
        if (from == "pause") Assert.Equal(seconds, game.Timer().Seconds);
    }
}
