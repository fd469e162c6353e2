namespace Threefold.Engine;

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
