using Pavo.Managers;
using Pavo.Views;
using Raylib_cs;
using Threefold.Engine;
using Threefold.Testing;

namespace Threefold.Desktop.Tests;

/// <summary>
/// The renderer in a real window: it draws only what changed, so a frame after changes must hold
/// exactly the pixels a drawing from nothing gives, and a tile taken and put back must leave the
/// board as it was.
/// </summary>
public sealed class BoardRenderingTests
{
    private const int Width = 540, Height = 960;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_80_draws_and_a_tile_taken_and_undone_leaves_the_board_as_it_was(bool frameInTexture)
    {
        using var game = StartLevel(80, seed: 11);
        using var window = new Window();
        window.Renderer.KeepFrameInTexture = frameInTexture;
        var box = Letterbox.Fit(Width, Height);

        window.Frames(game, box, 30);
        var first = window.Capture(game, box);
        Assert.Equal(!frameInTexture, window.Renderer.DrawsInPlace);
        var board = BoardRect(game, box);
        Assert.True(Colours(first, board) > 200, "the board looks blank");

        var tile = game.FreeTiles().First();
        var at = Camera.WorldToCanvas(tile.Transform.WorldCenter);
        game.PointerDown(at.X, at.Y);
        game.PointerUp(at.X, at.Y);
        // The mouse goes away, or the tile back in its place would be drawn hovered.
        game.Runtime.Input.PointerLeave();
        window.Frames(game, box, 30);
        var taken = window.Capture(game, box);
        Assert.True(Differ(first, taken, board) > 500, "the taken tile did not leave the board");

        game.Get<GamePlayView>().OnUndoPower();
        window.Frames(game, box, 60);
        var undone = window.Capture(game, box);
        Assert.Equal(0, Differ(first, undone, board));

        // And the whole window, kept from frame to frame, is what a drawing from nothing gives.
        window.Renderer.RedrawAll();
        var fresh = window.Capture(game, box, advance: false);
        Assert.Equal(0, Differ(undone, fresh, new Rectangle(0, 0, Width, Height)));
    }

    /// <summary>Subtrees in which nothing changed are not walked: a change at the bottom of one
    /// tile, under the board, the screen and the canvas, must still reach the window.</summary>
    [WindowTheory]
    [InlineData("recoloured")]
    [InlineData("moved")]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void A_change_deep_under_a_board_at_rest_is_drawn_and_nothing_else(string change)
    {
        using var game = StartLevel(80, seed: 11);
        using var window = new Window();
        var box = Letterbox.Fit(Width, Height);
        window.Frames(game, box, 30);
        var before = window.Capture(game, box, advance: false);

        var tile = game.FreeTiles().First();
        var images = new List<Threefold.Engine.Image>();
        tile.Owner.GetComponentsInChildren(images);
        var deepest = images[^1];
        Assert.NotSame(tile.Owner, deepest.Owner);
        switch (change)
        {
            case "recoloured": deepest.Color = new Rgba(255, 0, 255, 255); break;
            case "moved": deepest.Transform.AnchoredPosition += new System.Numerics.Vector2(0, 60); break;
            case "switched off": deepest.Owner.SetActive(false); break;
            case "destroyed": SceneObject.Destroy(deepest.Owner); break;
        }
        var after = window.Capture(game, box, advance: false);
        window.Renderer.RedrawAll();
        var fresh = window.Capture(game, box, advance: false);

        var whole = new Rectangle(0, 0, Width, Height);
        Assert.True(Differ(before, after, whole) > 30, $"{change}: the change did not show");
        Assert.Equal(0, Differ(after, fresh, whole));
    }

    [WindowFact]
    public void A_frame_kept_through_a_minute_of_play_is_the_frame_drawn_from_nothing()
    {
        using var game = StartLevel(40, seed: 7);
        using var window = new Window();
        var box = Letterbox.Fit(Width, Height);
        window.Frames(game, box, 10);
        // Taps as a quick player's, each caught mid-flight, mid-set and at rest by the comparisons.
        for (var tap = 0; tap < 12; tap++)
        {
            var free = game.FreeTiles().FirstOrDefault();
            if (free == null) break;
            var at = Camera.WorldToCanvas(free.Transform.WorldCenter);
            game.PointerDown(at.X, at.Y);
            game.PointerUp(at.X, at.Y);
            game.Runtime.Input.PointerLeave();
            window.Frames(game, box, 5 + tap % 4 * 6);
            // Time stands still for a frame: what was moving is drawn as it rests.
            window.Capture(game, box, advance: false);
            var kept = window.Capture(game, box, advance: false);
            window.Renderer.RedrawAll();
            var fresh = window.Capture(game, box, advance: false);
            Assert.Equal(0, Differ(kept, fresh, new Rectangle(0, 0, Width, Height)));
        }
    }

    [WindowFact]
    public void Tiles_drawn_from_prepared_pictures_look_as_when_drawn_as_shapes()
    {
        using var game = StartLevel(40, seed: 3);
        using var window = new Window();
        var box = Letterbox.Fit(Width, Height);
        window.Frames(game, box, 10);
        var prepared = window.Capture(game, box, advance: false);
        window.Renderer.UsePreparedShapes = false;
        window.Renderer.RedrawAll();
        var shapes = window.Capture(game, box, advance: false);

        // The same pixels but for rounding and a placement on the nearest quarter pixel, which
        // moves a hard edge across a pixel here and there.
        var board = BoardRect(game, box);
        long sum = 0, n = 0, far = 0;
        Each(board, i =>
        {
            var d = Math.Abs(prepared[i].R - shapes[i].R) + Math.Abs(prepared[i].G - shapes[i].G) + Math.Abs(prepared[i].B - shapes[i].B);
            sum += d;
            n++;
            if (d > 150) far++;
        });
        Assert.True(sum / (double)n < 3, $"prepared tiles differ by {sum / (double)n:0.00} a pixel on average");
        Assert.True(far < n / 50, $"{far} of {n} pixels of prepared tiles differ clearly");
    }

    [WindowFact]
    public void The_pulsing_play_button_is_drawn_from_its_prepared_picture_and_looks_as_when_drawn_as_shapes()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        using var window = new Window();
        var box = Letterbox.Fit(Width, Height);
        // Long enough for the pulse to count as lasting.
        window.Frames(game, box, 90);
        var pulsing = WholeFrameQuads(window, game, box, out var stretched);
        window.Renderer.UsePreparedShapes = false;
        window.Renderer.RedrawAll();
        var shapes = window.Capture(game, box, advance: false);
        window.Renderer.UsePreparedShapes = true;
        // The same screen with the button standing still, at the size it stopped at.
        foreach (var pulse in game.Runtime.Scene.FindAll<TweenAnimation>()) pulse.Enabled = false;
        window.Frames(game, box, 3);
        var still = WholeFrameQuads(window, game, box, out _);

        Assert.True(pulsing <= still, $"{pulsing} quads for the screen with the button pulsing, {still} with it still");
        long sum = 0, n = 0;
        Each(new Rectangle(110, 490, 320, 115), i =>
        {
            sum += Math.Abs(stretched[i].R - shapes[i].R) + Math.Abs(stretched[i].G - shapes[i].G) + Math.Abs(stretched[i].B - shapes[i].B);
            n++;
        });
        Assert.True(sum / (double)n < 4, $"the stretched button differs by {sum / (double)n:0.00} a pixel on average");

        static long WholeFrameQuads(Window window, GameHarness game, Letterbox box, out Color[] pixels)
        {
            window.Renderer.RedrawAll();
            var before = DrawStats.Quads;
            pixels = window.Capture(game, box);
            return DrawStats.Quads - before;
        }
    }

    /// <summary>Frames run as fast as they can (no vsync) move the pulsing button a few
    /// hundredths of a pixel each: it is drawn again only once it would land half a pixel from
    /// its drawing, and where it stops it is drawn exactly.</summary>
    [WindowFact]
    public void A_pulse_at_thousands_of_frames_a_second_is_drawn_again_only_every_half_pixel()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        using var window = new Window();
        var box = Letterbox.Fit(Width, Height);
        window.Frames(game, box, 90);
        int redrawn = 0, steps = 400;
        for (var i = 0; i < steps; i++)
        {
            game.Runtime.Step(1 / 4000f);
            Raylib.BeginDrawing();
            window.Renderer.Draw(game.Runtime.Scene, box);
            Raylib.EndDrawing();
            if (window.Renderer.RedrawnPixels > 0) redrawn++;
        }
        Assert.InRange(redrawn, 1, steps / 8);

        // Stopped, it is measured where it stands: a window drawn afresh (each item measured
        // again) shows the same pixels.
        foreach (var pulse in game.Runtime.Scene.FindAll<TweenAnimation>()) pulse.Enabled = false;
        window.Frames(game, box, 3);
        var kept = window.Capture(game, box, advance: false);
        window.Renderer.Remeasure();
        var fresh = window.Capture(game, box, advance: false);
        Assert.Equal(0, Differ(kept, fresh, new Rectangle(0, 0, Width, Height)));
    }

    /// <summary>Menu to categories: the first frame of the change shows both screens, and once
    /// the fade is over the window holds exactly a drawing of the new screen from nothing, in the
    /// window's own kept frame and in the renderer's texture alike.</summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_screen_fades_in_over_the_old_one_and_leaves_no_trace_of_it(bool frameInTexture)
    {
        var prefs = new MemoryPreferences();
        prefs.SetBool(DataManager.KIsInfoApeared, true);
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3, Preferences = prefs });
        using var window = new Window();
        window.Renderer.KeepFrameInTexture = frameInTexture;
        var box = Letterbox.Fit(Width, Height);
        var whole = new Rectangle(0, 0, Width, Height);
        window.Frames(game, box, 40);
        var menu = window.Capture(game, box);

        game.Get<MainMenuView>().OnPlay();
        var during = window.Capture(game, box);
        // 200 ms: the fade takes 150.
        window.Frames(game, box, 12);
        var after = window.Capture(game, box);
        window.Renderer.RedrawAll();
        var fresh = window.Capture(game, box, advance: false);

        Assert.True(Differ(during, menu, whole) > 20000, "the first frame of the change shows only the old screen");
        Assert.True(Differ(during, after, whole) > 20000, "the first frame of the change shows none of the old screen");
        Assert.Equal(0, Differ(after, fresh, whole));
    }

    /// <summary>A board whose looks do not all fit on the page the screens before it left
    /// room on: they are gathered onto one page, so drawing it switches textures about as often
    /// as on a fresh start (not at nearly every tile), and it looks the same.</summary>
    [WindowFact]
    public void A_board_whose_looks_spill_onto_a_new_page_is_drawn_from_one_page_as_on_a_fresh_start()
    {
        var box = Letterbox.Fit(Width, Height);
        var whole = new Rectangle(0, 0, Width, Height);
        long fresh;
        Color[] freshPixels;
        using (var game = StartLevel(80, seed: 11))
        using (var window = new Window())
        {
            window.Frames(game, box, 30);
            (fresh, freshPixels) = window.Whole(game, box);
        }

        using (var game = StartLevel(80, seed: 11))
        using (var window = new Window())
        {
            // Screens before this one left about a fifth of the first page free.
            Assert.True(window.Textures.Reserve(AtlasPage.Size - AtlasPage.Gutter, 560, out var page, out _, out _));
            Assert.Same(window.Textures.FirstPage, page);
            window.Frames(game, box, 30);
            var (spilled, pixels) = window.Whole(game, box);
            Assert.True(spilled <= fresh + 10, $"{spilled} texture switches against {fresh} on a fresh start");
            Assert.Equal(0, Differ(freshPixels, pixels, whole, tolerance: 3));
        }
    }

    /// <summary>A level straight from the start, its how-to-play card already read.</summary>
    private static GameHarness StartLevel(int level, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetBool(DataManager.KIsInfoApeared, true);
        return GameHarness.Start(new HarnessOptions { Level = level, Seed = seed, Preferences = prefs });
    }

    private static Rectangle BoardRect(GameHarness game, Letterbox box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var tile in game.Get<GamePlayManager>().MCellItems)
        {
            var (min, size) = tile.Transform.WorldRect;
            var a = box.WorldToWindow(min);
            var b = box.WorldToWindow(min + size);
            x0 = MathF.Min(x0, MathF.Min(a.X, b.X));
            x1 = MathF.Max(x1, MathF.Max(a.X, b.X));
            y0 = MathF.Min(y0, MathF.Min(a.Y, b.Y));
            y1 = MathF.Max(y1, MathF.Max(a.Y, b.Y));
        }
        // Shadows reach a little past the tiles.
        return new Rectangle(x0 - 6, y0 - 6, x1 - x0 + 12, y1 - y0 + 12);
    }

    private static int Colours(Color[] pixels, Rectangle r)
    {
        var seen = new HashSet<int>();
        Each(r, i => seen.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B));
        return seen.Count;
    }

    /// <summary>Pixels of <paramref name="r"/> in which a colour differs by more than <paramref name="tolerance"/>
    /// (a software renderer may round a picture sampled at another place on its page a level or two apart).</summary>
    private static int Differ(Color[] a, Color[] b, Rectangle r, int tolerance = 0)
    {
        var n = 0;
        Each(r, i =>
        {
            if (Math.Abs(a[i].R - b[i].R) > tolerance || Math.Abs(a[i].G - b[i].G) > tolerance || Math.Abs(a[i].B - b[i].B) > tolerance) n++;
        });
        return n;
    }

    private static void Each(Rectangle r, Action<int> at)
    {
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(Height, (int)(r.Y + r.Height)); y++)
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(Width, (int)(r.X + r.Width)); x++)
                at(y * Width + x);
    }

    /// <summary>A window with the desktop's renderer, drawing the harness's scene.</summary>
    private sealed class Window : IDisposable
    {
        private readonly TextureCache _textures;
        private readonly FontSet _fonts;

        public SceneRenderer Renderer { get; }

        public TextureCache Textures => _textures;

        public Window()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "Threefold renderer test");
            DisplayProbe.Release();
            var log = new Logger();
            _textures = new TextureCache(log);
            var fonts = Path.Combine(Assets.Root, "Fonts");
            _fonts = new FontSet(Path.Combine(fonts, "Game-Regular.ttf"), Path.Combine(fonts, "Game-Bold.ttf"), log);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Renderer = new SceneRenderer(_textures, _fonts, new DesktopPlatform(log, () => clock.Elapsed.TotalSeconds),
                () => clock.Elapsed.TotalSeconds);
        }

        public void Frames(GameHarness game, Letterbox box, int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Frame();
                Raylib.BeginDrawing();
                Renderer.Draw(game.Runtime.Scene, box);
                Raylib.EndDrawing();
            }
        }

        /// <summary>Draws one more frame and reads it back before it is shown.</summary>
        public unsafe Color[] Capture(GameHarness game, Letterbox box, bool advance = true)
        {
            // No time passes for the picture the frame before it is compared with.
            game.Runtime.Step(advance ? GameHarness.FrameTime : 0);
            Raylib.BeginDrawing();
            Renderer.Draw(game.Runtime.Scene, box);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var colours = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (var i = 0; i < copy.Length; i++) copy[i] = colours[i];
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            return copy;
        }

        /// <summary>The texture switches of a frame drawn whole, and its pixels.</summary>
        public (long Switches, Color[] Pixels) Whole(GameHarness game, Letterbox box)
        {
            Renderer.RedrawAll();
            var before = DrawStats.TextureSwitches;
            var pixels = Capture(game, box, advance: false);
            return (DrawStats.TextureSwitches - before, pixels);
        }

        public void Dispose()
        {
            Renderer.Dispose();
            _fonts.Dispose();
            _textures.Dispose();
            Raylib.CloseWindow();
        }
    }
}
