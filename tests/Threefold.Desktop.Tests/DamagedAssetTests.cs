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
            ("tile picture", "Icons/Fruits/01.png"),
            ("interface picture", "Glyphs/play.png"),
            ("font", "Fonts/Game-Regular.ttf"),
            ("bold font", "Fonts/Game-Bold.ttf"),
            ("window icon", "Icon/threefold.png"),
        ];
        var data = new TheoryData<string, string, string>();
        foreach (var (kind, file) in assets)
            foreach (var damage in new[] { "garbage", "truncated", "missing" })
            {
                // Without its file the last level is simply not there: the game has one level less.
                if (kind == "last level layout" && damage == "missing") continue;
                data.Add(kind, file, damage);
            }
        return data;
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
            var original = File.ReadAllBytes(path);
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
                default:
                    File.Delete(path);
                    break;
            }
            var shot = Path.Combine(dir, "shot.png");
            // The layout is first read when its level opens, so that case opens on level 1.
            string[] args = ["--prefs", Path.Combine(dir, "prefs.json"), "--seed", "1", "--screenshot", shot, "--frames", "20"];
            if (kind == "level layout") args = [.. args, "--level", "1"];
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
}
