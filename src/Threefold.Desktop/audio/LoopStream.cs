using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// A looping clip played as a stream: the clip's samples are handed to the device a chunk at a
/// time, read round and round, so the end runs straight into the start with no gap, however
/// the frames fall. A chunk lasts about a quarter of a second, so a slow frame or two cannot
/// starve it.
/// </summary>
internal sealed unsafe class LoopStream : IDisposable
{
    public const int ChunkFrames = 8192;

    private readonly AudioStream _stream;
    private short* _chunk;
    private int _cursor;

    public AudioClip Clip { get; }
    public bool Valid { get; }

    public LoopStream(AudioClip clip)
    {
        Clip = clip;
        // Streams made from here on get chunks of this size; set back so nothing else changes.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Valid = clip.Samples.Length > 0 && Raylib.IsAudioStreamValid(_stream);
        _chunk = (short*)NativeMemory.Alloc(ChunkFrames, sizeof(short));
    }

    /// <summary>From the start of the clip.</summary>
    public void Restart()
    {
        if (!Valid) return;
        Raylib.StopAudioStream(_stream);
        _cursor = 0;
        // A stopped stream has both chunks free; fill them before it starts.
        Feed();
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Refills whichever chunks the device has finished with.</summary>
    public void Feed()
    {
        if (!Valid) return;
        for (var k = 0; k < 2 && Raylib.IsAudioStreamProcessed(_stream); k++) Fill();
    }

    private void Fill()
    {
        var samples = Clip.Samples;
        var n = samples.Length;
        for (var i = 0; i < ChunkFrames; i++)
        {
            var s = samples[_cursor];
            if (float.IsNaN(s)) s = 0;
            _chunk[i] = (short)(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            if (++_cursor >= n) _cursor = 0;
        }
        Raylib.UpdateAudioStream(_stream, _chunk, ChunkFrames);
    }

    public void Pause()
    {
        if (Valid) Raylib.PauseAudioStream(_stream);
    }

    public void Resume()
    {
        if (Valid) Raylib.ResumeAudioStream(_stream);
    }

    public void Stop()
    {
        if (Valid) Raylib.StopAudioStream(_stream);
    }

    public void SetLevels(float pitch, float volume)
    {
        if (!Valid) return;
        Raylib.SetAudioStreamPitch(_stream, pitch);
        Raylib.SetAudioStreamVolume(_stream, volume);
    }

    public void Dispose()
    {
        if (_chunk == null) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        NativeMemory.Free(_chunk);
        _chunk = null;
    }
}
