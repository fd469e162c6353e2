using System.Numerics;
using Raylib_cs;
using Threefold.Engine;
using EngineImage = Threefold.Engine.Image;
using Transform = Threefold.Engine.Transform;

namespace Threefold.Desktop;

/// <summary>
/// Draws the engine's scene: every object active in the hierarchy, roots in order, each parent
/// before its children. Pressed buttons draw their subtree slightly smaller, disabled ones
/// dimmed, hovered ones a little lighter, shaken objects (the desktop's vibration) a little to the side.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>How the subtree being drawn is displaced: window = base * Scale + Offset, where
    /// base is the letterboxed position; plus a colour treatment.</summary>
    private struct DrawState
    {
        public float Scale;
        public Vector2 Offset;
        public bool Dim;
        public bool Hover;
    }

    private const float PressedScale = 0.95f;
    private const float DimAlpha = 0.55f;
    /// <summary>How far a hovered control's colours move towards white.</summary>
    private const float HoverLift = 0.14f;
    /// <summary>How far a hovered control rises, in canvas units.</summary>
    private const float HoverRaise = 5f;

    public static readonly Color Backdrop = new(0x1E, 0x22, 0x33, 255);
    private static readonly Color BackdropDeep = new(0x14, 0x17, 0x24, 255);

    private readonly TextureCache _textures;
    private readonly TextDraw _text;
    private readonly Shapes _shapes;
    private readonly DesktopPlatform _platform;
    private Letterbox _box;
    private Rectangle _canvasClip;

    public SceneRenderer(TextureCache textures, FontSet fonts, DesktopPlatform platform, Func<double> now)
    {
        _textures = textures;
        _shapes = new Shapes(textures.FirstPage);
        _text = new TextDraw(fonts, _shapes);
        _platform = platform;
        Ads = new AdOverlay(textures, _shapes, _text, now);
    }

    /// <summary>The stand-in adverts, drawn over the scene and under the share notice.</summary>
    public AdOverlay Ads { get; }

    public void Draw(Scene scene, Letterbox box, SimulatedAdNetwork? ads = null)
    {
        _box = box;
        var area = box.CanvasArea;
        DrawStats.Reset();
        Raylib.ClearBackground(Backdrop);
        // A faint vertical gradient in the bars, so a wide window does not look like a hole.
        _shapes.Gradient(new Rectangle(0, 0, box.WindowWidth, box.WindowHeight), Backdrop, BackdropDeep);

        var st = new DrawState { Scale = 1, Offset = Vector2.Zero };
        if (_platform.AnyShake)
            st.Offset.X += _platform.ShakeOffset(null) * box.Scale;

        // Nothing of the scene shows in the bars: panels parked off-canvas stay hidden, as on a phone.
        _canvasClip = new Rectangle(MathF.Floor(area.X), MathF.Floor(area.Y), MathF.Ceiling(area.W), MathF.Ceiling(area.H));
        BeginClip(_canvasClip);
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) DrawObject(roots[i], st);
        if (ads != null) Ads.Draw(ads, box);
        DrawNotice();
        Raylib.EndScissorMode();
        // Pictures first seen this frame reach the GPU before the batch is drawn.
        _textures.Flush();
    }

    private void DrawObject(SceneObject obj, DrawState st)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;

        // Controls change how their whole subtree is drawn.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            bool pressed;
            if (c is Button b)
            {
                if (!b.IsActiveAndEnabled) continue;
                if (!b.Interactable && b.DimWhenDisabled) st.Dim = true;
                pressed = b.IsPressed;
                if (b.IsHovered && !pressed && !st.Hover)
                {
                    st.Hover = true;
                    st.Offset.Y -= HoverRaise * _box.Scale * st.Scale;
                }
            }
            else if (c is Toggle t)
            {
                if (!t.IsActiveAndEnabled) continue;
                pressed = t.IsPressed;
                st.Hover |= t.IsHovered && !pressed;
            }
            else continue;
            if (pressed)
            {
                var centre = Apply(st, _box.WorldToWindow(obj.Transform.WorldCenter));
                st.Offset = centre + (st.Offset - centre) * PressedScale;
                st.Scale *= PressedScale;
            }
        }
        if (_platform.AnyShake)
        {
            var shake = _platform.ShakeOffset(obj);
            if (shake != 0) st.Offset.X += shake * _box.Scale * st.Scale;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case EngineImage image:
                    DrawImage(image, st);
                    break;
                case Label label:
                    DrawLabel(label, st);
                    break;
                case ParticleEffect particles:
                    DrawParticles(particles, st);
                    break;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) DrawObject(children[i], st);
    }

    private static Vector2 Apply(in DrawState st, Vector2 p) => p * st.Scale + st.Offset;

    /// <summary>The object's rectangle in window pixels (top-left origin), and whether it is
    /// mirrored by a negative scale.</summary>
    private Rectangle WindowRect(Transform t, in DrawState st, out bool flipX, out bool flipY)
    {
        var (min, size) = t.WorldRect;
        flipX = size.X < 0;
        flipY = size.Y < 0;
        var a = Apply(st, _box.WorldToWindow(min));
        var b = Apply(st, _box.WorldToWindow(min + size));
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Window pixels per canvas unit for this object: the letterbox scale, the
    /// object's own scale below the canvas and the subtree's press scale.</summary>
    private float PixelsPerUnit(Transform t, in DrawState st)
    {
        var s = t.WorldScale;
        var own = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f * Camera.UnitsPerWorld;
        return own * _box.Scale * st.Scale;
    }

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

    private void DrawImage(EngineImage img, in DrawState st)
    {
        var fill = img.FillMethod;
        var amount = img.FillAmount;
        if (fill != FillMethod.None && amount <= 0) return;
        var partial = fill != FillMethod.None && amount < 1;

        var rect = WindowRect(img.Transform, st, out var flipX, out var flipY);
        if (rect.Width < 0.25f || rect.Height < 0.25f) return;
        var unit = PixelsPerUnit(img.Transform, st);
        var color = Tint(img.Color, st);

        if (img.Sprite != null)
        {
            DrawSprite(img, rect, unit, color, fill, partial ? amount : 1, flipX, flipY, st);
            return;
        }

        var shape = img.Shape;
        if (shape == ShapeKind.None) return;
        var radius = shape switch
        {
            ShapeKind.Rounded => MathF.Max(0, img.CornerRadius) * unit,
            ShapeKind.Circle => MathF.Min(rect.Width, rect.Height) / 2,
            _ => 0f,
        };

        if (img.ShadowOffset > 0 && color.A > 0 && !partial)
        {
            var shadow = Tint(img.ShadowColor, st);
            var drop = img.ShadowOffset * unit;
            var r = rect with { Y = rect.Y + drop };
            _shapes.SoftShadow(r, radius, MathF.Max(1.5f, drop * 0.9f), shadow);
        }

        var outlined = img.OutlineWidth > 0 && img.OutlineColor.A > 0 && !partial;
        var outlineColor = Tint(img.OutlineColor, st);
        var outlineWidth = MathF.Max(1f, img.OutlineWidth * unit);
        if (outlined && color.A == 255 && outlineColor.A == 255)
        {
            // Over an opaque face an outline is the shape in the outline's colour with the face
            // inset on top: two fills instead of a band of thin quads.
            _shapes.Fill(rect, radius, outlineColor);
            var inner = new Rectangle(rect.X + outlineWidth, rect.Y + outlineWidth,
                rect.Width - 2 * outlineWidth, rect.Height - 2 * outlineWidth);
            _shapes.Fill(inner, MathF.Max(0, radius - outlineWidth), color);
            return;
        }

        if (color.A > 0)
        {
            if (!partial) _shapes.Fill(rect, radius, color);
            else if (fill == FillMethod.Horizontal)
            {
                _shapes.Fill(rect, radius, color, rect.X + rect.Width * amount);
            }
            else _shapes.RadialFill(rect, radius, amount, color);
        }

        if (outlined) _shapes.Outline(rect, radius, outlineWidth, outlineColor);
    }

    private void DrawSprite(EngineImage img, Rectangle rect, float unit, Color color, FillMethod fill, float amount,
        bool flipX, bool flipY, in DrawState st)
    {
        var entry = _textures.Get(img.Sprite!);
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
            var w = MathF.Max(1f, img.OutlineWidth * unit);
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

    private void DrawLabel(Label label, in DrawState st)
    {
        var color = Tint(label.Color, st);
        if (color.A == 0 || string.IsNullOrEmpty(label.Text)) return;
        var rect = WindowRect(label.Transform, st, out _, out _);
        var unit = PixelsPerUnit(label.Transform, st);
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

    private void DrawNotice()
    {
        var opacity = _platform.NoticeOpacity();
        var text = _platform.Notice;
        if (opacity <= 0 || text == null) return;
        var s = _box.Scale;
        var em = 38 * s;
        var width = MathF.Min(_text.MeasureLine(text, em, false) + 80 * s, 1040 * s);
        var height = 104 * s;
        var area = _box.CanvasArea;
        var rect = new Rectangle(area.X + (area.W - width) / 2, area.Y + area.H - 210 * s + (1 - opacity) * 24 * s, width, height);
        var a = (byte)(opacity * 255);
        _shapes.SoftShadow(rect with { Y = rect.Y + 8 * s }, height / 2, 14 * s, new Color((byte)0, (byte)0, (byte)0, (byte)(90 * opacity)));
        _shapes.Fill(rect, height / 2, new Color((byte)0x1B, (byte)0x1D, (byte)0x33, (byte)(245 * opacity)));
        _text.Draw(text, rect, em, false, TextAlign.Center, false, new Color((byte)255, (byte)255, (byte)255, a));
    }

    // ---- clipping ----

    private void BeginClip(Rectangle r)
    {
        // Within the canvas only; scissor boxes are whole pixels.
        var x0 = MathF.Max(r.X, _canvasClip.X);
        var y0 = MathF.Max(r.Y, _canvasClip.Y);
        var x1 = MathF.Min(r.X + r.Width, _canvasClip.X + _canvasClip.Width);
        var y1 = MathF.Min(r.Y + r.Height, _canvasClip.Y + _canvasClip.Height);
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        int w = Math.Max(0, (int)MathF.Ceiling(x1) - ix), h = Math.Max(0, (int)MathF.Ceiling(y1) - iy);
        Raylib.BeginScissorMode(ix, iy, w, h);
    }

    public void Dispose() { }
}
