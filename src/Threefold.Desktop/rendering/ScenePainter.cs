using System.Numerics;
using Raylib_cs;
using Threefold.Engine;
using EngineImage = Threefold.Engine.Image;

namespace Threefold.Desktop;

/// <summary>
/// Draws one measured component of the scene (an image, a label, a particle effect) in window
/// pixels, and works out which pixels its drawing can touch (its shadow, outline and overflowing
/// text included), so that the renderer knows what to draw again when it changes.
/// </summary>
internal sealed class ScenePainter
{
    private readonly TextureCache _textures;
    private readonly TextDraw _text;
    private readonly Shapes _shapes;
    private readonly DesktopPlatform _platform;
    private readonly PreparedShapes _prepared;
    private Letterbox _box;

    public ScenePainter(TextureCache textures, Shapes shapes, TextDraw text, DesktopPlatform platform)
    {
        _textures = textures;
        _prepared = new PreparedShapes(textures);
        _shapes = shapes;
        _text = text;
        _platform = platform;
    }

    public Letterbox Box { get => _box; set => _box = value; }

    /// <summary>Whether solid shapes are drawn from prepared pictures (else always as shapes).</summary>
    public bool UsePrepared { get; set; } = true;

    /// <summary>Draws the shapes asked for while measuring into their pages; before any drawing.</summary>
    /// <summary>Frames of moving after which a shape counts as always moving (longer than a pop).</summary>
    private const int KeepsMovingFrames = 40;

    public void PrepareShapes() => _prepared.Render();

    /// <summary>Before a frame's measuring: what it asks for is noted.</summary>
    public void BeginMeasuring() => _prepared.BeginAsking();

    /// <summary>After a frame's measuring: a screen's looks are gathered onto one page.</summary>
    public void EndMeasuring() => _prepared.Gather();

    public void Paint(DrawnItem item)
    {
        switch (item.Component)
        {
            case EngineImage image:
                DrawImage(image, item, item.State);
                break;
            case Label label:
                DrawLabel(label, item, item.State);
                break;
            case ParticleEffect particles:
                DrawParticles(particles, item.State);
                break;
        }
    }

    // ---- measuring ----

    /// <summary>Brings the item's picture, in the size it is drawn at, onto an atlas page
    /// before anything of the frame is drawn.</summary>
    /// <remarks>A shape that is <paramref name="settled"/> gets its look prepared; one that
    /// moves (a size in an animation) is drawn as shapes, unless its look is prepared already.</remarks>
    public void Prepare(DrawnItem item, bool settled)
    {
        if (item.Component is not EngineImage img) return;
        var rect = WindowRect(item, item.State, out _, out _);
        if (img.Sprite is { } sprite)
        {
            _textures.Get(sprite, MathF.Max(rect.Width, rect.Height));
            return;
        }
        var partial = img.FillMethod != FillMethod.None && img.FillAmount < 1;
        // Something that keeps moving in size (a pulse) gets a picture where it is now, once the
        // one it has is too far off to stretch (or was too large to prepare standing still); a
        // short animation (a pop) passes without one.
        var keepsMoving = !settled && item.MovingFor >= KeepsMovingFrames;
        if (!settled && !keepsMoving) return;
        if (keepsMoving && item.HasRestLook && _prepared.Has(item.RestLook) && PreparedShapes.CanStretch(item.RestRect, rect)) return;
        if (img.Shape == ShapeKind.None || partial || rect.Width < 0.25f || rect.Height < 0.25f) return;
        var unit = PixelsPerUnit(item, item.State);
        var look = Look(img, rect, Radius(img, rect, unit), unit, Tint(img.Color, item.State), item.State);
        _prepared.Ask(look, large: keepsMoving);
        item.RestLook = look;
        item.RestRect = rect;
        item.HasRestLook = true;
    }

    /// <summary>The window pixels the item's drawing may touch, with a pixel to spare for soft rims.</summary>
    public Rectangle Bounds(DrawnItem item)
    {
        var st = item.State;
        switch (item.Component)
        {
            case EngineImage img:
                {
                    var rect = WindowRect(item, st, out _, out _);
                    if (rect.Width < 0.25f || rect.Height < 0.25f) return default;
                    if (img.Sprite == null && img.Shape == ShapeKind.None) return default;
                    var unit = PixelsPerUnit(item, st);
                    var radius = img.Shape == ShapeKind.Circle ? MathF.Min(rect.Width, rect.Height) / 2 : MathF.Max(0, img.CornerRadius) * unit;
                    var outline = OutlinePixels(img, unit);
                    return Grow(rect, ShapeLook.Reach(MathF.Max(0, img.ShadowOffset * unit), radius, outline));
                }
            case Label label:
                {
                    if (label.Color.A == 0 || string.IsNullOrEmpty(label.Text)) return default;
                    var rect = WindowRect(item, st, out _, out _);
                    var unit = PixelsPerUnit(item, st);
                    var em = label.FontSize * unit;
                    var shadow = label.ShadowOffset > 0 ? label.ShadowOffset * unit : 0;
                    var ink = _text.Bounds(label.Text, rect, em, label.Bold, label.Align, label.Wrap);
                    return Grow(ink with { Height = ink.Height + shadow * 1.3f }, 2 + shadow * 0.25f);
                }
            case ParticleEffect effect:
                return ParticleBounds(effect, st);
        }
        return default;
    }

    private Rectangle ParticleBounds(ParticleEffect effect, in DrawState st)
    {
        var list = effect.Particles;
        if (list.Count == 0) return default;
        var unit = _box.Scale * st.Scale;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var pos = Apply(st, _box.WorldToWindow(p.Position));
            // A turned square reaches out to its corners.
            var r = p.Size * unit * 0.75f;
            x0 = MathF.Min(x0, pos.X - r);
            y0 = MathF.Min(y0, pos.Y - r);
            x1 = MathF.Max(x1, pos.X + r);
            y1 = MathF.Max(y1, pos.Y + r);
        }
        return Grow(new Rectangle(x0, y0, x1 - x0, y1 - y0), 2);
    }

    private static Rectangle Grow(Rectangle r, float by) =>
        new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Vector2 Apply(in DrawState st, Vector2 p) => p * st.Scale + st.Offset;

    /// <summary>Whether the item, placed at <paramref name="place"/> with the displacement it was
    /// measured with, would be drawn less than half a pixel from its drawing on every side, its
    /// shadow, outline and text included.</summary>
    public bool WithinHalfPixel(DrawnItem item, in Placement place)
    {
        var st = item.State;
        var (min, size) = place.WorldRect;
        if (!Near(Apply(st, _box.WorldToWindow(item.Min)), Apply(st, _box.WorldToWindow(min)))
            || !Near(Apply(st, _box.WorldToWindow(item.Min + item.Size)), Apply(st, _box.WorldToWindow(min + size))))
            return false;
        // What grows with the scale (text, shadows, rims) grows at most by the change of scale
        // over the width of what it covers.
        var was = MathF.Abs(item.Scale.X) + MathF.Abs(item.Scale.Y);
        var now = MathF.Abs(place.Scale.X) + MathF.Abs(place.Scale.Y);
        if (was <= 0) return false;
        return MathF.Abs(now - was) / was * MathF.Max(item.Bounds.Width, item.Bounds.Height) < 0.5f;

        static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f;
    }

    /// <summary>The item's rectangle in window pixels (top-left origin), and whether it is
    /// mirrored by a negative scale.</summary>
    private Rectangle WindowRect(DrawnItem item, in DrawState st, out bool flipX, out bool flipY)
    {
        var min = item.Min;
        var size = item.Size;
        flipX = size.X < 0;
        flipY = size.Y < 0;
        var a = Apply(st, _box.WorldToWindow(min));
        var b = Apply(st, _box.WorldToWindow(min + size));
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Window pixels per canvas unit for this item: the letterbox scale, the
    /// object's own scale below the canvas and the subtree's press scale.</summary>
    private float PixelsPerUnit(DrawnItem item, in DrawState st)
    {
        var s = item.Scale;
        var own = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f * Camera.UnitsPerWorld;
        return own * _box.Scale * st.Scale;
    }

    private const float DimAlpha = 0.55f;
    /// <summary>How far a hovered control's colours move towards white.</summary>
    private const float HoverLift = 0.14f;

    private static Color Tint(Rgba c, in DrawState st)
    {
        if (st.Hover && !st.Dim)
            return new Color((byte)(c.R + (255 - c.R) * HoverLift), (byte)(c.G + (255 - c.G) * HoverLift),
                (byte)(c.B + (255 - c.B) * HoverLift), c.A);
        if (!st.Dim) return new Color(c.R, c.G, c.B, c.A);
        // Disabled controls: halfway to grey and see-through.
        var grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(
            (byte)((c.R + grey) * 0.5f),
            (byte)((c.G + grey) * 0.5f),
            (byte)((c.B + grey) * 0.5f),
            (byte)(c.A * DimAlpha));
    }

    // ---- images ----

    private void DrawImage(EngineImage img, DrawnItem item, in DrawState st)
    {
        var fill = img.FillMethod;
        var amount = img.FillAmount;
        if (fill != FillMethod.None && amount <= 0) return;
        var partial = fill != FillMethod.None && amount < 1;

        var rect = WindowRect(item, st, out var flipX, out var flipY);
        if (rect.Width < 0.25f || rect.Height < 0.25f) return;
        var unit = PixelsPerUnit(item, st);
        var color = Tint(img.Color, st);

        if (img.Sprite != null)
        {
            DrawSprite(img, rect, unit, color, fill, partial ? amount : 1, flipX, flipY, st);
            return;
        }

        var shape = img.Shape;
        if (shape == ShapeKind.None) return;
        var radius = Radius(img, rect, unit);
        if (!partial)
        {
            var look = Look(img, rect, radius, unit, color, st);
            if (UsePrepared && (_prepared.TryDraw(look, rect, _shapes)
                                || item.HasRestLook && _prepared.TryDrawStretched(item.RestLook, item.RestRect, look, rect, _shapes))) return;
            PreparedShapes.Draw(_shapes, rect, radius, color, img.ShadowOffset * unit, Tint(img.ShadowColor, st),
                OutlinePixels(img, unit), Tint(img.OutlineColor, st));
            return;
        }
        if (color.A == 0) return;
        if (fill == FillMethod.Horizontal) _shapes.Fill(rect, radius, color, rect.X + rect.Width * amount);
        else _shapes.RadialFill(rect, radius, amount, color);
    }

    private static float Radius(EngineImage img, Rectangle rect, float unit) => img.Shape switch
    {
        ShapeKind.Rounded => MathF.Max(0, img.CornerRadius) * unit,
        ShapeKind.Circle => MathF.Min(rect.Width, rect.Height) / 2,
        _ => 0f,
    };

    private ShapeLook Look(EngineImage img, Rectangle rect, float radius, float unit, Color color, in DrawState st) =>
        new(rect, radius, color, img.ShadowOffset * unit, Tint(img.ShadowColor, st),
            OutlinePixels(img, unit), Tint(img.OutlineColor, st));

    /// <summary>An outline asked for is at least a pixel wide, however small it is drawn.</summary>
    private static float OutlinePixels(EngineImage img, float unit) => img.OutlineWidth > 0 ? MathF.Max(1f, img.OutlineWidth * unit) : 0;

    private void DrawSprite(EngineImage img, Rectangle rect, float unit, Color color, FillMethod fill, float amount,
        bool flipX, bool flipY, in DrawState st)
    {
        var entry = _textures.Get(img.Sprite!, MathF.Max(rect.Width, rect.Height));
        var page = entry.Page;
        var tex = page.Texture;
        var pic = entry.Source;
        // Shapes drawn next share this picture's page, and so its batch.
        if (page.Shared) _shapes.Page = page;
        var dst = rect;
        if (img.PreserveAspect && pic.Width > 0 && pic.Height > 0)
        {
            var aspect = pic.Width / pic.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                dst = new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                dst = new Rectangle(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
            }
        }
        var src = new Rectangle(pic.X, pic.Y, flipX ? -pic.Width : pic.Width, flipY ? -pic.Height : pic.Height);

        if (img.ShadowOffset > 0 && amount >= 1 && color.A > 0)
        {
            // A picture's shadow is its own silhouette, dropped and softened by a second copy.
            var sc = Tint(img.ShadowColor, st);
            var drop = img.ShadowOffset * unit;
            var soft = sc with { A = (byte)(sc.A / 2) };
            var grow = drop * 0.15f;
            Gpu.Draw(tex, src, new Rectangle(dst.X - grow, dst.Y + drop * 1.15f - grow, dst.Width + 2 * grow, dst.Height + 2 * grow), Vector2.Zero, 0, soft);
            Gpu.Draw(tex, src, dst with { Y = dst.Y + drop }, Vector2.Zero, 0, sc);
        }
        if (img.OutlineWidth > 0 && img.OutlineColor.A > 0 && amount >= 1)
        {
            var oc = Tint(img.OutlineColor, st);
            var w = OutlinePixels(img, unit);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4;
                Gpu.Draw(tex, src, dst with { X = dst.X + MathF.Cos(a) * w, Y = dst.Y + MathF.Sin(a) * w }, Vector2.Zero, 0, oc);
            }
        }
        if (color.A == 0) return;

        if (amount >= 1 || fill == FillMethod.None)
            Gpu.Draw(tex, src, dst, Vector2.Zero, 0, color);
        else if (fill == FillMethod.Horizontal)
        {
            var part = src with { Width = src.Width * amount };
            if (flipX) part = new Rectangle(pic.X + pic.Width * (1 - amount), src.Y, -pic.Width * amount, src.Height);
            Gpu.Draw(tex, part, dst with { Width = dst.Width * amount }, Vector2.Zero, 0, color);
        }
        else
        {
            var shapesPage = _shapes.Page;
            _shapes.Page = page;
            _shapes.RadialFill(dst, 0, amount, color, pic);
            _shapes.Page = shapesPage;
        }
    }

    // ---- text ----

    private void DrawLabel(Label label, DrawnItem item, in DrawState st)
    {
        var color = Tint(label.Color, st);
        if (color.A == 0 || string.IsNullOrEmpty(label.Text)) return;
        var rect = WindowRect(item, st, out _, out _);
        var unit = PixelsPerUnit(item, st);
        var em = label.FontSize * unit;
        var shadow = label.ShadowOffset > 0 ? label.ShadowOffset * unit : 0;
        _text.Draw(label.Text, rect, em, label.Bold, label.Align, label.Wrap, color, shadow, Tint(label.ShadowColor, st));
    }

    // ---- particles ----

    private void DrawParticles(ParticleEffect effect, in DrawState st)
    {
        var list = effect.Particles;
        if (list.Count == 0) return;
        var unit = _box.Scale * st.Scale;
        var shape = effect.Shape;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Life <= 0) continue;
            var life = Math.Clamp(p.Age / p.Life, 0, 1);
            // Hold most of the colour, then fade out over the second half of the life.
            var fade = life < 0.5f ? 1f : 1f - (life - 0.5f) * 2f;
            var c = Tint(p.Color, st);
            c.A = (byte)(c.A * fade);
            if (c.A == 0) continue;
            var pos = Apply(st, _box.WorldToWindow(p.Position));
            var size = p.Size * unit;
            switch (shape)
            {
                case ParticleShape.Circle:
                    _shapes.Circle(pos, size / 2, c);
                    break;
                case ParticleShape.Star:
                    // Engine angles turn counter-clockwise with y up; on screen that is clockwise negated.
                    _shapes.Star(pos, size / 2, -p.Angle, c);
                    break;
                default:
                    _shapes.Rect(new Rectangle(pos.X - size / 2, pos.Y - size / 2, size, size), c, -p.Angle * 180f / MathF.PI);
                    break;
            }
        }
    }

    // ---- notice ----

    /// <summary>Where the share notice is, in window pixels; empty while none shows.</summary>
    public Rectangle NoticeBounds()
    {
        if (_platform.NoticeOpacity() <= 0 || _platform.Notice == null) return default;
        var area = _box.CanvasArea;
        var s = _box.Scale;
        // The pill slides up by 24 units while it fades in; its soft shadow spreads by its half height.
        return new Rectangle(area.X, area.Y + area.H - 280 * s, area.W, 270 * s);
    }

    public void DrawNotice()
    {
        var opacity = _platform.NoticeOpacity();
        var text = _platform.Notice;
        if (opacity <= 0 || text == null) return;
        var s = _box.Scale;
        var em = 38 * s;
        var width = MathF.Min(_text.MeasureLine(text, em, false) + 80 * s, 1040 * s);
        var height = 104 * s;
        var area = _box.CanvasArea;
        // Its bottom and shadow stay clear of the banner's card (the banner's top 118 units up).
        var rect = new Rectangle(area.X + (area.W - width) / 2, area.Y + area.H - 260 * s + (1 - opacity) * 24 * s, width, height);
        var a = (byte)(opacity * 255);
        _shapes.SoftShadow(rect with { Y = rect.Y + 8 * s }, height / 2, 14 * s, new Color((byte)0, (byte)0, (byte)0, (byte)(90 * opacity)));
        _shapes.Fill(rect, height / 2, new Color((byte)0x1B, (byte)0x1D, (byte)0x33, (byte)(245 * opacity)));
        _text.Draw(text, rect, em, false, TextAlign.Center, false, new Color((byte)255, (byte)255, (byte)255, a));
    }
}
