using System.Numerics;
using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>
/// How a solid shape looks in the window: its size and where it falls within a pixel (both in
/// quarters of a pixel), its corner radius, colours, shadow and outline. Two shapes with the same
/// look draw the same pixels, so one prepared picture serves them all.
/// </summary>
internal readonly struct ShapeLook : IEquatable<ShapeLook>
{
    public readonly int W4, H4, Fx4, Fy4, Radius4, Drop4, Outline4;
    public readonly uint Fill, Shadow, Outline;

    public ShapeLook(Rectangle rect, float radius, Color fill, float drop, Color shadow, float outlineWidth, Color outline)
    {
        W4 = Q(rect.Width);
        H4 = Q(rect.Height);
        Fx4 = Q(rect.X) & 3;
        Fy4 = Q(rect.Y) & 3;
        Radius4 = Q(radius);
        Drop4 = drop > 0 && shadow.A > 0 ? Q(drop) : 0;
        Outline4 = outlineWidth > 0 && outline.A > 0 ? Q(outlineWidth) : 0;
        Fill = Pack(fill);
        Shadow = Drop4 > 0 ? Pack(shadow) : 0;
        Outline = Outline4 > 0 ? Pack(outline) : 0;
    }

    private static int Q(float v) => (int)MathF.Round(v * 4);
    private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    private static Color Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    public float Width => W4 / 4f;
    public float Height => H4 / 4f;
    public float Radius => Radius4 / 4f;
    public float Drop => Drop4 / 4f;
    public float OutlineWidth => Outline4 / 4f;
    public Color FillColor => Unpack(Fill);
    public Color ShadowColor => Unpack(Shadow);
    public Color OutlineColor => Unpack(Outline);

    /// <summary>Whole pixels the drawing reaches past the shape on every side.</summary>
    public int Pad => (int)MathF.Ceiling(Reach(Drop, Radius, OutlineWidth));

    /// <summary>How far a shape's drawing reaches past it on every side, in pixels: its soft rim,
    /// a soft shadow dropped by <paramref name="drop"/> (spread by the larger of its blur and the
    /// corner radius) and an outline, each of them only where it is above 0.</summary>
    public static float Reach(float drop, float radius, float outlineWidth)
    {
        var pad = 1.5f;
        if (drop > 0) pad += drop * 1.3f + MathF.Max(radius, MathF.Max(1.5f, drop * 0.9f));
        if (outlineWidth > 0) pad += outlineWidth + 1;
        return pad;
    }

    public bool Equals(ShapeLook o) =>
        W4 == o.W4 && H4 == o.H4 && Fx4 == o.Fx4 && Fy4 == o.Fy4 && Radius4 == o.Radius4 && Drop4 == o.Drop4 &&
        Outline4 == o.Outline4 && Fill == o.Fill && Shadow == o.Shadow && Outline == o.Outline;

    public override bool Equals(object? obj) => obj is ShapeLook o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(HashCode.Combine(W4, H4, Fx4, Fy4, Radius4), Drop4, Outline4, Fill, Shadow, Outline);
}

/// <summary>
/// Solid shapes (a tile's side and face, its covered shade, a slot, a badge) drawn once per look
/// into an atlas page, then drawn as one quad wherever that look appears: a tile costs its
/// pictures, not the two dozen quads of its shadow, rounded corners and fills. Looks are asked
/// for by shapes at rest; sizes that pass in an animation are drawn as shapes.
/// </summary>
internal sealed class PreparedShapes
{
    /// <summary>Larger shapes (panels, cards, the background) are few: drawn as shapes, so the
    /// pages keep room for the looks and pictures a board draws side by side (on one page, or
    /// every tile would switch textures).</summary>
    private const int MaxCell = 200;
    /// <summary>A shape that keeps moving in size is drawn from its picture however wide (the
    /// menu's pulsing Play button, about 300 pixels at the plain window size): it would
    /// otherwise be drawn as shapes every frame.</summary>
    private const int MaxMovingCell = 340;
    private const int MaxLooks = 2048;

    private readonly struct Cell(AtlasPage page, Rectangle source, int pad)
    {
        public readonly AtlasPage Page = page;
        public readonly Rectangle Source = source;
        public readonly int Pad = pad;
    }

    private readonly TextureCache _textures;
    private readonly Shapes _source;
    private readonly Dictionary<ShapeLook, Cell> _cells = new();
    private readonly List<(ShapeLook Look, AtlasPage Page, int X, int Y)> _queue = new();
    /// <summary>Looks asked for since <see cref="BeginAsking"/>.</summary>
    private readonly List<ShapeLook> _asked = new(256);

    public PreparedShapes(TextureCache textures)
    {
        _textures = textures;
        _source = new Shapes(textures.ShapeSource);
    }

    /// <summary>Asks for the look to be prepared (while measuring, before anything is drawn).</summary>
    /// <summary>The look has a prepared picture (or one is on its way).</summary>
    public bool Has(in ShapeLook look) => _cells.ContainsKey(look);

    public void Ask(in ShapeLook look, bool large = false)
    {
        if (_cells.ContainsKey(look))
        {
            _asked.Add(look);
            return;
        }
        if (_cells.Count >= MaxLooks) return;
        var pad = look.Pad;
        int w = (int)MathF.Ceiling(look.Width + 1) + 2 * pad, h = (int)MathF.Ceiling(look.Height + 1) + 2 * pad;
        var most = large ? MaxMovingCell : MaxCell;
        if (w > most || h > most) return;
        if (!_textures.Reserve(w, h, out var page, out var x, out var y)) return;
        // Pictures are sent to texture rows y to y + h; a drawing lands there from the other
        // end of the page, upside down, so it is read back flipped.
        Place(look, page, x, y, w, h, pad);
        _asked.Add(look);
    }

    private void Place(in ShapeLook look, AtlasPage page, int x, int y, int w, int h, int pad)
    {
        _cells[look] = new Cell(page, new Rectangle(x, y, w, -h), pad);
        _queue.Add((look, page, x, page.Texture.Height - y - h));
    }

    /// <summary>Starts a frame's measuring: what it asks for is noted, to be gathered.</summary>
    public void BeginAsking()
    {
        _asked.Clear();
        _textures.BeginAsking();
    }

    /// <summary>Where the frame's measuring placed new looks or pictures, moves the others it
    /// asked for onto the same page (see <see cref="TextureCache.GatherPage"/>), as if they had
    /// been made for this screen; drawn there in <see cref="Render"/> with the rest.</summary>
    public void Gather()
    {
        if (_textures.GatherPage() is not { } page) return;
        for (var i = 0; i < _asked.Count; i++)
        {
            var look = _asked[i];
            if (!_cells.TryGetValue(look, out var cell) || cell.Page == page) continue;
            int w = (int)cell.Source.Width, h = (int)-cell.Source.Height;
            if (!page.TryPack(w, h, out var x, out var y)) break;
            Place(look, page, x, y, w, h, cell.Pad);
        }
        _asked.Clear();
        _textures.GatherPictures(page);
    }

    /// <summary>Draws the looks asked for into their pages, all in one pass per page.</summary>
    public void Render()
    {
        if (_queue.Count == 0) return;
        AtlasPage? open = null;
        foreach (var (look, page, x, y) in _queue)
        {
            if (!ReferenceEquals(open, page))
            {
                if (open != null) Close();
                open = page;
                Raylib.BeginTextureMode(page.Target);
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            }
            // A cell is new and still as clear as its page was made, and the look's padding holds
            // all it draws: no clear and no clip, so every look on a page goes in one batch (a clip
            // per look would send each on its own, which a software renderer feels).
            var pad = look.Pad;
            var rect = new Rectangle(x + pad + look.Fx4 / 4f, y + pad + look.Fy4 / 4f, look.Width, look.Height);
            Draw(_source, rect, look.Radius, look.FillColor, look.Drop, look.ShadowColor, look.OutlineWidth, look.OutlineColor);
        }
        Close();
        _queue.Clear();

        static void Close()
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Draws the look from its prepared picture, if it has one, with the shape's
    /// rectangle at <paramref name="rect"/>.</summary>
    public bool TryDraw(in ShapeLook look, Rectangle rect, Shapes shapes)
    {
        if (!_cells.TryGetValue(look, out var cell) || IsQueued(look)) return false;
        var w = cell.Source.Width;
        var h = -cell.Source.Height;
        // The whole pixel the shape starts in, once placed on the quarter pixel its look was drawn at.
        var dst = new Rectangle(Whole(rect.X) - cell.Pad, Whole(rect.Y) - cell.Pad, w, h);
        Gpu.Draw(cell.Page.Texture, cell.Source, dst, Vector2.Zero, 0, Color.White);
        // Pictures and shapes drawn next share the page, and so the batch.
        shapes.Page = cell.Page;
        return true;
    }

    /// <summary>Draws <paramref name="look"/> at <paramref name="rect"/> from the picture of
    /// <paramref name="rest"/> (the same shape in the same colours, prepared at
    /// <paramref name="restRect"/>), stretched, if that is prepared and the sizes are near
    /// enough for the stretch not to show.</summary>
    public bool TryDrawStretched(in ShapeLook rest, Rectangle restRect, in ShapeLook look, Rectangle rect, Shapes shapes)
    {
        if (look.Fill != rest.Fill || look.Shadow != rest.Shadow || look.Outline != rest.Outline) return false;
        if (!_cells.TryGetValue(rest, out var cell) || IsQueued(rest)) return false;
        if (!CanStretch(restRect, rect)) return false;
        float sx = rect.Width / restRect.Width, sy = rect.Height / restRect.Height;
        var w = cell.Source.Width;
        var h = -cell.Source.Height;
        var dst = new Rectangle(rect.X - cell.Pad * sx, rect.Y - cell.Pad * sy, w * sx, h * sy);
        Gpu.Draw(cell.Page.Texture, cell.Source, dst, Vector2.Zero, 0, Color.White);
        shapes.Page = cell.Page;
        return true;
    }

    /// <summary>A picture prepared at <paramref name="from"/> can be drawn at <paramref name="to"/>.</summary>
    public static bool CanStretch(Rectangle from, Rectangle to)
    {
        float sx = to.Width / from.Width, sy = to.Height / from.Height;
        return sx is >= MinStretch and <= MaxStretch && sy is >= MinStretch and <= MaxStretch;
    }

    private const float MinStretch = 0.8f, MaxStretch = 1.25f;

    private static float Whole(float v) => MathF.Floor(MathF.Round(v * 4) / 4);

    private bool IsQueued(in ShapeLook look)
    {
        for (var i = 0; i < _queue.Count; i++)
            if (_queue[i].Look.Equals(look)) return true;
        return false;
    }

    /// <summary>A solid shape with its soft shadow and outline, as drawn straight to the window.</summary>
    public static void Draw(Shapes shapes, Rectangle rect, float radius, Color color, float drop, Color shadow,
        float outlineWidth, Color outlineColor)
    {
        if (drop > 0 && shadow.A > 0 && color.A > 0)
            shapes.SoftShadow(rect with { Y = rect.Y + drop }, radius, MathF.Max(1.5f, drop * 0.9f), shadow);
        var outlined = outlineWidth > 0 && outlineColor.A > 0;
        if (outlined && color.A == 255 && outlineColor.A == 255)
        {
            // Over an opaque face an outline is the shape in the outline's colour with the face
            // inset on top: two fills instead of a band of thin quads.
            shapes.Fill(rect, radius, outlineColor);
            var inner = new Rectangle(rect.X + outlineWidth, rect.Y + outlineWidth,
                rect.Width - 2 * outlineWidth, rect.Height - 2 * outlineWidth);
            shapes.Fill(inner, MathF.Max(0, radius - outlineWidth), color);
            return;
        }
        if (color.A > 0) shapes.Fill(rect, radius, color);
        if (outlined) shapes.Outline(rect, radius, outlineWidth, outlineColor);
    }
}
