using System.Globalization;
using Pavo.Rules;
using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.Managers
{
    /// <summary>One board layer as set up in the scene: its index, the layout loaded for the
    /// current level (or none) and its on-screen slots, row-major.</summary>
    public sealed class GridData
    {
        public int gridID;
        public LevelGrid? grid;
        public Transform[] gridCells = [];
    }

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

        private readonly int[] categoryItemLength = [26, 9, 9, 10, 11, 12, 9, 10, 10];
        private List<LevelGrid?> m_Grids = new();
        private List<Transform[]> gridCells = new();
        private List<GridData> m_gridData = new();

        public List<LevelGrid?> Grids { get => m_Grids; set => m_Grids = value; }
        public List<GridData> _GridDatas { get => m_gridData; set => m_gridData = value; }
        public IReadOnlyList<int> CategoryItemLength => categoryItemLength;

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
            var level = store.GameLevel.ToString("00", CultureInfo.InvariantCulture);
            var layers = new[] { gridData0, gridData1, gridData2, gridData3 };
            for (var i = 0; i < 4; i++)
            {
                var data = layers[i];
                if (data?.grid != null) data.grid = null;
                var path = "Data/Level" + level + "/Grid" + i.ToString(CultureInfo.InvariantCulture);
                // A damaged layout is reported by the loader and treated as missing; so is one
                // larger than its layer, whose cells would lie outside the layer's slots.
                var cols = store.GridLevel0Col - i;
                var rows = store.GridRow - i;
                // Upper layers are optional; a level has at least its bottom one.
                var grid = Assets.Load<LevelGrid>(path, g => g.Problem() ?? g.BoundsProblem(cols, rows), required: i == 0);
                if (grid != null && data != null) data.grid = grid;
            }
        }

        public void DisbaleGridLayout()
        {
            foreach (var layout in layouts)
                if (layout != null) layout.Enabled = false;
        }

        public int GetCellId() => Rng.Range(1, categoryItemLength[(int)GamePlayManager!.MCategory] + 1);

        /// <summary>The deal's ids in sets of three, drawn by the rules model with the game's
        /// random numbers.</summary>
        public List<int> GetTileIds(int col)
        {
            var ids = TileDeal.TileIds(m_Grids, col, DataManager!.GridRow, categoryItemLength[(int)GamePlayManager!.MCategory],
                Runtime.Random, out var sets, out var j);
            if (j != 0) Log.Info("level is uncomplete " + j.ToString(CultureInfo.InvariantCulture));
            GamePlayManager!.Pairs = sets;
            return ids;
        }

        public Sprite GetCellItem(int index) => Categories[(int)GamePlayManager!.MCategory].icons[index - 1];

        public Transform GetCellParent(int gridIndex, int cellInex) => gridCells[gridIndex][cellInex];

        /// <summary>Tiles in the layouts loaded for the current level.</summary>
        public int CountLoadedTiles()
        {
            var n = 0;
            foreach (var g in m_Grids) n += g?.CountTiles() ?? 0;
            return n;
        }
    }
}
