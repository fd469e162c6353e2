/*
 * Holds a text and the style it is drawn with. Every property writes through SetDrawn, as
 * Graphic's colour does, so change a value by its property: writing the field directly would skip
 * that step.
 */
namespace Threefold.Engine;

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

    /// <summary>
    /// Graphic starts with RaycastTarget on; it is turned off here so that text lying over a button
    /// does not catch the button's press.
    /// </summary>
    public Label() => RaycastTarget = false;
}
