using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// Plays the scene's audio outputs through raylib. Each clip becomes one sound, made once;
/// each output plays through its own alias of it, so one output restarting a clip does not cut
/// another output playing the same clip. A looping output (the music) is streamed instead, so
/// its loop has no gap. Without a sound device the game stays silent.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public LoopStream? Stream;
        public int Starts;
        public bool Active;
        public bool Paused;
        public float Pitch = float.NaN, Volume = float.NaN;
    }

    // Outputs created after a scene load (copies of templates) are picked up by a rescan now
    // and then; the walk reuses one list.
    private const int RescanFrames = 30;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioOutput, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioOutput> _outputs = new();
    private readonly List<AudioOutput> _gone = new();
    private int _sceneLoads = -1;
    private int _framesSinceScan;

    public bool Ready { get; }

    // Clips asked to be made on a worker because a voice waits for them.
    private readonly HashSet<AudioClip> _making = new();

    public AudioPlayer(Logger log)
    {
        // raylib and ALSA report a missing device at length; one line of ours is enough.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Ready) log.Write(LogLevel.Info, "No sound device; playing silently.");
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(nint handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>ALSA prints every failed probe of a machine without a sound card to stderr; the
    /// game has nothing to add to those lines, so they are dropped.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetAlsaErrorHandler((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA on this machine: nothing to quieten.
        }
    }

    public void Update(Runtime runtime)
    {
        if (!Ready) return;
        if (runtime.SceneLoads != _sceneLoads)
        {
            _sceneLoads = runtime.SceneLoads;
            StopAll(unloadSounds: true);
            Rescan(runtime.Scene);
        }
        else if (++_framesSinceScan >= RescanFrames)
        {
            Rescan(runtime.Scene);
        }

        for (var i = 0; i < _outputs.Count; i++)
        {
            var output = _outputs[i];
            if (!_voices.TryGetValue(output, out var voice))
            {
                voice = new Voice();
                _voices[output] = voice;
            }
            UpdateVoice(output, voice);
        }
    }

    /// <summary>Pauses every sound while the game is held (a full-screen advert is open); the
    /// next <see cref="Update"/> resumes those whose outputs still play.</summary>
    public void Hold()
    {
        if (!Ready) return;
        foreach (var voice in _voices.Values)
        {
            if (!voice.Active || voice.Paused) continue;
            if (voice.Stream != null) voice.Stream.Pause();
            else if (voice.HasAlias) Raylib.PauseSound(voice.Alias);
            else continue;
            voice.Paused = true;
        }
    }

    private void Rescan(Scene scene)
    {
        _framesSinceScan = 0;
        _outputs.Clear();
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(_outputs, includeInactive: true);
        // Voices of destroyed outputs go quiet and give their alias back.
        _gone.Clear();
        foreach (var (output, voice) in _voices)
        {
            if (output.IsAlive) continue;
            Silence(voice);
            _gone.Add(output);
        }
        foreach (var output in _gone) _voices.Remove(output);
        _gone.Clear();
    }

    private void UpdateVoice(AudioOutput output, Voice voice)
    {
        if (!output.IsActiveAndEnabled || !output.IsAlive)
        {
            // A switched-off output is silent, as the outputs of a closed screen should be.
            if (voice.Active) Stop(voice);
            voice.Starts = output.Starts;
            return;
        }
        if (output.Starts != voice.Starts)
        {
            // A clip still being made on a worker starts once it is done, not by stalling the frame.
            if (output.IsPlaying && output.Clip is { IsReady: false } unready)
            {
                if (_making.Add(unready)) ThreadPool.QueueUserWorkItem(static c => _ = ((AudioClip)c!).Samples, unready);
                return;
            }
            voice.Starts = output.Starts;
            if (output.IsPlaying && output.Clip != null) Start(output, voice);
            else if (voice.Active) Stop(voice);
        }
        else if (output.IsPaused)
        {
            if (voice.Active && !voice.Paused)
            {
                if (voice.Stream != null) voice.Stream.Pause();
                else Raylib.PauseSound(voice.Alias);
                voice.Paused = true;
            }
        }
        else if (!output.IsPlaying)
        {
            if (voice.Active) Stop(voice);
        }
        else if (voice.Active)
        {
            if (voice.Paused)
            {
                if (voice.Stream != null) voice.Stream.Resume();
                else Raylib.ResumeSound(voice.Alias);
                voice.Paused = false;
            }
            else if (voice.Stream != null)
            {
                voice.Stream.Feed();
            }
            else if (output.Loop && !Raylib.IsSoundPlaying(voice.Alias))
            {
                Raylib.PlaySound(voice.Alias);
            }
        }
        if (voice.Active) ApplyLevels(output, voice);
    }

    private void Start(AudioOutput output, Voice voice)
    {
        var clip = output.Clip!;
        if (output.Loop)
        {
            if (voice.Stream == null || voice.Stream.Clip != clip)
            {
                Silence(voice);
                var stream = new LoopStream(clip);
                if (!stream.Valid)
                {
                    stream.Dispose();
                    return;
                }
                voice.Stream = stream;
                voice.Clip = clip;
                voice.Pitch = voice.Volume = float.NaN;
            }
            ApplyLevels(output, voice);
            voice.Stream.Restart();
            voice.Active = true;
            voice.Paused = false;
            return;
        }
        if (voice.Stream != null) Silence(voice);
        if (!voice.HasAlias || voice.Clip != clip)
        {
            Silence(voice);
            if (!TryGetSound(clip, out var sound)) return;
            voice.Alias = Raylib.LoadSoundAlias(sound);
            voice.HasAlias = true;
            voice.Clip = clip;
            voice.Pitch = voice.Volume = float.NaN;
        }
        ApplyLevels(output, voice);
        Raylib.PlaySound(voice.Alias);
        voice.Active = true;
        voice.Paused = false;
    }

    private static void ApplyLevels(AudioOutput output, Voice voice)
    {
        var pitch = Math.Clamp(output.Pitch, 0.05f, 4f);
        var volume = Math.Clamp(output.Volume, 0f, 1f);
        if (pitch == voice.Pitch && volume == voice.Volume) return;
        if (voice.Stream != null) voice.Stream.SetLevels(pitch, volume);
        else
        {
            Raylib.SetSoundPitch(voice.Alias, pitch);
            Raylib.SetSoundVolume(voice.Alias, volume);
        }
        voice.Pitch = pitch;
        voice.Volume = volume;
    }

    private static void Stop(Voice voice)
    {
        voice.Stream?.Stop();
        if (voice.HasAlias) Raylib.StopSound(voice.Alias);
        voice.Active = false;
        voice.Paused = false;
    }

    private static void Silence(Voice voice)
    {
        if (voice.Stream != null)
        {
            voice.Stream.Dispose();
            voice.Stream = null;
            voice.Active = false;
            voice.Paused = false;
            voice.Clip = null;
        }
        if (!voice.HasAlias) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
        voice.HasAlias = false;
        voice.Active = false;
        voice.Paused = false;
        voice.Clip = null;
    }

    /// <summary>The clip as a 16-bit mono sound, made on first use.</summary>
    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0) return false;
        var data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < samples.Length; i++)
            {
                var s = samples[i];
                if (float.IsNaN(s)) s = 0;
                data[i] = (short)(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            }
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        if (sound.FrameCount == 0) return false;
        _sounds[clip] = sound;
        return true;
    }

    private void StopAll(bool unloadSounds)
    {
        foreach (var voice in _voices.Values) Silence(voice);
        _voices.Clear();
        _outputs.Clear();
        if (!unloadSounds) return;
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
    }

    public void Dispose()
    {
        if (!Ready) return;
        StopAll(unloadSounds: true);
        Raylib.CloseAudioDevice();
    }
}
