using System.Numerics;

namespace Threefold.Engine;

/// <summary>Receives presses from the event system.</summary>
public interface IPointerTarget
{
    void OnPointerDown(Vector2 position);
    void OnPointerUp(Vector2 position);
    /// <summary>A release over the same control that took the press.</summary>
    void OnPointerClick(Vector2 position);
    /// <summary>A click now would do something: only these show a hover and the hand cursor.</summary>
    bool Clickable { get; }
    /// <summary>Set by the event system while the mouse rests over this control.</summary>
    bool IsHovered { get; set; }
}
