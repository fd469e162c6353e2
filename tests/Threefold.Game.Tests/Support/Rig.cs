namespace Threefold.Game.Tests;

/// <summary>
/// Small boards with icons set by hand, so a test can make the exact bar it needs. Icons are
/// written as letters: 'A' is icon 1, 'B' icon 2, … up to 'I' (the animals have nine).
/// </summary>
internal static class Rig
{
    public const int Frames015 = 9;   // 0.15 s at 60 frames a second
    public const int Frames030 = 18;
    public const int Frames050 = 30;

    public static MemoryPreferences Prefs(int counts = 10) => new(new Dictionary<string, object>
    {
        [DataManager.KIsInfoApeared] = true,
        ["UndoPower"] = counts,
        ["HintPower"] = counts,
        ["ReshapePower"] = counts,
    });

    /// <summary>Level 1 as one layer drawn as text rows, with a clock long enough never to matter.</summary>
    public static LevelFixture Board(params string[] rows) => Layers(rows);

    /// <summary>Level 1 with several layers, layer 0 first.</summary>
    public static LevelFixture Layers(params string[]?[] layers) =>
        new LevelFixture().Level(1, layers).Times((1, 900, 800, 700));

    public static GameHarness Start(int seed = 7, int counts = 10)
    {
        var game = GameHarness.Start(new HarnessOptions
        {
            Seed = seed,
            Level = 1,
            Category = CATEGORY.Animals,
            Preferences = Prefs(counts),
        });
        game.Frames(2);
        return game;
    }

    public static int Id(char letter) => letter - 'A' + 1;
    public static char Letter(int id) => (char)('A' + id - 1);

    /// <summary>Gives the board tiles, in board-list order, the icons of <paramref name="letters"/>;
    /// returns the tiles in that order.</summary>
    public static List<CellItem> Icons(this GameHarness g, string letters)
    {
        var tiles = g.Hub().MCellItems.ToList();
        Assert.True(tiles.Count >= letters.Length, $"board has {tiles.Count} tiles, {letters.Length} icons given");
        for (var i = 0; i < letters.Length; i++) SetIcon(tiles[i], Id(letters[i]));
        return tiles;
    }

    public static void SetIcon(CellItem tile, int id) =>
        tile.UpdateCell(new Cell(id, tile.MGridCellNumber, tile.GridLevel, tile.MRowId, tile.MColId),
            tile.GetUpperTileIds(), tile.GetLowerTileIds());

    /// <summary>Taps the tiles one after another, each after the one before has landed (a tile in
    /// flight lies over the board and would take the next press).</summary>
    public static void TapEach(this GameHarness g, IEnumerable<CellItem> tiles)
    {
        foreach (var tile in tiles)
        {
            g.Tap(tile);
            g.Advance(0.2);
        }
    }

    public static string Text(IEnumerable<CellItem> tiles) => new(tiles.Select(t => Letter(t.CellItemId)).ToArray());
    public static string BarText(this GameHarness g) => Text(g.Bar().BarItems);

    public static GamePlayView View(this GameHarness g) => g.Get<GamePlayView>();
    public static PowerUpManager Powers(this GameHarness g) => g.Get<PowerUpManager>();
    public static DataManager Data(this GameHarness g) => g.Get<DataManager>();
    public static SceneObject Holder(this GameHarness g) => g.Hub().movingTileHolder!.Owner;

    /// <summary>The first object called <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static SceneObject Named(SceneObject root, string name)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.Name == name) return o;
            foreach (var child in o.Children) stack.Push(child);
        }
        throw new InvalidOperationException($"no {name} under {root.Name}");
    }

    /// <summary>The slot a tile belongs to on the board.</summary>
    public static SceneObject Slot(this GameHarness g, CellItem tile) =>
        g.Get<GridManager>().GetCellParent(tile.GridLevel, tile.MGridCellNumber).Owner;

    /// <summary>The tile lies in its own cell and once in the board list, and nowhere in the bar or
    /// on the undo list.</summary>
    public static void AssertOnBoard(this GameHarness g, CellItem tile)
    {
        Assert.True(tile.IsAlive, "tile destroyed");
        Assert.Same(g.Slot(tile), tile.Owner.Parent);
        Assert.Single(g.Hub().MCellItems, t => t == tile);
        Assert.DoesNotContain(tile, g.Bar().BarItems);
        Assert.DoesNotContain(tile, g.Bar().PendingItems);
        Assert.DoesNotContain(tile, g.Powers().UndoItems);
    }

    /// <summary>Makes the hint's next random pick fall on index <paramref name="index"/> of
    /// <paramref name="count"/> tiles (the hint draws one number from 0 to count − 1).</summary>
    public static void PickNext(this GameHarness g, int index, int count)
    {
        for (var seed = 0; seed < 100_000; seed++)
        {
            if (new RandomSource(seed).Range(0, count) != index) continue;
            g.Runtime.Random.Reseed(seed);
            return;
        }
        throw new InvalidOperationException("no seed found");
    }

    public static Button PowerButton(this GameHarness g, string name) => Named(g.View().Owner, name).GetComponent<Button>()!;
    public static Button UndoButton(this GameHarness g) => g.PowerButton("UndoButton");
    public static Button HintButton(this GameHarness g) => g.PowerButton("HintButton");
    public static Button ReshapeButton(this GameHarness g) => g.PowerButton("ReshapeButton");
    public static Button[] PowerButtons(this GameHarness g) => [g.UndoButton(), g.HintButton(), g.ReshapeButton()];

    /// <summary>The bar's children that are not part of a set waiting for removal, in screen order.</summary>
    public static List<CellItem> ShownBar(this GameHarness g)
    {
        var bar = g.Bar();
        return bar.Owner.Children.Select(c => c.GetComponent<CellItem>())
            .OfType<CellItem>().Where(t => !bar.PendingItems.Contains(t)).ToList();
    }

    /// <summary>On screen the bar keeps the bar list's order (tiles still in flight aside).</summary>
    public static void AssertShownInBarOrder(this GameHarness g, string context = "")
    {
        var bar = g.Bar();
        var landed = bar.BarItems.Where(t => t.Owner.Parent == bar.Owner).ToList();
        Assert.True(landed.SequenceEqual(g.ShownBar()),
            $"{context} bar list {Text(bar.BarItems)} landed {Text(landed)} shown {Text(g.ShownBar())}");
    }
}
