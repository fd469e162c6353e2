using Pavo.Scriptables;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>Music, interface sounds and tile sounds on three outputs, under the stored
/// music and sound switches.</summary>
public class AudioManager : Manager, IFrameUpdate
{
    /// <summary>How long the music takes to fade down when the player looks away, and back.</summary>
    public const float AwayFadeSeconds = 0.6f;
    public AudioClip? buttonClickClip;
    public AudioClip? tickClip;
    public AudioClip? completeClip;
    public AudioClip? failedClip;
    public AudioClip? backgrounClip;
    /// <summary>Feedback cues: a covered tile tapped, a locked level tapped, a star lost to the
    /// clock, the bar one tile from full, and the result card's stars landing (one each).</summary>
    public AudioClip? blockedClip;
    public AudioClip? lockedClip;
    public AudioClip? deniedClip;
    public AudioClip? starLostClip;
    public AudioClip? warningClip;
    public AudioClip[] starClips = [];
    public AudioOutput? musicSource;
    public AudioOutput? soundSource;
    public AudioOutput? itemSource;
    public TileItemAudio[] categoryItemAudios = [];

    // The outputs' own loudness as authored; the player's volumes and a fade scale it.
    private float m_musicBase = 1, m_soundBase = 1, m_itemBase = 1;
    private float m_musicFade = 1;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_musicBase = musicSource?.Volume ?? 1;
        m_soundBase = soundSource?.Volume ?? 1;
        m_itemBase = itemSource?.Volume ?? 1;
        ApplyVolumes();
        // Stored inverted: IsMusicOn true means the music is muted.
        ToggleMusicMute(DataManager!.IsMusicOn);
    }

    /// <summary>Sets the outputs' loudness from the stored volumes and the music's fade.</summary>
    public void ApplyVolumes()
    {
        var data = DataManager!;
        float music = data.MusicVolume / 100f, sound = data.SoundVolume / 100f;
        if (musicSource != null) musicSource.Volume = m_musicBase * music * m_musicFade;
        if (soundSource != null) soundSource.Volume = m_soundBase * sound;
        if (itemSource != null) itemSource.Volume = m_itemBase * sound;
    }

    /// <summary>The music's share of its volume (0 to 1), for a fade down and back up.</summary>
    public void SetMusicFade(float share)
    {
        m_musicFade = Math.Clamp(share, 0f, 1f);
        ApplyVolumes();
    }

    public void SetMusicVolume(int percent)
    {
        DataManager!.MusicVolume = percent;
        ApplyVolumes();
    }

    public void SetSoundVolume(int percent)
    {
        DataManager!.SoundVolume = percent;
        ApplyVolumes();
    }

    protected override void OnEnabled()
    {
        GamePlayManager.onLevelComplete += GamePlayManager_onLevelComplete;
        GamePlayManager.onLevelFailed += GamePlayManager_onLevelFailed;
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onLevelComplete -= GamePlayManager_onLevelComplete;
        GamePlayManager.onLevelFailed -= GamePlayManager_onLevelFailed;
    }

    /// <summary>The music fades down while the player looks away and back up on return, in
    /// real time: the game may be paused meanwhile.</summary>
    void IFrameUpdate.OnFrame()
    {
        var target = Runtime.IsAway ? 0f : 1f;
        if (m_musicFade == target) return;
        var step = Runtime.Clock.UnscaledDelta / AwayFadeSeconds;
        SetMusicFade(target > m_musicFade ? MathF.Min(target, m_musicFade + step) : MathF.Max(target, m_musicFade - step));
    }

    private void GamePlayManager_onLevelComplete() => PlayCompleteSound();
    private void GamePlayManager_onLevelFailed() => PlayfailedSound();

    public void ToggleMusicMute(bool mute)
    {
        DataManager!.IsMusicOn = mute;
        if (mute) musicSource?.Pause();
        else PlayBackgroundMusic();
    }

    public void ToggleSoundMute(bool mute) => DataManager!.IsSoundOn = mute;

    public void PlayBackgroundMusic()
    {
        // Stored inverted: IsMusicOn true means the music is muted.
        if (DataManager!.IsMusicOn || musicSource == null) return;
        musicSource.Clip = backgrounClip;
        musicSource.Play();
    }

    public void PlaySound(AudioClip? clip)
    {
        if (!DataManager!.IsSoundOn || soundSource == null) return;
        soundSource.Pitch = 1;
        soundSource.Clip = clip;
        soundSource.Play();
    }

    public void PlayItemSound(AudioClip? clip)
    {
        if (!DataManager!.IsSoundOn || itemSource == null) return;
        itemSource.Clip = clip;
        itemSource.Play();
    }

    public void PlayTileItemAudio(int itemId)
    {
        var category = GamePlayManager!.GetCategoryIndex();
        if (category >= categoryItemAudios.Length) return;
        var clips = categoryItemAudios[category].audios;
        if (itemId < 1 || itemId > clips.Length) return;
        PlayItemSound(clips[itemId - 1]);
    }

    public void PlayButtonAudio() => PlaySound(buttonClickClip);
    public void PlayTickSound() => PlaySound(tickClip);
    public void PlayCompleteSound() => PlaySound(completeClip);
    public void PlayfailedSound() => PlaySound(failedClip);
}
