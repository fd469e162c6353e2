using Nedra.Utils;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.Managers
{
    /// <summary>
    /// The game's way to adverts, and the one place where a watched rewarded video turns into
    /// game state. The network may report the reward on any thread, so the reward is only handed
    /// to the main-thread queue here; the work runs there.
    /// </summary>
    public class AdManager : Manager
    {
        public const int RewardAmount = 5;

        public GoogleAdMobController? adMobController;
        private RewardTask? m_rewardTask;
        private VideoLostTask? m_videoLostTask;

        public bool IsVideoAdLoaded() => adMobController != null && adMobController.IsVideoAdLoaded();
        public void ShowRewardVideo() => adMobController?.ShowRewardedAd();
        public void LoadVideoAd() => adMobController?.LoadVideoAd();
        public void LoadInterstitileAd() => adMobController?.LoadInterstitialAd();
        public void ShowInterstitileAd() => adMobController?.ShowInterstitialAd();
        public void LoadBannerAd() => adMobController?.RequestBannerAd();
        public void ShowBannerAd() => adMobController?.ShowBanner();

        /// <summary>The adapter's reward event; may run on a network thread.</summary>
        public void OnEarnReward()
        {
            var queue = MainThreadDispatcher.Instance;
            if (queue == null)
            {
                Log.Info("Main thread queue is missing: add a MainThreadDispatcher component to the scene. The reward is lost.");
                return;
            }
            queue.Enqueue(m_rewardTask ??= new RewardTask());
        }

        /// <summary>The adapter's closed event; may run on a network thread. Queued behind the
        /// reward of the same video, so the reward is always seen first.</summary>
        public void OnAdClosed() => EnqueueVideoLost();

        /// <summary>The adapter's failed-to-show event; may run on a network thread.</summary>
        public void OnAdFailedToShow() => EnqueueVideoLost();

        private void EnqueueVideoLost() => MainThreadDispatcher.Instance?.Enqueue(m_videoLostTask ??= new VideoLostTask(this));

        /// <summary>A video ended without paying. Only an attempt that waits for its second-chance
        /// video cares: it ends, where it would otherwise wait without a clock for ever.</summary>
        private sealed class VideoLostTask(AdManager owner) : IMainThreadTask
        {
            public void Run()
            {
                if (owner.IsAlive) GamePlayManager?.SecondChanceLost();
            }
        }

        /// <summary>What a watched video pays, run on the main thread. Holds no state.</summary>
        private sealed class RewardTask : IMainThreadTask
        {
            public void Run()
            {
                Log.Debug("OnEarnReward");
                var powerUps = GetManager<PowerUpManager>();
                var data = DataManager;
                var view = GamePlayManager?.gamePlayeView;
                if (powerUps == null || data == null) return;
                var popup = GetManager<GeneralPopupManager>();
                switch (powerUps.GetRewardPowerUp())
                {
                    case POWERUPS.None:
                        // Only the attempt that waits for this video takes the second chance.
                        GamePlayManager?.GrantSecondChance();
                        break;
                    case POWERUPS.UNDO:
                        data.UNDO += RewardAmount;
                        view?.SetUndoPowerUp();
                        popup?.ShowPopup(POPUP_TYPE.INFO, "reward", "You got 5 undo powerup");
                        break;
                    case POWERUPS.HINT:
                        data.HINT += RewardAmount;
                        view?.SetHintPowerUp();
                        popup?.ShowPopup(POPUP_TYPE.INFO, "reward", "You got 5 hint powerup");
                        break;
                    case POWERUPS.RESHAPE:
                        data.RESHAPE += RewardAmount;
                        view?.SetReshapePowerUp();
                        popup?.ShowPopup(POPUP_TYPE.INFO, "reward", "You got 5 reshape powerup");
                        break;
                }
            }
        }
    }
}

/// <summary>A unit of work handed to the main thread.</summary>
public interface IMainThreadTask
{
    void Run();
}

/// <summary>
/// The scene's main-thread task queue: any thread may enqueue; the tasks run on the main thread
/// during the next frame, in the order they came, through the engine's one queue. Tasks still
/// waiting when the queue's object goes are dropped with it.
/// </summary>
public class MainThreadDispatcher : Component
{
    private static MainThreadDispatcher? s_instance;
    private Scheduler? m_scheduler;

    public static MainThreadDispatcher? Instance => s_instance is { IsAlive: true } live ? live : null;

    protected override void OnCreated()
    {
        // Taken here, on the main thread, for the threads that enqueue.
        m_scheduler = Runtime.Scheduler;
        s_instance = this;
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }

    public void Enqueue(IMainThreadTask task) => m_scheduler?.Post(task.Run, this);

    /// <summary>Forgets the live queue, as a new process has none.</summary>
    internal static void ResetForNewProcess() => s_instance = null;
}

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

/// <summary>The options sent with every advert request.</summary>
public sealed record AdRequest(string[] TestDevices, string Keyword, bool TagForChildDirectedTreatment, Dictionary<string, string> Extras);
