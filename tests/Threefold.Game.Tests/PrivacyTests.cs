/*
 * Checks what the privacy button in the settings does with the address set there: it hands a web
 * address to the platform's opener, or shows the statement shipped with the game. Each row sets
 * the address and whether the opener works, then compares the opened addresses, the statement
 * panel and its "could not be opened" note.
 */
namespace Threefold.Game.Tests;

public class PrivacyTests
{
    public static TheoryData<string, bool, string?, bool, bool> Addresses() => new()
    {
        // address, opener works, what the opener is handed (null: nothing), statement shown, "could not be opened" shown
        { "", true, null, true, false },
        { "https://threefold.example/privacy", true, "https://threefold.example/privacy", false, false },
        { "https://threefold.example/privacy", false, "https://threefold.example/privacy", true, true },
        { "file:///etc/passwd", true, null, true, true },
        { "javascript:alert(1)", true, null, true, true },
        { "xdg-open --help", true, null, true, true },
        { "/privacy.html", true, null, true, true },
        // What the text hides reaches the opener escaped, never raw.
        { " https://threefold.example/a b", true, "https://threefold.example/a%20b", false, false },
        { "https://threefold.example/p\n--new-window", true, "https://threefold.example/p%0A--new-window", false, false },
        { "https://threefold.example/\u202Efdp.exe", true, "https://threefold.example/%E2%80%AEfdp.exe", false, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_privacy_button_opens_web_addresses_only_and_otherwise_shows_the_shipped_statement(
        string url, bool openerWorks, string? handedOn, bool statement, bool notOpened)
    {
        using var game = GameHarness.Start();
        // With the opener failing, the address is still handed over, but the statement and the
        // note then come up as well.
        game.Platform.UrlOpenerWorks = openerWorks;
        var settings = game.Get<SettingsView>();
        settings.privacyPolicyUrl = url;
        settings.Show();
        game.Advance(0.5);

        game.Click(game.ButtonOn(settings, "PrivacyButton"));

        // A null row expects an empty list: the opener must not be called at all, not merely fail.
        Assert.Equal(handedOn != null ? [handedOn] : [], game.Platform.OpenedUrls);
        Assert.Equal(statement, settings.privacyPanel!.ActiveInHierarchy);
        Assert.Equal(notOpened, settings.privacyNotOpened!.ActiveInHierarchy);
        Assert.Empty(game.Errors);
        // The remaining steps read and close the panel, which is up only in the rows that show the
        // statement.
        if (!statement) return;
        var text = Rig.Named(settings.privacyPanel, "Statement").GetComponent<Threefold.Engine.Label>()!.Text;
        Assert.Contains("on this computer", text);
        Assert.Contains("contact no network", text);

        game.Advance(0.5);
        game.Click(game.ButtonOn(settings, "OkButton"));
        // OK closes the statement alone and leaves the player in the settings.
        Assert.False(settings.privacyPanel.ActiveSelf);
        Assert.True(settings.Owner.ActiveSelf);
    }
}
