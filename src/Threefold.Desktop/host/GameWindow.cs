using System.Diagnostics;
using Pavo.SceneSetup;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// The desktop window and its frame loop: input into the engine, one engine step with the real
/// frame time and the sound, the drawing, the present. The benchmark, the screenshot, the
/// signals and the advert pause ride along as <see cref="IFrameObserver"/>s.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly HostOptions _options;
    private readonly Logger _log;
    private readonly AssetStore _assets;
    /// <summary>The stand-in network whose full-screen adverts and banner this window draws.</summary>
    private readonly SimulatedAdNetwork _adverts;
    private Runtime _runtime = null!;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _windowOpen;
    private DesktopPlatform? _platform;
    private TextureCache? _textures;
    private PictureSets? _pictureSets;
    private FontSet? _fonts;
    private SceneRenderer? _renderer;
    private AudioPlayer? _audio;
    private Task<AudioPlayer>? _audioOpening;
    private DesktopInput? _input;
    private Screenshot? _screenshot;
    /// <summary>The record of the window's size and place: read when the window opens, written
    /// when it closes unless <see cref="_keepWindow"/> is off. Null: neither (a benchmark, a
    /// screenshot).</summary>
    private readonly string? _windowRecord;
    private readonly bool _keepWindow;
    /// <summary>The window as it was before it went full screen, to keep instead of the screen's size.</summary>
    private WindowRecord? _windowed;
    // Whether the player is looking away, and whether the loop runs slowly for it.
    private bool _focusSeen;
    private bool _slow;

    /// <summary>Frames a second while the game waits unseen (minimised, or paused without focus).</summary>
    public const int SlowFps = 4;

    public GameWindow(HostOptions options, Logger log, AssetStore assets, SimulatedAdNetwork adverts,
        string? windowRecord = null, bool keepWindow = false)
    {
        _options = options;
        _log = log;
        _assets = assets;
        _adverts = adverts;
        _windowRecord = windowRecord;
        _keepWindow = keepWindow && windowRecord != null;
    }

    private const string NoDisplay = "Could not open a window: no display is available (DISPLAY is unset or unusable). " +
                                     "To run without a screen, use a virtual display, e.g. xvfb-run -a.";
    public const string WaylandOnly = "Could not open a window: Threefold needs an X11 display, and this session has only Wayland " +
                                      "(WAYLAND_DISPLAY without DISPLAY); start it with XWayland running, so that DISPLAY is set.";

    private double Now() => _clock.Elapsed.TotalSeconds;

    /// <summary>The atlas pages' shapes, worked out pixel by pixel on another core while the
    /// window opens, rather than between the window and the first frame.</summary>
    private Task<Raylib_cs.Image>? _shapes;

    /// <summary>Opens the window (what draws and plays in it comes with <see cref="Run"/>);
    /// false, with a message for the player, when there is no display.</summary>
    public bool Open()
    {
        // The benchmark's floor is a bare window: nothing to draw, nothing to play.
        if (!_options.BenchEmpty)
        {
            _shapes = Task.Run(AtlasPage.ShapeImage);
            // Pictures and glyphs are made on workers while the window opens and the first
            // screen comes up; the first frame makes what it shows itself if they have not got
            // there yet.
            Pictures.StartReadingAhead(_assets.Root, ["Ui", "Glyphs"], PictureSets.Samples);
            var fontDir = Path.Combine(_assets.Root, "Fonts");
            _fonts = new FontSet(Path.Combine(fontDir, "Game-Regular.ttf"), Path.Combine(fontDir, "Game-Bold.ttf"), _log);
            _fonts.RasteriseLikely();
        }
        if (!OpenWindow()) return false;
        _platform = new DesktopPlatform(_log, Now, this);
        return true;
    }

    /// <summary>What draws and plays in the open window.</summary>
    private void PrepareDrawing()
    {
        if (_fonts == null) return;
        _textures = new TextureCache(_log, _shapes!.Result);
        _pictureSets = new PictureSets(_assets.Root, _textures);
        _renderer = new SceneRenderer(_textures, _fonts, _platform!, Now);
    }

    /// <summary>Opens the sound device on another thread once the first frame is up: it takes a
    /// while, nothing on the first frame plays, and before it the cores go to the window.</summary>
    private void OpenSound()
    {
        if (_renderer == null) return;
        var opening = _audioOpening = Task.Run(() => new AudioPlayer(_log));
        // The sounds are made on two workers once the device is open: the frames keep the rest
        // of the machine, and the benchmark waits for them as for all done ahead. Without a sound
        // device nothing would ever play them: they are not made at all.
        if (!_options.BenchScene) Ahead.Track(MakeSoundsIfHeard(opening));
    }

    /// <summary>What the game asks of the desktop (the opener, the clipboard, the shakes).</summary>
    public IPlatform Platform => _platform ?? throw new InvalidOperationException("the window is not open");

    /// <summary>Takes the game's engine before its scene is built: the pointer and the keys of
    /// this window are its input.</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        _input = new DesktopInput(runtime.Input);
        runtime.Gamepad.Source = new RaylibPad();
    }

    /// <summary>Starts the game (which attaches its engine here), runs it until it ends, and
    /// saves what it wrote.</summary>
    public int Run(Func<RunningGame> start)
    {
        try
        {
            // The scene is built on another core while the drawing is set up here; nothing
            // touches it on this thread until it is done.
            var building = Task.Run(start);
            PrepareDrawing();
            var game = building.GetAwaiter().GetResult();
            var code = Loop(game.Clock);
            KeepWindow();
            // An orderly exit: the scene's teardown runs, then everything it wrote is saved.
            game.Stop();
            game.Runtime.Preferences.Save();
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
            Console.Error.WriteLine(DisplayProbe.WaylandOnly ? WaylandOnly : NoDisplay);
            return false;
        }
        // No multisampling: shapes bring their own soft edges, and on a software renderer 4x
        // multisampling costs a quarter of the frame for next to nothing on screen.
        // Opened hidden: its size and place are known only once the monitors can be asked.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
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
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Place();
        Raylib.SetTargetFPS(_options.Benchmarking ? 0 : 60);
        // Escape is not a way out of a casual game; the close button is.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        return true;
    }

    /// <summary>Sizes and places the hidden window, then shows it.</summary>
    private void Place()
    {
        var monitors = new ScreenRect[Raylib.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var current = Raylib.GetCurrentMonitor();
        var stored = _windowRecord == null ? null : WindowPlacement.Read(_windowRecord);
        var place = WindowPlacement.Choose(stored, _options.SizeGiven ? (_options.Width, _options.Height) : null,
            Raylib.GetWindowScaleDPI().X, monitors, current);
        Raylib.SetWindowSize(place.Width, place.Height);
        if (place.X is { } x && place.Y is { } y) Raylib.SetWindowPosition(x, y);
        else if (monitors.Length > 0)
        {
            var m = monitors[Math.Clamp(current, 0, monitors.Length - 1)];
            Raylib.SetWindowPosition(m.X + Math.Max(0, (m.Width - place.Width) / 2), m.Y + Math.Max(0, (m.Height - place.Height) / 2));
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (place.FullScreen) SetFullScreen(true);
    }

    public bool IsFullScreen => _windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Full screen on or off (F11, the settings switch); the window's own size and
    /// place are kept to come back to, and to remember.</summary>
    public void SetFullScreen(bool on)
    {
        if (!_windowOpen || on == IsFullScreen) return;
        if (on) _windowed = Measure();
        Raylib.ToggleBorderlessWindowed();
        _renderer?.RedrawAll();
    }

    private static WindowRecord Measure()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowRecord { X = (int)at.X, Y = (int)at.Y, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
    }

    /// <summary>Writes down the window's size, place and full screen for the next start. A
    /// minimised window keeps what was written before; a size from the command line is not kept.</summary>
    private void KeepWindow()
    {
        if (!_keepWindow || !_windowOpen || Raylib.IsWindowMinimized()) return;
        var full = IsFullScreen;
        var record = full && _windowed != null ? _windowed : Measure();
        record.FullScreen = full;
        if (!WindowPlacement.Write(_windowRecord!, record, out var error)) _log.Write(LogLevel.Error, error!);
    }

    /// <summary>The game's own icon on the window; without it the desktop shows a generic one.</summary>
    private void SetIcon()
    {
        var path = IconPath;
        if (!File.Exists(path))
        {
            _log.Write(LogLevel.Error, $"Window icon {path} is missing; the window keeps the desktop's own icon.");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var icon = Raylib.LoadImage(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsImageValid(icon))
        {
            _log.Write(LogLevel.Error, $"Window icon {path} could not be read as an image; the window keeps the desktop's own icon.");
            return;
        }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Also the desktop entry's icon in the published folder.</summary>
    private string IconPath => Path.Combine(_assets.Root, "Icon", "threefold.png");

    private int Loop(IFrameClock clock)
    {
        using var observers = Observers();
        for (var frame = 0; !Raylib.WindowShouldClose() && !_runtime.QuitRequested && !observers.StopRequested; frame++)
        {
            observers.BeforeFrame();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var held = Input(box, observers);
            for (var i = 0; i < _input!.FullScreenPresses; i++) SetFullScreen(!IsFullScreen);
            var minimised = Raylib.IsWindowMinimized();
            if (!held) _runtime.SetAway(LookingAway(minimised));
            // Taken on every frame, also a held one, so the next step counts from here.
            Step(clock.NextFrameSeconds(), held);
            observers.Stepped();
            var last = observers.IsLastFrame(frame);
            Pace(minimised || (_runtime.IsAway && _runtime.Clock.TimeScale == 0));
            if (minimised && !last)
            {
                // Nothing to show: the events are read and the frame waits, without a present
                // that a minimised window could block on.
                Raylib.PollInputEvents();
                Thread.Sleep(1000 / SlowFps);
                observers.AfterFrame();
                continue;
            }
            Raylib.BeginDrawing();
            Draw(box);
            observers.Drawn(last);
            Raylib.EndDrawing();
            // The window library's own frame wait spins through its last stretch; a long wait sleeps.
            if (_slow) Thread.Sleep(1000 / SlowFps);
            if (!_settled) Settle();
            observers.AfterFrame();
            if (last) break;
        }
        observers.Ended();
        return _screenshot?.Failed == true ? Launcher.ExitFailure : Launcher.ExitOk;
    }

    private bool _settled;

    /// <summary>
    /// The process's first garbage collection is its dearest: everything made since the start is
    /// still alive then and moves to the older generations. Left to itself it falls wherever the
    /// allocations happen to run out, as in the frame that builds a board or a map. It is done
    /// instead once, in the first frame after start-up in which the work done ahead is in, the
    /// renderer has nothing left to prepare and the player does nothing: a frame that costs well
    /// under a millisecond otherwise, so even with the collection it stays within a frame at
    /// 60 Hz. Later collections find little that survives.
    /// </summary>
    private void Settle()
    {
        if (!_input!.Still || !Ahead.Done || _renderer?.HasWorkAhead == true) return;
        _settled = true;
        // A whole, blocking collection: about 4 ms on four cores here, where the one left to
        // itself took 8-27 ms in a busy frame (a younger or a background one leaves the dear part
        // for later).
        GC.Collect();
    }

    /// <summary>The player looks away while the window is minimised or hidden, or has lost the
    /// focus it had (a window that never had it, as under a bare X server, is not taken as away).</summary>
    private bool LookingAway(bool minimised)
    {
        var focused = Raylib.IsWindowFocused();
        if (focused) _focusSeen = true;
        return minimised || Raylib.IsWindowHidden() || (_focusSeen && !focused);
    }

    /// <summary>A game that waits unseen runs a few frames a second; back in sight, at full
    /// speed again, and drawn whole (a minimised window may have lost what it showed).</summary>
    private void Pace(bool slow)
    {
        if (slow == _slow) return;
        _slow = slow;
        if (!slow) _renderer?.RedrawAll();
    }

    /// <summary>The observers the command line asks for, in the order they are called.</summary>
    private FrameObservers Observers()
    {
        var list = new List<IFrameObserver>();
        // The benchmark first: a frame ends for it where the present does, so what the others do
        // after the present counts in the next frame, as the player sees it.
        if (_options.Benchmarking) list.Add(new BenchRun(_runtime, _adverts, _options, () => _renderer?.HasWorkAhead == true));
        else if (_options.FramesToRun is { } frames) list.Add(new FrameLimit(frames));
        list.Add(new SignalStop());
        list.Add(new AfterFirstFrame(OpenSound));
        if (_renderer != null) list.Add(new AdvertPause(_adverts, _renderer.Ads, _input!));
        if (_options.SoakSaves) list.Add(new SaveSoak(_runtime.Preferences));
        if (_options.ScreenshotPath is { } path) list.Add(_screenshot = new Screenshot(path));
        return new FrameObservers(list.ToArray());
    }

    private static async Task MakeSoundsIfHeard(Task<AudioPlayer> opening)
    {
        if ((await opening.ConfigureAwait(false)).Ready) await GameScene.MakeSounds(threads: 2).ConfigureAwait(false);
    }

    /// <summary>The window's pointer and keys go to the game, unless an observer holds it.</summary>
    private bool Input(Letterbox box, FrameObservers observers)
    {
        _input!.Poll();
        if (observers.HoldsGame(box)) return true;
        _input.FeedGame(box);
        return false;
    }

    private void Step(float seconds, bool held)
    {
        if (_audio == null && _audioOpening is { IsCompletedSuccessfully: true } opened) _audio = opened.Result;
        if (!held)
        {
            _runtime.Step(seconds);
            _audio?.Update(_runtime);
        }
        else _audio?.Hold();
        _platform!.Tick();
        _pictureSets?.Follow();
        _input!.ShowCursor(!held && _runtime.Events.Hovered != null);
    }

    private void Draw(Letterbox box)
    {
        // The benchmark's floor has no renderer: it clears and presents every frame.
        if (_renderer == null)
        {
            Raylib.ClearBackground(SceneRenderer.Backdrop);
            return;
        }
        if (_options.BenchWhole) _renderer.RedrawAll();
        _renderer.Draw(_runtime.Scene, box, _adverts);
    }

    public void Dispose()
    {
        _input?.Dispose();
        // A sound device still opening is left to the system as the program ends: nothing was
        // played on it, and waiting for it (a sound server can take a while to answer) would
        // only hold up the exit.
        if (_audio == null && _audioOpening is { IsCompletedSuccessfully: true } opened) _audio = opened.Result;
        _audio?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
