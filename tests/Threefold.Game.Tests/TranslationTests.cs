using System.Text.Json;
using System.Text.RegularExpressions;

namespace Threefold.Game.Tests;

/// <summary>Every text the player can read is in the tables: each label of every screen, once
/// the screens are built and the texts set at run time have been set, is an English text of
/// the tables or one of their templates filled in.</summary>
public class TranslationTests
{
    private static readonly string Tables = Path.Combine(AppContext.BaseDirectory, "Resources", "Texts");

    [Fact]
    public void Every_text_the_player_reads_is_in_the_tables()
    {
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Tables, "en.json")))!.Keys.ToHashSet();
        var templates = english.Where(k => k.Contains("{0}")).Select(k =>
            new Regex("^" + Regex.Replace(Regex.Escape(k), @"\\\{\d\}", ".+") + "$", RegexOptions.Singleline)).ToList();
        bool Known(string text) =>
            english.Contains(text) || templates.Any(t => t.IsMatch(text))
            // Numbers, times and the languages' own names need no table.
            || !text.Any(char.IsLetter) || Texts.Languages.Any(l => l.Name == text);

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        void Collect(GameHarness game)
        {
            var labels = new List<Label>();
            foreach (var root in game.Runtime.Scene.RootObjects) root.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels)
                if (!string.IsNullOrWhiteSpace(label.Text) && !Known(label.Text)) missing.Add($"{label.Owner.Name}: \"{label.Text}\"");
        }
        // The menu, a level with its cards, the map and the result (won and lost).
        foreach (var level in new int?[] { null, 1 })
        {
            using var game = GameHarness.Start(new HarnessOptions { Level = level, Preferences = ScreenMoves.InfoSeen() });
            game.Frames(3);
            Collect(game);
            if (level == null)
            {
                game.Get<MainMenuView>().OnPlay();
                game.Get<CategorySelectionView>().OnSelectCategory(2);
                game.Advance(0.5);
                Collect(game);
                continue;
            }
            game.EndLevel(completed: false, stars: 0);
            game.Advance(1);
            Collect(game);
        }
        Assert.True(missing.Count == 0, "Not in the tables:\n" + string.Join("\n", missing));
    }
}
