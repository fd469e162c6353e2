using static Pavo.SceneSetup.Synth;

namespace Pavo.SceneSetup;

/// <summary>
/// The background music: twenty bars at 100 beats a minute (48 s) in five phrases, with soft
/// chords, a bass, a plucked arpeggio, a music-box tune and a light shaker. Every note that
/// rings past the end sounds again from the start, so the loop joins itself without a seam.
/// </summary>
internal static class MusicLoop
{
    private const float Bpm = 100;
    private const int Bars = 20;
    private const float Beat = 60f / Bpm;
    private const float Bar = 4 * Beat;
    private const float Eighth = Beat / 2;
    public const float Seconds = Bars * Bar;

    private const int C = 0, Am = 1, F = 2, G = 3, Em = 4;
    private static readonly int[][] Triads = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 55, 59]];

    // Four bars a phrase: home, a second look, the bridge, the climb, and the way back home.
    private static readonly int[] Chords =
    [
        C, Am, F, G,
        C, Em, F, G,
        Am, F, C, G,
        F, G, Em, Am,
        F, G, C, C,
    ];

    // The tune: per bar, (eighth, note, eighths long) triples.
    private static readonly int[][] Tune =
    [
        [0, 76, 2, 2, 79, 2, 4, 81, 3, 7, 79, 1], [0, 76, 4, 4, 72, 2, 6, 74, 2],
        [0, 72, 2, 2, 69, 2, 4, 72, 3, 7, 74, 1], [0, 74, 4, 4, 67, 4],
        [0, 76, 2, 2, 79, 2, 4, 84, 3, 7, 81, 1], [0, 79, 4, 4, 76, 2, 6, 79, 2],
        [0, 81, 2, 2, 79, 2, 4, 77, 2, 6, 76, 2], [0, 74, 6],
        [0, 72, 4, 4, 69, 4], [0, 72, 3, 3, 74, 1, 4, 72, 4],
        [0, 67, 4, 4, 72, 4], [0, 71, 4, 4, 74, 4],
        [0, 77, 2, 2, 76, 2, 4, 74, 2, 6, 72, 2], [0, 74, 3, 3, 76, 1, 4, 79, 4],
        [0, 76, 2, 2, 74, 2, 4, 71, 4], [0, 72, 6, 6, 76, 2],
        [0, 81, 3, 3, 79, 1, 4, 77, 2, 6, 76, 2], [0, 74, 2, 2, 76, 2, 4, 79, 4],
        [0, 76, 4, 4, 72, 4], [0, 72, 8],
    ];

    private static readonly int[] Arpeggio = [0, 1, 2, 1, 0, 1, 2, 3];

    private enum Voice { Pad, Bass, BassPickup, BassLong, Arp, Tune, Shaker }

    /// <summary>One kind of note: which voice, which pitch (a chord's bar for the pad), how long.</summary>
    private readonly record struct NoteKind(Voice Voice, int Pitch, int Length);

    /// <summary>A note of the score: where it starts, which note, how loud.</summary>
    private readonly record struct Hit(int Start, NoteKind Kind, float Gain);

    /// <summary>
    /// Renders the loop into <paramref name="data"/> (as long as <see cref="Seconds"/>). The
    /// score repeats its notes a lot, so each different note is made once, side by side with
    /// the others, and then laid into the loop wherever it sounds, a slice of the loop per job.
    /// </summary>
    public static float[] Render(float[] data)
    {
        var hits = Score();
        var kinds = new List<NoteKind>();
        var index = new Dictionary<NoteKind, int>();
        foreach (var hit in hits)
            if (index.TryAdd(hit.Kind, kinds.Count)) kinds.Add(hit.Kind);
        var notes = new float[kinds.Count][];
        Parallel.For(0, kinds.Count, k => notes[k] = MakeNote(kinds[k]));

        var n = data.Length;
        const int slices = 16;
        var peaks = new float[slices];
        Parallel.For(0, slices, s =>
        {
            int from = (int)((long)n * s / slices), to = (int)((long)n * (s + 1) / slices);
            foreach (var hit in hits)
            {
                var note = notes[index[hit.Kind]];
                // A note may run past the end of the loop; that part sounds at its start.
                Lay(data, note, hit.Start, hit.Gain, from, to);
                Lay(data, note, hit.Start - n, hit.Gain, from, to);
            }
            var peak = 0f;
            for (var i = from; i < to; i++) peak = Math.Max(peak, Math.Abs(data[i]));
            peaks[s] = peak;
        });
        var loudest = 0f;
        foreach (var p in peaks) loudest = Math.Max(loudest, p);
        var gain = loudest > 0 ? 0.8f / loudest : 1;
        Parallel.For(0, slices, s =>
        {
            int from = (int)((long)n * s / slices), to = (int)((long)n * (s + 1) / slices);
            for (var i = from; i < to; i++) data[i] *= gain;
        });
        return data;
    }

    private static void Lay(float[] data, float[] note, int start, float gain, int from, int to)
    {
        var a = Math.Max(from, start);
        var b = Math.Min(to, start + note.Length);
        for (var i = a; i < b; i++) data[i] += gain * note[i - start];
    }

    private static List<Hit> Score()
    {
        var hits = new List<Hit>();
        void Add(float t, Voice voice, int pitch, int length, float gain) => hits.Add(new Hit(Samples(t), new NoteKind(voice, pitch, length), gain));
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * Bar;
            var chord = Triads[Chords[bar]];
            var bridge = bar is >= 8 and < 12;
            // Soft chords that swell in and overlap the next a little.
            Add(t0, Voice.Pad, Chords[bar], 0, 1);
            // The bridge breathes: one long bass note a bar; elsewhere beats one and three,
            // with a pickup on every other bar.
            var root = chord[0] - 24;
            if (bridge) Add(t0, Voice.BassLong, root, 0, 1);
            else
            {
                Add(t0, Voice.Bass, root, 0, 1);
                Add(t0 + 2 * Beat, Voice.Bass, root, 0, 0.9f);
                if (bar % 2 == 1) Add(t0 + 3.5f * Beat, Voice.BassPickup, root + 7, 0, 0.8f);
            }
            for (var e = 0; e < 8; e += bridge ? 2 : 1)
            {
                var k = Arpeggio[e];
                var note = (k < 3 ? chord[k] : chord[0] + 12) + 12;
                Add(t0 + e * Eighth, Voice.Arp, note, 0, e % 2 == 0 ? 1 : 0.7f);
            }
            var tune = Tune[bar];
            for (var i = 0; i + 2 < tune.Length; i += 3)
                Add(t0 + tune[i] * Eighth, Voice.Tune, tune[i + 1], tune[i + 2], 1);
            // A light shaker on the off-beats, after the opening phrase.
            if (bar >= 4)
                for (var b = 0; b < 4; b++) Add(t0 + b * Beat + Eighth, Voice.Shaker, b, 0, 1);
        }
        return hits;
    }

    private static float[] MakeNote(NoteKind kind)
    {
        switch (kind.Voice)
        {
            case Voice.Pad:
                {
                    var d = new float[Samples(Bar + 0.6f)];
                    foreach (var note in Triads[kind.Pitch])
                    {
                        var f = Frequency(note);
                        Partial(d, 0, Bar + 0.6f, f, 0.05f, 0.5f, attack: 0.45f);
                        Partial(d, 0, Bar + 0.6f, f * 1.004f, 0.035f, 0.5f, attack: 0.5f);
                    }
                    return d;
                }
            case Voice.Bass or Voice.BassPickup or Voice.BassLong:
                {
                    var length = kind.Voice switch { Voice.BassLong => Bar, Voice.BassPickup => Eighth, _ => 1.8f * Beat };
                    var decay = kind.Voice == Voice.BassLong ? 1.2f : 2.5f;
                    var d = new float[Samples(length)];
                    var f = Frequency(kind.Pitch);
                    Partial(d, 0, length, f, 0.16f, decay, attack: 0.008f);
                    Partial(d, 0, length, f * 2, 0.05f, 4, attack: 0.008f);
                    return d;
                }
            case Voice.Arp:
                {
                    var d = new float[Samples(0.55f)];
                    var f = Frequency(kind.Pitch);
                    Partial(d, 0, 0.55f, f, 0.05f, 6, attack: 0.003f);
                    Partial(d, 0, 0.12f, f * 4, 0.0125f, 30, attack: 0.001f);
                    return d;
                }
            case Voice.Tune:
                {
                    // A music-box voice that rings a little past its written length.
                    var length = kind.Length * Eighth + 0.35f;
                    var d = new float[Samples(length)];
                    var f = Frequency(kind.Pitch);
                    Partial(d, 0, length, f, 0.1f, 2.2f, attack: 0.004f);
                    Partial(d, 0, length * 0.6f, f * 2.0f, 0.03f, 5, attack: 0.003f);
                    Partial(d, 0, 0.15f, f * 3.01f, 0.015f, 18, attack: 0.002f);
                    return d;
                }
            default:
                {
                    var d = new float[Samples(0.09f)];
                    Noise(d, 0, 0.09f, 0.028f, 45, 0.15f, (uint)(kind.Pitch + 1));
                    return d;
                }
        }
    }
}
