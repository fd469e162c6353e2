using System.Globalization;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.UI;
using Pavo.SceneSetup;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>The first screen.</summary>
public class MainMenuView : BaseView, IFrameUpdate
{
    /// <summary>"Continue level N": shown when a level was left in progress at the last close.</summary>
    public CustomButton? continueButton;
    public Label? continueText;
    public SceneObject? quitobj;
    /// <summary>Under the daily challenge's button: today's level, or the time until the next.</summary>
    public Label? dailyStatus;
    /// <summary>The tick on the daily challenge's button once today's has been played.</summary>
    public SceneObject? dailyDone;

    private float m_sinceRefresh;

    /// <summary>Says, while it is so, that this game saves nothing.</summary>
    public Label? saveNotice;

    /// <summary>What the quit card says of the progress.</summary>
    public Label? quitText;
    public const string SavedText = "Your progress is saved.";
    public const string NotSavedText = "This game saves nothing, so its progress ends here.";
    public const string InUseTitle = "Progress in use";
    public const string InUseText = "Another copy of Threefold is open and saves your progress. This one plays without saving.";
    private bool m_inUseShown;

    public override void Show()
    {
        base.Show();
        var offer = Manager.GetManager<ResumeManager>()?.Offer;
        continueButton?.Owner.SetActive(offer != null);
        if (offer != null && continueText != null)
            continueText.Text = offer.Daily != 0 ? Texts.Get("Continue the daily") : Texts.Format("Continue level {0}", offer.Level);
        var prefs = Runtime.Current.Preferences;
        var notSaving = prefs.NotSaving;
        if (saveNotice != null)
        {
            saveNotice.Owner.SetActive(notSaving != null);
            if (notSaving != null) saveNotice.Text = Texts.Get(notSaving);
        }
        if (quitText != null) quitText.Text = Texts.Get(notSaving == null ? SavedText : NotSavedText);
        if (!prefs.OwnsSave && !m_inUseShown)
        {
            m_inUseShown = true;
            Manager.GetManager<Nedra.Utils.GeneralPopupManager>()?.ShowPopup(POPUP_TYPE.INFO, InUseTitle, InUseText);
        }
        var ads = Manager.AdManager?.adMobController;
        ads?.LoadVideoAd();
        ads?.RequestBannerAd();
    }

    protected override void OnEnabled() => RefreshDaily();

    // The time until the next challenge counts down, and the day may turn while the menu is up.
    void IFrameUpdate.OnFrame()
    {
        m_sinceRefresh += GameClock.UnscaledDelta;
        if (m_sinceRefresh >= 1) RefreshDaily();
    }

    public void RefreshDaily()
    {
        m_sinceRefresh = 0;
        var records = Manager.GetManager<RecordsManager>();
        if (records == null) return;
        var today = GameDate.Today;
        var done = records.DailyDone(today);
        dailyDone?.SetActive(done);
        if (dailyStatus == null) return;
        var streak = records.DailyStreak(today);
        string text;
        if (done)
        {
            var left = GameDate.UntilTomorrow();
            text = Texts.Format("Done today \u00b7 next in {0} h {1} min", (int)left.TotalHours, left.Minutes.ToString("00", CultureInfo.InvariantCulture));
        }
        else
        {
            var deal = records.Today();
            text = Texts.Format("Today: level {0} with {1}", deal.Level, Texts.Get(deal.Set.ToString()));
        }
        if (streak > 0) text += " \u00b7 " + Texts.Format("streak {0}", streak);
        dailyStatus.Text = text;
    }

    public void OnDaily()
    {
        var records = Manager.GetManager<RecordsManager>();
        if (records != null) GameScene.OpenDaily(records.Today());
    }

    public void OnStatistics() => Manager.UiManager?.GetView<StatisticsView>()?.Open(this);

    /// <summary>The level left in progress, played on from where it was.</summary>
    public void OnContinue()
    {
        var resume = Manager.GetManager<ResumeManager>();
        if (resume?.Offer == null) return;
        Hide();
        resume.Continue();
    }

    public void OnPlay()
    {
        Hide();
        Manager.UiManager?.GetView<CategorySelectionView>()?.Show();
    }

    public void OnSettings() => Manager.UiManager?.GetView<SettingsView>()?.Show();
    public void OnQuite() => quitobj?.SetActive(true);
    public void OnApplicationQuite() => Scenes.Quit();
}

/// <summary>The choice of icon category.</summary>
public class CategorySelectionView : BaseView
{
    /// <summary>Each set's "last played" mark, in the order of the sets.</summary>
    public SceneObject[] marks = [];

    public override void Show()
    {
        base.Show();
        // Only a set the player chose (the stored choice exists); a first visit marks none.
        var data = Manager.DataManager;
        var chosen = data != null && Runtime.Preferences.HasKey(DataManager.KCategory) ? data.Category : -1;
        for (var i = 0; i < marks.Length; i++) marks[i].SetActive(i == chosen);
    }

    public void OnSelectCategory(int categoryIndex)
    {
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.buttonClickClip);
        Manager.GamePlayManager!.MCategory = (CATEGORY)categoryIndex;
        Manager.DataManager!.Category = categoryIndex;
        Owner.SetActive(false);
        Manager.UiManager?.GetView<LevelSelectionView>()?.Show();
    }
}

/// <summary>Hosts the level map.</summary>
public class LevelSelectionView : BaseView { }

/// <summary>An overlay that stops game time once its opening animation has run, and starts it
/// again on every way out.</summary>
public abstract class TimeStoppingView : BaseView
{
    protected new void Init() => GameClock.TimeScale = 0;
    public void OnAnimComplete() => GameClock.TimeScale = 0;

    protected void HideSelf()
    {
        GameClock.TimeScale = 1;
        Hide();
    }

    /// <summary>Closes the overlay without anything else (the keyboard's Escape).</summary>
    public void OnClose() => HideSelf();
}

/// <summary>How to play. Shown by itself at a first level, time stands still while it is up
/// and "Got it!" marks it seen. Opened again from a card (pause, settings) it is only a viewer:
/// the clock, the time scale and the seen flag are left as they are, and closing it shows the
/// card it was opened from, still there beneath it.</summary>
public class InfoView : TimeStoppingView
{
    /// <summary>The keys card for a level and the one for the other screens, and the same two
    /// for a game controller, shown while one is plugged in.</summary>
    public SceneObject? levelKeys, mapKeys, levelPad, mapPad;

    public bool IsViewer { get; private set; }

    public override void Show()
    {
        ShowKeys();
        base.Show();
    }

    /// <summary>Opens the panel to read again, over the card that asks for it.</summary>
    public void ShowAsViewer()
    {
        IsViewer = true;
        ShowKeys();
        base.Show();
    }

    public SceneObject? card, resumeButton;
    /// <summary>Room between the keys card and "Got it!", and under the button.</summary>
    public float buttonGap = 36, bottomPad = 44;

    private void ShowKeys()
    {
        var inLevel = Manager.UiManager?.GetView<GamePlayView>()?.Owner.ActiveSelf ?? false;
        var pad = Runtime.Gamepad.Connected;
        var keys = (inLevel, pad) switch
        {
            (true, false) => levelKeys,
            (false, false) => mapKeys,
            (true, true) => levelPad,
            (false, true) => mapPad,
        };
        foreach (var shown in new[] { levelKeys, mapKeys, levelPad, mapPad }) shown?.SetActive(shown == keys);
        // The card is as tall as the keys card it shows.
        if (card == null || keys == null || resumeButton == null) return;
        // Both are placed from the card's top-left corner by their centres.
        var top = -keys.Transform.AnchoredPosition.Y + keys.Transform.SizeDelta.Y / 2 + buttonGap;
        var button = resumeButton.Transform;
        var size = button.SizeDelta;
        button.PlaceFromTopLeft(button.AnchoredPosition.X - size.X / 2, top, size.X, size.Y);
        card.Transform.SizeDelta = new System.Numerics.Vector2(card.Transform.SizeDelta.X, top + size.Y + bottomPad);
    }

    public new void OnAnimComplete()
    {
        if (!IsViewer) base.OnAnimComplete();
    }

    public void OnResumeGame()
    {
        if (IsViewer)
        {
            CloseViewer();
            return;
        }
        Manager.DataManager!.SetInfoAsApeared();
        HideSelf();
    }

    public new void OnClose()
    {
        if (IsViewer) CloseViewer();
        else base.OnClose();
    }

    private void CloseViewer()
    {
        IsViewer = false;
        Hide();
    }
}

/// <summary>The pause overlay; time stands still while it is up.</summary>
public class PauseView : TimeStoppingView
{
    // The level waits from the press on: its card takes a moment to open, and a set, a tile or
    // the clock must not end the level underneath it.
    protected override void OnEnabled() => Manager.GamePlayManager?.Attempt.Hold(AttemptHold.Pause, true);
    protected override void OnDisabled() => Manager.GamePlayManager?.Attempt.Hold(AttemptHold.Pause, false);

    /// <summary>Restart's deal is worked out while the card is up, off the frame that shows the board.</summary>
    public override void Show()
    {
        base.Show();
        if (Manager.GamePlayManager is { } gamePlay) Manager.GridManager?.PrepareDeal(gamePlay.LevelInPlay);
    }

    public void OnResumeGame() => HideSelf();

    public void OnHowToPlay() => Manager.UiManager?.GetView<InfoView>()?.ShowAsViewer();

    public void OnRestartLevel()
    {
        HideSelf();
        Manager.GamePlayManager!.RaisOnReplay();
    }

    public void OnMainMenu() => GamePlayView.LeaveLevel(toMap: true);
}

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

/// <summary>Music, sound and vibration switches, the volumes, the look and motion, and the
/// privacy policy.</summary>
public class SettingsView : BaseView
{
    public Toggle? musicButton;
    public Toggle? soundButton;
    public Toggle? vibrationButton;
    public Slider? musicVolume;
    public Slider? soundVolume;
    public Toggle? reducedMotionButton;
    public Toggle? highContrastButton;
    /// <summary>The window fills the screen (the same as F11).</summary>
    public Toggle? fullScreenButton;
    public Label? versionText;
    /// <summary>Shows the language in use; a press moves to the next one.</summary>
    public CustomButton? languageButton;
    public string privacyPolicyUrl = "";
    /// <summary>The statement shipped with the game, shown when no web page can be.</summary>
    public SceneObject? privacyPanel;
    /// <summary>Says on the panel that the address could not be opened.</summary>
    public SceneObject? privacyNotOpened;
    /// <summary>Closes the privacy card up around the note when it is left out.</summary>
    public Pavo.UI.CardFit? privacyFit;

    public const string PrivacyNotOpened = "The privacy page could not be opened, so here is the statement that comes with the game.";

    public override void Show()
    {
        base.Show();
        Init();
    }

    protected override void OnEnabled()
    {
        musicButton?.OnValueChanged.Add(OnMusicToggle);
        soundButton?.OnValueChanged.Add(OnSoundToggle);
        vibrationButton?.OnValueChanged.Add(OnVibrationToggle);
        musicVolume?.OnValueChanged.Add(OnMusicVolume);
        soundVolume?.OnValueChanged.Add(OnSoundVolume);
        reducedMotionButton?.OnValueChanged.Add(OnReducedMotionToggle);
        highContrastButton?.OnValueChanged.Add(OnHighContrastToggle);
        fullScreenButton?.OnValueChanged.Add(OnFullScreenToggle);
    }

    protected override void OnDisabled()
    {
        musicButton?.OnValueChanged.Remove(OnMusicToggle);
        soundButton?.OnValueChanged.Remove(OnSoundToggle);
        vibrationButton?.OnValueChanged.Remove(OnVibrationToggle);
        musicVolume?.OnValueChanged.Remove(OnMusicVolume);
        soundVolume?.OnValueChanged.Remove(OnSoundVolume);
        reducedMotionButton?.OnValueChanged.Remove(OnReducedMotionToggle);
        highContrastButton?.OnValueChanged.Remove(OnHighContrastToggle);
        fullScreenButton?.OnValueChanged.Remove(OnFullScreenToggle);
    }

    private new void Init()
    {
        var data = Manager.DataManager!;
        // "Mute music" and "Mute vibration" show their inverted flags as stored: on (true) is muted.
        if (musicButton != null) musicButton.IsOn = data.IsMusicOn;
        if (soundButton != null) soundButton.IsOn = data.IsSoundOn;
        if (vibrationButton != null) vibrationButton.IsOn = data.IsVibrationOn;
        musicVolume?.SetValueWithoutNotify(data.MusicVolume / 100f);
        soundVolume?.SetValueWithoutNotify(data.SoundVolume / 100f);
        if (reducedMotionButton != null) reducedMotionButton.IsOn = data.IsReducedMotion;
        if (highContrastButton != null) highContrastButton.IsOn = data.IsHighContrast;
        if (fullScreenButton != null) fullScreenButton.IsOn = Runtime.Platform.IsFullScreen;
    }

    private void OnMusicToggle(bool value) => Manager.AudioManager?.ToggleMusicMute(value);
    private void OnSoundToggle(bool value) => Manager.AudioManager?.ToggleSoundMute(value);
    private void OnVibrationToggle(bool value) => Manager.DataManager!.IsVibrationOn = value;
    private static void OnMusicVolume(float value) => Manager.AudioManager?.SetMusicVolume((int)MathF.Round(value * 100));
    private static void OnSoundVolume(float value) => Manager.AudioManager?.SetSoundVolume((int)MathF.Round(value * 100));
    private static void OnReducedMotionToggle(bool value) => Motion.SetReduced(Manager.DataManager!, value);
    private static void OnHighContrastToggle(bool value) => Manager.DataManager!.IsHighContrast = value;
    private void OnFullScreenToggle(bool value) => Runtime.Platform.SetFullScreen(value);

    public void OnMusic() => Manager.AudioManager?.ToggleMusicMute(musicButton?.IsOn ?? false);
    public void OnSound() => Manager.AudioManager?.ToggleSoundMute(soundButton?.IsOn ?? false);
    public void OnClose() => Hide();

    /// <summary>The next language of the list, kept and shown at once: the scene is built again
    /// in it, with this card open over the main menu as before.</summary>
    public void OnNextLanguage()
    {
        var at = 0;
        for (var i = 0; i < Texts.Languages.Length; i++)
            if (Texts.Languages[i].Code == Texts.Code) at = i;
        var next = (at + 1) % Texts.Languages.Length;
        Runtime.Preferences.SetInt(Texts.StoredKey, next + 1);
        Globals.reopenSettings = true;
        Scenes.Load(Scenes.ActiveName);
    }

    public void OnHowToPlay() => Manager.UiManager?.GetView<InfoView>()?.ShowAsViewer();

    public void OnPrivacyPolicy()
    {
        if (string.IsNullOrEmpty(privacyPolicyUrl))
        {
            ShowPrivacyStatement(couldNotOpen: false);
            return;
        }
        // The opener may answer later and on another thread; the panel is shown on this one.
        var scheduler = Runtime.Scheduler;
        Device.OpenUrl(privacyPolicyUrl, opened =>
        {
            if (!opened) scheduler.Post(() => ShowPrivacyStatement(couldNotOpen: true), this);
        });
    }

    /// <summary>The settings card itself, put away while the privacy card is up: taller, it
    /// would show round the privacy card's edges, close button and all.</summary>
    public SceneObject? card;

    public void ShowPrivacyStatement(bool couldNotOpen)
    {
        privacyNotOpened?.SetActive(couldNotOpen);
        privacyFit?.Fit();
        card?.SetActive(false);
        privacyPanel?.SetActive(true);
    }

    public void OnClosePrivacy()
    {
        privacyPanel?.SetActive(false);
        card?.SetActive(true);
    }
}
