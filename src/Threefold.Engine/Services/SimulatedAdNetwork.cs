namespace Threefold.Engine;

/// <summary>
/// A stand-in for an advertising network. Start-up, loads and the end of a shown advert complete
/// after configurable delays with a configurable fill rate, and their callbacks run on worker
/// threads. With <see cref="AdTiming.Manual"/> nothing happens until <see cref="RunPending"/>, so
/// tests decide when the network answers. The host draws a shown full-screen advert and calls
/// <see cref="FinishPresenting"/> when the player closes it.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly AdTiming _timing;
    private readonly object _gate = new();
    private readonly List<(double Due, Action Work)> _pending = new();
    private readonly Random _fill;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private SimulatedAd? _presenting;
    private double _presentedAt;
    private readonly List<SimulatedAd> _banners = new();
    private volatile bool _started;

    public SimulatedAdNetwork(AdSettings settings, AdTiming timing, int seed = 1)
    {
        Settings = settings;
        _timing = timing;
        _fill = new Random(seed);
    }

    public AdSettings Settings { get; }
    public bool IsStarted => _started;

    /// <summary>The full-screen advert on screen now, if any.</summary>
    public SimulatedAd? Presenting { get { lock (_gate) return _presenting; } }

    /// <summary>Seconds since the shown advert opened.</summary>
    public double PresentingFor { get { lock (_gate) return _presenting == null ? 0 : _clock.Elapsed.TotalSeconds - _presentedAt; } }

    /// <summary>The banner to draw, if one is loaded and shown.</summary>
    public SimulatedAd? VisibleBanner
    {
        get
        {
            lock (_gate)
                foreach (var b in _banners)
                    if (b.IsVisible && b.IsLoaded) return b;
            return null;
        }
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread.</summary>
    public void Initialize(Action onComplete)
    {
        if (!Settings.Enabled) return;
        Later(Settings.StartSeconds, () =>
        {
            _started = true;
            onComplete();
        });
    }

    public SimulatedAd Create(AdKind kind, string unitId)
    {
        var ad = new SimulatedAd(this, kind, unitId);
        if (kind == AdKind.Banner) lock (_gate) _banners.Add(ad);
        return ad;
    }

    IAdvert IAdNetwork.Create(AdKind kind, string unitId) => Create(kind, unitId);

    /// <summary>The player closed the shown advert; a video watched to the end pays first.</summary>
    public void FinishPresenting(bool watchedToEnd)
    {
        SimulatedAd? ad;
        lock (_gate)
        {
            ad = _presenting;
            _presenting = null;
        }
        if (ad != null) Later(0, () => ad.RaiseFinished(watchedToEnd));
    }

    /// <summary>Manual timing: runs every pending callback now, each on a worker thread, in order.</summary>
    public int RunPending()
    {
        var ran = 0;
        while (true)
        {
            (double Due, Action Work) next;
            lock (_gate)
            {
                if (_pending.Count == 0) return ran;
                next = _pending[0];
                _pending.RemoveAt(0);
            }
            var worker = new Thread(() => next.Work()) { IsBackground = true, Name = "ad network" };
            worker.Start();
            worker.Join();
            ran++;
        }
    }

    public int PendingCount { get { lock (_gate) return _pending.Count; } }

    internal bool Fill()
    {
        lock (_gate) return _fill.NextDouble() < Settings.FillRate;
    }

    internal bool FailShow()
    {
        if (Settings.ShowFailRate <= 0) return false;
        lock (_gate) return _fill.NextDouble() < Settings.ShowFailRate;
    }

    internal bool TryPresent(SimulatedAd ad)
    {
        lock (_gate)
        {
            if (_presenting != null) return false;
            _presenting = ad;
            _presentedAt = _clock.Elapsed.TotalSeconds;
            return true;
        }
    }

    internal void Forget(SimulatedAd ad)
    {
        lock (_gate)
        {
            _banners.Remove(ad);
            if (_presenting == ad) _presenting = null;
        }
    }

    internal void Later(float seconds, Action work)
    {
        if (_timing == AdTiming.Manual)
        {
            lock (_gate) _pending.Add((seconds, work));
            return;
        }
        _ = Task.Run(async () =>
        {
            if (seconds > 0) await Task.Delay(TimeSpan.FromSeconds(seconds)).ConfigureAwait(false);
            work();
        });
    }
}
