/*
 * Turns the drawn designs into levels and gathers the rules they break, without stopping at the
 * first. A design with a recipe has its layers rebuilt from its bottom one; each level is then
 * checked alone, and the full set is checked for its curve last.
 */
namespace Threefold.LevelGen;

public static class Generator
{
    /// <summary>Draws every level; <paramref name="problems"/> lists the rules they break, if any.</summary>
    public static List<Level> Build(out List<string> notes, out List<string> problems)
    {
        notes = [];
        problems = [];
        var levels = new List<Level>();
        var designs = Levels.All();
        if (designs.Count != LevelRules.LevelCount)
        {
            throw new InvalidOperationException($"{designs.Count} designs drawn, {LevelRules.LevelCount} needed");
        }

        for (var i = 0; i < designs.Count; i++)
        {
            var (name, layers) = designs[i];
            if (Tuning.ByLevel.TryGetValue(i + 1, out var recipe))
            {
                // When the recipe fails, the drawn layers stay and the failure goes to problems,
                // so the later checks still cover this level.
                if (Styles.Build(layers[0], recipe) is { } stacked) layers = stacked;
                else problems.Add($"level {i + 1} {name}: recipe \"{recipe}\" leaves a layer empty or cannot be trimmed to whole sets");
            }
            var partly = LevelRules.PartlyResting(layers);
            if (partly > 0)
            {
                // Only a note, because LevelRules.Problems objects only below two tiles of
                // support.
                notes.Add($"level {i + 1} {name}: {partly} tile(s) rest on fewer than four tiles");
            }

            problems.AddRange(LevelRules.Problems(i + 1, layers));
            levels.Add(new Level(name, layers));
        }

        problems.AddRange(LevelRules.CurveProblems(levels.Select(l => (IReadOnlyList<Mask>)l.Layers).ToList()));
        return levels;
    }
}
