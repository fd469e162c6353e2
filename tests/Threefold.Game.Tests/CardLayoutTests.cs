/*
 * Measures the tallest uncovered band on the result card and on the privacy card, and fails when
 * it is above a fixed limit. Each test first brings the game to a state that shows the card, lets
 * time pass so that it is up, then passes the object named "Card" to LargestEmptyBand. That method
 * turns graphics into spans of canvas height and sweeps them from bottom to top. Only height
 * counts, so a narrow part closes the whole band it stands in.
 */
using System.Numerics;

namespace Threefold.Game.Tests;

/// <summary>Cards close up around what they show: no band across a card is left empty, whichever
/// of its parts a case leaves out.</summary>
public class CardLayoutTests
{
    // A little more than the widest gap the cards are drawn with between two parts.
    private const float MostEmpty = 80;

    /// <summary>The tallest band across the card, in canvas units, that nothing drawn on it covers.</summary>
    private static float LargestEmptyBand(SceneObject card)
    {
        static float CanvasY(float worldY) => Camera.WorldToCanvas(new Vector2(0, worldY)).Y;
        var (min, size) = card.Transform.WorldRect;
        float bottom = CanvasY(min.Y), top = CanvasY(min.Y + size.Y);
        var spans = new List<(float Lo, float Hi)>();
        var graphics = new List<Graphic>();
        card.GetComponentsInChildren(graphics, includeInactive: false);
        foreach (var g in graphics)
        {
            // A graphic on the card object itself is skipped, because one that fills the card's
            // rectangle would cover every gap.
            if (g.Owner == card || !g.IsActiveAndEnabled) continue;
            var (gMin, gSize) = g.Transform.WorldRect;
            // Spans are cut to the card's own edges. A graphic wholly outside the card, or one
            // without height, ends with hi not above lo and is dropped.
            float lo = Math.Max(bottom, CanvasY(gMin.Y)), hi = Math.Min(top, CanvasY(gMin.Y + gSize.Y));
            if (hi > lo) spans.Add((lo, hi));
        }
        spans.Sort((a, b) => a.Lo.CompareTo(b.Lo));
        var largest = 0f;
        var reached = bottom;
        foreach (var (lo, hi) in spans)
        {
            // Sorting by lower edge makes one pass enough. On a card from 0 to 230 with spans
            // 0-100, 20-60 and 150-200, the nested second span leaves reached at 100, the third
            // gives a gap of 50, and the 30 left at the top does not beat it.
            largest = Math.Max(largest, lo - reached);
            reached = Math.Max(reached, hi);
        }
        // The band above the highest part is counted here. With no spans at all this is the full
        // height of the card.
        return Math.Max(largest, top - reached);
    }

    private static SceneObject CardOf(SceneObject view) => Rig.Named(view, "Card");

    public static TheoryData<string> Results => new() { "won", "time up", "bar full", "last level won" };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_result_card_has_no_empty_band(string result)
    {
        using var fx = ScreenMoves.Levels(3, (120, 90, 60), tiles: 3);
        // The fixture has three levels, so a win on level 3 is the one that must show
        // allLevelsDone; each other case plays level 1.
        using var game = GameHarness.Start(new HarnessOptions { Level = result == "last level won" ? 3 : 1, Preferences = ScreenMoves.InfoSeen() });
        game.Frames(2);
        if (result == "bar full") game.Hub().EndAttempt(AttemptEnd.BarFull);
        else if (result == "time up") game.Hub().LevelFailedByTime();
        else
        {
            game.Hub().Stars = 2;
            game.Hub().EndAttempt(AttemptEnd.Won);
        }
        game.Advance(2);
        var view = game.Result();
        Assert.True(view.CardShown);
        Assert.Equal(result == "last level won", view.allLevelsDone!.ActiveSelf);

        var band = LargestEmptyBand(CardOf(view.Owner));
        Assert.True(band <= MostEmpty, $"{result}: an empty band of {band:0} units");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_privacy_card_has_no_empty_band(bool couldNotOpen)
    {
        using var game = GameHarness.Start();
        var settings = game.Get<SettingsView>();
        settings.Show();
        settings.ShowPrivacyStatement(couldNotOpen);
        game.Advance(1);

        var band = LargestEmptyBand(CardOf(Rig.Named(settings.Owner, "PrivacyPanel")));
        Assert.True(band <= MostEmpty, $"an empty band of {band:0} units");
    }
}
