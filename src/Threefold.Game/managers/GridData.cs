using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>One board layer as set up in the scene: its index, the layout loaded for the
/// current level (or none) and its on-screen slots, row-major.</summary>
public sealed class GridData
{
    public int gridID;
    public LevelGrid? grid;
    public Transform[] gridCells = [];
}
