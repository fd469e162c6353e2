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
