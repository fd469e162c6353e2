using System.Globalization;
using System.Text;
using Pavo.Views;

namespace Threefold.LevelReport;

/// <summary>
/// How hard each picture set plays, in one word for the category screen: from the share of deals
/// the greedy player clears over levels 41 to 80, where the sets part ways. Written to
/// Data/SetDifficulty.json beside the levels.
/// </summary>
public static class Ratings
{
    public const string File = "SetDifficulty.json";

    public static readonly (double AtLeast, string Word)[] Words =
    [
        (69, "Relaxed"),
        (67.5, "Steady"),
        (50, "Tricky"),
        (0, "Expert"),
    ];

    public static string WordFor(double lateGreedyShare)
    {
        foreach (var (atLeast, word) in Words) if (lateGreedyShare >= atLeast) return word;
        return Words[^1].Word;
    }

    public static void Write(string dataDir, List<SetStats> stats)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"sets\": {\n");
        var sets = Enum.GetValues<CATEGORY>();
        for (var i = 0; i < sets.Length; i++)
        {
            var mine = stats.Where(s => s.Set == sets[i]).ToList();
            var late = mine.Where(s => s.Level > 40).Average(s => s.GreedyShare);
            var solvable = mine.Average(s => s.SolvedShare);
            sb.Append(CultureInfo.InvariantCulture,
                $"    \"{sets[i]}\": {{ \"word\": \"{WordFor(late)}\", \"lateGreedyShare\": {late:F1}, \"solvableShare\": {solvable:F1} }}");
            sb.Append(i + 1 < sets.Length ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        System.IO.File.WriteAllText(Path.Combine(dataDir, File), sb.ToString());
    }
}
