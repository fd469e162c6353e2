namespace Threefold.Engine;

/// <summary>Something drawn; a raycast target catches presses.</summary>
public abstract class Graphic : Component
{
    [Authored] private Rgba _color = Rgba.White;
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }
    public bool RaycastTarget = true;
}
