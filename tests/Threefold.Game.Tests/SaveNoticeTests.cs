namespace Threefold.Game.Tests;

/// <summary>A game that saves nothing says so where the player looks: a card at the start when
/// another copy owns the save, and the main menu and its quit card for as long as it lasts.</summary>
public class SaveNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_copy_says_in_a_card_and_on_the_menu_that_it_saves_nothing(bool owner)
    {
        var dir = Directory.CreateTempSubdirectory("threefold-notice").FullName;
        var lines = new List<string>();
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            using var first = owner ? null : new FilePreferences(path, lines.Add);
            using var prefs = new FilePreferences(path, lines.Add);
            using var game = GameHarness.Start(new HarnessOptions { Preferences = prefs });
            game.Frames(2);
            var menu = game.Get<MainMenuView>();
            var popup = game.Get<GeneralPopup>();

            Assert.Equal(!owner, popup.Owner.ActiveSelf);
            Assert.Equal(!owner, menu.saveNotice!.Owner.ActiveSelf);
            Assert.Equal(owner ? MainMenuView.SavedText : MainMenuView.NotSavedText, menu.quitText!.Text);
            if (owner)
            {
                Assert.Empty(lines);
                return;
            }
            Assert.Equal(MainMenuView.InUseTitle, popup.tmpTitieText!.Text);
            Assert.Equal(prefs.NotSaving, menu.saveNotice.Text);
            Assert.Contains("in use by another copy", Assert.Single(lines));

            // Shown once: back on the menu later, the card stays closed and the notice stays.
            popup.Close();
            menu.OnPlay();
            game.Advance(0.5);
            game.Get<CategorySelectionView>().Hide();
            menu.Show();
            game.Advance(0.5);
            Assert.False(popup.Owner.ActiveSelf);
            Assert.True(menu.saveNotice.Owner.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
