using System.Numerics;
using Pavo.SceneSetup;
using Threefold.Engine;

namespace Threefold.Testing;

/// <summary>
/// The whole game, headless: the game's own bootstrap with in-memory preferences, seeded
/// randomness, a stand-in advertising network that answers when told, and a manual clock that
/// advances frame by frame; no window, no renderer, no sound device. One game runs at a time in
/// a process; starting one ends the previous one and resets what a fresh process would have.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private static readonly AsyncLocal<string?> ScopedResources = new();
    private readonly RunningGame _game;
    private readonly List<LogLine> _log = new();
    private readonly List<SoundPlay> _sounds = new();

    public Runtime Runtime => _game.Runtime;
    /// <summary>The settings, star times and level count the game was built from.</summary>
    public GameContent Content => _game.Content;
    public IPreferenceStore Prefs => Runtime.Preferences;
    public IReadOnlyList<LogLine> Log => _log;
    /// <summary>Every sound the game asked to play, in order, since it started.</summary>
    public IReadOnlyList<SoundPlay> Sounds => _sounds;
    public NullPlatform Platform { get; } = new();
    /// <summary>The game's calendar, set by the test.</summary>
    public ManualDate Date { get; } = new(new DateTime(2027, 1, 1, 12, 0, 0));

    private GameHarness(HarnessOptions options)
    {
        Date.SetDay(options.Day);
        var log = new Logger();
        log.AddSink(line => { lock (_log) _log.Add(line); });
        Ads = new SimulatedAdNetwork(new AdSettings { Enabled = options.AdsEnabled, FillRate = options.AdFillRate }, AdTiming.Manual, options.Seed);
        _game = GameBootstrap.Start(new GameOptions
        {
            Seed = options.Seed,
            Log = log,
            Preferences = options.Preferences,
            Resume = options.Resume,
            Platform = Platform,
            Ads = Ads,
            Date = Date,
            Clock = new ManualFrameClock(FrameTime),
            ResourceRoot = options.Resources,
            Start = new GameStartOptions { Level = options.Level, Category = options.Category, TrialIfLocked = options.TrialIfLocked },
            SystemLocale = options.SystemLocale,
            BeforeStart = runtime =>
            {
                runtime.Gamepad.Source = Pad;
                runtime.SoundStarted += output =>
                    _sounds.Add(new SoundPlay(output.Owner.Name, output.Clip?.Name ?? "", runtime.Clock.UnscaledTime));
                options.BeforeStart?.Invoke();
            },
        });
    }

    /// <summary>The resource folder of the games started from here until the returned scope
    /// ends (a test's own levels); the shipped folder outside any scope.</summary>
    public static IDisposable UseResources(string root)
    {
        var previous = ScopedResources.Value;
        ScopedResources.Value = root;
        return new ResourceScope(previous);
    }

    internal static string? ResourcesInUse => ScopedResources.Value;

    private sealed class ResourceScope(string? previous) : IDisposable
    {
        public void Dispose() => ScopedResources.Value = previous;
    }

    /// <summary>Starts the game and runs its first frame.</summary>
    public static GameHarness Start(HarnessOptions? options = null)
    {
        var game = new GameHarness(options ?? new HarnessOptions());
        game.Frame();
        return game;
    }

    /// <summary>One frame of 1/60 s (fixed steps as they fall).</summary>
    public void Frame() => _game.Step();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(double seconds)
    {
        var target = Runtime.Clock.UnscaledTime + seconds - 1e-6;
        while (Runtime.Clock.UnscaledTime < target) Frame();
    }

    /// <summary>Frames until the condition holds, at most <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var end = Runtime.Clock.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.UnscaledTime >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>The simulated advertising network of this game.</summary>
    public SimulatedAdNetwork Ads { get; }

    /// <summary>Lets the advertising network answer everything it was asked (each callback on
    /// a worker thread), then runs two frames so the game picks the answers up.</summary>
    public void AnswerAds()
    {
        while (Ads.RunPending() > 0) Frames(2);
        Frames(2);
    }

    public T? Find<T>() where T : class => Runtime.Scene.Find<T>();
    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    public List<T> FindAll<T>() where T : class => Runtime.Scene.FindAll<T>();

    /// <summary>Reloads the scene as the game does, and runs its first frame.</summary>
    public void Reload()
    {
        Runtime.RequestLoad(Runtime.Scene.Name);
        Frame();
        Frame();
    }

    public IEnumerable<string> Errors
    {
        get { lock (_log) return _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); }
    }

    public bool Logged(string text) { lock (_log) return _log.Any(l => l.Text == text); }

    // ---- pointer, in canvas units (1080 × 1920, origin lower-left, y up) ----

    public void PointerDown(float x, float y) => Runtime.Input.PointerDown(new Vector2(x, y));
    public void PointerMove(float x, float y) => Runtime.Input.PointerMove(new Vector2(x, y));
    public void PointerUp(float x, float y) => Runtime.Input.PointerUp(new Vector2(x, y));

    /// <summary>Presses and releases over the control's centre through the event system, so
    /// overlays and switched-off buttons behave as they do for a player.</summary>
    public void Click(Component control) => Click(control.Owner);

    public void Click(SceneObject control)
    {
        var p = Camera.WorldToCanvas(control.Transform.WorldCenter);
        PointerDown(p.X, p.Y);
        Frame();
        PointerUp(p.X, p.Y);
        Frame();
    }

    // ---- keyboard and wheel ----

    /// <summary>Presses a key (and lets it go) and runs the frame that reads it.</summary>
    public void Press(Key key)
    {
        Runtime.Input.KeyPress(key);
        Frame();
    }

    /// <summary>Turns the wheel by whole steps (positive: up) and runs the frame that reads it.</summary>
    public void Wheel(float steps)
    {
        Runtime.Input.Wheel(steps);
        Frame();
    }

    // ---- game controller ----

    /// <summary>The controller this game reads; unplugged until the test plugs it in.</summary>
    public TestPad Pad { get; } = new();

    /// <summary>Presses a controller button for one frame, lets it go, and runs the frame after.</summary>
    public void PadPress(PadButtons button)
    {
        Pad.Hold(button);
        Frame();
        Pad.Hold(PadButtons.None);
        Frame();
    }

    public void Dispose() => _game.Stop();
}
