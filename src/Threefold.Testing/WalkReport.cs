/*
 * Collects the tallies of one random walk in mutable fields and formats them as a five-line
 * summary. Nothing here updates or cross-checks the numbers, so the text shows whatever the fields
 * hold when it is asked for.
 */
namespace Threefold.Testing;

/// <summary>What one walk did and saw.</summary>
public sealed class WalkReport
{
    public int Seed;
    public int Steps;
    public long Frames;
    public double GameSeconds;
    public TimeSpan WallTime;
    /// <summary>Steps that ended with each screen (or overlay) up.</summary>
    public SortedDictionary<string, int> Screens = new(StringComparer.Ordinal);
    /// <summary>
    /// Ordinal key order makes the summary list actions in the same order whatever the culture or
    /// order of insertion.
    /// </summary>
    public SortedDictionary<string, int> Actions = new(StringComparer.Ordinal);
    public int LevelsWon, LevelsLost, Reloads, Restarts, AdvertsShown, VideosWatched;
    public int HighestUnlocked;

    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        // Game time is rounded to whole seconds, so 59.6 prints as 60, while wall time keeps one
        // decimal.
        sb.AppendLine($"seed {Seed}: {Steps} steps, {Frames} frames, {GameSeconds:0} s of game time, {WallTime.TotalSeconds:0.0} s of wall time");
        sb.AppendLine($"  levels won {LevelsWon}, lost {LevelsLost}; highest level unlocked {HighestUnlocked}");
        sb.AppendLine($"  scene reloads {Reloads}, restarts {Restarts}; adverts shown {AdvertsShown}, videos watched to the end {VideosWatched}");
        sb.AppendLine("  steps ending on each screen: " + string.Join(", ", Screens.Select(p => $"{p.Key} {p.Value}")));
        // Append, not AppendLine, leaves the text without a trailing line break.
        sb.Append("  actions: " + string.Join(", ", Actions.Select(p => $"{p.Key} {p.Value}")));
        return sb.ToString();
    }
}
