namespace Threefold.Engine;

/// <summary>Something drawn; a raycast target catches presses.</summary>
public abstract class Graphic : Component
{
    [Authored] private Rgba _color = Rgba.White;
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }
    [Authored] private bool _raycastTarget = true;
    /// <summary>Catches presses; a change marks the object, so the hover test sees it.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => SetDrawn(ref _raycastTarget, value); }
}
