namespace Threefold.Engine;

/// <summary>A sound: mono PCM samples in −1..1.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Lazy<float[]>? _make;

    public string Name { get; }
    /// <summary>The PCM samples; a clip made on demand makes them on first use, or waits for the
    /// worker already making them.</summary>
    public float[] Samples => _samples ??= _make!.Value;
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleRate == 0 ? 0 : (float)SampleCount / SampleRate;

    /// <summary>Whether <see cref="Samples"/> can be read without waiting.</summary>
    public bool IsReady => _samples != null || _make!.IsValueCreated;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/>
    /// makes when they are first needed (from any thread, once).</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> make, int sampleRate = 44100)
    {
        Name = name;
        _make = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    public override string ToString() => Name;
}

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
