/*
 * Builds a fixed scene as a steady load for the renderer and keeps it in motion. Register hands
 * Build to the runtime under the scene's name; Build lays out the header, tiles, pies and bars
 * through Place, Shape and Text, counting as it goes, and throws if the totals differ from the
 * declared ones. It finishes by giving the moving parts to a BenchAnimator on the canvas. The
 * animator records the icons' resting places on its first frame, then each frame sets fills,
 * labels and positions from the runtime's clock and starts bursts and a shake at intervals.
 */
using System.Numerics;
using Threefold.Engine;
using EngineImage = Threefold.Engine.Image;

namespace Threefold.Desktop;

/// <summary>
/// A synthetic screen for measuring and checking the renderer: 200 images (icon tiles with
/// shadows, bars with horizontal fills, pies with radial fills) and 50 labels, some of them
/// moving every frame, plus a particle burst now and then.
/// </summary>
internal static class BenchScene
{
    public const string Name = "RendererBench";
    /// <summary>
    /// The total Build must reach: 4 for background and header, 72 tiles with a face and an icon
    /// (144), 16 pies with a track and a fill (32), 10 bars likewise (20). Changing any of these
    /// numbers means changing this one.
    /// </summary>
    public const int Images = 200;
    /// <summary>
    /// Made up of 3 header texts, 21 tile badges, 16 pie percentages and 10 bar captions.
    /// </summary>
    public const int Labels = 50;

    private const int Columns = 8, Rows = 9;
    private const int Bars = 10, Pies = 16, Badges = 21;

    private static readonly Rgba Background = Rgba.Hex("#2F3270");
    private static readonly Rgba Panel = Rgba.Hex("#464BA0");
    private static readonly Rgba TileFace = Rgba.Hex("#FFF8EA");
    private static readonly Rgba TileEdge = Rgba.Hex("#D9B98A");
    private static readonly Rgba Track = Rgba.Hex("#1C1F52");
    private static readonly Rgba[] Fills = [Rgba.Hex("#3CCB8F"), Rgba.Hex("#FFB938"), Rgba.Hex("#FF6B6B"), Rgba.Hex("#5AB8FF")];

    /// <summary>
    /// Returns the name so that the caller can use it directly as the scene to open.
    /// </summary>
    public static string Register(Runtime runtime)
    {
        runtime.RegisterScene(Name, Build);
        return Name;
    }

    private static void Build()
    {
        // Both counters go by reference through Shape and Text; images made without Shape must be
        // counted by hand, or the check at the end throws.
        var images = 0;
        var labels = 0;
        var canvas = SceneObject.Create("Canvas");
        canvas.Transform.SizeDelta = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight);
        // Scaling the canvas down lets everything under it be placed in canvas units rather than
        // world units.
        canvas.Transform.LocalScale = new Vector2(1 / Camera.UnitsPerWorld);
        // Added before its parts exist; its arrays start empty and are filled at the end of Build.
        var animator = canvas.AddComponent<BenchAnimator>();

        var bg = Place(SceneObject.Create("Background", canvas), 0, 0, 1080, 1920);
        Shape(bg, Background, 0, ShapeKind.Rectangle, ref images);

        // Header: a panel with a title, a wrapped line and a share button.
        var header = Place(SceneObject.Create("Header", canvas), 40, 40, 1000, 200);
        Shape(header, Panel, 40, ShapeKind.Rounded, ref images).ShadowOffset = 12;
        Text(header, "Title", 40, 22, 640, 80, "Renderer test screen", 60, Rgba.White, true, TextAlign.Left, ref labels).ShadowOffset = 5;
        var sub = Text(header, "Subtitle", 40, 100, 640, 84,
            "Sprites, rounded shapes, soft shadows, fills and text — “200 images” and 50 labels every frame ★ ✓",
            30, Rgba.Hex("#D6D8FF"), false, TextAlign.Left, ref labels);
        sub.Wrap = true;
        var share = Place(SceneObject.Create("Share", header), 710, 45, 250, 110);
        Shape(share, Fills[0], 55, ShapeKind.Rounded, ref images).ShadowOffset = 8;
        var shareButton = share.AddComponent<Button>();
        shareButton.OnClick.Add(() => Device.ShareText("I am testing Threefold's renderer."));
        var shareIcon = Place(SceneObject.Create("Icon", share), 22, 20, 70, 70);
        shareIcon.AddComponent<EngineImage>().Sprite = Icon(3);
        images++;
        Text(share, "Caption", 96, 0, 140, 110, "Share", 44, Rgba.White, true, TextAlign.Center, ref labels).ShadowOffset = 3;

        // Tiles: rounded cards with a shadow and an outline, an icon on each, a few badges.
        const float tile = 112, gap = 14;
        // Centres the grid: 8 tiles of 112 and 7 gaps of 14 make 994, which leaves 43 on either
        // side of 1080.
        var x0 = (1080 - (Columns * tile + (Columns - 1) * gap)) / 2;
        var tiles = new List<Button>();
        var icons = new List<Transform>();
        for (var row = 0; row < Rows; row++)
            for (var col = 0; col < Columns; col++)
            {
                var i = row * Columns + col;
                var t = Place(SceneObject.Create($"Tile{i}", canvas), x0 + col * (tile + gap), 270 + row * (tile + gap), tile, tile);
                var face = Shape(t, TileFace, 22, ShapeKind.Rounded, ref images);
                face.ShadowOffset = 8;
                face.OutlineWidth = i % 3 == 0 ? 4 : 0;
                face.OutlineColor = TileEdge;
                var button = t.AddComponent<Button>();
                // Turns off tiles 5, 16, 27 and so on, seven of the 72, so the disabled look is
                // drawn too.
                button.Interactable = i % 11 != 5;
                tiles.Add(button);
                var icon = SceneObject.Create("Icon", t);
                icon.Transform.Stretch(14, 14, 14, 14);
                var picture = icon.AddComponent<EngineImage>();
                picture.Sprite = Icon(i * 7);
                // The icon lies over its tile, so it is kept out of hit testing and the tile's
                // face takes the tap.
                picture.RaycastTarget = false;
                images++;
                icons.Add(icon.Transform);
                // Badges stop once only the 26 labels for bars and pies are left. With 3 header
                // labels already made, 21 fit: tiles 1, 4, 7 up to 61, while 64, 67 and 70 go
                // without.
                if (i % 3 == 1 && labels < 50 - Bars - Pies)
                    Text(t, "Badge", 54, 66, 58, 46, "×" + (i % 4 + 2), 28, Rgba.Hex("#2B2D55"), true, TextAlign.Right, ref labels);
            }

        // Pies: sweeping radial fills over a track, of every shape, with a percentage.
        var pies = new List<EngineImage>();
        var pieLabels = new List<Label>();
        for (var i = 0; i < Pies; i++)
        {
            int row = i / 8, col = i % 8;
            var p = Place(SceneObject.Create($"Pie{i}", canvas), 56 + col * 124, 1420 + row * 120, 100, 100);
            Shape(p, Track, 0, ShapeKind.Circle, ref images);
            var f = SceneObject.Create("Fill", p);
            f.Transform.Stretch(6, 6, 6, 6);
            // Cycles through circle, rounded, plain rectangle and icon, so each kind of radial
            // fill appears four times among the 16 pies.
            var kind = i % 4;
            var img = f.AddComponent<EngineImage>();
            img.FillMethod = FillMethod.Radial;
            img.Color = Fills[i % Fills.Length];
            img.Shape = kind switch { 0 => ShapeKind.Circle, 1 => ShapeKind.Rounded, _ => ShapeKind.Rectangle };
            img.CornerRadius = 20;
            // The icon pies swap the fill colour set above for white.
            if (kind == 3) { img.Sprite = Icon(i * 5 + 2); img.Color = Rgba.White; }
            images++;
            pies.Add(img);
            // Added in step with the pies, because the animator pairs the two lists by index.
            pieLabels.Add(Text(p, "Percent", 0, 0, 100, 100, "0%", 28, Rgba.White, true, TextAlign.Center, ref labels));
            pieLabels[^1].ShadowOffset = 3;
        }

        // Bars: horizontal fills over rounded tracks, with a caption.
        var bars = new List<EngineImage>();
        for (var i = 0; i < Bars; i++)
        {
            int row = i / 2, col = i % 2;
            // Two columns, at 40 and 560. A track starts 160 further on and is 320 wide, so the
            // right one ends at 1040, matching the left margin of 40.
            var bx = 40 + col * 520;
            var by = 1666 + row * 44;
            Text(canvas, $"BarCaption{i}", bx, by - 4, 150, 40, $"Level {i + 1}", 28, Rgba.White, false,
                col == 0 ? TextAlign.Left : TextAlign.Right, ref labels);
            var track = Place(SceneObject.Create($"Bar{i}", canvas), bx + 160, by, 320, 32);
            Shape(track, Track, 16, ShapeKind.Rounded, ref images);
            var fill = SceneObject.Create("Fill", track);
            fill.Transform.Stretch();
            var fi = Shape(fill, Fills[(i + 1) % Fills.Length], 16, ShapeKind.Rounded, ref images);
            fi.FillMethod = FillMethod.Horizontal;
            bars.Add(fi);
        }

        var burst = Place(SceneObject.Create("Burst", canvas), 540, 830, 10, 10).AddComponent<ParticleEffect>();
        burst.Shape = ParticleShape.Star;
        burst.Count = 30;
        burst.Lifetime = 1.1f;
        burst.Colors = [Rgba.Hex("#FFD54A"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#FF8FB1")];
        var confetti = Place(SceneObject.Create("Confetti", canvas), 540, 300, 10, 10).AddComponent<ParticleEffect>();
        confetti.Shape = ParticleShape.Square;
        confetti.Count = 40;
        confetti.SpreadDegrees = 120;
        confetti.Gravity = -6;
        confetti.Colors = Fills;

        // Figures from different runs compare only if the load is the same, so a layout change
        // that alters the counts fails here instead of shifting the results.
        if (images != Images || labels != Labels)
            throw new InvalidOperationException($"the bench screen has {images} images and {labels} labels, not {Images} and {Labels}");

        animator.Tiles = tiles.ToArray();
        animator.Icons = icons.ToArray();
        animator.Pies = pies.ToArray();
        animator.PieLabels = pieLabels.ToArray();
        animator.Bars = bars.ToArray();
        animator.Bursts = [burst, confetti];
    }

    /// <summary>
    /// Wraps round when n exceeds the number of files: with 10 icons, n = 14 gives the fifth. With
    /// none it still returns a sprite, for a missing path, so the image count holds. n must not be
    /// negative.
    /// </summary>
    private static Sprite Icon(int n)
    {
        var all = IconFiles.Value;
        return all.Length == 0 ? new Sprite(Path.Combine(Assets.Root, "Icons", "missing.png")) : new Sprite(all[n % all.Length]);
    }

    /// <summary>
    /// Lists the folder once, on first use. The ordinal sort gives each tile the same picture on
    /// every run, whatever order the file system returns.
    /// </summary>
    private static readonly Lazy<string[]> IconFiles = new(() =>
    {
        var dir = Path.Combine(Assets.Root, "Icons");
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    });

    private static SceneObject Place(SceneObject obj, float x, float y, float w, float h)
    {
        obj.Transform.PlaceFromTopLeft(x, y, w, h);
        return obj;
    }

    private static EngineImage Shape(SceneObject obj, Rgba color, float radius, ShapeKind kind, ref int count)
    {
        var img = obj.AddComponent<EngineImage>();
        img.Color = color;
        img.Shape = kind;
        img.CornerRadius = radius;
        // Callers add a Button only after this runs, so for tiles and the share panel it is the
        // rounded kind that makes them targets. The rectangular background is left out.
        img.RaycastTarget = obj.GetComponent<Button>() != null || kind != ShapeKind.Rectangle;
        count++;
        return img;
    }

    private static Label Text(SceneObject parent, string name, float x, float y, float w, float h, string text, float size,
        Rgba color, bool bold, TextAlign align, ref int count)
    {
        var obj = Place(SceneObject.Create(name, parent), x, y, w, h);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Align = align;
        count++;
        return label;
    }
}

/// <summary>Keeps the bench screen moving, so every frame has real update and draw work.</summary>
internal sealed class BenchAnimator : Component, IFrameUpdate
{
    /// <summary>
    /// Ready-made texts for 0% to 100%, so that updating the pies builds no strings each frame.
    /// </summary>
    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();

    public Button[] Tiles = [];
    public Transform[] Icons = [];
    public EngineImage[] Pies = [];
    /// <summary>
    /// Must match Pies in length and order.
    /// </summary>
    public Label[] PieLabels = [];
    public EngineImage[] Bars = [];
    public ParticleEffect[] Bursts = [];

    private Vector2[] _iconBase = [];
    private double _nextBurst = 0.3;
    private double _nextShake = 1.0;

    protected override void OnFirstFrame()
    {
        // OnFrame indexes this array, so it has to be filled first, and after Build has set Icons.
        _iconBase = new Vector2[Icons.Length];
        for (var i = 0; i < Icons.Length; i++) _iconBase[i] = Icons[i].AnchoredPosition;
    }

    void IFrameUpdate.OnFrame()
    {
        var time = (float)Runtime.Clock.Time;
        for (var i = 0; i < Pies.Length; i++)
        {
            // A full turn takes five seconds, and the pies are spread evenly round it: at time 0,
            // pie 4 of 16 stands at 0.25 and reads "25%".
            var f = (time * 0.2f + i / (float)Pies.Length) % 1f;
            Pies[i].FillAmount = f;
            PieLabels[i].Text = Percent[(int)(f * 100)];
        }
        // Halving and shifting the sine keeps the fill between 0 and 1; the 0.7 per bar puts
        // neighbours out of step.
        for (var i = 0; i < Bars.Length; i++) Bars[i].FillAmount = 0.5f + 0.5f * MathF.Sin(time * 0.9f + i * 0.7f);
        // Moves every fifth icon, 15 of the 72. The offset is added to the resting place, not the
        // current one, so icons swing 6 units either way without drifting.
        for (var i = 0; i < Icons.Length; i += 5)
            Icons[i].AnchoredPosition = _iconBase[i] + new Vector2(0, MathF.Sin(time * 3 + i) * 6);
        // One tile shows the pressed look half of the time.
        if (Tiles.Length > 9) Tiles[9].IsPressed = ((int)(time * 2) & 1) == 0;

        if (time >= _nextBurst)
        {
            // Counted from this frame's time, so a long stall leads to one burst, not several in a
            // row.
            _nextBurst = time + 1.2;
            foreach (var b in Bursts) b.Play();
        }
        if (time >= _nextShake && Tiles.Length > 20)
        {
            _nextShake = time + 1.5;
            Device.Vibrate(30, Tiles[20].Owner);
        }
    }
}
