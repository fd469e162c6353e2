namespace Threefold.Engine;

public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>
/// What the game asks of an advertising network: start it, and make adverts. A real network's
/// callbacks may arrive on any thread, so a game hands them to its main thread before touching
/// game state. <see cref="SimulatedAdNetwork"/> is the stand-in that the desktop and the tests use.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True once start-up has completed; adverts are made only after it.</summary>
    bool IsStarted { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> may run on any thread.</summary>
    void Initialize(Action onComplete);

    IAdvert Create(AdKind kind, string unitId);
}

/// <summary>One advert: a banner, an interstitial or a rewarded video.</summary>
public interface IAdvert
{
    AdKind Kind { get; }
    string UnitId { get; }
    bool IsLoaded { get; }
    bool IsDestroyed { get; }

    event Action? Loaded;
    event Action? FailedToLoad;
    event Action? Opening;
    event Action? FailedToShow;
    event Action? Closed;
    event Action? UserEarnedReward;
    event Action? LeavingApplication;

    /// <summary>Starts loading; Loaded or FailedToLoad follows.</summary>
    void Load();
    /// <summary>A banner shows once loaded; a full-screen advert opens only when loaded.</summary>
    void Show();
    void Hide();
    void Destroy();
}
