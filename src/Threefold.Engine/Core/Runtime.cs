namespace Threefold.Engine;

/// <summary>
/// The engine instance: the scene, time, scheduler, tweens, input, log, random source,
/// preferences and platform services. One runs per process at a time (the game keeps
/// process-wide statics): the newest one, <see cref="Current"/>, is the one that the static
/// shortcuts (<see cref="Log"/>, <see cref="Prefs"/>, <see cref="Rng"/>, …) speak to. Scene
/// objects and components reach their own engine through their scene.
///
/// One frame (<see cref="Step"/>): first-frame calls of newly enabled components; fixed steps as
/// they fall due; pointer events through the event system; per-frame calls; tweens; delayed
/// calls; routines; work posted to the main thread; the layout pass; the hovered control; then a
/// pending scene load.
/// </summary>
public sealed class Runtime
{
    private static Runtime? s_current;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;

    public static Runtime Current => s_current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => s_current != null;

    public Clock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public Logger Log { get; }
    public RandomSource Random { get; }
    public IPreferenceStore Preferences { get; set; }
    /// <summary>Where a level in progress is kept across a close (in memory unless the host
    /// gives a file).</summary>
    public IResumeStore Resume { get; set; } = new MemoryResumeStore();
    /// <summary>The resource folder of this engine's game.</summary>
    public AssetStore Assets { get; }
    public InputState Input { get; } = new();
    /// <summary>The game controller, read into <see cref="Input"/>'s keys at the start of a frame.</summary>
    public Gamepad Gamepad { get; } = new();
    /// <summary>The player asked for calm: authored beats and shakes hold still and particles
    /// stay unborn; everything keeps its timing.</summary>
    public bool ReducedMotion { get; set; }
    public EventSystem Events { get; }
    /// <summary>Screen changes, for the host's fade.</summary>
    public ScreenFade Fade { get; }
    public IPlatform Platform { get; set; } = new NullPlatform();
    /// <summary>The local date and time of day (the daily challenge's day).</summary>
    public IDateSource Date { get; set; } = new SystemDate();
    /// <summary>The advertising network the game talks to; off unless the host turns it on.</summary>
    public IAdNetwork Ads { get; set; } = new SimulatedAdNetwork(new AdSettings { Enabled = false }, AdTiming.Manual);
    public Scene Scene { get; private set; }
    /// <summary>Raised each time an audio output starts its clip: a record of what was asked to
    /// sound, whether or not a device plays it.</summary>
    public event Action<AudioOutput>? SoundStarted;
    public bool QuitRequested { get; private set; }
    /// <summary>True while the old scene is torn down for another load (not at shutdown).</summary>
    public bool IsReloading { get; private set; }
    /// <summary>True while the player looks away from the game: its window lost the focus, was
    /// minimised or hidden (the host says so; a headless game is never away unless told).</summary>
    public bool IsAway { get; private set; }
    /// <summary>Raised when <see cref="IsAway"/> changes, with its new value.</summary>
    public event Action<bool>? AwayChanged;
    public int SceneLoads { get; private set; }

    /// <summary>A new engine, the process's current one from now on. Without a log it keeps its
    /// own; without resources it reads the folder shipped beside the program.</summary>
    public Runtime(int seed, IPreferenceStore preferences, Logger? log = null, AssetStore? assets = null)
    {
        Log = log ?? new Logger();
        Assets = assets ?? new AssetStore(AssetStore.ShippedRoot, Log);
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenRunner(Clock);
        Random = new RandomSource(seed);
        Preferences = preferences;
        Events = new EventSystem(this);
        Fade = new ScreenFade(Clock);
        Scene = new Scene("", this);
        s_current = this;
    }

    internal static void ClearCurrent(Runtime runtime)
    {
        if (s_current == runtime) s_current = null;
    }

    public void RegisterScene(string name, Action builder) => _builders[name] = builder;

    /// <summary>Builds the named scene now (start-up).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        IsReloading = SceneLoads > 0;
        try { Scene.Unload(); }
        finally { IsReloading = false; }
        Scheduler.Clear();
        Tweens.Clear();
        Events.Reset();
        // A paused overlay of the old scene must not leave the new one frozen.
        Clock.TimeScale = 1;
        Scene = new Scene(name, this);
        Scene.BeginBuild();
        try
        {
            builder();
        }
        finally
        {
            Scene.EndBuild();
        }
        SceneLoads++;
    }

    /// <summary>Asks for the named scene to be loaded again at the end of this frame.</summary>
    public void RequestLoad(string name) => _pendingLoad = name;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The host's word that the player looked away (true) or came back (false).</summary>
    public void SetAway(bool away)
    {
        if (away == IsAway) return;
        IsAway = away;
        AwayChanged?.Invoke(away);
    }

    internal void ReportSound(AudioOutput output) => SoundStarted?.Invoke(output);

    private IRunAhead? _runAhead;

    /// <summary>Plays frames ahead at once, after the current one, without a host drawing
    /// them (a level restored by playing it again): the work is asked for each frame's length
    /// until it says it is done.</summary>
    public void RunAhead(IRunAhead work) => _runAhead = work;

    public void Step(float unscaledDelta)
    {
        StepFrame(unscaledDelta);
        for (var guard = 0; _runAhead is { } work && guard < 1_000_000; guard++)
        {
            var next = work.NextFrame();
            if (next is not { } seconds)
            {
                if (_runAhead == work) _runAhead = null;
                break;
            }
            StepFrame(seconds);
        }
    }

    private void StepFrame(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta);
        Scene.RunStarts();
        while (Clock.TryTakeFixedStep())
        {
            Clock.EnterFixed();
            try { Scene.RunFixedStep(); }
            finally { Clock.LeaveFixed(); }
            Scene.RunStarts();
        }
        Gamepad.Poll(Input, unscaledDelta);
        Input.BeginFrame();
        (_runAhead as IRunAheadInput)?.AtInput();
        Events.ProcessQueued();
        Scene.RunStarts();
        Scene.RunFrame();
        Tweens.Run();
        Scheduler.RunDueCalls();
        Scheduler.RunRoutines();
        Scheduler.RunPosted();
        Layout.Run(Scene);
        Events.UpdateHover();
        Input.EndFrame();
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            Fade.Start();
            LoadSceneNow(name);
        }
    }

    /// <summary>Tears the scene down (disable and destroy calls) at shutdown.</summary>
    public void Shutdown()
    {
        Scene.Unload();
        Scheduler.Clear();
        Tweens.Clear();
        ClearCurrent(this);
    }
}
