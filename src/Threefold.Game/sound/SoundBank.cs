using System.Diagnostics;
using Threefold.Engine;
using static Pavo.SceneSetup.Synth;

namespace Pavo.SceneSetup;

/// <summary>
/// The game's sounds, made here from simple waves: interface clicks, the tile tick, the level
/// jingles, the feedback cues, a calm music loop, and one note per tile picture in an
/// instrument of its category's own. A clip is declared when first asked for and made once per
/// process, shared by every scene load: the host has them all made on workers once its first
/// frame is up (<see cref="MakeAll"/>), and a clip played before that is made when played.
/// </summary>
internal static class SoundBank
{
    /// <summary>How long <see cref="MakeAll"/> took to make the sounds, all its runs together.</summary>
    public static TimeSpan SynthesisTime { get; private set; }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>The interface and music sounds and the length each recipe gives it, in seconds.</summary>
    public static readonly IReadOnlyDictionary<string, float> FixedLengths = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["music"] = MusicLoop.Seconds,
        ["click"] = 0.07f,
        ["tick"] = 0.05f,
        ["complete"] = 1.4f,
        ["failed"] = 1.6f,
        ["blocked"] = 0.16f,
        ["locked"] = 0.22f,
        ["denied"] = 0.24f,
        ["starlost"] = 0.4f,
        ["warning"] = 0.36f,
        ["star0"] = 0.7f,
        ["star1"] = 0.7f,
        ["star2"] = 0.9f,
    };

    public const float TileSeconds = 0.45f;
    // A major pentatonic scale: any two tile notes sound well together.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];
    // Each category's instrument sits in its own register.
    private static readonly int[] BaseNote = [60, 72, 55, 67, 79, 62, 57, 48, 64];

    public static AudioClip Click => Get("click");
    public static AudioClip Tick => Get("tick");
    public static AudioClip Complete => Get("complete");
    public static AudioClip Failed => Get("failed");
    public static AudioClip Music => Get("music");
    /// <summary>A soft knock: the tapped tile is covered.</summary>
    public static AudioClip Blocked => Get("blocked");
    /// <summary>A small rattle of a padlock: the tapped level is not open yet.</summary>
    public static AudioClip Locked => Get("locked");
    /// <summary>Two soft falling notes: a press the game refuses (nothing to undo, a cooldown).</summary>
    public static AudioClip Denied => Get("denied");
    /// <summary>A falling note: the clock took a star.</summary>
    public static AudioClip StarLost => Get("starlost");
    /// <summary>Two low notes: the bar is one tile from full.</summary>
    public static AudioClip Warning => Get("warning");
    /// <summary>The chime of the result card's star <paramref name="index"/> (0 to 2) landing, a step higher each.</summary>
    public static AudioClip StarLand(int index) => Get("star" + Math.Clamp(index, 0, 2));

    public static AudioClip Tile(int category, int icon) => Get(TileName(category, icon));

    public static string TileName(int category, int icon) => $"tile{category}-{icon}";

    public static TileItemAudioSet TileSets(IReadOnlyList<int> counts)
    {
        Prepare(counts);
        var sets = new AudioClip[counts.Count][];
        for (var c = 0; c < counts.Count; c++)
        {
            sets[c] = new AudioClip[counts[c]];
            for (var i = 0; i < counts[c]; i++) sets[c][i] = Tile(c, i + 1);
        }
        return new TileItemAudioSet(sets);
    }

    public readonly record struct TileItemAudioSet(AudioClip[][] Clips);

    /// <summary>Every sound made so far.</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get { lock (Gate) return new List<AudioClip>(Clips.Values); }
    }

    /// <summary>The length a sound's recipe gives it, in seconds.</summary>
    public static float LengthOf(string name) => FixedLengths.TryGetValue(name, out var s) ? s : TileSeconds;

    /// <summary>Declares every interface sound and the tile notes of categories with these
    /// picture counts that are not declared yet; nothing is made here.</summary>
    public static void Prepare(IReadOnlyList<int> counts)
    {
        lock (Gate)
        {
            foreach (var name in FixedLengths.Keys)
                if (!Clips.ContainsKey(name)) Declare(name);
            for (var c = 0; c < counts.Count; c++)
                for (var i = 1; i <= counts[c]; i++)
                    if (!Clips.ContainsKey(TileName(c, i))) Declare(TileName(c, i));
        }
    }

    /// <summary>A clip of the recipe's length whose samples are made when first read. Under the gate.</summary>
    private static AudioClip Declare(string name) =>
        Clips[name] = new AudioClip(name, Samples(LengthOf(name)), () => Make(name), Rate);

    /// <summary>Makes every clip not made yet, in parallel on workers; a host starts this once
    /// its first frame is up, so nothing waits for the sounds unless it plays one not done yet.</summary>
    /// <remarks>At most <paramref name="threads"/> workers, so that frames drawn meanwhile keep
    /// the rest of the machine.</remarks>
    public static Task MakeAll(int threads = -1)
    {
        AudioClip[] clips;
        lock (Gate) clips = Clips.Values.ToArray();
        return Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            // The music loop is by far the longest piece; first, it starts at once.
            Array.Sort(clips, static (a, b) => b.SampleCount.CompareTo(a.SampleCount));
            Parallel.For(0, clips.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, i => _ = clips[i].Samples);
            lock (Gate) SynthesisTime += watch.Elapsed;
        });
    }

    private static AudioClip Get(string name)
    {
        lock (Gate)
        {
            if (!Clips.ContainsKey(name)) Prepare([]);
            return Clips.TryGetValue(name, out var clip) ? clip : Declare(name);
        }
    }

    private static float[] Make(string name)
    {
        var data = new float[Samples(LengthOf(name))];
        switch (name)
        {
            case "music": return MusicLoop.Render(data);
            case "click":
                Partial(data, 0, 0.07f, 900, 0.5f, 40, glide: 1.4f, glideTime: 0.05f);
                Noise(data, 0, 0.03f, 0.12f, 120, 0.3f, 11);
                return data;
            case "tick":
                Partial(data, 0, 0.05f, 1500, 0.45f, 60, glide: 1.2f, glideTime: 0.04f);
                Noise(data, 0, 0.015f, 0.05f, 200, 0.2f, 12);
                return data;
            case "complete": return Jingle(data, [72, 76, 79, 84], 0.11f, bright: true);
            case "failed": return Jingle(data, [67, 63, 60, 55], 0.18f, bright: false);
            case "blocked":
                // Low and short, like knocking on a tile that will not move.
                Partial(data, 0, 0.16f, 150, 0.55f, 28, attack: 0.002f, glide: 1.6f, glideTime: 0.03f);
                Partial(data, 0, 0.08f, 420, 0.12f, 60, attack: 0.001f);
                Noise(data, 0, 0.04f, 0.08f, 90, 0.85f, 13);
                return data;
            case "locked":
                Partial(data, 0, 0.12f, 1850, 0.22f, 45, attack: 0.001f);
                Partial(data, 0, 0.12f, 2710, 0.12f, 55, attack: 0.001f);
                Partial(data, 0.07f, 0.15f, 1620, 0.2f, 40, attack: 0.001f);
                Partial(data, 0.07f, 0.15f, 2390, 0.1f, 50, attack: 0.001f);
                Noise(data, 0, 0.03f, 0.05f, 150, 0.2f, 14);
                return data;
            case "denied":
                // Quieter than the knock: the player did nothing wrong, there is just nothing to do.
                Partial(data, 0, 0.1f, Frequency(64), 0.22f, 22, attack: 0.004f);
                Partial(data, 0.1f, 0.14f, Frequency(59), 0.22f, 20, attack: 0.004f);
                return data;
            case "starlost":
                Partial(data, 0, 0.4f, 440, 0.4f, 7, attack: 0.005f, glide: 1.5f, glideTime: 0.3f);
                Partial(data, 0, 0.4f, 880, 0.1f, 10, attack: 0.005f, glide: 1.5f, glideTime: 0.3f);
                return data;
            case "warning":
                Partial(data, 0, 0.16f, Frequency(57), 0.35f, 12, attack: 0.006f);
                Partial(data, 0.18f, 0.18f, Frequency(57), 0.35f, 12, attack: 0.006f);
                Partial(data, 0, 0.16f, Frequency(69), 0.08f, 18, attack: 0.006f);
                Partial(data, 0.18f, 0.18f, Frequency(69), 0.08f, 18, attack: 0.006f);
                return data;
            case "star0": return Chime(data, 76);
            case "star1": return Chime(data, 79);
            case "star2": return Chime(data, 84);
        }
        var dash = name.IndexOf('-');
        var category = int.Parse(name.AsSpan(4, dash - 4), provider: System.Globalization.CultureInfo.InvariantCulture);
        var icon = int.Parse(name.AsSpan(dash + 1), provider: System.Globalization.CultureInfo.InvariantCulture);
        var step = icon - 1;
        var midi = BaseNote[category] + 12 * (step / Pentatonic.Length) + Pentatonic[step % Pentatonic.Length];
        // Wide sets climb above two octaves; the highest notes come down one so they stay sweet.
        if (midi > 96) midi -= 12;
        Instruments.Note(data, category, Frequency(midi), (uint)(category * 131 + icon));
        return Normalize(data, 0.6f);
    }

    /// <summary>Notes one after another, each a bell, ringing on together.</summary>
    private static float[] Jingle(float[] data, int[] notes, float gap, bool bright)
    {
        var seconds = (float)data.Length / Rate;
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * gap;
            var f = Frequency(notes[k]);
            var ring = seconds - start;
            Partial(data, start, ring, f, 0.32f, bright ? 4.5f : 3.5f, attack: 0.004f);
            Partial(data, start, ring, f * (bright ? 2 : 0.5f), 0.1f, 6f, attack: 0.004f);
            if (bright) Partial(data, start, ring, f * 3, 0.05f, 9f, attack: 0.004f);
        }
        return Normalize(data, 0.85f);
    }

    private static float[] Chime(float[] data, int note)
    {
        var f = Frequency(note);
        var seconds = (float)data.Length / Rate;
        Partial(data, 0, seconds, f, 0.4f, 5, attack: 0.002f);
        Partial(data, 0, seconds, f * 2.01f, 0.15f, 8, attack: 0.002f);
        Partial(data, 0, seconds * 0.5f, f * 4.2f, 0.06f, 20, attack: 0.001f);
        return Normalize(data, 0.8f);
    }
}
