/*
 * Starts the game with a chosen system locale and stored setting, then checks which text table is
 * in use and what the main menu's play button reads. Texts.ForSystem is tested alone first; the
 * other tests run the whole start and read the result through PlayCaption or Texts.Code, after two
 * frames.
 */
namespace Threefold.Game.Tests;

/// <summary>The game's language: the system's unless the player chose one in Settings, with
/// English wherever a table is missing or lacks a text.</summary>
public class LanguageTests
{
    /// <summary>
    /// Region and encoding are ignored when the table is picked: fr_CA gives fr, and pt_PT gives
    /// pt-BR, the one Portuguese table named here.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("fr_CA", "fr")]
    [InlineData("es-MX", "es")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("ja_JP.UTF-8", "en")]
    [InlineData("en_GB", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void The_system_language_picks_its_table_and_any_other_language_is_English(string? locale, string expected) =>
        Assert.Equal(expected, Texts.ForSystem(locale));

    private static string PlayCaption(GameHarness game) =>
        game.ButtonOn(game.Get<MainMenuView>(), "PlayButton").Owner.GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// Stored 0 leaves the system's language in force; 1 is English and 3 French. An unknown number
    /// such as 99 counts as no choice, so es_ES still shows Spanish.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", 0, "SPIELEN")]
    [InlineData("de_DE.UTF-8", 1, "PLAY")]
    [InlineData("en_US", 3, "JOUER")]
    [InlineData("es_ES", 99, "JUGAR")]
    public void A_stored_choice_wins_over_the_system(string locale, int stored, string caption)
    {
        using var game = GameHarness.Start(new HarnessOptions
        {
            SystemLocale = locale,
            Preferences = ScreenMoves.InfoSeen((Texts.StoredKey, stored)),
        });
        game.Frames(2);
        Assert.Equal(caption, PlayCaption(game));
    }

    [Fact]
    public void The_language_button_moves_to_the_next_language_and_rebuilds_the_game_under_the_settings()
    {
        using var game = GameHarness.Start(new HarnessOptions { SystemLocale = "en_US", Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);
        game.Get<MainMenuView>().OnSettings();
        game.Advance(0.5);
        game.Click(game.Get<SettingsView>().languageButton!);
        game.Frames(2);
        // Nothing was stored and English was showing, so the step goes past 1, English itself, to
        // 2, German.
        Assert.Equal(2, game.Prefs.GetInt(Texts.StoredKey, 0));
        Assert.Equal("de", Texts.Code);
        Assert.True(game.Shown<SettingsView>() && game.Shown<MainMenuView>());
        Assert.Equal("SPIELEN", PlayCaption(game));
    }

    [Fact]
    public void A_missing_or_damaged_table_shows_English_with_one_error_line()
    {
        using var fx = new LevelFixture();
        Directory.CreateDirectory(Path.Combine(fx.Root, "Texts"));
        File.WriteAllText(Path.Combine(fx.Root, "Texts", "de.json"), "{ not json");
        // Only de.json is written above, so French covers the missing table and German the
        // unreadable one.
        foreach (var (locale, file) in new[] { ("fr_FR", "fr.json"), ("de_DE", "de.json") })
        {
            using var game = GameHarness.Start(new HarnessOptions { SystemLocale = locale, Preferences = ScreenMoves.InfoSeen() });
            game.Frames(2);
            Assert.Equal("en", Texts.Code);
            Assert.Equal("PLAY", PlayCaption(game));
            Assert.Single(game.Errors, e => e.Contains(file, StringComparison.Ordinal));
        }
    }
}
