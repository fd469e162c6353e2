using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine;
using EngineImage = Threefold.Engine.Image;

namespace Threefold.Desktop;

/// <summary>
/// Draws the engine's scene: every object active in the hierarchy, roots in order, each parent
/// before its children. Pressed buttons draw their subtree slightly smaller, disabled ones
/// dimmed, hovered ones a little lighter, shaken objects (the desktop's vibration) a little to the side.
/// <para>
/// Only what changed is drawn again. Each frame a walk over the scene compares change stamps:
/// an item (an image, a label, particles) whose object or an ancestor changed is measured again,
/// and the pixels it covered and now covers are damaged. Damaged rectangles are cleared and every
/// item that touches them is drawn again in order, clipped to them; the rest of the window keeps
/// its pixels. Where the window keeps its last frame (software OpenGL does), that is the window
/// itself; elsewhere a texture of the window's size holds the frame and is copied out each frame.
/// </para>
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float PressedScale = 0.95f;
    /// <summary>How far a hovered control rises, in canvas units.</summary>
    private const float HoverRaise = 5f;

    public static readonly Color Backdrop = new(0x1E, 0x22, 0x33, 255);
    private static readonly Color BackdropDeep = new(0x14, 0x17, 0x24, 255);

    /// <summary>Frames drawing at most a quarter of the window, running, before one does a
    /// piece of work ahead (a spare atlas page, a font size on the GPU) for screens to come.</summary>
    private const int QuietFrames = 10;

    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    private readonly Shapes _shapes;
    private readonly ScenePainter _painter;
    private readonly DesktopPlatform _platform;
    private readonly Damage _damage = new();
    private readonly KeptFrame _kept = new();
    private List<DrawnItem> _items = new(1024);
    private List<DrawnItem> _previous = new(1024);
    /// <summary>Ranges of the last frame's list taken over whole this frame.</summary>
    private readonly List<KeptRange> _takenOver = new(64);
    private bool _mayTakeOver, _shook;
    /// <summary>The change stamp when the last walk ended.</summary>
    private long _walkedAt = -1;
    /// <summary>Items listed so far this frame that are measured again without a change (particles, moving shapes).</summary>
    private int _unsettled;
    private Letterbox _box;
    private int _frame;
    private int _width, _height;
    private bool _remeasure;
    private bool _redrawAll = true;
    private bool _probed;
    private RenderTexture2D _frameTexture;
    /// <summary>Whether the last frame was drawn into <see cref="_frameTexture"/>.</summary>
    private bool _inTexture;
    /// <summary>Bands of the window still to draw over after a fade kept the frame in the texture.</summary>
    private int _settleBands;
    private const int SettleBands = 4;
    private Rectangle _banner;
    private float _bannerShown;
    private bool _fullScreenAd;
    private Rectangle _notice;
    private int _quietFrames;
    private readonly FadeOver _fade = new();
    private readonly TextDraw _text;
    /// <summary>The screen change the text sizes were last looked up for (-1: none yet).</summary>
    private int _fontsNamedAt = -1;

    public SceneRenderer(TextureCache textures, FontSet fonts, DesktopPlatform platform, Func<double> now)
    {
        _textures = textures;
        _fonts = fonts;
        _shapes = new Shapes(textures.FirstPage);
        var text = _text = new TextDraw(fonts, _shapes);
        _platform = platform;
        _painter = new ScenePainter(textures, _shapes, text, platform);
        Ads = new AdOverlay(textures, _shapes, text, now);
    }

    /// <summary>The stand-in adverts, drawn over the scene and under the share notice.</summary>
    public AdOverlay Ads { get; }

    /// <summary>Whether frames are drawn into the window's kept last frame (else into a texture).</summary>
    public bool DrawsInPlace => !_kept.Failed;

    /// <summary>Whether solid shapes are drawn from prepared pictures, as they normally are.</summary>
    public bool UsePreparedShapes { get => _painter.UsePrepared; set => _painter.UsePrepared = value; }

    /// <summary>Keeps the frame in a texture even where the window would keep it.</summary>
    public bool KeepFrameInTexture { get => _kept.NeverKept; set => _kept.NeverKept = value; }

    /// <summary>How many window pixels the last frame drew again.</summary>
    public float RedrawnPixels { get; private set; }

    /// <summary>Work for screens to come is still to be done in quiet frames.</summary>
    public bool HasWorkAhead => _frameTexture.Id == 0 || !_textures.HasSpare || !_fonts.UploadedAll || !_fade.Prepared;

    /// <summary>Draws the next frame whole, as if nothing had been drawn before.</summary>
    public void RedrawAll() => _redrawAll = true;

    /// <summary>Measures every item again for the next frame and draws it whole, as a change of
    /// the window's size does.</summary>
    public void Remeasure() => _remeasure = _redrawAll = true;

    public void Draw(Scene scene, Letterbox box, SimulatedAdNetwork? ads = null)
    {
        DrawStats.Reset();
        _frame++;
        _box = box;
        _painter.Box = box;
        if (box.WindowWidth != _width || box.WindowHeight != _height)
        {
            _width = box.WindowWidth;
            _height = box.WindowHeight;
            _kept.Forget();
            if (_frameTexture.Id != 0) Raylib.UnloadRenderTexture(_frameTexture);
            _frameTexture = default;
            _fade.Forget();
            _remeasure = true;
            _redrawAll = true;
        }
        if (_remeasure || _fontsNamedAt != scene.Runtime.Fade.Starts) NameTextSizes(scene);
        _damage.Reset(_width, _height);
        _kept.CheckStart(_height);
        // Made now rather than in the frame that first needs it, which is a new screen's.
        // One piece every few frames, so the pieces never pile up in one.
        if (_quietFrames >= QuietFrames && (PrepareFrameTexture() || _fade.Prepare(_kept.Failed ? _frameTexture : null, _width, _height) || _textures.PrepareSpare() || _fonts.UploadAhead())) _quietFrames = QuietFrames - 3;
        // A new screen: the picture of the old one, still in the window (or the kept texture), is
        // taken before anything of the new one is drawn.
        if (_fade.Begins(scene.Runtime.Fade) && !_kept.Probing && _frame > 1)
            _fade.Take(_kept.Failed ? _frameTexture : null, _width, _height);
        // While the old picture lies over the frame, the window cannot keep the new screen
        // under it: the frame is kept in the texture then, so each frame of the fade draws again
        // only what changed and lays the picture over a copy.
        var inTexture = _kept.Failed || _fade.Showing;
        if (inTexture && _frameTexture.Id == 0)
        {
            _frameTexture = Gpu.LoadColorTarget(_width, _height);
            _redrawAll = true;
        }
        // The texture was not kept up while the window kept the frame.
        if (inTexture && !_inTexture) _redrawAll = true;
        // Back in the window: a software renderer may round a pixel or two of a picture drawn
        // into a texture differently from one drawn in the window, so the copy is drawn over in
        // the window, a band a frame, until the frame is again what a drawing from nothing gives.
        if (!inTexture && _inTexture) _settleBands = SettleBands;
        _inTexture = inTexture;
        _painter.BeginMeasuring();
        Collect(scene);
        Overlays(ads);
        _painter.EndMeasuring();
        if (_settleBands > 0)
        {
            var band = (_height + SettleBands - 1) / SettleBands;
            _damage.Add(new Rectangle(0, (SettleBands - _settleBands) * band, _width, band));
            _settleBands--;
        }
        if (_redrawAll || _kept.Probing) _damage.All();
        // The last probe's mark in the corner goes with the first frame that leaves it.
        else if (_probed) _damage.Add(new Rectangle(0, 0, 1, 1));
        _probed = _kept.Probing;
        _redrawAll = false;
        _remeasure = false;
        _painter.PrepareShapes();

        if (inTexture)
        {
            Raylib.BeginTextureMode(_frameTexture);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Repair(ads);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            CopyOut();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _fade.Draw(scene.Runtime.Fade.OldScreenOpacity);
            Raylib.EndBlendMode();
        }
        else
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Repair(ads);
            // Nothing shows of the fade here but its first drawing, made ahead invisibly.
            _fade.Draw(scene.Runtime.Fade.OldScreenOpacity);
            _kept.Mark();
            Raylib.EndBlendMode();
        }
        _quietFrames = RedrawnPixels > 0.25f * _width * _height ? 0 : _quietFrames + 1;
    }

    /// <summary>The texture a fade keeps the frame in where the window keeps it, made ahead (where
    /// the window keeps nothing it is made in the first frame); true when it was made now.</summary>
    private bool PrepareFrameTexture()
    {
        if (_frameTexture.Id != 0 || _kept.Probing || _kept.Failed) return false;
        _frameTexture = Gpu.LoadColorTarget(_width, _height);
        return true;
    }

    // ---- what changed ----

    /// <summary>The sizes the scene's texts are drawn at in this window, hidden screens' too,
    /// named to the fonts so they are made ahead, and only those. Looked up again when the window
    /// changes size and when a screen comes (which may have built more).</summary>
    private void NameTextSizes(Scene scene)
    {
        _fontsNamedAt = scene.Runtime.Fade.Starts;
        var unit = Camera.UnitsPerWorld * _box.Scale;
        foreach (var label in scene.FindAll<Label>())
        {
            var scale = label.Transform.WorldScale;
            _text.Want(label.FontSize * (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f * unit, label.Bold);
        }
    }

    private void Collect(Scene scene)
    {
        (_previous, _items) = (_items, _previous);
        _items.Clear();
        _takenOver.Clear();
        var st = new DrawState { Scale = 1, Offset = Vector2.Zero };
        var shaking = _platform.AnyShake;
        if (shaking) st.Offset.X += _platform.ShakeOffset(null) * _box.Scale;
        // A shake moves objects without a stamp: while one runs, and once more after, all is walked.
        _mayTakeOver = !_remeasure && !shaking && !_shook;
        _shook = shaking;
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], 0, 0, 0, st);
        _walkedAt = ChangeStamp.Now;

        // Whatever was drawn last frame and was neither walked now nor taken over has gone: its pixels go too.
        SortTakenOver();
        var next = 0;
        for (var i = 0; i < _previous.Count; i++)
        {
            if (next < _takenOver.Count && i == _takenOver[next].Start)
            {
                i += _takenOver[next++].Count - 1;
                continue;
            }
            var item = _previous[i];
            if (item.Seen == _frame) continue;
            if (item.HasBounds) _damage.Add(item.Bounds);
            item.Bounds = default;
            item.Stamp = -1;
        }
        _previous.Clear();
    }

    /// <summary>
    /// Lists the object's items and its subtree's, measuring again those that changed. A subtree
    /// in which nothing changed since its last walk, with nothing changed above it and drawn with
    /// the same displacement, is not walked: its items, still measured right, are taken over from
    /// the last frame's list as they stand there (<paramref name="parentStart"/> and
    /// <paramref name="previousParentStart"/> are where the parent's items begin in this frame's
    /// list and in the last one's).
    /// </summary>
    private void Walk(SceneObject obj, long parentStamp, int parentStart, int previousParentStart, DrawState st)
    {
        if (!obj.ActiveInHierarchy) return;
        var stamp = Math.Max(parentStamp, obj.ChangedAt);
        // An object without children is looked at as quickly as it would be taken over: only
        // parents keep a record.
        var children = obj.Children;
        var node = obj.HostState as DrawnNode;
        if (node == null && children.Count > 0)
        {
            node = new DrawnNode();
            obj.HostState = node;
        }
        var previousStart = previousParentStart + (node?.Start ?? 0);
        var first = _items.Count;
        if (node != null && _mayTakeOver && node.WalkedAt >= 0 && Math.Max(stamp, obj.SubtreeChangedAt) <= node.WalkedAt
            && node.Unsettled == 0 && node.State.Equals(st))
        {
            if (node.Count > 0)
            {
                _items.AddRange(CollectionsMarshal.AsSpan(_previous).Slice(previousStart, node.Count));
                _takenOver.Add(new KeptRange(previousStart, node.Count));
            }
            node.Start = first - parentStart;
            return;
        }
        var unsettled = _unsettled;
        if (node != null) node.State = st;
        ref readonly var place = ref obj.Transform.World;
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
                var (min, size) = place.WorldRect;
                var centre = _box.WorldToWindow(min + size / 2) * st.Scale + st.Offset;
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
            if (c is not (EngineImage or Label or ParticleEffect) || !c.IsActiveAndEnabled) continue;
            if (c.HostState is not DrawnItem item)
            {
                item = new DrawnItem(c);
                c.HostState = item;
            }
            if (item.Seen == _frame) continue;
            item.Seen = _frame;
            _items.Add(item);
            if (item.Live || item.Stamp != stamp || !item.State.Equals(st) || _remeasure)
            {
                if (KeepsItsDrawing(item, obj, place, stamp, st))
                {
                    item.MeasuredIn = _frame;
                    item.MovingFor++;
                }
                // Changed two frames running: moving. Its shapes are drawn as shapes until it stops.
                else Measure(item, obj, place, stamp, st, settled: item.MeasuredIn != _frame - 1);
            }
            else if (item.Moving)
            {
                // Stopped: measured once more, to be drawn from prepared pictures from now on,
                // as if it had always been where it is.
                Measure(item, obj, place, stamp, st, settled: true);
            }
            if (item.Live || item.Moving) _unsettled++;
        }

        for (var i = 0; i < children.Count; i++) Walk(children[i], stamp, first, previousStart, st);
        if (node == null) return;
        node.Start = first - parentStart;
        node.Count = _items.Count - first;
        node.Unsettled = _unsettled - unsettled;
        node.WalkedAt = ChangeStamp.Now;
    }

    /// <summary>The ranges taken over, in the order of the last frame's list (they are few, and nearly in order).</summary>
    private void SortTakenOver()
    {
        var span = CollectionsMarshal.AsSpan(_takenOver);
        for (var i = 1; i < span.Length; i++)
        {
            var r = span[i];
            var j = i - 1;
            for (; j >= 0 && span[j].Start > r.Start; j--) span[j + 1] = span[j];
            span[j + 1] = r;
        }
    }

    /// <summary>
    /// A step of an animation too small to see: an item that keeps moving (a pulse), of which
    /// nothing but the placement changed since it was measured, and that would land within half
    /// a pixel of its drawing, keeps the drawing until it has moved further. A pulse drawn at
    /// hundreds of frames a second moves a few hundredths of a pixel a frame. Once it stops it
    /// is measured where it stopped.
    /// </summary>
    private bool KeepsItsDrawing(DrawnItem item, SceneObject obj, in Placement place, long stamp, in DrawState st) =>
        item.Moving && !item.Live && !_remeasure && item.Stamp != stamp && stamp > _walkedAt && item.State.Equals(st)
        && obj.LookChangedAt <= item.LookStamp && _painter.WithinHalfPixel(item, place);

    private void Measure(DrawnItem item, SceneObject obj, in Placement place, long stamp, in DrawState st, bool settled)
    {
        item.MeasuredIn = _frame;
        item.LookStamp = obj.LookChangedAt;
        item.Moving = !settled;
        item.MovingFor = settled ? 0 : item.MovingFor + 1;
        if (item.HasBounds) _damage.Add(item.Bounds);
        item.Stamp = stamp;
        item.State = st;
        (item.Min, item.Size) = place.WorldRect;
        item.Scale = place.Scale;
        _painter.Prepare(item, settled);
        item.Bounds = _painter.Bounds(item);
        if (item.HasBounds) _damage.Add(item.Bounds);
    }

    /// <summary>The adverts and the share notice are drawn over the scene; they damage what they
    /// cover while they move, and once more when they go.</summary>
    private void Overlays(SimulatedAdNetwork? ads)
    {
        if (ads != null)
        {
            var (banner, shown, fullScreen) = Ads.Look(ads, _box);
            if (shown != _bannerShown || !Same(banner, _banner))
            {
                _damage.Add(_banner);
                _damage.Add(banner);
                _banner = banner;
                _bannerShown = shown;
            }
            if (fullScreen || _fullScreenAd) _damage.All();
            _fullScreenAd = fullScreen;
        }
        var notice = _painter.NoticeBounds();
        if (notice.Width > 0 || _notice.Width > 0)
        {
            _damage.Add(_notice);
            _damage.Add(notice);
            _notice = notice;
        }
    }

    // ---- drawing again ----

    private void Repair(SimulatedAdNetwork? ads)
    {
        RedrawnPixels = 0;
        if (_damage.IsEmpty) return;
        var area = _box.CanvasArea;
        var canvas = new Rectangle(MathF.Floor(area.X), MathF.Floor(area.Y), MathF.Ceiling(area.W), MathF.Ceiling(area.H));
        var floor = FloorItem(canvas);
        for (var d = 0; d < _damage.Count; d++)
        {
            var r = _damage[d];
            RedrawnPixels += r.Width * r.Height;
            DrawStats.RedrawnPixels += r.Width * r.Height;
            Scissor(r);
            Raylib.ClearBackground(Backdrop);
            var c = Damage.Intersect(r, canvas);
            // A faint vertical gradient in the bars, so a wide window does not look like a hole.
            if (!Same(c, r)) _shapes.Gradient(new Rectangle(0, 0, _width, _height), Backdrop, BackdropDeep);

            // Nothing of the scene shows in the bars: panels parked off-canvas stay hidden, as on a phone.
            if (c.Width <= 0) continue;
            Scissor(c);
            // A flat colour under everything is the clear colour: no pixel is drawn twice for it.
            if (floor != null) Raylib.ClearBackground(Tint(((EngineImage)floor.Component).Color));
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item != floor && item.HasBounds && Damage.Overlap(item.Bounds, c)) _painter.Paint(item);
            }
            if (ads != null) Ads.Draw(ads);
            _painter.DrawNotice();
        }
        Raylib.EndScissorMode();
    }

    /// <summary>The scene's first item when it is an opaque plain rectangle over the whole canvas.</summary>
    private DrawnItem? FloorItem(Rectangle canvas)
    {
        if (_items.Count == 0) return null;
        var first = _items[0];
        if (first.Component is not EngineImage { Sprite: null, Shape: ShapeKind.Rectangle, ShadowOffset: <= 0, OutlineWidth: <= 0, FillMethod: FillMethod.None } img
            || img.Color.A != 255 || first.State.Dim || !first.HasBounds)
            return null;
        var b = first.Bounds;
        var inside = b.X <= canvas.X && b.Y <= canvas.Y && b.X + b.Width >= canvas.X + canvas.Width && b.Y + b.Height >= canvas.Y + canvas.Height;
        return inside ? first : null;
    }

    private static bool Same(Rectangle a, Rectangle b) =>
        a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static Color Tint(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    /// <summary>Copies the kept frame to the window as it is: no blending, so its alpha does not matter.</summary>
    private void CopyOut()
    {
        var tex = _frameTexture.Texture;
        FadeOver.Copy(tex, new Rectangle(0, 0, _width, _height));
    }

    public void Dispose()
    {
        if (_frameTexture.Id != 0) Raylib.UnloadRenderTexture(_frameTexture);
        _frameTexture = default;
        _fade.Forget();
    }
}
