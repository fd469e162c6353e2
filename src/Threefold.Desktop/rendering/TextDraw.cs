using System.Numerics;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// Lays out and draws label text glyph by glyph from the font atlases: alignment, word wrap
/// and line breaks, with drawn stand-ins for the few symbols a font may lack (★ ✓ ⏸ ▶).
/// Line spans live in a reused buffer, so nothing is allocated per frame.
/// </summary>
internal sealed class TextDraw
{
    private struct Line
    {
        public int Start, End;
        public float Width;
    }

    /// <summary>Distance between wrapped lines, in ems.</summary>
    private const float LineSpacingEm = 1.22f;

    private readonly FontSet _fonts;
    private readonly Shapes _shapes;
    private Line[] _lines = new Line[16];
    private int _lineCount;

    public TextDraw(FontSet fonts, Shapes shapes)
    {
        _fonts = fonts;
        _shapes = shapes;
    }

    /// <summary>Text will be drawn <paramref name="emPixels"/> high: its size is made ahead.</summary>
    public void Want(float emPixels, bool bold)
    {
        if (emPixels >= 1f) _fonts.Want(bold, emPixels * _fonts.LineBoxPerEm(bold));
    }

    /// <summary>Draws <paramref name="text"/> in the window rectangle <paramref name="box"/>:
    /// horizontally aligned, vertically centred.</summary>
    public void Draw(string text, Rectangle box, float emPixels, bool bold, TextAlign align, bool wrap, Color color,
        float shadowPixels = 0, Color shadowColor = default)
    {
        if (string.IsNullOrEmpty(text) || emPixels < 1f) return;
        var lineBox = emPixels * _fonts.LineBoxPerEm(bold);
        var face = _fonts.Pick(bold, lineBox);
        var scale = lineBox / face.BaseSize;
        Layout(text, face, scale, emPixels, wrap ? box.Width : float.PositiveInfinity);
        if (wrap) KeepLinesWithin(box.Height, lineBox, emPixels);

        var spacing = emPixels * LineSpacingEm;
        var blockHeight = (_lineCount - 1) * spacing + lineBox;
        var top = box.Y + (box.Height - blockHeight) / 2;
        for (var i = 0; i < _lineCount; i++)
        {
            ref var line = ref _lines[i];
            var x = LineX(box, line.Width, align);
            // Whole-pixel baselines keep small text from smearing across two pixel rows.
            var y = MathF.Round(top + i * spacing);
            if (shadowPixels > 0 && shadowColor.A > 0)
            {
                // Two offsets, the farther one fainter: a soft edge without a blur pass.
                var soft = shadowColor with { A = (byte)(shadowColor.A / 2) };
                DrawRun(text, line.Start, line.End, face, scale, emPixels, x + shadowPixels * 0.25f, y + shadowPixels * 1.3f, soft);
                DrawRun(text, line.Start, line.End, face, scale, emPixels, x, y + shadowPixels, shadowColor);
            }
            DrawRun(text, line.Start, line.End, face, scale, emPixels, x, y, color);
        }
    }

    /// <summary>The window pixels that <see cref="Draw"/> of the same text can touch: the laid-out
    /// lines, which may spill out of <paramref name="box"/>, with room for glyphs that reach past
    /// their advance.</summary>
    public Rectangle Bounds(string text, Rectangle box, float emPixels, bool bold, TextAlign align, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || emPixels < 1f) return default;
        var lineBox = emPixels * _fonts.LineBoxPerEm(bold);
        var face = _fonts.Pick(bold, lineBox);
        Layout(text, face, lineBox / face.BaseSize, emPixels, wrap ? box.Width : float.PositiveInfinity);
        if (wrap) KeepLinesWithin(box.Height, lineBox, emPixels);
        var widest = 0f;
        for (var i = 0; i < _lineCount; i++) widest = MathF.Max(widest, _lines[i].Width);
        var blockHeight = (_lineCount - 1) * emPixels * LineSpacingEm + lineBox;
        var x = LineX(box, widest, align);
        var top = box.Y + (box.Height - blockHeight) / 2;
        var spill = emPixels * 0.3f;
        return new Rectangle(x - spill, top - spill, widest + 2 * spill, blockHeight + 2 * spill);
    }

    /// <summary>Wrapped text stays inside its box: the lines past its foot are left out (a text
    /// far too long for its place, say a damaged file, would otherwise cover what is around it).</summary>
    private void KeepLinesWithin(float height, float lineBox, float emPixels)
    {
        var fit = 1 + (int)MathF.Floor((height - lineBox) / (emPixels * LineSpacingEm) + 0.01f);
        _lineCount = Math.Clamp(fit, 1, _lineCount);
    }

    /// <summary>Where a line <paramref name="width"/> pixels wide starts in <paramref name="box"/>.</summary>
    private static float LineX(Rectangle box, float width, TextAlign align) => align switch
    {
        TextAlign.Left => box.X,
        TextAlign.Right => box.X + box.Width - width,
        _ => box.X + (box.Width - width) / 2,
    };

    private void Layout(string text, FontFace face, float scale, float em, float maxWidth)
    {
        _lineCount = 0;
        _current = text;
        _spaceWidth = AdvanceOf(face, ' ', scale, em);
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;          // index of the last space on this line
        var widthAtBreak = 0f;       // line width before that space
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                AddLine(lineStart, i, width);
                lineStart = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            var cp = Codepoint(text, i, out var units);
            var adv = AdvanceOf(face, cp, scale, em);
            if (ch == ' ')
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            else if (width + adv > maxWidth && i > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    AddLine(lineStart, lastBreak, widthAtBreak);
                    lineStart = lastBreak + 1;
                    width = Measure(text, lineStart, i, face, scale, em);
                }
                else
                {
                    // One word longer than the line: break inside it.
                    AddLine(lineStart, i, width);
                    lineStart = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            width += adv;
            i += units - 1;
        }
        AddLine(lineStart, text.Length, width);
    }

    private void AddLine(int start, int end, float width)
    {
        // Trailing spaces take no room when aligning.
        while (end > start && _current[end - 1] == ' ')
        {
            end--;
            width -= _spaceWidth;
        }
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = MathF.Max(0, width) };
    }

    // The text being laid out and its space width, for trimming line ends.
    private string _current = "";
    private float _spaceWidth;

    private float Measure(string text, int start, int end, FontFace face, float scale, float em)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            var cp = Codepoint(text, i, out var units);
            w += AdvanceOf(face, cp, scale, em);
            i += units - 1;
        }
        return w;
    }

    private static int Codepoint(string s, int i, out int units)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        units = 1;
        return c;
    }

    private static float AdvanceOf(FontFace face, int cp, float scale, float em)
    {
        if (face.TryGlyph(cp, out var g)) return face.Advance[g] * scale;
        // The narrow no-break space of French punctuation ("Pause !"), which fonts often lack:
        // a blank a fifth of an em wide, never a place to break the line.
        if (cp == NarrowNoBreakSpace) return em * 0.2f;
        // The no-break space (French "Record : 12"), which fonts often lack too: a word space.
        if (cp == NoBreakSpace) return face.TryGlyph(' ', out g) ? face.Advance[g] * scale : em * 0.25f;
        if (IsDrawnSymbol(cp)) return em * 0.95f;
        return face.TryGlyph('?', out g) ? face.Advance[g] * scale : em * 0.5f;
    }

    private const int NarrowNoBreakSpace = 0x202F;
    private const int NoBreakSpace = 0xA0;

    /// <summary>Blanks drawn as room whether or not the font has them.</summary>
    internal static bool IsDrawnBlank(int cp) => cp is ' ' or '\t' or NarrowNoBreakSpace or NoBreakSpace;

    private static bool IsDrawnSymbol(int cp) => cp is 0x2605 or 0x2606 or 0x2713 or 0x2714 or 0x23F8 or 0x25B6;

    private void DrawRun(string text, int start, int end, FontFace face, float scale, float em, float x, float y, Color color)
    {
        var tex = face.Font.Texture;
        var pad = face.Padding;
        for (var i = start; i < end; i++)
        {
            var cp = Codepoint(text, i, out var units);
            i += units - 1;
            if (IsDrawnBlank(cp))
            {
                x += AdvanceOf(face, cp, scale, em);
                continue;
            }
            if (!face.TryGlyph(cp, out var g))
            {
                if (IsDrawnSymbol(cp))
                {
                    DrawSymbol(cp, x, y, em, face, scale, color);
                    x += em * 0.95f;
                    continue;
                }
                if (!face.TryGlyph('?', out g)) { x += em * 0.5f; continue; }
            }
            var rec = face.Recs[g];
            if (rec.Width > 0 && rec.Height > 0)
            {
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (face.OffsetX[g] - pad) * scale, y + (face.OffsetY[g] - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Gpu.Draw(tex, src, dst, Vector2.Zero, 0, color);
            }
            x += face.Advance[g] * scale;
        }
    }

    /// <summary>Symbols drawn as shapes, sized to sit on the line like capital letters.</summary>
    private void DrawSymbol(int cp, float x, float y, float em, FontFace face, float scale, Color color)
    {
        // Centre of the capital letters' height: the middle of 'H' when the font has it.
        var midY = y + face.BaseSize * scale * 0.48f;
        if (face.TryGlyph('H', out var h))
            midY = y + (face.OffsetY[h] + face.Recs[h].Height / 2) * scale;
        var cx = x + em * 0.475f;
        var size = em * 0.8f;
        switch (cp)
        {
            case 0x2605:
                _shapes.Star(new Vector2(cx, midY), size * 0.55f, 0, color);
                break;
            case 0x2606:
                _shapes.Star(new Vector2(cx, midY), size * 0.55f, 0, color);
                _shapes.Star(new Vector2(cx, midY + size * 0.03f), size * 0.3f, 0, color with { A = (byte)(color.A / 3) });
                break;
            case 0x2713:
            case 0x2714:
                {
                    var t = size * (cp == 0x2714 ? 0.16f : 0.11f);
                    var a = new Vector2(cx - size * 0.38f, midY + size * 0.02f);
                    var b = new Vector2(cx - size * 0.1f, midY + size * 0.3f);
                    var c = new Vector2(cx + size * 0.4f, midY - size * 0.34f);
                    Stroke(a, b, t, color);
                    Stroke(b, c, t, color);
                    _shapes.Circle(b, t / 2, color);
                    break;
                }
            case 0x23F8:
                {
                    var bw = size * 0.22f;
                    var bh = size * 0.72f;
                    _shapes.Fill(new Rectangle(cx - size * 0.3f, midY - bh / 2, bw, bh), bw * 0.3f, color);
                    _shapes.Fill(new Rectangle(cx + size * 0.08f, midY - bh / 2, bw, bh), bw * 0.3f, color);
                    break;
                }
            case 0x25B6:
                _shapes.Triangle(new Vector2(cx - size * 0.3f, midY - size * 0.38f),
                    new Vector2(cx - size * 0.3f, midY + size * 0.38f),
                    new Vector2(cx + size * 0.38f, midY), color);
                break;
        }
    }

    /// <summary>A straight stroke of thickness <paramref name="t"/>.</summary>
    private void Stroke(Vector2 a, Vector2 b, float t, Color color)
    {
        var d = b - a;
        var len = d.Length();
        if (len <= 0) return;
        var deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var mid = (a + b) / 2;
        _shapes.Rect(new Rectangle(mid.X - len / 2, mid.Y - t / 2, len, t), color, deg);
    }

    /// <summary>How text lays out in a box <paramref name="boxWidth"/> wide, by the same rules as
    /// <see cref="Draw"/>: the widest line and the height of the block, in the units of
    /// <paramref name="em"/>. For checks of the texts against their boxes.</summary>
    internal static (float Widest, float Height, int Lines) Extent(string text, FontFace face, float lineBoxPerEm, float em, float boxWidth, bool wrap)
    {
        var measure = new TextDraw(null!, null!);
        var lineBox = em * lineBoxPerEm;
        measure.Layout(text, face, lineBox / face.BaseSize, em, wrap ? boxWidth : float.PositiveInfinity);
        var widest = 0f;
        for (var i = 0; i < measure._lineCount; i++) widest = MathF.Max(widest, measure._lines[i].Width);
        return (widest, (measure._lineCount - 1) * em * LineSpacingEm + lineBox, measure._lineCount);
    }

    /// <summary>Width of a single line of text at <paramref name="emPixels"/>.</summary>
    public float MeasureLine(string text, float emPixels, bool bold)
    {
        var lineBox = emPixels * _fonts.LineBoxPerEm(bold);
        var face = _fonts.Pick(bold, lineBox);
        return Measure(text, 0, text.Length, face, lineBox / face.BaseSize, emPixels);
    }
}
