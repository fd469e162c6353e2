/*
 * Clicks the privacy button with various addresses and checks which reach the platform's opener
 * and what the player sees instead. Only a web address is handed on; an empty one, any other
 * scheme or a failed opener leads to the built-in statement.
 */
namespace Threefold.Game.Tests;

public class PrivacyTests
{
    public static TheoryData<string, bool, bool, bool, bool> Addresses() => new()
    {
        // address, opener works, handed to the opener, statement shown, "could not be opened" shown
        { "", true, false, true, false },
        { "https://threefold.example/privacy", true, true, false, false },
        { "https://threefold.example/privacy", false, true, true, true },
        { "file:///etc/passwd", true, false, true, true },
        { "javascript:alert(1)", true, false, true, true },
        { "xdg-open --help", true, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_privacy_button_opens_web_addresses_only_and_otherwise_shows_the_shipped_statement(
        string url, bool openerWorks, bool handedOn, bool statement, bool notOpened)
    {
        using var game = GameHarness.Start();
        game.Platform.UrlOpenerWorks = openerWorks;
        var settings = game.Get<SettingsView>();
        settings.privacyPolicyUrl = url;
        settings.Show();
        game.Advance(0.5);

        game.Click(game.ButtonOn(settings, "PrivacyButton"));

        // The address counts as handed on even when the opener then fails, which is why that row
        // expects both the address and the statement.
        Assert.Equal(handedOn ? [url] : [], game.Platform.OpenedUrls);
        Assert.Equal(statement, settings.privacyPanel!.ActiveInHierarchy);
        // An empty address shows the statement without this notice, as there was nothing to open.
        Assert.Equal(notOpened, settings.privacyNotOpened!.ActiveInHierarchy);
        Assert.Empty(game.Errors);
        if (!statement) return;
        var text = Rig.Named(settings.privacyPanel, "Statement").GetComponent<Threefold.Engine.Label>()!.Text;
        Assert.Contains("on this computer", text);
        Assert.Contains("contact no network", text);

        game.Advance(0.5);
        game.Click(game.ButtonOn(settings, "OkButton"));
        // OK closes the statement alone and returns the player to the settings.
        Assert.False(settings.privacyPanel.ActiveSelf);
        Assert.True(settings.Owner.ActiveSelf);
    }
}
