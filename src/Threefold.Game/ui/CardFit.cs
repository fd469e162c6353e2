using System.Numerics;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// A card as tall as what it shows. Its parts stand in one column (some of them shown only at
/// times: a note, a line of time, a button); the column starts a fixed way below the card's
/// top, and the card ends a fixed way below the column, so a part left out takes its room
/// with it instead of leaving an empty band.
/// </summary>
public class CardFit : Component
{
    /// <summary>The column of parts, a child of this card; its arranger stacks the shown ones.</summary>
    public VerticalLayout? column;
    /// <summary>From the card's top edge to the column.</summary>
    public float top;
    /// <summary>From the column to the card's bottom edge.</summary>
    public float bottom;

    /// <summary>Sizes the column to its shown parts and the card to the column; call after
    /// switching parts on or off.</summary>
    public void Fit()
    {
        if (column == null) return;
        var height = 0f;
        var count = 0;
        foreach (var part in column.Owner.Children)
        {
            if (!part.ActiveSelf) continue;
            height += part.Transform.Size.Y;
            count++;
        }
        if (count > 1) height += column.Spacing * (count - 1);
        var width = Transform.SizeDelta.X;
        Transform.SizeDelta = new Vector2(width, top + height + bottom);
        column.Transform.PlaceFromTopLeft(0, top, width, height);
        column.Arrange();
    }
}
