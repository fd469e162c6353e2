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
