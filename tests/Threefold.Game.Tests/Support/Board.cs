using System.Text.Json;

namespace Threefold.Game.Tests;

/// <summary>Looking at the board the way the board itself does: through the slots of its layers.</summary>
internal static class Board
{
    public static GridManager Grid(this GameHarness g) => g.Get<GridManager>();

    /// <summary>The tile lying in cell <paramref name="cell"/> of layer <paramref name="layer"/>, or null.</summary>
    public static CellItem? At(this GameHarness g, int layer, int cell) =>
        g.Grid()._GridDatas[layer].gridCells[cell].Owner.GetComponentInChildren<CellItem>(includeInactive: true);

    public static CellItem Tile(this GameHarness g, int layer, int cell) =>
        g.At(layer, cell) ?? throw new InvalidOperationException($"no tile in layer {layer} cell {cell}");

    /// <summary>Every tile found in the slots of all four layers.</summary>
    public static List<CellItem> InSlots(this GameHarness g) =>
        g.Grid()._GridDatas.SelectMany(d => d.gridCells)
            .Select(s => s.Owner.GetComponentInChildren<CellItem>(includeInactive: true))
            .OfType<CellItem>().ToList();

    /// <summary>Cell numbers of the covered tiles lying in a layer.</summary>
    public static int[] LockedIn(this GameHarness g, int layer) =>
        g.InSlots().Where(t => t.GridLevel == layer && t.IsLocked).Select(t => t.MGridCellNumber).Order().ToArray();

    public static void AssertFree(CellItem tile, string what = "")
    {
        Assert.False(tile.IsLocked, what + " is locked");
        Assert.True(tile.Button!.Interactable, what + " cannot be pressed");
        Assert.False(tile.mask!.ActiveSelf, what + " is shaded");
    }

    /// <summary>Covered and shaded; the state a tile has from the build on.</summary>
    public static void AssertCovered(CellItem tile, string what = "")
    {
        Assert.True(tile.IsLocked, what + " is not locked");
        Assert.True(tile.mask!.ActiveSelf, what + " is not shaded");
    }

    public static void AssertLocked(CellItem tile, string what = "")
    {
        Assert.True(tile.IsLocked, what + " is not locked");
        Assert.False(tile.Button!.Interactable, what + " can be pressed");
        Assert.True(tile.mask!.ActiveSelf, what + " is not shaded");
    }

    /// <summary>Taps a tile and lets it land before anything else happens.</summary>
    public static void Take(this GameHarness g, CellItem tile)
    {
        g.Tap(tile);
        g.Advance(0.2);
    }

    /// <summary>Presses the undo power as the gameplay screen does, and lets the move settle.</summary>
    public static void Undo(this GameHarness g)
    {
        var before = g.Data().UNDO;
        g.View().OnUndoPower();
        Assert.Equal(before - 1, g.Data().UNDO);
        g.Frame();
    }

    /// <summary>Tiles per layer that the shipped files of a level mark (0 for a missing layer).</summary>
    public static int[] ShippedTiles(int level) => Enumerable.Range(0, 4).Select(k =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Data", $"Level{level:00}", $"Grid{k}.json");
        if (!File.Exists(path)) return 0;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("grid0").EnumerateArray()
            .Sum(r => r.GetProperty("rows").EnumerateArray().Count(v => v.GetInt32() == 1));
    }).ToArray();
}
