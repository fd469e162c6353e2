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
    private GameContent(AssetStore assets, GameSettings settings, LevelTimeData? starTimes, int levelCount)
    {
        Assets = assets;
        Settings = settings;
        StarTimes = starTimes;
        LevelCount = levelCount;
    }

    public AssetStore Assets { get; }
    public GameSettings Settings { get; }
    public LevelTimeData? StarTimes { get; }

    /// <summary>The highest level whose bottom layer can be read. A gap below it (a missing or
    /// damaged level) is that level's own problem, shown when it is played.</summary>
    public int LevelCount { get; }

    /// <summary>Reads the content of <paramref name="assets"/>; what is damaged is reported to
    /// <paramref name="log"/> and replaced by the shipped defaults.</summary>
    public static GameContent Load(AssetStore assets, Logger log) =>
        new(assets, GameSettings.Read(assets, log), LoadStarTimes(assets, log), FindLastLevel(assets));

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
            log.Write(LogLevel.Error, t == null
                ? $"Data/LevelTimeData.json: level {level} has no times; using times from its tile count."
                : $"Data/LevelTimeData.json: level {level} has times {t.star1Time}/{t.star2Time}/{t.star3Time}, which must all be above zero; using times from its tile count.");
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
        for (var i = numbers.Count - 1; i >= 0; i--)
            if (assets.Load(LevelBoards.GridPath(numbers[i], 0), GameJson.Default.LevelGrid, g => g.Problem()) != null) return numbers[i];
        return 0;
    }
}
