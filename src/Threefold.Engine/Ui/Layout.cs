using System.Numerics;

namespace Threefold.Engine;

/// <summary>Places the children of its object; switched off, the children keep their places.
/// Arranged again only when something it reads may have changed: its object or one above it,
/// one of the children (moved, resized, switched), their count or its own settings.</summary>
public abstract class LayoutArranger : Component
{
    public float PaddingLeft, PaddingTop;
    public abstract void Arrange();

    /// <summary>Its settings, so that a change of one is seen without a stamp.</summary>
    protected virtual int Settings => HashCode.Combine(PaddingLeft, PaddingTop);

    private long _arrangedAt = -1;
    private int _arrangedChildren, _arrangedSettings;

    /// <summary>Arranges unless nothing it reads changed since the last time (an arrangement
    /// gives the same places from the same values, so it would change nothing).</summary>
    internal void ArrangeIfChanged()
    {
        if (!Changed()) return;
        Arrange();
        // Its own moves of the children are no change for it.
        _arrangedAt = ChangeStamp.Now;
        _arrangedChildren = Owner.ChildList.Count;
        _arrangedSettings = Settings;
    }

    private bool Changed()
    {
        var children = Owner.ChildList;
        if (_arrangedAt < 0 || children.Count != _arrangedChildren || Settings != _arrangedSettings) return true;
        for (var o = Owner; o != null; o = o.Parent)
            if (o.ChangedAt > _arrangedAt) return true;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ChangedAt > _arrangedAt) return true;
        return false;
    }

    /// <summary>Puts a child's rectangle with its top-left corner at (x, −y) from the parent's
    /// top-left corner, in the parent's units.</summary>
    protected void PlaceTopLeft(Transform child, float x, float y)
    {
        var parentSize = Transform.Size;
        var parentTopLeft = new Vector2(-Transform.Pivot.X * parentSize.X, (1 - Transform.Pivot.Y) * parentSize.Y);
        var size = child.Size;
        var pivotOffset = new Vector2(child.Pivot.X * size.X, -(1 - child.Pivot.Y) * size.Y);
        child.LocalPosition = parentTopLeft + new Vector2(x, -y) + pivotOffset;
    }
}

/// <summary>Children from left to right in sibling order, with spacing, vertically centred;
/// switched-off children take no room. <see cref="CenterRow"/> centres the row instead of
/// starting it at the left padding. <see cref="FitWidth"/> keeps a row that would be wider than
/// the object inside it by narrowing the spacing, overlapping the children if need be.</summary>
public sealed class HorizontalLayout : LayoutArranger
{
    public float Spacing;
    public bool CenterRow;
    public bool FitWidth;

    protected override int Settings => HashCode.Combine(base.Settings, Spacing, CenterRow, FitWidth);

    public override void Arrange()
    {
        var widths = 0f;
        var count = 0;
        foreach (var child in Owner.ChildList)
        {
            if (!child.ActiveSelf) continue;
            widths += child.Transform.Size.X;
            count++;
        }
        var room = Transform.Size.X - PaddingLeft;
        var spacing = Spacing;
        if (FitWidth && count > 1 && widths + spacing * (count - 1) > room)
            spacing = (room - widths) / (count - 1);
        var total = count > 0 ? widths + spacing * (count - 1) : 0;
        var x = CenterRow ? (Transform.Size.X - total) / 2 : PaddingLeft;
        var height = Transform.Size.Y;
        foreach (var child in Owner.ChildList)
        {
            if (!child.ActiveSelf) continue;
            var size = child.Transform.Size;
            PlaceTopLeft(child.Transform, x, (height - size.Y) / 2);
            x += size.X + spacing;
        }
    }
}

/// <summary>Children from top to bottom in sibling order, with spacing, each centred across;
/// switched-off children take no room. <see cref="CenterColumn"/> centres the column in the
/// object's height instead of starting it at the top padding.</summary>
public sealed class VerticalLayout : LayoutArranger
{
    public float Spacing;
    public bool CenterColumn;

    protected override int Settings => HashCode.Combine(base.Settings, Spacing, CenterColumn);

    public override void Arrange()
    {
        var heights = 0f;
        var count = 0;
        foreach (var child in Owner.ChildList)
        {
            if (!child.ActiveSelf) continue;
            heights += child.Transform.Size.Y;
            count++;
        }
        var total = count > 0 ? heights + Spacing * (count - 1) : 0;
        var y = CenterColumn ? (Transform.Size.Y - total) / 2 : PaddingTop;
        var width = Transform.Size.X;
        foreach (var child in Owner.ChildList)
        {
            if (!child.ActiveSelf) continue;
            var size = child.Transform.Size;
            PlaceTopLeft(child.Transform, (width - size.X) / 2, y);
            y += size.Y + Spacing;
        }
    }
}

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

/// <summary>The layout pass at the end of every frame.</summary>
internal static class Layout
{
    private static readonly List<LayoutArranger> Buffer = new();

    public static void Run(Scene scene)
    {
        Buffer.Clear();
        foreach (var root in scene.Roots) Collect(root);
        foreach (var a in Buffer) a.ArrangeIfChanged();
        Buffer.Clear();
    }

    private static void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.ComponentList)
            if (c is LayoutArranger { IsActiveAndEnabled: true } a) Buffer.Add(a);
        foreach (var child in o.ChildList) Collect(child);
    }
}
