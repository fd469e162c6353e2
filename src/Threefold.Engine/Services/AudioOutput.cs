namespace Threefold.Engine;

/// <summary>
/// An audio output: one clip at a time, with pitch, volume and looping. Starting it replaces
/// whatever it was playing. The host plays outputs when a sound device exists.
/// </summary>
public sealed class AudioOutput : Component, IFrameUpdate
{
    public AudioClip? Clip;
    public float Pitch = 1f;
    public float Volume = 1f;
    public bool Loop;

    [RuntimeState] public bool IsPlaying;
    [RuntimeState] public bool IsPaused;
    /// <summary>Rises by one at every start, so the host can tell a restart from a long play.</summary>
    [RuntimeState] public int Starts;
    [RuntimeState] public double StartedAt;

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        IsPaused = false;
        Starts++;
        var runtime = Runtime;
        StartedAt = runtime.Clock.UnscaledTime;
        runtime.ReportSound(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    void IFrameUpdate.OnFrame()
    {
        // Without a device nobody reports the end of a clip; time tells it instead.
        if (IsPlaying && !Loop && Clip != null && Pitch > 0 &&
            Runtime.Clock.UnscaledTime - StartedAt >= Clip.Length / Pitch)
            IsPlaying = false;
    }
}
