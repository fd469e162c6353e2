using System.Globalization;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// What the player has done, on the level map: the progress line under the title (levels
/// won and stars of all there are), the page dot of the current level in the accent colour,
/// and the summary on the map's last page. Read afresh each time the map is shown.
/// </summary>
public class MapProgress : Component
{
    public int levelCount = 80;
    public Label? levelsText;
    public Label? starsText;
    public Image[] dots = [];
    public Rgba dotColor = Rgba.White;
    public Rgba currentDotColor = Rgba.White;
    // The last page.
    public Label? wonText;
    public Label? starsWonText;
    public Label? perfectText;
    public Label? nextText;

    public int LevelsWon { get; private set; }
    public int StarsWon { get; private set; }
    public int Perfect { get; private set; }

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        var data = Manager.DataManager;
        if (data == null) return;
        var (won, stars, perfect) = data.StarTotals(levelCount);
        LevelsWon = won;
        StarsWon = stars;
        Perfect = perfect;
        var inv = CultureInfo.InvariantCulture;
        if (levelsText != null) levelsText.Text = Texts.Format("{0} of {1} levels", won, levelCount);
        if (starsText != null) starsText.Text = Texts.Format("{0} of {1} stars", stars, 3 * levelCount);
        if (wonText != null) wonText.Text = string.Format(inv, "{0} / {1}", won, levelCount);
        if (starsWonText != null) starsWonText.Text = string.Format(inv, "{0} / {1}", stars, 3 * levelCount);
        if (perfectText != null) perfectText.Text = perfect.ToString(inv);
        if (nextText != null)
        {
            var next = NextLevel(data);
            nextText.Text = next == 0
                ? Texts.Get("Every level won. Wonderful!")
                : won == 0 ? Texts.Get("Level 1 is waiting for you") : Texts.Format("Up next: level {0}", next);
        }
        var page = ScrollViewScript.PageOf(Math.Clamp(data.CurrentLevel, 1, levelCount)) - 1;
        for (var i = 0; i < dots.Length; i++) dots[i].Color = i == page ? currentDotColor : dotColor;
    }

    /// <summary>The first open level not won yet, or 0 when every level is won.</summary>
    private int NextLevel(DataManager data)
    {
        for (var level = 1; level <= levelCount; level++)
            if (!data.IsStarCollected(level, 0)) return level;
        return 0;
    }
}
