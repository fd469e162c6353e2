/*
 * Holds an on/off state and shows whichever of two graphics matches it. A click flips the state
 * through IsOn, which redraws and then tells listeners, while SetIsOnWithoutNotify only redraws.
 */
using System.Numerics;

namespace Threefold.Engine;

/// <summary>An on/off switch. Listeners hear only real changes of <see cref="IsOn"/>.</summary>
public sealed class Toggle : Component, IPointerTarget
{
    public bool Interactable = true;
    public Listeners<bool> OnValueChanged = new();
    /// <summary>Shown while on.</summary>
    public SceneObject? OnGraphic;
    /// <summary>Shown while off.</summary>
    public SceneObject? OffGraphic;

    [Authored] private bool _isOn;
    private bool _isPressed, _isHovered;
    public bool IsPressed { get => _isPressed; set => SetDrawn(ref _isPressed, value); }
    public bool IsHovered { get => _isHovered; set => SetDrawn(ref _isHovered, value); }

    public bool Clickable => Interactable && IsActiveAndEnabled;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // An equal value still redraws, so graphics switched from elsewhere match again, but
            // listeners are not called.
            if (_isOn == value) { Refresh(); return; }
            _isOn = value;
            Refresh();
            // Comes last, so a listener already finds the new state and the swapped graphics.
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    private void Refresh()
    {
        OnGraphic?.SetActive(_isOn);
        OffGraphic?.SetActive(!_isOn);
    }

    protected override void OnEnabled() => Refresh();

    /// <summary>
    /// With Interactable off, a press clears the pressed state instead of setting it.
    /// </summary>
    public void OnPointerDown(Vector2 position) => IsPressed = Interactable;
    public void OnPointerUp(Vector2 position) => IsPressed = false;

    public void OnPointerClick(Vector2 position)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        IsOn = !IsOn;
    }
}
