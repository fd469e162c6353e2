using System.Numerics;

namespace Threefold.Engine;

/// <summary>Children in rows of <see cref="Columns"/> cells, left to right and top to bottom in
/// sibling order; every child is given the cell size.</summary>
public sealed class GridLayout : LayoutArranger
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public int Columns = 1;

    protected override int Settings => HashCode.Combine(base.Settings, CellSize, Spacing, Columns);

    public override void Arrange()
    {
        var i = 0;
        var cols = Math.Max(1, Columns);
        foreach (var child in Owner.ChildList)
        {
            if (!child.ActiveSelf) continue;
            var t = child.Transform;
            t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
            t.SizeDelta = CellSize;
            var col = i % cols;
            var row = i / cols;
            PlaceTopLeft(t, PaddingLeft + col * (CellSize.X + Spacing.X), PaddingTop + row * (CellSize.Y + Spacing.Y));
            i++;
        }
    }
}
