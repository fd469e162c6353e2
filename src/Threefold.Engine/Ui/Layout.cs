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
        if (Owner.SubtreeChangedAt <= _arrangedAt) return false;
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

/// <summary>The layout pass at the end of every frame. The scene's arrangers are looked for
/// again only when the tree's shape or the set of switched-on components changed; each one then
/// decides by itself whether it has anything to do.</summary>
internal static class Layout
{
    public static void Run(Scene scene)
    {
        var arrangers = scene.Arrangers;
        if (scene.ArrangersFoundAt != scene.Structure)
        {
            arrangers.Clear();
            foreach (var root in scene.Roots) Collect(root, arrangers);
            scene.ArrangersFoundAt = scene.Structure;
        }
        for (var i = 0; i < arrangers.Count; i++) arrangers[i].ArrangeIfChanged();
    }

    private static void Collect(SceneObject o, List<LayoutArranger> into)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.ComponentList)
            if (c is LayoutArranger { IsActiveAndEnabled: true } a) into.Add(a);
        foreach (var child in o.ChildList) Collect(child, into);
    }
}
