namespace Threefold.Engine;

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
