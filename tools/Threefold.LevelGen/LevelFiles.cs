/*
 * Saves the generated levels and their star times as JSON under a root folder, and loads them
 * again for checking. Write replaces the files of each level and deletes grid files that no longer
 * belong, along with any surplus level folder that is then empty. ReadLevel and ReadTimes report
 * malformed content through a problem list that the caller owns, and return what they could read.
 * Grid file names are compared with the exact form the writer uses, so Grid01.json counts as stray
 * even though its number parses.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Threefold.LevelGen;

/// <summary>Reads and writes LevelNN/GridK.json and LevelTimeData.json.</summary>
public static partial class LevelFiles
{
    public const string TimeFile = "LevelTimeData.json";

    /// <summary>
    /// Pads the number to two digits, so level 7 lives in Level07, while layer numbers in file
    /// names are not padded.
    /// </summary>
    public static string LevelDir(string root, int level) => Path.Combine(root, $"Level{level:D2}");

    public static string GridPath(string root, int level, int layer) => Path.Combine(LevelDir(root, level), $"Grid{layer}.json");

    [GeneratedRegex(@"^Grid(\d+)\.json$")]
    private static partial Regex GridName();

    [GeneratedRegex(@"^Level(\d+)$")]
    private static partial Regex LevelName();

    // Written by hand rather than serialised so each row stays on one line and the file reads like the board.
    public static string GridJson(Mask m)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"grid0\": [\n");
        for (var r = 0; r < m.Rows; r++)
        {
            sb.Append("    { \"rows\": [");
            for (var c = 0; c < m.Columns; c++)
            {
                sb.Append(c == 0 ? "" : ", ").Append(m[r, c] ? '1' : '0');
            }

            sb.Append("] }").Append(r + 1 < m.Rows ? ",\n" : "\n");
        }

        sb.Append("  ],\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"col\": {m.Columns},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"row\": {m.Rows}\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Keys count from 1 while the list counts from 0: times[0] is written under "1". ReadTimes
    /// expects this same nesting, with star3Time as the name of both the outer object and one inner
    /// value.
    /// </summary>
    public static string TimeJson(IReadOnlyList<StarTimes> times)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"star3Time\": {\n");
        for (var i = 0; i < times.Count; i++)
        {
            var t = times[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"    \"{i + 1}\": {{ \"star3Time\": {t.Star3}, \"star2Time\": {t.Star2}, \"star1Time\": {t.Star1} }}");
            sb.Append(i + 1 < times.Count ? ",\n" : "\n");
        }

        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Level numbers come from list positions, levels[0] going to Level01, while each file name
    /// comes from the mask's own Layer. The masks of a level must therefore carry different layers,
    /// counted from 0, or two would land in the same file.
    /// </summary>
    public static void Write(string root, IReadOnlyList<Mask[]> levels, IReadOnlyList<StarTimes> times)
    {
        Directory.CreateDirectory(root);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = i + 1;
            var dir = LevelDir(root, level);
            Directory.CreateDirectory(dir);
            // A level that shrank from four layers to three would otherwise keep its old
            // Grid3.json, and ReadLevel would load it as a real layer.
            foreach (var stale in StrayGrids(dir, levels[i].Length))
            {
                File.Delete(stale);
            }

            foreach (var m in levels[i])
            {
                File.WriteAllText(GridPath(root, level, m.Layer), GridJson(m));
            }
        }

        foreach (var (number, dir) in LevelDirs(root).Where(d => d.Number < 1 || d.Number > levels.Count))
        {
            // With a layer count of 0 no grid number is in range, so each Grid file in the folder
            // is returned.
            foreach (var stale in StrayGrids(dir, 0))
            {
                File.Delete(stale);
            }

            // Files with other names are left alone, and Directory.Delete without the recursive
            // flag throws on a folder that isn't empty.
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
            {
                Directory.Delete(dir);
            }
        }

        File.WriteAllText(Path.Combine(root, TimeFile), TimeJson(times));
    }

    /// <summary>
    /// Picks files named Grid plus digits that aren't one of the wanted layers in exact form. With
    /// two layers, Grid1.json stays while Grid2.json and Grid01.json are returned, and so is a
    /// number too large for an int. ToList finishes the listing before the caller starts deleting.
    /// </summary>
    private static IEnumerable<string> StrayGrids(string dir, int layers) =>
        Directory.EnumerateFiles(dir)
            .Where(f => GridName().Match(Path.GetFileName(f)) is { Success: true } m &&
                        !(int.TryParse(m.Groups[1].Value, out var k) && k < layers && Path.GetFileName(f) == $"Grid{k}.json"))
            .ToList();

    /// <summary>
    /// Folders are matched by number alone, so Level1 and Level01 both come back as 1;
    /// StrayLevelDirs then checks the exact spelling.
    /// </summary>
    private static IEnumerable<(int Number, string Dir)> LevelDirs(string root) =>
        Directory.EnumerateDirectories(root)
            .Select(d => (Match: LevelName().Match(Path.GetFileName(d)), Dir: d))
            .Where(x => x.Match.Success)
            .Select(x => (int.Parse(x.Match.Groups[1].Value, CultureInfo.InvariantCulture), x.Dir))
            .ToList();

    /// <summary>Loads the level's layers; a layer that cannot be read ends the list and adds a problem.</summary>
    public static List<Mask> ReadLevel(string root, int level, List<string> problems)
    {
        var layers = new List<Mask>();
        var dir = LevelDir(root, level);
        if (!Directory.Exists(dir))
        {
            problems.Add($"level {level}: folder {Path.GetFileName(dir)} is missing");
            return layers;
        }

        var present = new SortedSet<int>();
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var m = GridName().Match(Path.GetFileName(file));
            if (!m.Success || !int.TryParse(m.Groups[1].Value, out var k) || Path.GetFileName(file) != $"Grid{k}.json")
            {
                problems.Add($"level {level}: unexpected file {Path.GetFileName(file)}");
                continue;
            }

            present.Add(k);
        }

        // Counts the unbroken run of layers from Grid0 upward. Files 0, 1 and 3 give a count of 2,
        // so layers 0 and 1 go on to be read and Grid3 is reported as having a gap below it.
        var count = 0;
        while (present.Contains(count))
        {
            count++;
        }

        if (count == 0)
        {
            problems.Add($"level {level}: Grid0.json is missing");
        }

        foreach (var k in present.Where(k => k >= count))
        {
            problems.Add(k >= Mask.MaxLayers
                ? $"level {level}: Grid{k}.json is above the top layer {Mask.MaxLayers - 1}"
                : $"level {level}: Grid{k}.json has a gap below it (Grid{count}.json is missing)");
        }

        // The cap keeps the layer number inside what the Mask constructor accepts; it throws for
        // MaxLayers and above.
        for (var k = 0; k < Math.Min(count, Mask.MaxLayers); k++)
        {
            var mask = ReadGrid(GridPath(root, level, k), k, $"level {level} Grid{k}.json", problems);
            if (mask is null)
            {
                // ReadGrid has already added the reason when it returns null. Stopping here keeps
                // list positions equal to layer numbers.
                break;
            }

            layers.Add(mask);
        }

        return layers;
    }

    public static List<string> StrayLevelDirs(string root, int levelCount) =>
        LevelDirs(root).Where(d => d.Number < 1 || d.Number > levelCount || Path.GetFileName(d.Dir) != $"Level{d.Number:D2}")
            .Select(d => $"unexpected folder {Path.GetFileName(d.Dir)}")
            .ToList();

    private static Mask? ReadGrid(string path, int layer, string label, List<string> problems)
    {
        // The list may already hold problems from other files, so success is judged by whether
        // this call added any.
        var start = problems.Count;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{label}: top level is not an object");
                return null;
            }

            var mask = new Mask(layer);
            foreach (var p in root.EnumerateObject().Where(p => p.Name is not ("grid0" or "col" or "row")))
            {
                problems.Add($"{label}: unexpected property \"{p.Name}\"");
            }

            if (!root.TryGetProperty("col", out var col) || !col.TryGetInt32(out var cols) || cols != mask.Columns)
            {
                problems.Add($"{label}: \"col\" must be {mask.Columns}");
            }

            if (!root.TryGetProperty("row", out var row) || !row.TryGetInt32(out var rows) || rows != mask.Rows)
            {
                problems.Add($"{label}: \"row\" must be {mask.Rows}");
            }

            // The row count is settled before the loop, because the mask's setter throws on a row
            // or column outside the layer.
            if (!root.TryGetProperty("grid0", out var grid) || grid.ValueKind != JsonValueKind.Array || grid.GetArrayLength() != mask.Rows)
            {
                problems.Add($"{label}: \"grid0\" must be an array of {mask.Rows} rows");
                return null;
            }

            var r = 0;
            foreach (var entry in grid.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("rows", out var cells) ||
                    cells.ValueKind != JsonValueKind.Array || cells.GetArrayLength() != mask.Columns)
                {
                    problems.Add($"{label}: row {r} must be {{ \"rows\": [...] }} with {mask.Columns} values");
                    // A bad row still takes up its number, so later messages name the right row
                    // and later cells land in the right place.
                    r++;
                    continue;
                }

                var c = 0;
                foreach (var cell in cells.EnumerateArray())
                {
                    // TryGetInt32 throws on a value that isn't a number, so the kind is tested
                    // first. A value such as 1.5 makes it return false and is reported just as a 2
                    // is.
                    if (cell.ValueKind != JsonValueKind.Number || !cell.TryGetInt32(out var v) || v is not (0 or 1))
                    {
                        problems.Add($"{label}: row {r}, col {c} must be 0 or 1");
                    }
                    else
                    {
                        mask[r, c] = v == 1;
                    }

                    c++;
                }

                r++;
            }

            return problems.Count == start ? mask : null;
        }
        catch (JsonException e)
        {
            problems.Add($"{label}: not valid JSON ({e.Message})");
            return null;
        }
    }

    public static Dictionary<int, StarTimes> ReadTimes(string root, List<string> problems)
    {
        var table = new Dictionary<int, StarTimes>();
        var path = Path.Combine(root, TimeFile);
        if (!File.Exists(path))
        {
            problems.Add($"{TimeFile} is missing");
            return table;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("star3Time", out var levels) || levels.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{TimeFile}: expected {{ \"star3Time\": {{ ... }} }}");
                return table;
            }

            foreach (var entry in levels.EnumerateObject())
            {
                // The round trip through int accepts only the plain form: "7" passes, "07" parses
                // as 7 but doesn't match its own text, and "+7" fails to parse.
                if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ||
                    entry.Name != level.ToString(CultureInfo.InvariantCulture))
                {
                    problems.Add($"{TimeFile}: key \"{entry.Name}\" is not a level number");
                    continue;
                }

                // Gives null for a missing property, a non-number, or a number that doesn't fit an
                // int, so one test below covers all these cases.
                int? Get(string name) =>
                    entry.Value.ValueKind == JsonValueKind.Object && entry.Value.TryGetProperty(name, out var v) &&
                    v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var s) ? s : null;

                var (s3, s2, s1) = (Get("star3Time"), Get("star2Time"), Get("star1Time"));
                if (s3 is null || s2 is null || s1 is null)
                {
                    problems.Add($"{TimeFile}: level {level} needs integer star3Time, star2Time and star1Time");
                    continue;
                }

                table[level] = new StarTimes(s3.Value, s2.Value, s1.Value);
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{TimeFile}: not valid JSON ({e.Message})");
        }

        return table;
    }
}
