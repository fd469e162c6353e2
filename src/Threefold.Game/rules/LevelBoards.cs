using System.Globalization;
using Pavo.SceneSetup;
using Pavo.Scriptables;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.Rules;

/// <summary>The shipped levels as the model reads them: layouts by resource path, the icon
/// count of each category, and a dealt board.</summary>
public static class LevelBoards
{
    public const int LevelCount = 80;

    /// <summary>The pictures in each category, by <see cref="CATEGORY"/>.</summary>
    public static IReadOnlyList<int> IconCounts { get; } = [26, 9, 9, 10, 11, 12, 9, 10, 10];

    public static int IconCount(CATEGORY category) => IconCounts[(int)category];

    /// <summary>"Data/Level05/Grid2" for level 5, layer 2.</summary>
    public static string GridPath(int level, int layer) =>
        "Data/Level" + level.ToString("00", CultureInfo.InvariantCulture) + "/Grid" + layer.ToString(CultureInfo.InvariantCulture);

    /// <summary>The four layer layouts of a level (null for a missing one).</summary>
    public static List<LevelGrid?> LoadGrids(int level)
    {
        var grids = new List<LevelGrid?>(BoardGeometry.Layers);
        for (var k = 0; k < BoardGeometry.Layers; k++) grids.Add(Assets.Load(GridPath(level, k), GameJson.Default.LevelGrid, g => g.Problem()));
        return grids;
    }
}
