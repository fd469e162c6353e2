using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// A clickable control. Not interactable, it still takes the press (nothing beneath reacts) but
/// does nothing, and it is drawn dimmed.
/// </summary>
public class Button : Component, IPointerTarget
{
    [Authored] private bool _interactable = true;
    public bool Interactable { get => _interactable; set => SetDrawn(ref _interactable, value); }
    public Listeners OnClick = new();
    /// <summary>The graphic that is dimmed and pressed down; defaults to an image on the object.</summary>
    public Image? TargetGraphic;
    [Authored] private bool _dimWhenDisabled = true;
    /// <summary>Draw dimmed while not interactable (tiles have their own shade instead).</summary>
    public bool DimWhenDisabled { get => _dimWhenDisabled; set => SetDrawn(ref _dimWhenDisabled, value); }

    private bool _isPressed, _isHovered;
    public bool IsPressed { get => _isPressed; set => SetDrawn(ref _isPressed, value); }
    public bool IsHovered { get => _isHovered; set => SetDrawn(ref _isHovered, value); }

    public bool Clickable => Interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(Vector2 position) => IsPressed = Interactable;
    public virtual void OnPointerUp(Vector2 position) => IsPressed = false;

    public virtual void OnPointerClick(Vector2 position)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks as a player would, without the pointer (for code and tests).</summary>
    public void Press() => OnPointerClick(Transform.WorldCenter);

    protected override void OnDisabled() => IsPressed = IsHovered = false;
}
