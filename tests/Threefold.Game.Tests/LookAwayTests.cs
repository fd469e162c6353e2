namespace Threefold.Game.Tests;

/// <summary>The player looks away (the host reports the window's focus lost, minimised or
/// hidden): a running level pauses as the pause button pauses it; a card already up stays as it
/// is; the music fades down and back.</summary>
public class LookAwayTests
{
    public static TheoryData<string, bool> Moments => new()
    {
        // where the player is when looking away, whether the pause card comes up
        { "in play", true },
        { "a tile in flight", true },
        { "on the main menu", false },
        { "how to play is up", false },
        { "a popup is up", false },
        { "the second chance is offered", false },
        { "the result is up", false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Looking_away_pauses_a_running_level_and_leaves_every_card_as_it_is(string moment, bool pauses)
    {
        using var game = AttemptMoves.StartWithVideo();
        switch (moment)
        {
            case "a tile in flight": game.Tap(game.FreeTiles()[0]); break;
            case "on the main menu":
                game.Get<PauseView>().OnMainMenu();
                game.Frames(2);
                break;
            case "how to play is up": game.Get<InfoView>().Show(); break;
            case "a popup is up": game.Get<GeneralPopupManager>().ShowPopup(POPUP_TYPE.INFO, "T", "D"); break;
            case "the second chance is offered": game.TimeRunsOut(); break;
            case "the result is up": game.EndLevel(completed: true, 3); break;
        }
        // Cards take a moment to open (the clock runs meanwhile, as it always has).
        game.Frames(moment == "a tile in flight" ? 2 : 60);
        var music = game.Get<AudioManager>().musicSource!;
        var volume = music.Volume;
        var shownBefore = Shown(game);
        var clock = game.Find<GamePlayView>()?.levelTimer?.Seconds;

        game.Runtime.SetAway(true);
        game.Advance(8);
        Assert.Equal(pauses, game.Shown<PauseView>());
        // Nothing else came or went.
        Assert.Equal(shownBefore, Shown(game).Remove("PauseView"));
        if (clock != null) Assert.Equal(clock, game.Timer().Seconds);
        Assert.Equal(0, music.Volume);

        game.Runtime.SetAway(false);
        game.Advance(1);
        // Back: the pause card waits for the player, the music is up again.
        Assert.Equal(pauses, game.Shown<PauseView>());
        Assert.Equal(volume, music.Volume);
        if (pauses)
        {
            Assert.Equal(clock, game.Timer().Seconds);
            game.Get<PauseView>().OnResumeGame();
            Assert.True(game.ClockRuns());
        }
    }

    /// <summary>The cards that are up, by name.</summary>
    private static string Shown(GameHarness game)
    {
        var names = new List<string>();
        foreach (var view in game.FindAll<BaseView>())
            if (view.Owner.ActiveInHierarchy) names.Add(view.GetType().Name);
        foreach (var popup in game.FindAll<GeneralPopup>())
            if (popup.Owner.ActiveInHierarchy) names.Add("Popup");
        names.Sort(StringComparer.Ordinal);
        return string.Join(",", names);
    }
}

internal static class ShownText
{
    public static string Remove(this string shown, string name) =>
        string.Join(",", shown.Split(',').Where(n => n != name));
}
