using Pavo.Managers;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.Views;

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
