using System.Globalization;
using Nedra.Utils;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>
/// The screen a level is played on: level number, sets left, power-up counts, the clock, and
/// the power buttons that spend the stored counts or offer a rewarded video when one is empty.
/// </summary>
public class GamePlayView : BaseView
{
    public Label? levelText;
    /// <summary>Over the level's number: "LEVEL", or "DAILY" for the day's challenge.</summary>
    public Label? levelCaption;
    public const string LevelCaption = "LEVEL";
    public const string DailyCaption = "DAILY";
    public Label? pairText;
    public LevelTimer? levelTimer;
    public Label? undoPowerText;
    public Label? hintPowerText;
    public Label? reshapePowerText;
    public ResultBar? resultBar;
    /// <summary>Shown over the board when the level's files make a board that cannot be cleared.</summary>
    public SceneObject? damagedLevel;
    public Label? damagedLevelText;
    /// <summary>Says that a locked level opened for a trial stores no progress.</summary>
    public SceneObject? trialNote;

    public const string TrialNote = "A trial of a locked level: no progress is stored";

    public const string NoAdTitle = "No Ad";
    public const string NoAdText = "Video Ad not available yet";

    public override void Show()
    {
        base.Show();
        Init();
    }

    protected override void OnEnabled()
    {
        GamePlayManager.onLevelComplete += GamePlayManager_OnLevelComplete;
        GamePlayManager.onLevelFailed += GamePlayManager_OnLevelFailed;
        GamePlayManager.onReplay += GamePlayManager_OnReplay;
        Runtime.Gamepad.Lost += PauseWhileAway;
        Runtime.AwayChanged += Runtime_OnAwayChanged;
        Manager.AdManager?.ShowBannerAd();
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onLevelComplete -= GamePlayManager_OnLevelComplete;
        GamePlayManager.onLevelFailed -= GamePlayManager_OnLevelFailed;
        GamePlayManager.onReplay -= GamePlayManager_OnReplay;
        Runtime.Gamepad.Lost -= PauseWhileAway;
        Runtime.AwayChanged -= Runtime_OnAwayChanged;
    }

    /// <summary>A player who looks away (the window lost the focus, was minimised or hidden)
    /// finds the level paused, as the pause button pauses it.</summary>
    private void Runtime_OnAwayChanged(bool away)
    {
        if (away) PauseWhileAway();
    }

    public void UpdatePair(int pair)
    {
        if (pairText != null) pairText.Text = pair.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUndoPowerUp() => SetCount(undoPowerText, Manager.DataManager!.UNDO);
    public void SetHintPowerUp() => SetCount(hintPowerText, Manager.DataManager!.HINT);
    public void SetReshapePowerUp() => SetCount(reshapePowerText, Manager.DataManager!.RESHAPE);

    private static void SetCount(Label? label, int count)
    {
        if (label == null) return;
        label.Text = count.ToString(CultureInfo.InvariantCulture);
        // Empty, the button offers a video for five more: its badge shows the video sign, not 0.
        label.Owner.SetActive(count > 0);
        label.Owner.Parent?.FindChild("Video")?.SetActive(count <= 0);
    }

    /// <summary>Power-ups act only while the attempt runs: not while it waits for the second
    /// chance or a popup, nor once it has ended.</summary>
    private static bool InPlay => Manager.GamePlayManager?.Attempt.IsRunning ?? false;

    public void OnUndoPower()
    {
        if (!InPlay) return;
        var data = Manager.DataManager!;
        if (data.UNDO <= 0)
        {
            ShowAd(POWERUPS.UNDO);
            return;
        }
        Manager.GetManager<PowerUpManager>()?.PerformUndoOperation(done =>
        {
            if (!done) { Refuse(undoPowerText); return; }
            data.UNDO--;
            SetUndoPowerUp();
        });
    }

    public void OnHintPower()
    {
        if (!InPlay) return;
        if (Manager.GamePlayManager?.Play is not { CanHint: true })
        {
            Refuse(hintPowerText);
            return;
        }
        var data = Manager.DataManager!;
        if (data.HINT <= 0)
        {
            ShowAd(POWERUPS.HINT);
            return;
        }
        Manager.GetManager<PowerUpManager>()?.PerformHintOperation(done =>
        {
            if (!done) { Refuse(hintPowerText); return; }
            data.HINT--;
            SetHintPowerUp();
        });
    }

    public void OnReshapePower()
    {
        if (!InPlay) return;
        var data = Manager.DataManager!;
        if (data.RESHAPE <= 0)
        {
            ShowAd(POWERUPS.RESHAPE);
            return;
        }
        // Paid for only when it took effect, like the others.
        Manager.GetManager<PowerUpManager>()?.PerformReshapeOperation(done =>
        {
            if (!done) { Refuse(reshapePowerText); return; }
            data.RESHAPE--;
            SetReshapePowerUp();
        });
    }

    /// <summary>Once the level has ended its result card is on its way (after a full bar it waits
    /// while the bar shakes); a pause then would only open over or under it.</summary>
    public void OnPause()
    {
        if (Manager.GamePlayManager?.Attempt.IsOver == true) return;
        Manager.UiManager?.GetView<PauseView>()?.Show();
    }

    /// <summary>The player has gone (the controller was pulled out, the window lost its focus):
    /// a running attempt pauses as the pause button pauses it. A card, video or popup already
    /// holding the attempt stays as it is.</summary>
    public void PauseWhileAway()
    {
        if (!IsActiveAndEnabled || !InPlay || CardUp()) return;
        OnPause();
    }

    /// <summary>A card over the level that stands time still (how to play, the pause card).</summary>
    private static bool CardUp()
    {
        foreach (var view in Manager.UiManager?.views ?? [])
            if (view is TimeStoppingView && view.IsActiveAndEnabled) return true;
        return false;
    }

    public void OnReloadScene() => LeaveLevel(toMap: false);

    /// <summary>Leaves the level in play for the map (the daily challenge: for the main menu,
    /// where it was started) or the main menu. A game still open there counts as lost.</summary>
    public static void LeaveLevel(bool toMap)
    {
        Manager.GetManager<RecordsManager>()?.GameLeft();
        GameClock.TimeScale = 1;
        if (toMap && Manager.GamePlayManager?.Daily == null) Globals.backFromGamePlay = true;
        Scenes.Load(Scenes.ActiveName);
    }

    private new void Init()
    {
        var data = Manager.DataManager!;
        if (!data.IsInfoApeared()) Manager.UiManager?.ShowView<InfoView>();
        Manager.AdManager?.adMobController?.LoadInterstitialAd();
        var gamePlay = Manager.GamePlayManager!;
        gamePlay.Stars = 3;
        gamePlay.Attempt.Begin();
        Manager.GetManager<RecordsManager>()?.GameStarted();
        if (levelTimer != null)
        {
            levelTimer.Enabled = true;
            levelTimer.OnInit();
        }
        if (levelText != null) levelText.Text = gamePlay.LevelInPlay.ToString(CultureInfo.InvariantCulture);
        if (levelCaption != null) levelCaption.Text = Texts.Get(gamePlay.Daily == null ? LevelCaption : DailyCaption);
        trialNote?.SetActive(Runtime.Preferences is TrialPreferences);
        SetUndoPowerUp();
        SetHintPowerUp();
        SetReshapePowerUp();
    }

    /// <summary>The board just built cannot be won (no tiles, or a count that is not a multiple
    /// of three): the player is told so, with the way back to the map.</summary>
    public void SetLevelDamaged(bool damaged)
    {
        if (damagedLevel == null) return;
        damagedLevel.SetActive(damaged);
        if (damaged && damagedLevelText != null)
            damagedLevelText.Text = Texts.Format("The file of level {0} is damaged, so it can never be finished. Pick another level.",
                Manager.GamePlayManager!.LevelInPlay);
    }

    public void OnBackToMap() => LeaveLevel(toMap: true);

    /// <summary>A power-up that had nothing to act on says so on its button (the count label's).</summary>
    private static void Refuse(Label? count) => count?.Owner.GetComponentInParent<Pavo.UI.CustomButton>()?.Refuse();

    private void ShowAd(POWERUPS power)
    {
        var ads = Manager.GetManager<AdManager>();
        if (ads != null && ads.IsVideoAdLoaded())
        {
            Manager.GetManager<PowerUpManager>()?.SetRewardPowerUP(power);
            ads.adMobController?.ShowRewardedAd();
            return;
        }
        Manager.GetManager<GeneralPopupManager>()?.ShowPopup(POPUP_TYPE.INFO, NoAdTitle, NoAdText);
    }

    private void GamePlayManager_OnLevelComplete() => levelTimer?.DisableTimer();
    private void GamePlayManager_OnLevelFailed() => levelTimer?.DisableTimer();
    private void GamePlayManager_OnReplay() => Init();
}
