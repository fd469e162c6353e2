using Pavo.UI;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>What a game is built from: everything its host decides. Each option left out takes
/// the value a headless game under test wants.</summary>
public sealed class GameOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>The log the host listens to. A host that reads its preferences file first
    /// reports that file's damage here too.</summary>
    public Logger Log { get; init; } = new();
    /// <summary>Fresh, in memory, when left out.</summary>
    public IPreferenceStore? Preferences { get; init; }
    /// <summary>Where a level in progress is kept across a close; in memory when left out.</summary>
    public IResumeStore? Resume { get; init; }
    /// <summary>Records what the game asks of the device and does nothing, when left out.</summary>
    public IPlatform? Platform { get; init; }
    /// <summary>The local date and time; the machine's when left out.</summary>
    public IDateSource? Date { get; init; }
    /// <summary>The advertising network; one that never starts when left out.</summary>
    public IAdNetwork? Ads { get; init; }
    /// <summary>Where each frame's length comes from; 1/60 s a frame when left out.</summary>
    public IFrameClock? Clock { get; init; }
    /// <summary>The game's content, read already (by a host that needed the level count before
    /// it could start); else it is read from <see cref="ResourceRoot"/>.</summary>
    public GameContent? Content { get; init; }
    /// <summary>The resource folder; the one shipped beside the program when left out.</summary>
    public string? ResourceRoot { get; init; }
    public GameStartOptions Start { get; init; } = new();
    /// <summary>The system's language setting (such as "de_DE.UTF-8"); the game's texts follow
    /// it unless the player chose a language. None: English.</summary>
    public string? SystemLocale { get; init; }
    /// <summary>Registers a scene to run in place of the game's and returns its name (the
    /// renderer's test screens, a benchmark of the engine alone).</summary>
    public Func<Runtime, string>? Scene { get; init; }
    /// <summary>Runs with the new engine after the process state is reset and before the scene
    /// is built, e.g. to listen to it or to set a flag that a previous scene would have left
    /// (<c>Globals.backFromGamePlay</c>).</summary>
    public Action<Runtime>? BeforeStart { get; init; }
}

/// <summary>
/// The one way in: builds a game from its options, for the desktop, the test harness and the
/// tools alike. The game keeps process-wide state (the manager registry, the static events,
/// <c>Globals</c>), so one game runs at a time: starting one ends the one before, and starting
/// and ending one set that state back to what a fresh process has.
/// </summary>
public static class GameBootstrap
{
    private static RunningGame? s_running;

    public static RunningGame Start(GameOptions options)
    {
        s_running?.Stop();
        ResetProcessState();
        var log = options.Log;
        var content = options.Content ?? GameContent.Load(new AssetStore(options.ResourceRoot ?? AssetStore.ShippedRoot, log), log);
        var runtime = new Runtime(options.Seed, options.Preferences ?? new MemoryPreferences(), log, content.Assets);
        if (options.Platform != null) runtime.Platform = options.Platform;
        if (options.Resume != null) runtime.Resume = options.Resume;
        if (options.Ads != null) runtime.Ads = options.Ads;
        if (options.Date != null) runtime.Date = options.Date;
        string scene;
        if (options.Scene != null) scene = options.Scene(runtime);
        else
        {
            var start = options.Start;
            runtime.RegisterScene(GameScene.Name, () =>
            {
                // Each build reads the choice again: changing the language rebuilds the scene.
                Texts.Use(Texts.Choose(runtime.Preferences.GetInt(Texts.StoredKey, 0), options.SystemLocale), content.Assets, log);
                SceneBuilder.Build(runtime, start, content);
            });
            scene = GameScene.Name;
        }
        var game = new RunningGame(runtime, content, options.Clock ?? new ManualFrameClock(1f / 60f));
        s_running = game;
        options.BeforeStart?.Invoke(runtime);
        runtime.LoadSceneNow(scene);
        return game;
    }

    /// <summary>The game's process-wide state as a fresh process has it; each piece is reset by
    /// the class that owns it.</summary>
    private static void ResetProcessState()
    {
        Manager.ResetForNewProcess();
        GamePlayManager.ResetEvents();
        PowerUpManager.ResetEvents();
        MainThreadDispatcher.ResetForNewProcess();
        Globals.ResetForNewProcess();
        Texts.ResetForNewProcess();
    }

    internal static void Ended(RunningGame game)
    {
        if (s_running != game) return;
        s_running = null;
        ResetProcessState();
    }
}

/// <summary>A game built by <see cref="GameBootstrap"/>: its engine, its content and its clock.</summary>
public sealed class RunningGame : IDisposable
{
    internal RunningGame(Runtime runtime, GameContent content, IFrameClock clock)
    {
        Runtime = runtime;
        Content = content;
        Clock = clock;
    }

    public Runtime Runtime { get; }
    public GameContent Content { get; }
    public IFrameClock Clock { get; }
    public bool IsStopped { get; private set; }

    /// <summary>One frame of the clock's length.</summary>
    public void Step() => Runtime.Step(Clock.NextFrameSeconds());

    /// <summary>Tears the scene down (its disable and destroy calls); the game is over.</summary>
    public void Stop()
    {
        if (IsStopped) return;
        IsStopped = true;
        Runtime.Shutdown();
        GameBootstrap.Ended(this);
    }

    public void Dispose() => Stop();
}
