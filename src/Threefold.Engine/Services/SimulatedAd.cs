namespace Threefold.Engine;

/// <summary>
/// One advert of the simulated network: a banner, an interstitial or a rewarded video. Its
/// callbacks arrive on worker threads, as a real network's may; a game hands them to its main
/// thread before touching game state.
/// </summary>
public sealed class SimulatedAd : IAdvert
{
    private readonly SimulatedAdNetwork _network;
    private volatile bool _loaded;
    private volatile bool _destroyed;

    internal SimulatedAd(SimulatedAdNetwork network, AdKind kind, string unitId)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public bool IsLoaded => _loaded && !_destroyed;
    public bool IsDestroyed => _destroyed;
    /// <summary>A banner that is loaded and asked to show is drawn by the host.</summary>
    public bool IsVisible { get; private set; }

    public event Action? Loaded;
    public event Action? FailedToLoad;
    public event Action? Opening;
    public event Action? FailedToShow;
    public event Action? Closed;
    public event Action? UserEarnedReward;
    public event Action? LeavingApplication;

    /// <summary>Starts loading; Loaded or FailedToLoad follows after the load delay.</summary>
    public void Load()
    {
        if (_destroyed) return;
        _network.Later(_network.Settings.LoadSeconds, () =>
        {
            if (_destroyed) return;
            if (_network.Fill())
            {
                _loaded = true;
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke();
            }
        });
    }

    /// <summary>A banner shows as soon as it is loaded; a full-screen advert opens only when
    /// loaded (a rewarded video that is not reports FailedToShow).</summary>
    public void Show()
    {
        if (_destroyed) return;
        if (Kind == AdKind.Banner)
        {
            IsVisible = true;
            return;
        }
        if (!IsLoaded || (Kind == AdKind.Rewarded && _network.FailShow()) || !_network.TryPresent(this))
        {
            if (Kind == AdKind.Rewarded) _network.Later(0, () => FailedToShow?.Invoke());
            return;
        }
        // Shown once: the next show needs a new load.
        _loaded = false;
        _network.Later(0, () => Opening?.Invoke());
    }

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        _destroyed = true;
        IsVisible = false;
        _network.Forget(this);
    }

    internal void RaiseFinished(bool watchedToEnd)
    {
        if (watchedToEnd && Kind == AdKind.Rewarded) UserEarnedReward?.Invoke();
        Closed?.Invoke();
    }

    internal void RaiseLeaving() => LeavingApplication?.Invoke();
}
