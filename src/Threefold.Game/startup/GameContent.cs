using System.Globalization;
using Pavo.Rules;
using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>
/// What the scene is built from besides code, read once per game from one resource folder: the
/// settings, the star-time table and the number of levels. Every scene load of the game uses the
/// same, so a bad value is reported once and not at every load.
/// </summary>
public sealed class GameContent
{
    private GameContent(AssetStore assets, GameSettings settings, LevelTimeData? starTimes, int levelCount, SetDifficulty? difficulty)
    {
        Assets = assets;
        Settings = settings;
        StarTimes = starTimes;
        LevelCount = levelCount;
        Difficulty = difficulty;
    }

    public AssetStore Assets { get; }
    public GameSettings Settings { get; }
    public LevelTimeData? StarTimes { get; }
    /// <summary>The word for each picture set from the level report; null (said once) when its file is missing or damaged.</summary>
    public SetDifficulty? Difficulty { get; }

    /// <summary>The highest level whose bottom layer can be read. A gap below it (a missing or
    /// damaged level) is that level's own problem, shown when it is played.</summary>
    public int LevelCount { get; }

    /// <summary>Reads the content of <paramref name="assets"/>; what is damaged is reported to
    /// <paramref name="log"/> and replaced by the shipped defaults.</summary>
    public static GameContent Load(AssetStore assets, Logger log) =>
        new(assets, GameSettings.Read(assets, log), LoadStarTimes(assets, log), FindLastLevel(assets),
            assets.Load("Data/SetDifficulty", GameJson.Default.SetDifficulty, required: true));

    /// <summary>An entry whose times are not all above zero would start a clock at 00:00: it is
    /// dropped with one error line, and the level plays with times from its size like a level
    /// without an entry.</summary>
    private static LevelTimeData? LoadStarTimes(AssetStore assets, Logger log)
    {
        var table = assets.Load("Data/LevelTimeData", GameJson.Default.LevelTimeData, required: true);
        if (table == null) return null;
        table.star3Time ??= new Dictionary<int, LevelDataConfig>();
        foreach (var (level, t) in table.star3Time.ToList())
        {
            if (t != null && t.star1Time > 0 && t.star2Time > 0 && t.star3Time > 0) continue;
            table.star3Time.Remove(level);
            table.dropped.Add(level);
        }
        // One line for the whole table, however many of its entries are bad.
        if (table.dropped.Count > 0)
        {
            var levels = new List<int>(table.dropped);
            levels.Sort();
            var one = levels.Count == 1;
            var shown = levels.Count <= 5 ? string.Join(", ", levels) : string.Join(", ", levels.GetRange(0, 5)) + $" and {levels.Count - 5} more";
            log.Write(LogLevel.Error, $"Star table {assets.FullPath("Data/LevelTimeData", ".json")}: {(one ? "level" : "levels")} {shown} " +
                $"{(one ? "has" : "have")} no times or times that are not all above zero; {(one ? "it uses times from its" : "they use times from their")} tile count.");
        }
        return table;
    }

    private static int FindLastLevel(AssetStore assets)
    {
        var data = Path.Combine(assets.Root, "Data");
        var numbers = new List<int>();
        if (Directory.Exists(data))
            foreach (var dir in Directory.EnumerateDirectories(data, "Level*"))
                if (int.TryParse(Path.GetFileName(dir).AsSpan("Level".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                    numbers.Add(n);
        numbers.Sort();
        // The highest level folder without its bottom layer is a file gone, said once; below it,
        // a level's own problem is shown when it is played.
        for (var i = numbers.Count - 1; i >= 0; i--)
            if (assets.Load(LevelBoards.GridPath(numbers[i], 0), GameJson.Default.LevelGrid, g => g.Problem(), required: i == numbers.Count - 1) != null)
                return numbers[i];
        return 0;
    }
}
