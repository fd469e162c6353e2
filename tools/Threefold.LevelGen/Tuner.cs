using System.Globalization;
using System.Text;
using Pavo.Views;

namespace Threefold.LevelGen;

/// <summary>
/// Chooses, level by level, how the drawn design is opened up (<see cref="Thinning"/>) so that the
/// measured difficulty follows the intended curve: the share of deals the greedy player clears
/// with a nine-picture set falls gently from level 11 to about 75% at the end, with an easier
/// level every sixth, while every choice stays clearable in nearly every deal even with the
/// 26 letters. The choices are written to <c>Tuning.cs</c>; generating reads only that file.
/// </summary>
public static class Tuner
{
    public const int FirstTuned = 11;
    private static readonly int[] Keeps = [50, 65, 80];
    private static readonly int[] WiderKeeps = [30, 40, 50, 65];
    private const int Seeds = 8;
    private const int Deals = 60;
    private const long Nodes = 300_000;
    // The letters are where a deal can defeat the solver; a choice must be decided at the
    // report's budget, not just at a quick one.
    // A few letter deals in a hundred can defeat the search on some variants; enough deals to see
    // that, and a variant is dropped at its first undecided one.
    private const long LetterNodes = 1_000_000;
    private const int LetterDeals = 600;

    /// <summary>The share of nine-picture deals the greedy player should clear at a level.</summary>
    public static double Target(int level)
    {
        var target = 98 - (level - 20) * 0.4;
        if (level % 6 == 0) target += 15;
        return Math.Min(100, target);
    }

    public static int Run(string toolDir, int jobs)
    {
        var designs = Levels.All();
        var chosen = new (int Seed, int Keep)?[designs.Count];
        var lines = new string[designs.Count];
        Parallel.For(FirstTuned - 1, designs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var level = i + 1;
            var target = Target(level);
            var best = (Seed: 0, Keep: 100);
            var bestScore = double.MaxValue;
            var bestFigures = "";
            var candidates = new List<(int Seed, int Keep)> { (0, 100) };
            foreach (var keep in Keeps)
                for (var s = 1; s <= Seeds; s++) candidates.Add((level * 100 + s, keep));
            var unfairBest = true;
            // A design no variant of which plays fair gets a wider choice, opened further.
            for (var round = 0; round < 2 && unfairBest; round++)
            {
                if (round == 1)
                {
                    candidates.Clear();
                    foreach (var keep in WiderKeeps)
                        for (var s = Seeds + 1; s <= 4 * Seeds; s++) candidates.Add((level * 100 + s, keep));
                }
                foreach (var (seed, keep) in candidates)
                {
                    var layers = keep == 100 ? designs[i].Layers : Thinning.Thin(designs[i].Layers, seed, keep);
                    if (LevelRules.Problems(level, layers).Count > 0) continue;
                    if (level > LevelRules.LevelCount - 20 && (LevelRules.Total(layers) <= 100 || layers.Length != designs[i].Layers.Length)) continue;
                    var baseSeed = 7_000_000 + level * 1000;
                    var animals = Measure.Of(layers, CATEGORY.Animals, Deals, baseSeed, Nodes);
                    var letters = Measure.Of(layers, CATEGORY.Alphabets, LetterDeals, baseSeed, LetterNodes, stopWhenUndecided: true);
                    var fruits = Measure.Of(layers, CATEGORY.Fruits, Deals / 2, baseSeed, Nodes);
                    // Unfair or undecided choices only if nothing else is left, and then the fairest.
                    var unfair = letters.Solvable < 92 || letters.Undecided > 0 || fruits.Solvable < 98 || fruits.Undecided > 0;
                    var score = Math.Abs(animals.Greedy - target) + (unfair ? 1000 + (100 - letters.Solvable) * 10 : 0);
                    if (score >= bestScore) continue;
                    bestScore = score;
                    best = (seed, keep);
                    unfairBest = unfair;
                    bestFigures = string.Create(CultureInfo.InvariantCulture,
                        $"greedy {animals.Greedy:F0}% (target {target:F0}), letters solvable {letters.Solvable:F0}%, fruits {fruits.Solvable:F0}%{(unfair ? " UNFAIR" : "")}");
                }
            }
            chosen[i] = best;
            lines[i] = $"level {level}: seed {best.Seed}, keep {best.Keep}%: {bestFigures}";
            Console.Error.WriteLine(lines[i]);
        });

        var sb = new StringBuilder();
        sb.AppendLine("// Written by `dotnet run --project tools/Threefold.LevelGen -- --tune`; edit by running it again.");
        sb.AppendLine("namespace Threefold.LevelGen;");
        sb.AppendLine();
        sb.AppendLine("/// <summary>How each level's design is opened up: level to (seed, percent of upper tiles kept).</summary>");
        sb.AppendLine("public static class Tuning");
        sb.AppendLine("{");
        sb.AppendLine("    public static readonly IReadOnlyDictionary<int, (int Seed, int Keep)> ByLevel = new Dictionary<int, (int, int)>");
        sb.AppendLine("    {");
        for (var i = 0; i < chosen.Length; i++)
        {
            if (chosen[i] is not { } c || c.Keep == 100) continue;
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"        [{i + 1}] = ({c.Seed}, {c.Keep}),"));
        }
        sb.AppendLine("    };");
        sb.AppendLine("}");
        File.WriteAllText(Path.Combine(toolDir, "Tuning.cs"), sb.ToString());
        foreach (var line in lines) if (line != null) Console.WriteLine(line);
        return 0;
    }
}
