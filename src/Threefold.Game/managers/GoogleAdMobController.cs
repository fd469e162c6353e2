using Threefold.Engine;

/// <summary>
/// The adapter between the game and the advertising network: starts it, creates and loads the
/// banner, the interstitial and the rewarded video, and passes the network's callbacks on as
/// seven events (which may fire on network threads).
/// </summary>
public class GoogleAdMobController : Component
{
    public string bannerUnitId = "";
    public string interstitialUnitId = "";
    public string rewardedUnitId = "";
    public string[] testDevices = [];
    public string keyword = "";
    public string colorBg = "";

    public Listeners OnAdLoadedEvent = new();
    public Listeners OnAdFailedToLoadEvent = new();
    public Listeners OnAdOpeningEvent = new();
    public Listeners OnAdFailedToShowEvent = new();
    public Listeners OnUserEarnedRewardEvent = new();
    public Listeners OnAdClosedEvent = new();
    public Listeners OnAdLeavingApplicationEvent = new();

    private IAdvert? bannerView;
    private IAdvert? interstitialAd;
    private IAdvert? rewardedAd;
    private Scheduler? m_scheduler;

    public IAdvert? Banner => bannerView;
    public IAdvert? Interstitial => interstitialAd;
    public IAdvert? Rewarded => rewardedAd;
    /// <summary>The options of the last request, as a network would receive them.</summary>
    public AdRequest? LastRequest { get; private set; }

    private IAdNetwork Network => Runtime.Ads;

    // Taken on the main thread, for the network's threads to hand their callbacks over.
    protected override void OnCreated() => m_scheduler = Runtime.Scheduler;

    /// <summary>Runs work of a network thread on the main thread, if this adapter still lives then.</summary>
    private void OnMainThread(Action work) => m_scheduler?.Post(work, this);

    protected override void OnFirstFrame()
    {
        // The network is asked to pause the app during full-screen adverts (the desktop host
        // does so), and to treat every request as a test request from these devices.
        Network.Initialize(HandleInitCompleteAction);
    }

    protected override void OnDestroyed()
    {
        // The network outlives the scene; the adverts of this scene go with it.
        bannerView?.Destroy();
        interstitialAd?.Destroy();
        rewardedAd?.Destroy();
    }

    private void HandleInitCompleteAction()
    {
        // Arrives on a network thread; the requests are made on the next frame of the main thread.
        OnMainThread(() =>
        {
            RequestBannerAd();
            RequestAndLoadRewardedAd();
            RequestAndLoadInterstitialAd();
        });
    }

    private AdRequest CreateAdRequest() =>
        LastRequest = new AdRequest(testDevices, keyword, TagForChildDirectedTreatment: false, Extras: new() { ["color_bg"] = colorBg });

    /// <summary>A new advert with the callbacks every kind passes on, and a fresh request.</summary>
    private IAdvert CreateWithCommonEvents(AdKind kind, string unitId)
    {
        var ad = Network.Create(kind, unitId);
        ad.Loaded += OnAdLoadedEvent.Invoke;
        ad.FailedToLoad += OnAdFailedToLoadEvent.Invoke;
        ad.Opening += OnAdOpeningEvent.Invoke;
        ad.Closed += OnAdClosedEvent.Invoke;
        CreateAdRequest();
        return ad;
    }

    public void RequestBannerAd()
    {
        if (!Network.IsStarted) return;
        bannerView?.Destroy();
        bannerView = CreateWithCommonEvents(AdKind.Banner, bannerUnitId);
        bannerView.LeavingApplication += OnAdLeavingApplicationEvent.Invoke;
        bannerView.Load();
        // A banner appears at the bottom of the screen once it has loaded.
        bannerView.Show();
    }

    public void ShowBanner() => bannerView?.Show();
    public void DestroyBannerAd() => bannerView?.Destroy();

    public void RequestAndLoadInterstitialAd()
    {
        if (!Network.IsStarted) return;
        interstitialAd?.Destroy();
        interstitialAd = CreateWithCommonEvents(AdKind.Interstitial, interstitialUnitId);
        interstitialAd.LeavingApplication += OnAdLeavingApplicationEvent.Invoke;
        interstitialAd.Load();
        Log.Debug("load screen ad");
    }

    public void LoadInterstitialAd()
    {
        if (interstitialAd == null || !interstitialAd.IsLoaded) RequestAndLoadInterstitialAd();
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null) interstitialAd.Show();
        else LoadInterstitialAd();
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    public void RequestAndLoadRewardedAd()
    {
        if (!Network.IsStarted) return;
        var ad = CreateWithCommonEvents(AdKind.Rewarded, rewardedUnitId);
        rewardedAd = ad;
        ad.FailedToShow += OnAdFailedToShowEvent.Invoke;
        ad.UserEarnedReward += OnUserEarnedRewardEvent.Invoke;
        // Both arrive on a network thread; the retry is timed on the main one.
        ad.FailedToLoad += () => OnMainThread(() => RetryVideoLater(ad));
        ad.Loaded += () => OnMainThread(() => m_videoRetrySeconds = 0);
        ad.Load();
    }

    /// <summary>First wait before a failed video is asked for again; it doubles up to the most.</summary>
    public const float FirstVideoRetrySeconds = 5, MostVideoRetrySeconds = 60;
    private float m_videoRetrySeconds;
    private DelayedCall? m_videoRetry;

    /// <summary>One failed load must not leave the player without videos for the session.</summary>
    private void RetryVideoLater(IAdvert failed)
    {
        // A newer request has taken its place; that one answers for itself.
        if (failed != rewardedAd) return;
        m_videoRetrySeconds = m_videoRetrySeconds <= 0 ? FirstVideoRetrySeconds : Math.Min(MostVideoRetrySeconds, m_videoRetrySeconds * 2);
        m_videoRetry?.Cancel();
        // Owned by the adapter: dropped with it.
        m_videoRetry = Runtime.Scheduler.After(m_videoRetrySeconds, LoadVideoAd, this);
    }

    public void LoadVideoAd()
    {
        if (rewardedAd != null && !rewardedAd.IsLoaded) RequestAndLoadRewardedAd();
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null) rewardedAd.Show();
        else LoadVideoAd();
    }

    public bool IsVideoAdLoaded() => rewardedAd != null && rewardedAd.IsLoaded;

    /// <summary>After an advert closes, have the next ones ready (wired with the scene; runs on a
    /// network thread, so it only queues the work).</summary>
    public void ReloadAfterClose() => OnMainThread(() =>
    {
        LoadVideoAd();
        LoadInterstitialAd();
    });
}
