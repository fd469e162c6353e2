/*
 * Checks the translation tables under Resources/Texts against one another, the font files and the
 * labels of the running game. Two tests walk the tables directly: one looks up each character in
 * the fonts, the other compares keys and number places with the English table. The third runs once
 * per language code, starts the game through a harness with that language stored, and measures
 * label texts with the same text layout. The tests share only the resource folder and the table
 * reader, and each gathers or names what is wrong so that a failure points at the text.
 */
using System.Text.Json;
using Pavo.UI;
using Pavo.Views;
using Threefold.Engine;
using Threefold.Testing;

namespace Threefold.Desktop.Tests;

/// <summary>
/// Every text in every language against the font and the boxes it is shown in: each letter is
/// one the game rasterises, and laid out with the real font's glyphs by the rules the game draws
/// with, each text fits its box (one line of text its width; wrapped text its height too).
/// </summary>
public class TextFitTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Feeds the box test one language code per case, so a failure in one language does not hide
    /// the others.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var (code, _) in Texts.Languages) data.Add(code);
        return data;
    }

    /// <summary>
    /// Keys are the English texts, values the translations. A missing or malformed file throws here
    /// and fails the calling test.
    /// </summary>
    private static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Resources, "Texts", code + ".json")))!;

    [Fact]
    public void Every_text_of_every_language_uses_only_letters_the_game_draws()
    {
        // The glyphs the fonts really have (a codepoint asked for may be missing from the file),
        // and the blanks the text layout draws itself.
        var drawn = new HashSet<int>(FontSet.Codepoints);
        // Both faces are needed because a label may be bold or regular, so a glyph present in only
        // one of them counts as missing.
        var faces = new List<FontFace>();
        foreach (var file in new[] { "Game-Regular.ttf", "Game-Bold.ttf" })
            faces.Add(FontSet.MeasuringFace(File.ReadAllBytes(Path.Combine(Resources, "Fonts", file)), 64, out _)!);
        // Collected rather than asserted at once, so one run lists all the gaps.
        var missing = new List<string>();
        foreach (var (code, _) in Texts.Languages)
            foreach (var (english, text) in Table(code))
                foreach (var rune in text.EnumerateRunes())
                {
                    // Runes, not chars: a character outside the basic plane is one codepoint here
                    // instead of two surrogate halves that no font holds.
                    var cp = rune.Value;
                    if (cp == '\n' || TextDraw.IsDrawnBlank(cp)) continue;
                    if (!drawn.Contains(cp) || !faces.TrueForAll(f => f.TryGlyph(cp, out _)))
                        missing.Add($"{code} U+{cp:X4} in \"{text}\" (for \"{english}\")");
                }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_table_translates_exactly_the_English_texts()
    {
        var english = Table("en").Keys.ToHashSet();
        foreach (var (code, _) in Texts.Languages)
        {
            var table = Table(code);
            // Compared in both directions: a lacking key is an untranslated text, an extra one
            // usually a key whose English wording has changed.
            Assert.True(english.SetEquals(table.Keys), $"{code}: lacks {string.Join(" | ", english.Except(table.Keys))}; has extra {string.Join(" | ", table.Keys.Except(english))}");
            foreach (var (key, value) in table)
            {
                Assert.False(string.IsNullOrWhiteSpace(value), $"{code}: \"{key}\" is empty");
                // A text with numbers in it keeps every number's place.
                for (var i = 0; i < 4; i++)
                    Assert.True(key.Contains("{" + i + "}") == value.Contains("{" + i + "}") || (!key.Contains("{" + i + "}") && !value.Contains("{" + i + "}")), $"{code}: \"{value}\" and \"{key}\" differ in {{{i}}}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_box(string code)
    {
        var regular = FontSet.MeasuringFace(File.ReadAllBytes(Path.Combine(Resources, "Fonts", "Game-Regular.ttf")), 64, out var regularBox)!;
        var bold = FontSet.MeasuringFace(File.ReadAllBytes(Path.Combine(Resources, "Fonts", "Game-Bold.ttf")), 64, out var boldBox)!;
        // The stored choice counts from one, so the first language in the array is stored as 1.
        var index = Array.FindIndex(Texts.Languages, l => l.Code == code) + 1;
        var problems = new List<string>();
        void Check(Label label)
        {
            var text = label.Text;
            // Texts without a letter, such as "12:34", are not measured.
            if (string.IsNullOrWhiteSpace(text) || !text.Any(char.IsLetter)) return;
            var size = label.Transform.Size;
            var (widest, height, lines) = TextDraw.Extent(text, label.Bold ? bold : regular, label.Bold ? boldBox : regularBox, label.FontSize, size.X, label.Wrap);
            // Half a pixel of slack at the default window scale.
            var tooWide = widest > size.X + 1;
            // Height counts only from the second line on; a single line may be taller than its
            // box. With a box 200 wide, 201 passes and 201.5 is reported.
            var tooTall = lines > 1 && height > size.Y + 1;
            if (tooWide || tooTall)
                problems.Add($"{label.Owner.Name} \"{text}\": {widest:0} × {height:0} in {size.X:0} × {size.Y:0}");
        }
        // The game starts twice, without a level and then in level 1. The first round ends after
        // the menu's labels; the second goes on to the texts set by hand.
        foreach (var level in new int?[] { null, 1 })
        {
            using var game = GameHarness.Start(new HarnessOptions
            {
                Level = level,
                Preferences = new MemoryPreferences(new Dictionary<string, object> { [Texts.StoredKey] = index }),
            });
            game.Frames(3);
            // Without this, a language that was not taken up would let the test pass on another
            // language's texts.
            Assert.Equal(code, Texts.Code);
            // Inactive objects are included, so views that are hidden at this moment are measured
            // too.
            var labels = new List<Label>();
            foreach (var root in game.Runtime.Scene.RootObjects) root.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels) Check(label);
            if (level == null)
            {
                // A label holds one text at a time, so this alternative is put in by hand before
                // it is measured.
                var menu = game.Get<MainMenuView>();
                menu.continueText!.Text = Texts.Get("Continue the daily");
                Check(menu.continueText);
                continue;
            }
            // The texts that come and go in their labels.
            var result = game.Get<LevelCompleteView>();
            var note = result.notEnoughStar!.GetComponent<Label>()!;
            foreach (var english in new[] { LevelCompleteView.NoStarText, LevelCompleteView.BarFullText, LevelCompleteView.TimeUpText })
            {
                note.Text = Texts.Get(english);
                Check(note);
            }
            // The records' texts, at their longest.
            void Set(Label label, string text)
            {
                // Only the text changes; box, font size, weight and wrapping stay those of the
                // label in the scene.
                label.Text = text;
                Check(label);
            }
            foreach (var english in LevelCompleteView.Messages) Set(result.levelMessage!, Texts.Get(english));
            Set(result.timeCaption!, Texts.Get(LevelCompleteView.NewBestText));
            Set(game.Get<GamePlayView>().levelCaption!, Texts.Get(GamePlayView.DailyCaption));
            Set(result.bestLine!, Texts.Format("Your best: {0}", "59:59:999"));
            Set(game.Get<MainMenuView>().dailyStatus!,
                Texts.Format("Done today \u00b7 next in {0} h {1} min", 23, "59") + " \u00b7 " + Texts.Format("streak {0}", 365));
            // The same label as above with its other wording; the set's name is translated first,
            // since its length differs by language.
            Set(game.Get<MainMenuView>().dailyStatus!, Texts.Format("Today: level {0} with {1}", 80, Texts.Get("Vegetables")) + " \u00b7 " + Texts.Format("streak {0}", 365));
            var stats = game.Get<StatisticsView>();
            Set(stats.totalValues[3], StatisticsView.Duration(359_999_000));
            Set(stats.totalValues[3], StatisticsView.Duration(3_599_000));
            // The line break makes this at least two lines, so its height is checked as well as
            // its width.
            Set(stats.dailyText!, Texts.Format("Daily challenge: best streak {0} \u00b7 days played {1}", 365, 9999) + "\n" +
                Texts.Format("Today: {0} stars, best time {1}", 3, "59:59:999"));
            Set(stats.setText!, Texts.Get(StatisticsView.AllSetsText));
            var popup = game.Get<GeneralPopup>();
            foreach (var (title, text) in new[] { (GamePlayView.NoAdTitle, GamePlayView.NoAdText), ("reward", "You got 5 undo powerup"), ("reward", "You got 5 hint powerup"), ("reward", "You got 5 reshape powerup") })
            {
                // InitPopup fills the title and description, so it has to run before both are
                // measured.
                popup.InitPopup(POPUP_TYPE.INFO, title, text);
                Check(popup.tmpTitieText!);
                Check(popup.tmpDescText!);
            }
        }
        // A label found in both rounds reports the same problem twice; Distinct keeps one.
        Assert.True(problems.Count == 0, $"{code}:\n" + string.Join("\n", problems.Distinct()));
    }
}
