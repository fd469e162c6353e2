namespace Pavo.Scriptables;

/// <summary>How hard each picture set plays, as the level report measured it
/// (Data/SetDifficulty.json, keyed by the set's name).</summary>
public sealed class SetDifficulty
{
    public Dictionary<string, SetDifficultyEntry> sets = new();

    /// <summary>The set's word ("Relaxed" to "Expert"), or null when the report has none.</summary>
    public string? WordFor(string set) =>
        sets.TryGetValue(set, out var entry) && !string.IsNullOrWhiteSpace(entry.word) ? entry.word : null;
}
