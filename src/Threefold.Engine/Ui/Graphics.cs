using System.Globalization;
using System.Numerics;

namespace Threefold.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };
    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f, 0, 255) };

    public Rgba Scale(float k) => new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        byte L(byte x, byte y) => (byte)(x + (y - x) * t);
        return new Rgba(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }
}

/// <summary>A picture by resource path; the host loads and caches the pixels.</summary>
public sealed class Sprite
{
    public string Path { get; }
    public Sprite(string path) => Path = path;
    public override string ToString() => Path;
}

public enum ShapeKind { None, Rectangle, Rounded, Circle }
public enum FillMethod { None, Horizontal, Radial }

/// <summary>Something drawn; a raycast target catches presses.</summary>
public abstract class Graphic : Component
{
    [Authored] private Rgba _color = Rgba.White;
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }
    public bool RaycastTarget = true;
}

/// <summary>
/// A sprite or a solid shape in the object's rectangle. A fill amount below 1 draws only part of
/// it: from the left edge (horizontal) or clockwise from the top (radial).
/// </summary>
public sealed class Image : Graphic
{
    [Authored] private Sprite? _sprite;
    public Sprite? Sprite { get => _sprite; set => SetDrawn(ref _sprite, value); }
    [Authored] private ShapeKind _shape = ShapeKind.Rectangle;
    public ShapeKind Shape { get => _shape; set => SetDrawn(ref _shape, value); }
    [Authored] private float _cornerRadius = 24;
    /// <summary>Corner radius in canvas units, for <see cref="ShapeKind.Rounded"/>.</summary>
    public float CornerRadius { get => _cornerRadius; set => SetDrawn(ref _cornerRadius, value); }
    [Authored] private bool _preserveAspect = true;
    public bool PreserveAspect { get => _preserveAspect; set => SetDrawn(ref _preserveAspect, value); }
    [Authored] private FillMethod _fillMethod = FillMethod.None;
    public FillMethod FillMethod { get => _fillMethod; set => SetDrawn(ref _fillMethod, value); }
    [Authored] private float _shadowOffset;
    /// <summary>A soft drop shadow below the shape (offset in canvas units, 0 for none).</summary>
    public float ShadowOffset { get => _shadowOffset; set => SetDrawn(ref _shadowOffset, value); }
    [Authored] private Rgba _shadowColor = new(0, 0, 0, 70);
    public Rgba ShadowColor { get => _shadowColor; set => SetDrawn(ref _shadowColor, value); }
    [Authored] private float _outlineWidth;
    public float OutlineWidth { get => _outlineWidth; set => SetDrawn(ref _outlineWidth, value); }
    [Authored] private Rgba _outlineColor = Rgba.Black;
    public Rgba OutlineColor { get => _outlineColor; set => SetDrawn(ref _outlineColor, value); }

    [Authored] private float _fillAmount = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetDrawn(ref _fillAmount, float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f));
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or, with <see cref="Wrap"/>, a paragraph) of text.</summary>
public sealed class Label : Graphic
{
    [Authored] private string _text = "";
    public string Text { get => _text; set => SetDrawn(ref _text, value); }
    [Authored] private float _fontSize = 48;
    public float FontSize { get => _fontSize; set => SetDrawn(ref _fontSize, value); }
    [Authored] private bool _bold;
    public bool Bold { get => _bold; set => SetDrawn(ref _bold, value); }
    [Authored] private TextAlign _align = TextAlign.Center;
    public TextAlign Align { get => _align; set => SetDrawn(ref _align, value); }
    [Authored] private bool _wrap;
    public bool Wrap { get => _wrap; set => SetDrawn(ref _wrap, value); }
    [Authored] private float _shadowOffset;
    /// <summary>Optional soft shadow under the glyphs, in canvas units.</summary>
    public float ShadowOffset { get => _shadowOffset; set => SetDrawn(ref _shadowOffset, value); }
    [Authored] private Rgba _shadowColor = new(0, 0, 0, 80);
    public Rgba ShadowColor { get => _shadowColor; set => SetDrawn(ref _shadowColor, value); }

    public Label() => RaycastTarget = false;
}

/// <summary>Listeners in the order added; raising calls a snapshot, so listeners may be
/// added or removed while it runs.</summary>
public sealed class Listeners : ICopyable
{
    private Action[] _list = [];

    public int Count => _list.Length;
    public void Add(Action listener) => _list = [.. _list, listener];

    public void Remove(Action listener)
    {
        var i = Array.LastIndexOf(_list, listener);
        if (i < 0) return;
        var copy = _list.ToList();
        copy.RemoveAt(i);
        _list = copy.ToArray();
    }

    public void RemoveAll() => _list = [];

    public void Invoke()
    {
        foreach (var l in _list) l();
    }

    public object CopyWith(Func<object?, object?> redirect)
    {
        var copy = new Listeners();
        foreach (var l in _list) copy.Add((Action)redirect(l)!);
        return copy;
    }
}

public sealed class Listeners<T> : ICopyable
{
    private Action<T>[] _list = [];

    public int Count => _list.Length;
    public void Add(Action<T> listener) => _list = [.. _list, listener];

    public void Remove(Action<T> listener)
    {
        var i = Array.LastIndexOf(_list, listener);
        if (i < 0) return;
        var copy = _list.ToList();
        copy.RemoveAt(i);
        _list = copy.ToArray();
    }

    public void Invoke(T value)
    {
        foreach (var l in _list) l(value);
    }

    public object CopyWith(Func<object?, object?> redirect)
    {
        var copy = new Listeners<T>();
        foreach (var l in _list) copy.Add((Action<T>)redirect(l)!);
        return copy;
    }
}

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
            if (_isOn == value) { Refresh(); return; }
            _isOn = value;
            Refresh();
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

    public void OnPointerDown(Vector2 position) => IsPressed = Interactable;
    public void OnPointerUp(Vector2 position) => IsPressed = false;

    public void OnPointerClick(Vector2 position)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        IsOn = !IsOn;
    }
}
