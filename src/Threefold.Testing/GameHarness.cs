using System.Numerics;
using System.Reflection;
using Pavo.SceneSetup;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.Testing;

/// <summary>One request to play a sound: the output (by its object's name) and the clip.</summary>
public readonly record struct SoundPlay(string Output, string Clip, double Time)
{
    public override string ToString() => $"{Output}: {Clip}";
}

public sealed class HarnessOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Preferences to start from (a game that already has progress); fresh when null.</summary>
    public IPreferenceStore? Preferences { get; init; }
    /// <summary>Open straight on this level's gameplay screen.</summary>
    public int? Level { get; init; }
    /// <summary>The pictures for <see cref="Level"/>; null keeps the stored choice.</summary>
    public CATEGORY? Category { get; init; } = CATEGORY.Animals;
    /// <summary>Runs after the process-wide statics are reset and before the scene is built,
    /// e.g. to set a flag that a previous scene would have left (<c>Globals.backFromGamePlay</c>).</summary>
    public Action? BeforeStart { get; init; }
    /// <summary>Turn the simulated advertising network on; it answers only when the test calls
    /// <see cref="GameHarness.AnswerAds"/>.</summary>
    public bool AdsEnabled { get; init; }
    /// <summary>Share of advert loads that succeed while ads are on.</summary>
    public float AdFillRate { get; init; } = 1f;
}

/// <summary>
/// The whole game, headless: the authored scene, in-memory preferences, seeded randomness, time
/// advanced frame by frame. One game runs at a time in a process; starting one resets what a
/// fresh process would have (the game's statics) and ends the previous one.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private static GameHarness? s_running;
    private readonly List<LogLine> _log = new();
    private readonly List<SoundPlay> _sounds = new();

    public Runtime Runtime { get; }
    public IPreferenceStore Prefs => Runtime.Preferences;
    public IReadOnlyList<LogLine> Log => _log;
    /// <summary>Every sound the game asked to play, in order, since it started.</summary>
    public IReadOnlyList<SoundPlay> Sounds => _sounds;
    public NullPlatform Platform { get; } = new();

    private GameHarness(HarnessOptions options)
    {
        s_running?.Dispose();
        ResetGameStatics();
        Runtime = new Runtime(options.Seed, options.Preferences ?? new MemoryPreferences());
        Runtime.Log.AddSink(line => { lock (_log) _log.Add(line); });
        Runtime.Platform = Platform;
        Runtime.SoundStarted += output =>
            _sounds.Add(new SoundPlay(output.Owner.Name, output.Clip?.Name ?? "", Runtime.Clock.UnscaledTime));
        Ads = new SimulatedAdNetwork(new AdSettings { Enabled = options.AdsEnabled, FillRate = options.AdFillRate }, AdTiming.Manual, options.Seed);
        Runtime.Ads = Ads;
        GameScene.Register(Runtime, new GameStartOptions { Level = options.Level, Category = options.Category });
        options.BeforeStart?.Invoke();
        Runtime.LoadSceneNow(GameScene.Name);
        s_running = this;
    }

    /// <summary>Starts the game and runs its first frame.</summary>
    public static GameHarness Start(HarnessOptions? options = null)
    {
        var game = new GameHarness(options ?? new HarnessOptions());
        game.Frame();
        return game;
    }

    /// <summary>One frame of 1/60 s (fixed steps as they fall).</summary>
    public void Frame() => Runtime.Step(FrameTime);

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

    public void Dispose()
    {
        if (s_running != this) return;
        s_running = null;
        Runtime.Shutdown();
        ResetGameStatics();
    }

    /// <summary>Sets every static field of the game back to what a new process has.</summary>
    private static void ResetGameStatics()
    {
        var gameAssembly = typeof(GameScene).Assembly;
        foreach (var type in gameAssembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            }
        }
    }
}
