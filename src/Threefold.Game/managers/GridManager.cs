using System.Globalization;
using Pavo.Rules;
using Pavo.SceneSetup;
using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// Knows the shape of the board: loads the layer layouts of the stored level, deals the
/// icon ids in sets of three, and maps an icon id to its picture in the chosen category.
/// </summary>
public class GridManager : Manager
{
    public GridData? gridData0;
    public GridData? gridData1;
    public GridData? gridData2;
    public GridData? gridData3;
    public Icons[] Categories = [];
    public GridLayout[] layouts = [];
    /// <summary>The board, whose fair-deal setting a deal worked out ahead follows.</summary>
    public Pavo.Views.GridView? gridView;

    private List<LevelGrid?> m_Grids = new();
    private List<Transform[]> gridCells = new();
    private List<GridData> m_gridData = new();
    // One for each level a card may lead to next (Replay and Next both wait on the result card).
    private readonly List<DealAhead> m_DealsAhead = new();

    public List<LevelGrid?> Grids { get => m_Grids; set => m_Grids = value; }
#pragma warning disable IDE1006 // the name the game was written with
    public List<GridData> _GridDatas { get => m_gridData; set => m_gridData = value; }
#pragma warning restore IDE1006
    public IReadOnlyList<int> CategoryItemLength => LevelBoards.IconCounts;

    protected override void OnCreated()
    {
        base.OnCreated();
        RebuildLists();
    }

    private void RebuildLists()
    {
        m_gridData = new List<GridData>();
        gridCells = new List<Transform[]>();
        foreach (var data in new[] { gridData0, gridData1, gridData2, gridData3 })
        {
            if (data == null) continue;
            m_gridData.Add(data);
            gridCells.Add(data.gridCells);
        }
    }

    public void InitGrid()
    {
        RebuildLists();
        LoadLevelGrid();
        m_Grids = new List<LevelGrid?> { gridData0?.grid, gridData1?.grid, gridData2?.grid, gridData3?.grid };
        CallLater(nameof(DisbaleGridLayout), 1f);
    }

    public void LoadLevelGrid()
    {
        var store = DataManager!;
        var layers = new[] { gridData0, gridData1, gridData2, gridData3 };
        var level = GamePlayManager!.LevelInPlay;
        var loaded = LoadLayouts(Runtime.Assets, level, store.Board);
        // A layer the loader turned down (damaged, or the bottom one missing) was reported by it.
        LayoutsReported = false;
        LoadedLevel = level;
        for (var i = 0; i < BoardGeometry.Layers; i++)
            if (loaded[i] == null && (i == 0 || File.Exists(Runtime.Assets.FullPath(LevelBoards.GridPath(level, i), ".json"))))
                LayoutsReported = true;
        for (var i = 0; i < BoardGeometry.Layers; i++)
        {
            var data = layers[i];
            if (data?.grid != null) data.grid = null;
            if (loaded[i] != null && data != null) data.grid = loaded[i];
        }
    }

    /// <summary>The four layer layouts of <paramref name="levelNumber"/>, as a board of it is built from.</summary>
    public static LevelGrid?[] ReadLayouts(AssetStore assets, int levelNumber, BoardGeometry geometry) =>
        LoadLayouts(assets, levelNumber, geometry);

    /// <summary>The four layer layouts of a level; null for one that is missing, damaged, or
    /// larger than its layer (whose cells would lie outside the layer's slots). A damaged one
    /// is reported by the loader.</summary>
    private static LevelGrid?[] LoadLayouts(AssetStore assets, int levelNumber, BoardGeometry geometry)
    {
        var layouts = new LevelGrid?[BoardGeometry.Layers];
        for (var i = 0; i < layouts.Length; i++)
        {
            var path = LevelBoards.GridPath(levelNumber, i);
            var cols = geometry.ColumnsOf(i);
            var rows = geometry.RowsOf(i);
            // Upper layers are optional; a level has at least its bottom one.
            layouts[i] = assets.Load(path, GameJson.Default.LevelGrid, g => g.Problem() ?? g.BoundsProblem(cols, rows), required: i == 0);
        }
        return layouts;
    }

    /// <summary>
    /// Works out in the background the deal that starting <paramref name="level"/> would make
    /// now (a level button waits a moment before it starts its level, and a result or pause
    /// card is up a while before Replay, Next or Restart; the solver's tries need not hold up
    /// the frame that shows the board). The board takes it only if it is dealt from exactly
    /// the same layouts, settings and random state; else it deals itself. A deal worked out
    /// again for the same level replaces the one before.
    /// </summary>
    public void PrepareDeal(int level)
    {
        var data = DataManager!;
        var inputs = new DealInputs(data.Board, IconCount, gridView?.fairDeals ?? true,
            gridView?.randomTries ?? FairDeal.MaxTries);
        var start = GamePlayManager!.DealRandom().Clone();
        var random = start.Clone();
        // Read again in the background, silently: the start reads them itself, and reports them.
        var assets = new AssetStore(Runtime.Assets.Root, new Logger());
        // On a pool thread at the frame's own priority, not the background workers: it is
        // wanted within the button's wait. The solves count positions, not time, so a busy
        // machine deals the same board, only later.
        var work = Task.Run(() =>
        {
            var layouts = LoadLayouts(assets, level, inputs.Board);
            var shape = BoardShape.FromGrids(layouts);
            return new DealMade(layouts, FairDeal.ForBoard(shape, layouts, inputs.Board.Columns, inputs.Board.Rows, inputs.IconCount, random,
                inputs.Fair, inputs.RandomTries), random);
        });
        m_DealsAhead.RemoveAll(d => d.Level == level);
        m_DealsAhead.Add(new DealAhead(level, inputs, start, work));
    }

    /// <summary>The deal worked out ahead, if one was worked out for exactly this deal (then the
    /// random source moves on as if it had been dealt here); else null. Those worked out are
    /// all dropped, taken or not.</summary>
    public BoardDeal? TakeDealAhead(int iconCount, bool fair, int randomTries, RandomSource random)
    {
        DealAhead? ahead = null;
        foreach (var d in m_DealsAhead)
            if (d.Level == LoadedLevel) ahead = d;
        m_DealsAhead.Clear();
        var data = DataManager!;
        if (ahead == null || !random.SameState(ahead.Start) || ahead.Inputs != new DealInputs(data.Board, iconCount, fair, randomTries))
            return null;
        DealMade made;
        try
        {
            // Done long since, after the button's wait or the card's time up; a quick press
            // (or a test's frames) may come sooner.
            made = ahead.Work.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Whatever went wrong there goes wrong here too, where it is reported.
            return null;
        }
        if (made.Layouts.Length != m_Grids.Count) return null;
        for (var i = 0; i < made.Layouts.Length; i++)
            if (!LevelGrid.SameLayout(made.Layouts[i], m_Grids[i])) return null;
        random.TakeState(made.Random);
        DealsTakenAhead++;
        return made.Deal;
    }

    /// <summary>The deal of the board in play, with its way to clear it when it was dealt fairly.</summary>
    public BoardDeal? LastDeal { get; private set; }

    /// <summary>Boards dealt from work done ahead, since the scene was built.</summary>
    public int DealsTakenAhead { get; private set; }

    /// <summary>What each try of a deal tells: a layout that is not in whole sets, and the
    /// count of sets (shown on the board).</summary>
    public void ReportDeal(BoardDeal deal)
    {
        LastDeal = deal;
        foreach (var (sets, leftover) in deal.Tries)
        {
            if (leftover != 0) Log.Info("level is uncomplete " + leftover.ToString(CultureInfo.InvariantCulture));
            GamePlayManager!.Pairs = sets;
        }
    }

    /// <summary>The icons of the chosen category.</summary>
    public int IconCount => LevelBoards.IconCount(GamePlayManager!.MCategory);

    private sealed record DealInputs(BoardGeometry Board, int IconCount, bool Fair, int RandomTries);

    private sealed record DealMade(LevelGrid?[] Layouts, BoardDeal Deal, RandomSource Random);

    private sealed record DealAhead(int Level, DealInputs Inputs, RandomSource Start, Task<DealMade> Work);

    public void DisbaleGridLayout()
    {
        foreach (var layout in layouts)
            if (layout != null) layout.Enabled = false;
    }

    public Sprite GetCellItem(int index) => Categories[(int)GamePlayManager!.MCategory].icons[index - 1];

    public Transform GetCellParent(int gridIndex, int cellInex) => gridCells[gridIndex][cellInex];

    /// <summary>Loading the current level's layouts turned one down, with a line of its own.</summary>
    public bool LayoutsReported { get; private set; }
    /// <summary>The level whose layouts were read last (0 before any).</summary>
    public int LoadedLevel { get; private set; }

    /// <summary>Tiles in the layouts loaded for the current level.</summary>
    public int CountLoadedTiles()
    {
        var n = 0;
        foreach (var g in m_Grids) n += g?.CountTiles() ?? 0;
        return n;
    }
}
