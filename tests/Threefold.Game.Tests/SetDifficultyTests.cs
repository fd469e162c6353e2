/*
 * Checks the difficulty word on each category button, once with the shipped data and once with the
 * difficulty file removed, when no button may carry a word and a single error must name the file.
 */
namespace Threefold.Game.Tests;

public class SetDifficultyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_set_on_the_category_screen_says_how_hard_it_plays_when_the_report_is_there(bool shipped)
    {
        using var fx = shipped ? null : Rig.Board("###");
        // The file has to go before the game starts and looks for it. With shipped data fx is
        // null, which a using declaration accepts.
        if (fx != null) File.Delete(Path.Combine(fx.Root, "Data", "SetDifficulty.json"));
        using var game = GameHarness.Start(new HarnessOptions { Preferences = Rig.Prefs() });
        var view = game.Get<CategorySelectionView>();
        var words = Enum.GetNames<CATEGORY>().Select(n => Rig.Named(view.Owner, n + "Button").FindChild("Face")!.FindChild("Difficulty")
            ?.GetComponent<Threefold.Engine.Label>()?.Text).ToList();
        if (shipped)
        {
            Assert.All(words, w => Assert.Contains(w, new[] { "Relaxed", "Steady", "Tricky", "Expert" }));
            Assert.Equal("Expert", words[(int)CATEGORY.Alphabets]);
        }
        else
        {
            Assert.All(words, Assert.Null);
            Assert.Contains(Path.Combine("Data", "SetDifficulty.json") + " is missing", Assert.Single(game.Errors));
            return;
        }
        Assert.Empty(game.Errors);
    }
}
