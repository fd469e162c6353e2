namespace Threefold.Engine;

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
