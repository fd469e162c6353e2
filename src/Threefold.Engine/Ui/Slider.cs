using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// A value from 0 to 1 along a track: pressed or dragged, the value follows the pointer across
/// the track; <see cref="Nudge"/> moves it a step (the keyboard's Left and Right). The filled
/// part and the knob are placed from the value. Listeners hear only real changes.
/// </summary>
public sealed class Slider : Component, IPointerTarget, IFrameUpdate
{
    public bool Interactable = true;
    public Listeners<float> OnValueChanged = new();
    /// <summary>Stretched from the track's left end to the value.</summary>
    public Transform? Fill;
    /// <summary>Centred on the value.</summary>
    public Transform? Knob;
    /// <summary>Where the value is read and drawn along; the slider's own rectangle when unset.</summary>
    public Transform? Track;
    /// <summary>One nudge, as a share of the track.</summary>
    public float Step = 0.1f;

    [Authored] private float _value = 1;
    private bool _dragging, _isPressed, _isHovered;

    public bool IsPressed { get => _isPressed; set => SetDrawn(ref _isPressed, value); }
    public bool IsHovered { get => _isHovered; set => SetDrawn(ref _isHovered, value); }
    public bool Clickable => Interactable && IsActiveAndEnabled;

    /// <summary>Kept to whole hundredths, so a stored percentage reads back as it was.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
            if (v == _value) return;
            _value = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
        Refresh();
    }

    public void Nudge(int direction)
    {
        if (Clickable) Value = MathF.Round((_value + direction * Step) / Step) * Step;
    }

    protected override void OnEnabled() => Refresh();
    protected override void OnDisabled() => _dragging = IsPressed = IsHovered = false;

    public void OnPointerDown(Vector2 position)
    {
        if (!Interactable) return;
        _dragging = IsPressed = true;
        Follow(position);
    }

    public void OnPointerUp(Vector2 position) => _dragging = IsPressed = false;
    public void OnPointerClick(Vector2 position) { }

    void IFrameUpdate.OnFrame()
    {
        if (!_dragging) return;
        var input = Runtime.Input;
        if (input.IsDown || input.ReleasedThisFrame) Follow(input.Position);
        if (!input.IsDown) _dragging = IsPressed = false;
    }

    /// <summary>The value under a canvas point.</summary>
    private void Follow(Vector2 canvasPoint)
    {
        var (min, size) = (Track ?? Transform).WorldRect;
        var left = Camera.WorldToCanvas(min).X;
        var right = Camera.WorldToCanvas(min + size).X;
        if (right - left <= 0) return;
        Value = (canvasPoint.X - left) / (right - left);
    }

    private void Refresh()
    {
        var width = (Track ?? Transform).Size.X;
        if (Fill != null) Fill.SizeDelta = new Vector2(width * _value, Fill.SizeDelta.Y);
        if (Knob != null) Knob.AnchoredPosition = new Vector2(width * _value, Knob.AnchoredPosition.Y);
    }
}
