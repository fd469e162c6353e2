using Xunit.Abstractions;

namespace Threefold.Desktop.Tests;

/// <summary>
/// Every kind of shipped asset, in turn replaced by garbage, by a truncated copy and by nothing:
/// the real game still starts, draws its first screen and says in one error line which file
/// it could not use.
/// </summary>
public class DamagedAssetTests(ITestOutputHelper output)
{
    public static TheoryData<string, string, string> Cases()
    {
        (string Kind, string File)[] assets =
        [
            ("level layout", "Data/Level01/Grid0.json"),
            // Read for the level count before the game starts.
            ("last level layout", "Data/Level80/Grid0.json"),
            ("settings", "settings.json"),
            ("star table", "Data/LevelTimeData.json"),
            ("set difficulty", "Data/SetDifficulty.json"),
            ("tile picture", "Icons/Fruits/01.png"),
            ("interface picture", "Glyphs/play.png"),
            ("font", "Fonts/Game-Regular.ttf"),
            ("bold font", "Fonts/Game-Bold.ttf"),
            ("window icon", "Icon/threefold.png"),
        ];
        var data = new TheoryData<string, string, string>();
        foreach (var (kind, file) in assets)
            foreach (var damage in new[] { "garbage", "truncated", "missing" })
                data.Add(kind, file, damage);
        // Well-formed files that no level or table can be made of. The board's two last cases
        // are not wrong in any one file, so the line names the level's folder.
        foreach (var damage in new[] { "rows 10000 wide", "a cell of 7", "a cell of -1" })
            data.Add("level layout", "Data/Level01/Grid0.json", damage);
        foreach (var damage in new[] { "an empty board", "a single tile" })
            data.Add("level layout", "Data/Level01", damage);
        data.Add("star table", "Data/LevelTimeData.json", "every time zero");
        // A cut text is still text; garbage and none are not.
        data.Add("privacy text", "Privacy.txt", "garbage");
        data.Add("privacy text", "Privacy.txt", "missing");
        return data;
    }

    /// <summary>A layout of level 1's bottom layer (8 x 10) with <paramref name="cell"/> at row 4,
    /// column 3, and each row <paramref name="width"/> entries wide.</summary>
    private static string Layout(int? cell, int width = 8)
    {
        var rows = new List<string>();
        for (var r = 0; r < 10; r++)
        {
            var entries = new int[width];
            if (r == 4 && cell != null) entries[3] = cell.Value;
            rows.Add("{ \"rows\": [" + string.Join(", ", entries) + "] }");
        }
        return "{ \"grid0\": [" + string.Join(", ", rows) + "], \"col\": 8, \"row\": 10 }";
    }

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_draws_with_one_error_line_naming_the_damaged_file(string kind, string file, string damage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "threefold-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = RealGame.CopyTo(Path.Combine(dir, "game"));
            var path = Path.Combine(game, "Resources", file);
            var original = File.Exists(path) ? File.ReadAllBytes(path) : [];
            switch (damage)
            {
                case "garbage":
                    var noise = new byte[original.Length];
                    new Random(file.Length).NextBytes(noise);
                    File.WriteAllBytes(path, noise);
                    break;
                case "truncated":
                    File.WriteAllBytes(path, original.AsSpan(0, original.Length * 2 / 5).ToArray());
                    break;
                case "missing":
                    File.Delete(path);
                    break;
                case "rows 10000 wide": File.WriteAllText(path, Layout(1, 10_000)); break;
                case "a cell of 7": File.WriteAllText(path, Layout(7)); break;
                case "a cell of -1": File.WriteAllText(path, Layout(-1)); break;
                case "an empty board": File.WriteAllText(Path.Combine(path, "Grid0.json"), Layout(null)); break;
                case "a single tile": File.WriteAllText(Path.Combine(path, "Grid0.json"), Layout(1)); break;
                case "every time zero":
                    File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), "(\"star\\dTime\"): *\\d+", "$1: 0"));
                    break;
            }
            var shot = Path.Combine(dir, "shot.png");
            // The layout is first read when its level opens, so that case opens on level 1.
            string[] args = ["--prefs", Path.Combine(dir, "prefs.json"), "--seed", "1", "--screenshot", shot, "--frames", "20"];
            if (kind is "level layout" or "star table") args = [.. args, "--level", "1"];
            var (code, stdout, errors) = RealGame.Run(game, TimeSpan.FromSeconds(60), args);
            output.WriteLine($"{kind}, {damage}: exit {code}\n{string.Join("\n", errors)}\n{stdout}");

            Assert.True(code == 0, $"{kind} {damage}: the game exited with {code}: {string.Join(" | ", errors)}");
            Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 20_000, $"{kind} {damage}: no first screen was drawn");
            Assert.True(errors.Count == 1, $"{kind} {damage}: {errors.Count} error lines: {string.Join(" | ", errors)}");
            Assert.Contains(file.Replace('/', Path.DirectorySeparatorChar), errors[0]);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Without its drawing library the game cannot open a window at all: it says so in
    /// one line naming the library, not in the loader's trace.</summary>
    [WindowTheory]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void A_missing_or_damaged_drawing_library_is_one_line_naming_it(string damage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "threefold-natives-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = RealGame.CopyTo(Path.Combine(dir, "game"));
            var library = Directory.GetFiles(game, OperatingSystem.IsWindows() ? "raylib.dll" : "libraylib.*", SearchOption.AllDirectories)
                .First(f => f.Contains(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, StringComparison.Ordinal) || Path.GetDirectoryName(f) == game);
            if (damage == "missing") File.Delete(library);
            else File.WriteAllBytes(library, new byte[4096]);
            var (code, _, errors) = RealGame.Run(game, TimeSpan.FromSeconds(60), "--prefs", Path.Combine(dir, "prefs.json"), "--frames", "5");
            output.WriteLine($"{damage}: exit {code}\n{string.Join("\n", errors)}");

            Assert.Equal(1, code);
            Assert.Contains(library, Assert.Single(errors));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
