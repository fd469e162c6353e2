namespace Threefold.Engine;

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
