using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>
/// The game's sounds, made here from simple waves: interface clicks, the tile tick, the level
/// jingles, a calm music loop and one pitched "marimba" note per tile picture. Everything is
/// synthesised once per process and shared by every scene load.
/// </summary>
internal static class SoundBank
{
    private const int Rate = 32000;
    private static readonly Dictionary<string, AudioClip> Cache = new();
    private static readonly object Gate = new();

    // A major pentatonic scale over three octaves: any two tile notes sound well together.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    public static AudioClip Click => Get("click", () => Blip(0.07f, 900, 620, 0.5f, noise: 0.15f));
    public static AudioClip Tick => Get("tick", () => Blip(0.05f, 1500, 1250, 0.45f, noise: 0.05f));
    public static AudioClip Complete => Get("complete", () => Jingle([72, 76, 79, 84], 0.11f, 0.9f));
    public static AudioClip Failed => Get("failed", () => Jingle([67, 63, 60, 55], 0.18f, 0.8f, soft: true));
    public static AudioClip Music => Get("music", MusicLoop);

    /// <summary>The note of one tile picture; each category has its own timbre.</summary>
    public static AudioClip Tile(int category, int icon) => Get($"tile{category}-{icon}", () =>
    {
        var step = icon - 1;
        var midi = 60 + 12 * (step / Pentatonic.Length) + Pentatonic[step % Pentatonic.Length];
        return Pluck(Frequency(midi), category);
    });

    public static TileItemAudioSet TileSets(IReadOnlyList<int> counts)
    {
        var sets = new AudioClip[counts.Count][];
        for (var c = 0; c < counts.Count; c++)
        {
            sets[c] = new AudioClip[counts[c]];
            for (var i = 0; i < counts[c]; i++) sets[c][i] = Tile(c, i + 1);
        }
        return new TileItemAudioSet(sets);
    }

    public readonly record struct TileItemAudioSet(AudioClip[][] Clips);

    private static AudioClip Get(string name, Func<float[]> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var clip)) return clip;
            clip = new AudioClip(name, make(), Rate);
            Cache[name] = clip;
            return clip;
        }
    }

    private static float Frequency(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>A short pitched blip that slides down, with a touch of noise for the click.</summary>
    private static float[] Blip(float seconds, float from, float to, float volume, float noise)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var phase = 0.0;
        var seed = 12345u;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var f = from + (to - from) * t;
            phase += 2 * Math.PI * f / Rate;
            seed = seed * 1664525 + 1013904223;
            var white = (seed >> 9) / 4194304f - 1f;
            var env = MathF.Exp(-t * 6) * MathF.Min(1, i / (Rate * 0.002f));
            data[i] = volume * env * ((float)Math.Sin(phase) + noise * white * (1 - t));
        }
        return data;
    }

    /// <summary>Notes one after another, each a soft bell, ringing on together.</summary>
    private static float[] Jingle(int[] notes, float gap, float volume, bool soft = false)
    {
        var ring = soft ? 0.9f : 0.7f;
        var n = (int)((gap * notes.Length + ring) * Rate);
        var data = new float[n];
        for (var k = 0; k < notes.Length; k++)
        {
            var f = Frequency(notes[k]);
            var start = (int)(k * gap * Rate);
            var last = k == notes.Length - 1;
            var length = (int)((last ? ring * 1.4f : ring) * Rate);
            for (var i = 0; i < length && start + i < n; i++)
            {
                var t = (float)i / Rate;
                var env = MathF.Exp(-t * (soft ? 3.5f : 4.5f)) * MathF.Min(1, t / 0.004f);
                var w = 2 * MathF.PI * f * t;
                var tone = soft
                    ? MathF.Sin(w) * 0.8f + MathF.Sin(w * 0.5f) * 0.2f
                    : MathF.Sin(w) * 0.7f + MathF.Sin(w * 2) * 0.2f + MathF.Sin(w * 3) * 0.1f;
                data[start + i] += volume * 0.45f * env * tone;
            }
        }
        return Limit(data);
    }

    /// <summary>A wooden mallet note; the category picks the overtones.</summary>
    private static float[] Pluck(float f, int category)
    {
        var n = (int)(0.42f * Rate);
        var data = new float[n];
        var bright = 0.15f + 0.08f * (category % 4);
        var hollow = category % 3 == 0 ? 0.25f : 0.05f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var w = 2 * MathF.PI * f * t;
            var env = MathF.Exp(-t * 9) * MathF.Min(1, t / 0.002f);
            var tone = MathF.Sin(w) + bright * MathF.Sin(w * 4) * MathF.Exp(-t * 25) + hollow * MathF.Sin(w * 3);
            data[i] = 0.42f * env * tone;
        }
        return data;
    }

    /// <summary>Eight bars of a gentle loop: soft chords, a bass line and a plucked arpeggio.</summary>
    private static float[] MusicLoop()
    {
        const float bpm = 92;
        const int bars = 8;
        var beat = 60f / bpm;
        var length = (int)(bars * 4 * beat * Rate);
        var data = new float[length];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar / 2 % chords.Length];
            var barStart = bar * 4 * beat;
            // Pad: the chord, swelling in and out over the bar.
            foreach (var note in chord) AddTone(data, Frequency(note), barStart, 4 * beat, 0.05f, pad: true);
            // Bass on beats one and three.
            AddTone(data, Frequency(chord[0] - 24), barStart, 1.6f * beat, 0.11f, pad: false);
            AddTone(data, Frequency(chord[0] - 24), barStart + 2 * beat, 1.6f * beat, 0.09f, pad: false);
            // Arpeggio in eighths.
            for (var e = 0; e < 8; e++)
            {
                var note = chord[e % 3] + 12 * (e % 4 == 3 ? 1 : 0) + 12;
                AddTone(data, Frequency(note), barStart + e * beat / 2, beat * 0.9f, 0.045f, pad: false);
            }
        }
        return Limit(data);
    }

    private static void AddTone(float[] data, float f, float start, float duration, float volume, bool pad)
    {
        var s = (int)(start * Rate);
        var n = (int)(duration * Rate);
        for (var i = 0; i < n; i++)
        {
            var index = (s + i) % data.Length; // the tail wraps round, so the loop is seamless
            var t = (float)i / Rate;
            var w = 2 * MathF.PI * f * t;
            float env, tone;
            if (pad)
            {
                var x = (float)i / n;
                env = MathF.Sin(MathF.PI * x);
                tone = MathF.Sin(w) * 0.7f + MathF.Sin(w * 2.003f) * 0.2f;
            }
            else
            {
                env = MathF.Exp(-t * 5) * MathF.Min(1, t / 0.003f);
                tone = MathF.Sin(w) + 0.3f * MathF.Sin(w * 2);
            }
            data[index] += volume * env * tone;
        }
    }

    /// <summary>Keeps the peak below full scale.</summary>
    private static float[] Limit(float[] data)
    {
        var peak = 0f;
        foreach (var v in data) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.95f)
            for (var i = 0; i < data.Length; i++) data[i] *= 0.95f / peak;
        return data;
    }
}
