using Pavo.GamePlay;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>Offered when the time is up and a rewarded video is ready.</summary>
public class OneMoreChanceView : BaseView
{
    public SceneObject? noThanksButton;

    private new void Init() { }

    public void OnAnimComplete()
    {
        // The clock stopped at the time-out; a late end of the animation must not stop a clock
        // that a second chance has started again.
        if (Manager.GamePlayManager!.Attempt.Phase == AttemptPhase.SecondChance)
            Manager.UiManager?.GetView<GamePlayView>()?.levelTimer?.DisableTimer();
        noThanksButton?.GetComponent<TweenAnimation>()?.Restart();
    }

    private void HideSelf() => Hide();

    public void OnWatchVideo()
    {
        if (Manager.GamePlayManager!.Attempt.WatchSecondChance())
        {
            Manager.GetManager<PowerUpManager>()?.SetRewardPowerUP(POWERUPS.None);
            Manager.AdManager?.adMobController?.ShowRewardedAd();
        }
        Hide();
    }

    public void OnNoThanks()
    {
        // Fails the level once; the work that waited under the screen never finishes.
        var gamePlay = Manager.GamePlayManager!;
        if (gamePlay.Attempt.Phase == AttemptPhase.SecondChance) gamePlay.EndAttempt(AttemptEnd.TimeUp);
        Hide();
    }

    public void OnMainMenu() => GamePlayView.LeaveLevel(toMap: false);
}
