using System.Text;
using Pavo.Rules;

namespace Threefold.Game.Tests;

/// <summary>
/// A resource folder of the test's own: the shipped settings and texts plus level layouts drawn as text,
/// so a test can build exactly the board it needs. Layers are given as rows of '#' (a tile) and
/// '.' (empty); a layer given as null is left out. The games started while it lives read it.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
    private readonly IDisposable _inUse;

    public string Root { get; }

    public LevelFixture()
    {
        Root = Directory.CreateTempSubdirectory("threefold-res").FullName;
        File.Copy(Path.Combine(Shipped, "settings.json"), Path.Combine(Root, "settings.json"));
        File.Copy(Path.Combine(Shipped, "Privacy.txt"), Path.Combine(Root, "Privacy.txt"));
        Directory.CreateDirectory(Path.Combine(Root, "Data"));
        File.Copy(Path.Combine(Shipped, "Data", "SetDifficulty.json"), Path.Combine(Root, "Data", "SetDifficulty.json"));
        _inUse = GameHarness.UseResources(Root);
    }

    /// <summary>Writes level <paramref name="level"/>; each layer is as many rows of as many
    /// characters as the shipped board's layer has, or fewer rows, which are padded with empty
    /// rows at the bottom.</summary>
    public LevelFixture Level(int level, params string[]?[] layers)
    {
        var dir = Path.Combine(Root, "Data", "Level" + level.ToString("00"));
        Directory.CreateDirectory(dir);
        for (var k = 0; k < layers.Length; k++)
        {
            if (layers[k] is not { } rows) continue;
            File.WriteAllText(Path.Combine(dir, $"Grid{k}.json"), LayoutJson(rows, BoardGeometry.Shipped.ColumnsOf(k), BoardGeometry.Shipped.RowsOf(k)));
        }
        return this;
    }

    /// <summary>Writes a raw file under Data/ (for damaged layouts).</summary>
    public LevelFixture Raw(string relativePath, string content)
    {
        var path = Path.Combine(Root, "Data", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return this;
    }

    /// <summary>Writes the star-time table: (level, star1, star2, star3) entries.</summary>
    public LevelFixture Times(params (int Level, int Star1, int Star2, int Star3)[] entries)
    {
        var sb = new StringBuilder("{ \"star3Time\": {");
        sb.Append(string.Join(",", entries.Select(e =>
            $"\"{e.Level}\": {{ \"star3Time\": {e.Star3}, \"star2Time\": {e.Star2}, \"star1Time\": {e.Star1} }}")));
        sb.Append("} }");
        File.WriteAllText(Path.Combine(Root, "Data", "LevelTimeData.json"), sb.ToString());
        return this;
    }

    public static string LayoutJson(string[] rows, int cols, int rowCount)
    {
        var sb = new StringBuilder("{ \"grid0\": [");
        for (var r = 0; r < rowCount; r++)
        {
            var text = r < rows.Length ? rows[r] : "";
            var cells = Enumerable.Range(0, cols).Select(c => c < text.Length && text[c] == '#' ? "1" : "0");
            sb.Append(r == 0 ? "" : ",").Append("{ \"rows\": [").Append(string.Join(",", cells)).Append("] }");
        }
        sb.Append($"], \"col\": {cols}, \"row\": {rowCount} }}");
        return sb.ToString();
    }

    public void Dispose()
    {
        _inUse.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
