using Threefold.Engine;

namespace Pavo.Managers
{
    /// <summary>The game's way to adverts. Until an advertising network is connected, no video
    /// is ever ready and nothing is shown.</summary>
    public class AdManager : Manager
    {
        public GoogleAdMobController? adMobController;

        public bool IsVideoAdLoaded() => adMobController != null && adMobController.IsVideoAdLoaded();
        public void ShowRewardVideo() => adMobController?.ShowRewardedAd();
        public void LoadVideoAd() => adMobController?.LoadVideoAd();
        public void LoadInterstitileAd() => adMobController?.LoadInterstitialAd();
        public void ShowInterstitileAd() => adMobController?.ShowInterstitialAd();
        public void LoadBannerAd() => adMobController?.RequestBannerAd();
        public void ShowBannerAd() => adMobController?.ShowBanner();
    }
}

/// <summary>The adapter between the game and an advertising network. No network is connected
/// yet: every request is a no-op and no advert is ever loaded.</summary>
public class GoogleAdMobController : Component
{
    public void RequestBannerAd() { }
    public void ShowBanner() { }
    public void DestroyBannerAd() { }
    public void RequestAndLoadInterstitialAd() { }
    public void LoadInterstitialAd() { }
    public void ShowInterstitialAd() { }
    public void DestroyInterstitialAd() { }
    public void RequestAndLoadRewardedAd() { }
    public void LoadVideoAd() { }
    public void ShowRewardedAd() { }
    public bool IsVideoAdLoaded() => false;
}
