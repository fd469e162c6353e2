using System.Numerics;
using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>
/// Filled and outlined rounded shapes, pie fills, soft shadows, stars and particles, all drawn
/// from the shape regions of an atlas page: rounded corners and circles are quarters of a disc
/// with a soft rim, so their edges are smooth without multisampling, and a shape costs a few
/// quads whatever its size. Shapes use the page the last picture came from, so a card and the
/// icon on it share one batch.
/// </summary>
internal sealed class Shapes
{
    private const int MaxCornerSegments = 24;
    private const int MaxPoints = 4 * (MaxCornerSegments + 1) + 2;

    private static readonly Rectangle WhiteTexel = new(AtlasPage.White.X + 31, AtlasPage.White.Y + 31, 2, 2);
    private static readonly Vector2 WhiteUv = new(32f / AtlasPage.Size, 32f / AtlasPage.Size);

    private readonly Vector2[] _a = new Vector2[MaxPoints];
    private readonly Vector2[] _b = new Vector2[MaxPoints];
    private readonly Vector2[] _c = new Vector2[MaxPoints];
    private readonly Vector2[] _d = new Vector2[MaxPoints];

    public Shapes(AtlasPage page) => Page = page;

    /// <summary>The page shapes are drawn from; the renderer points it at the page of the last
    /// picture drawn.</summary>
    public AtlasPage Page { get; set; }

    private Texture2D Tex => Page.Texture;

    // ---- quads ----

    private void Quad(Rectangle src, float x, float y, float w, float h, Color c, float clipRight)
    {
        if (w <= 0 || h <= 0 || x >= clipRight) return;
        if (x + w > clipRight)
        {
            var keep = (clipRight - x) / w;
            src.Width *= keep;
            w = clipRight - x;
        }
        Gpu.Draw(Tex, src, new Rectangle(x, y, w, h), Vector2.Zero, 0, c);
    }

    /// <summary>A plain rectangle, optionally turned by <paramref name="degrees"/> about its centre.</summary>
    public void Rect(Rectangle r, Color c, float degrees = 0)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (degrees == 0) { Gpu.Draw(Tex, WhiteTexel, r, Vector2.Zero, 0, c); return; }
        var half = new Vector2(r.Width / 2, r.Height / 2);
        Gpu.Draw(Tex, WhiteTexel, new Rectangle(r.X + half.X, r.Y + half.Y, r.Width, r.Height), half, degrees, c);
    }

    /// <summary>A circle of radius <paramref name="radius"/> about <paramref name="centre"/>.</summary>
    public void Circle(Vector2 centre, float radius, Color c)
    {
        if (c.A == 0 || radius <= 0) return;
        Gpu.Draw(Tex, AtlasPage.DiscFor(radius), new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius),
            Vector2.Zero, 0, c);
    }

    /// <summary>A top-to-bottom gradient over a rectangle.</summary>
    public void Gradient(Rectangle r, Color top, Color bottom)
    {
        Begin();
        Gpu.VertexColor(top);
        Gpu.Vertex(r.X, r.Y);
        Gpu.VertexColor(bottom);
        Gpu.Vertex(r.X, r.Y + r.Height);
        Gpu.Vertex(r.X + r.Width, r.Y + r.Height);
        Gpu.VertexColor(top);
        Gpu.Vertex(r.X + r.Width, r.Y);
        End();
    }

    // ---- filled shapes ----

    /// <summary>
    /// A rounded rectangle (radius 0: a plain one; half the short side: a circle or a pill),
    /// cut off at <paramref name="clipRight"/> for a horizontal fill.
    /// </summary>
    public void Fill(Rectangle r, float radius, Color c, float clipRight = float.PositiveInfinity)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        if (radius < 0.5f)
        {
            Quad(WhiteTexel, r.X, r.Y, r.Width, r.Height, c, clipRight);
            return;
        }
        float x = r.X, y = r.Y, w = r.Width, h = r.Height, rad = radius;
        // Corners come from a disc of about their size: its soft rim stays one pixel wide.
        var disc = AtlasPage.DiscFor(rad);
        var q = disc.Width / 2;
        float dx = disc.X, dy = disc.Y;
        // Corners: the disc's quarters. Between them, a full-height middle and two side strips.
        Quad(new Rectangle(dx, dy, q, q), x, y, rad, rad, c, clipRight);
        Quad(new Rectangle(dx + q, dy, q, q), x + w - rad, y, rad, rad, c, clipRight);
        Quad(new Rectangle(dx, dy + q, q, q), x, y + h - rad, rad, rad, c, clipRight);
        Quad(new Rectangle(dx + q, dy + q, q, q), x + w - rad, y + h - rad, rad, rad, c, clipRight);
        Quad(WhiteTexel, x + rad, y, w - 2 * rad, h, c, clipRight);
        Quad(WhiteTexel, x, y + rad, rad, h - 2 * rad, c, clipRight);
        Quad(WhiteTexel, x + w - rad, y + rad, rad, h - 2 * rad, c, clipRight);
    }

    /// <summary>A line of <paramref name="width"/> pixels along the inside of the shape's edge,
    /// as a band of quads fading out over a pixel on both sides. (Over an opaque fill the
    /// renderer draws outlines more cheaply as two fills.)</summary>
    public void Outline(Rectangle r, float radius, float width, Color c)
    {
        if (c.A == 0 || width <= 0 || r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) / 2);
        var segs = CornerSegments(radius);
        var clear = c with { A = 0 };
        if (width <= 1f) c = c with { A = (byte)(c.A * width) };
        var inner = MathF.Max(width, 1f);
        var n = BuildOutline(_a, r, radius, segs, 0.5f);
        BuildOutline(_b, r, radius, segs, -0.5f);
        BuildOutline(_c, r, radius, segs, -inner + 0.5f);
        BuildOutline(_d, r, radius, segs, -inner - 0.5f);
        Begin();
        Band(_a, _b, n, clear, c);
        if (inner > 1f) Band(_b, _c, n, c, c);
        Band(_c, _d, n, c, clear);
        End();
    }

    /// <summary>
    /// The part of a rounded shape swept clockwise from 12 o'clock through
    /// <paramref name="amount"/> of a turn; with <paramref name="picture"/>, the matching part of
    /// that region of the page placed over <paramref name="r"/> (then without the soft rim:
    /// the picture has its own edges).
    /// </summary>
    public void RadialFill(Rectangle r, float radius, float amount, Color c, Rectangle? picture = null)
    {
        if (amount <= 0 || c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        var segs = CornerSegments(radius);
        var soft = picture == null;
        var inset = soft ? MathF.Min(0.5f, MathF.Min(r.Width, r.Height) / 2) : 0;
        var n = BuildOutline(_a, r, radius, segs, -inset);
        if (soft) BuildOutline(_b, r, radius, segs, 0.5f);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var end = MathF.Min(amount, 1f) * MathF.Tau;
        var clear = c with { A = 0 };
        var pic = picture ?? default;
        float tw = Tex.Width, th = Tex.Height;

        Begin();
        var prevAngle = 0f;
        var last = _a[0];
        for (var i = 1; i < n; i++)
        {
            var angle = i == n - 1 ? MathF.Tau : SweepAngle(centre, _a[i]);
            if (angle < prevAngle) angle = prevAngle;
            var t = 1f;
            if (angle >= end) t = SegmentFraction(centre, end, _a[i - 1], _a[i]);
            var p0 = _a[i - 1];
            var p1 = Vector2.Lerp(p0, _a[i], t);
            // One fan triangle, as a quad with a repeated corner; counter-clockwise on screen.
            Gpu.VertexColor(c);
            V(centre); V(p1); V(p0); V(p0);
            if (soft) Quad(_b[i - 1], p0, p1, Vector2.Lerp(_b[i - 1], _b[i], t), clear, c);
            last = p1;
            if (angle >= end) break;
            prevAngle = angle;
        }
        if (soft && amount < 1)
        {
            // Soft cut edges too: at 12 o'clock, fading to the left; at the end, fading onward.
            Feather(centre, _a[0], new Vector2(-1, 0), c, clear);
            Feather(centre, last, new Vector2(MathF.Cos(end), MathF.Sin(end)), c, clear);
        }
        End();

        void V(Vector2 v)
        {
            if (!soft)
                Rlgl.TexCoord2f((pic.X + (v.X - r.X) / r.Width * pic.Width) / tw,
                    (pic.Y + (v.Y - r.Y) / r.Height * pic.Height) / th);
            Gpu.Vertex(v.X, v.Y);
        }
    }

    // ---- shadows ----

    /// <summary>A blurred copy of a rounded shape, spread <paramref name="blur"/> pixels past
    /// its edges; its half-strength line follows the shape's outline.</summary>
    public void SoftShadow(Rectangle r, float radius, float blur, Color c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        // Each slice of the blurred disc covers blur margin plus corner; its half-strength ring
        // sits in the middle of a slice.
        var border = 2 * MathF.Max(radius, blur);
        var outer = new Rectangle(r.X - border / 2, r.Y - border / 2, r.Width + border, r.Height + border);
        border = MathF.Min(border, MathF.Min(outer.Width, outer.Height) / 2);

        var src = AtlasPage.Blur;
        float half = src.Width / 2;
        float x0 = outer.X, x1 = outer.X + border, x2 = outer.X + outer.Width - border, x3 = outer.X + outer.Width;
        float y0 = outer.Y, y1 = outer.Y + border, y2 = outer.Y + outer.Height - border, y3 = outer.Y + outer.Height;
        // Source columns and rows: the first half, a one-texel middle strip, the second half.
        float u0 = src.X, u1 = src.X + half - 0.5f, u2 = src.X + half + 0.5f, u3 = src.X + src.Width;
        float v0 = src.Y, v1 = src.Y + half - 0.5f, v2 = src.Y + half + 0.5f, v3 = src.Y + src.Height;
        Slice(u0, v0, u1, v1, x0, y0, x1, y1, c);
        Slice(u1, v0, u2, v1, x1, y0, x2, y1, c);
        Slice(u2, v0, u3, v1, x2, y0, x3, y1, c);
        Slice(u0, v1, u1, v2, x0, y1, x1, y2, c);
        Slice(u1, v1, u2, v2, x1, y1, x2, y2, c);
        Slice(u2, v1, u3, v2, x2, y1, x3, y2, c);
        Slice(u0, v2, u1, v3, x0, y2, x1, y3, c);
        Slice(u1, v2, u2, v3, x1, y2, x2, y3, c);
        Slice(u2, v2, u3, v3, x2, y2, x3, y3, c);
    }

    private void Slice(float sx0, float sy0, float sx1, float sy1, float dx0, float dy0, float dx1, float dy1, Color c)
    {
        if (dx1 - dx0 <= 0.01f || dy1 - dy0 <= 0.01f) return;
        Gpu.Draw(Tex, new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0),
            new Rectangle(dx0, dy0, dx1 - dx0, dy1 - dy0), Vector2.Zero, 0, c);
    }

    /// <summary>A filled triangle, corners in any order.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.A == 0) return;
        // Counter-clockwise on screen, as raylib's culling wants.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
        Begin();
        Gpu.VertexColor(color);
        Gpu.Vertex(a.X, a.Y);
        Gpu.Vertex(b.X, b.Y);
        Gpu.Vertex(c.X, c.Y);
        Gpu.Vertex(c.X, c.Y);
        End();
    }

    // ---- stars ----

    /// <summary>A five-pointed star of outer radius <paramref name="radius"/>, rotated by
    /// <paramref name="angle"/> radians (clockwise on screen).</summary>
    public void Star(Vector2 centre, float radius, float angle, Color c)
    {
        if (radius <= 0.2f || c.A == 0) return;
        var inner = radius * 0.45f;
        Begin();
        Gpu.VertexColor(c);
        for (var i = 0; i < 10; i++)
        {
            var a0 = angle - MathF.PI / 2 + i * MathF.PI / 5;
            var a1 = a0 + MathF.PI / 5;
            var r0 = i % 2 == 0 ? radius : inner;
            var r1 = i % 2 == 0 ? inner : radius;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            Gpu.Vertex(centre.X, centre.Y);
            Gpu.Vertex(p1.X, p1.Y);
            Gpu.Vertex(p0.X, p0.Y);
            Gpu.Vertex(p0.X, p0.Y);
        }
        End();
    }

    // ---- geometry for bands and pies ----

    /// <summary>Segments per quarter circle: enough that the chords stay close to the arc.</summary>
    private static int CornerSegments(float radius)
    {
        if (radius < 0.5f) return 0;
        return Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.2f), 2, MaxCornerSegments);
    }

    /// <summary>
    /// The outline of a rounded rectangle grown by <paramref name="grow"/> pixels (negative:
    /// shrunk), clockwise on screen from 12 o'clock and back to its start. Calls with the same
    /// <paramref name="segments"/> give the same number of points, so two outlines pair up point
    /// by point into a band.
    /// </summary>
    private static int BuildOutline(Vector2[] into, Rectangle r, float radius, int segments, float grow)
    {
        var hx = MathF.Max(0, r.Width / 2 + grow);
        var hy = MathF.Max(0, r.Height / 2 + grow);
        var cx = r.X + r.Width / 2;
        var cy = r.Y + r.Height / 2;
        // A sharp corner stays sharp; a round one keeps its centre as it grows or shrinks.
        var rad = segments == 0 ? 0 : Math.Clamp(radius + grow, 0, MathF.Min(hx, hy));
        var n = 0;
        into[n++] = new Vector2(cx, cy - hy);
        Corner(into, ref n, cx + hx - rad, cy - hy + rad, rad, -90, segments);
        Corner(into, ref n, cx + hx - rad, cy + hy - rad, rad, 0, segments);
        Corner(into, ref n, cx - hx + rad, cy + hy - rad, rad, 90, segments);
        Corner(into, ref n, cx - hx + rad, cy - hy + rad, rad, 180, segments);
        into[n++] = new Vector2(cx, cy - hy);
        return n;
    }

    private static void Corner(Vector2[] into, ref int n, float ox, float oy, float rad, float startDeg, int segments)
    {
        if (segments == 0) { into[n++] = new Vector2(ox, oy); return; }
        for (var i = 0; i <= segments; i++)
        {
            var a = (startDeg + 90f * i / segments) * (MathF.PI / 180f);
            into[n++] = new Vector2(ox + MathF.Cos(a) * rad, oy + MathF.Sin(a) * rad);
        }
    }

    /// <summary>Clockwise angle on screen from 12 o'clock, 0 to 2π.</summary>
    private static float SweepAngle(Vector2 centre, Vector2 p)
    {
        var a = MathF.Atan2(p.X - centre.X, -(p.Y - centre.Y));
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>How far along a–b the ray from the centre at sweep angle <paramref name="angle"/>
    /// crosses it, 0..1.</summary>
    private static float SegmentFraction(Vector2 centre, float angle, Vector2 a, Vector2 b)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var e = b - a;
        var denom = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(denom) < 1e-6f) return 1;
        var ac = a - centre;
        return Math.Clamp((ac.X * d.Y - ac.Y * d.X) / denom, 0, 1);
    }

    private void Begin()
    {
        // Triangles go in as quads, raylib's own way: changing the drawing mode would open a
        // new batch entry on the default texture and lose ours.
        Rlgl.CheckRenderBatchLimit(MaxPoints * 12);
        Gpu.BeginQuads(Tex.Id);
        Rlgl.TexCoord2f(WhiteUv.X, WhiteUv.Y);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The strip between two paired outlines, colours blended across it.</summary>
    private static void Band(Vector2[] outer, Vector2[] inner, int n, Color outerColor, Color innerColor)
    {
        for (var i = 0; i + 1 < n; i++) Quad(outer[i], inner[i], inner[i + 1], outer[i + 1], outerColor, innerColor);
    }

    private static void Quad(Vector2 o0, Vector2 i0, Vector2 i1, Vector2 o1, Color oc, Color ic)
    {
        Gpu.VertexColor(oc);
        Gpu.Vertex(o0.X, o0.Y);
        Gpu.VertexColor(ic);
        Gpu.Vertex(i0.X, i0.Y);
        Gpu.Vertex(i1.X, i1.Y);
        Gpu.VertexColor(oc);
        Gpu.Vertex(o1.X, o1.Y);
    }

    private static void Feather(Vector2 from, Vector2 to, Vector2 outward, Color c, Color clear)
    {
        // Keep the quad's corners counter-clockwise on screen whichever side it lies on.
        var e = to - from;
        if (e.X * outward.Y - e.Y * outward.X <= 0) Quad(from + outward, from, to, to + outward, clear, c);
        else Quad(to + outward, to, from, from + outward, clear, c);
    }
}
