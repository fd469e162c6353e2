using Nedra.Utils;
using Threefold.Engine;

namespace Pavo.Managers;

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
