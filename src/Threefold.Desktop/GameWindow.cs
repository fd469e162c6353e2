using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// The desktop window and its frame loop: input into the engine, one engine step with the real
/// frame time, audio, then the drawing. Also the screenshot and benchmark runs.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>A stalled frame (a dragged window, a slow disk) must not fling game time ahead.</summary>
    private const float MaxFrameSeconds = 0.25f;
    /// <summary>The first frames load pictures and fonts; a benchmark leaves them out.</summary>
    private const int WarmUpFrames = 10;

    private readonly Runtime _runtime;
    private readonly HostOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _windowOpen;
    private DesktopPlatform? _platform;
    private TextureCache? _textures;
    private FontSet? _fonts;
    private SceneRenderer? _renderer;
    private AudioPlayer? _audio;
    private DesktopInput? _input;

    public GameWindow(Runtime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    private const string NoDisplay = "Could not open a window: no display is available (DISPLAY and WAYLAND_DISPLAY " +
                                     "are unset or unusable). To run without a screen, use a virtual display, e.g. xvfb-run -a.";

    private double Now() => _clock.Elapsed.TotalSeconds;

    public int Run(string sceneName)
    {
        if (!OpenWindow()) return Launcher.ExitFailure;

        _platform = new DesktopPlatform(_runtime.Log, Now);
        _runtime.Platform = _platform;
        _textures = new TextureCache(_runtime.Log);
        var fontDir = Path.Combine(Assets.Root, "Fonts");
        _fonts = new FontSet(Path.Combine(fontDir, "Game-Regular.ttf"), Path.Combine(fontDir, "Game-Bold.ttf"), _runtime.Log);
        _renderer = new SceneRenderer(_textures, _fonts, _platform, Now);
        _audio = new AudioPlayer(_runtime.Log);
        _input = new DesktopInput(_runtime.Input);

        try
        {
            _runtime.LoadSceneNow(sceneName);
            var code = Loop();
            // An orderly exit: the scene's teardown runs, then everything it wrote is saved.
            _runtime.Shutdown();
            _runtime.Preferences.Save();
            return code;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Threefold stopped on an error: {e}");
            return Launcher.ExitFailure;
        }
    }

    private bool OpenWindow()
    {
        if (!DisplayProbe.Usable())
        {
            Console.Error.WriteLine(NoDisplay);
            return false;
        }
        // No multisampling: shapes bring their own soft edges, and on a software renderer 4x
        // multisampling costs a quarter of the frame for next to nothing on screen.
        var flags = ConfigFlags.ResizableWindow;
        if (!_options.Benchmarking) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Threefold");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplay);
            return false;
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(_options.Benchmarking ? 0 : 60);
        // Escape is not a way out of a casual game; the close button is.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        return true;
    }

    /// <summary>The game's own icon on the window; without it the desktop shows a generic one.</summary>
    private void SetIcon()
    {
        var path = IconPath;
        if (!File.Exists(path))
        {
            _runtime.Log.Write(LogLevel.Error, $"Window icon {path} is missing; the window keeps the desktop's own icon.");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var icon = Raylib.LoadImage(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsImageValid(icon))
        {
            _runtime.Log.Write(LogLevel.Error, $"Window icon {path} could not be read as an image; the window keeps the desktop's own icon.");
            return;
        }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Also the desktop entry's icon in the published folder.</summary>
    public static string IconPath => Path.Combine(Assets.Root, "Icon", "threefold.png");

    private int Loop()
    {
        var limit = _options.FramesToRun;
        var bench = _options.BenchFrames != null;
        var update = bench ? new double[limit!.Value] : [];
        var draw = bench ? new double[limit!.Value] : [];
        long allocUpdate = 0, allocDraw = 0;
        var frames = 0;
        var last = Stopwatch.GetTimestamp();
        var exitCode = Launcher.ExitOk;

        // Ctrl+C, a terminal hang-up or a polite kill end the game like the close button, so
        // progress is saved. Signals are caught directly: a game started without a terminal
        // gets no console events.
        var interrupted = false;
        Action<PosixSignalContext> onSignal = context =>
        {
            context.Cancel = true;
            Volatile.Write(ref interrupted, true);
        };
        using var sigInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal);
        using var sigTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);
        using var sigHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, onSignal);

        while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested && !Volatile.Read(ref interrupted))
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // A full-screen advert pauses the game, as it would send a phone app to the
            // background: no steps, no input, no sound; the overlay takes the pointer.
            var advert = _runtime.Ads.Presenting;
            _input!.Poll();
            if (advert != null)
            {
                _input.CancelPress();
                _renderer!.Ads.HandleInput(_runtime.Ads, advert, box, _input);
            }
            else _input.FeedGame(box);

            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            var dt = (float)Stopwatch.GetElapsedTime(last, t0).TotalSeconds;
            last = t0;
            if (advert == null)
            {
                _runtime.Step(Math.Clamp(dt, 0f, MaxFrameSeconds));
                _audio!.Update(_runtime);
            }
            else _audio!.Hold();
            _platform!.Tick();
            if (_options.SoakSaves) SaveSoak.Tick(_runtime.Preferences);
            _input.ShowCursor(advert == null && _runtime.Events.Hovered != null);
            var t1 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();

            Raylib.BeginDrawing();
            _renderer!.Draw(_runtime.Scene, box, _runtime.Ads);
            var lastFrame = limit != null && frames + 1 >= limit.Value;
            if (lastFrame && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
                exitCode = Launcher.ExitFailure;
            Raylib.EndDrawing();
            var t2 = Stopwatch.GetTimestamp();
            var a2 = GC.GetAllocatedBytesForCurrentThread();

            if (bench)
            {
                update[frames] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                draw[frames] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                if (frames >= WarmUpFrames)
                {
                    allocUpdate += a1 - a0;
                    allocDraw += a2 - a1;
                }
            }
            frames++;
            if (lastFrame) break;
        }
        if (bench) Report(update, draw, frames, allocUpdate, allocDraw);
        return exitCode;
    }

    private bool SaveScreenshot(string path)
    {
        // Read the frame back before the buffers swap; raylib's own screenshot call would
        // write relative to the working folder.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Screenshot folder for {full} could not be made: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Console.Out.WriteLine($"Screenshot saved to {full} ({image.Width}×{image.Height}).");
        else Console.Error.WriteLine($"Screenshot could not be written to {full}.");
        return ok;
    }

    private void Report(double[] update, double[] draw, int frames, long allocUpdate, long allocDraw)
    {
        var skip = frames > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var n = frames - skip;
        var inv = CultureInfo.InvariantCulture;
        var what = _options.BenchScene ? $"bench scene ({BenchScene.Images} images, {BenchScene.Labels} labels)" : "game";
        Console.Out.WriteLine(string.Format(inv, "bench: {0} frames of the {1} at {2}×{3}, vsync off{4}",
            n, what, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            skip > 0 ? $" ({skip} warm-up frames left out)" : ""));
        Line("update", update.AsSpan(skip, n));
        Line("draw", draw.AsSpan(skip, n));
        var total = new double[n];
        for (var i = 0; i < n; i++) total[i] = update[skip + i] + draw[skip + i];
        Line("frame", total);
        if (skip > 0)
            Console.Out.WriteLine(string.Format(inv, "  managed allocations per frame: update {0:0} bytes, draw {1:0} bytes",
                (double)allocUpdate / n, (double)allocDraw / n));

        void Line(string name, ReadOnlySpan<double> values)
        {
            var sorted = values.ToArray();
            Array.Sort(sorted);
            var mean = 0.0;
            foreach (var v in sorted) mean += v;
            mean /= Math.Max(1, sorted.Length);
            var p95 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
            Console.Out.WriteLine(string.Format(inv, "  {0,-7} mean {1,8:0.000} ms   p95 {2,8:0.000} ms", name, mean, p95));
        }
    }

    public void Dispose()
    {
        _input?.Dispose();
        _audio?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
