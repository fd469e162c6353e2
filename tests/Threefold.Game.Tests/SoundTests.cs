/*
 * Checks the sound clips as raw samples and, separately, the plays a running game records. The
 * clip tests fill the shared sound bank through a short-lived game, then measure length, peak,
 * RMS, the loop seam and how alike the instruments' waveforms are. The play test is driven by a
 * table: each row names an action and an optional stored switch, the action is performed in a
 * fresh game, and the plays logged after a marker must equal the row's list in content and order.
 */
using Pavo.SceneSetup;

namespace Threefold.Game.Tests;

/// <summary>The game's sounds: every clip as made, and who plays what, when.</summary>
public class SoundTests
{
    /// <summary>
    /// A game is started just to learn how many pictures each category has, since Prepare needs
    /// those lengths. The bank is static, so its clips are read after that game has been disposed.
    /// </summary>
    private static IReadOnlyList<AudioClip> AllClips()
    {
        using (var game = GameHarness.Start()) SoundBank.Prepare(game.Get<GridManager>().CategoryItemLength);
        return SoundBank.All;
    }

    /// <summary>
    /// Measures the half-open range from..to. Samples 0.3 and -0.4 give peak 0.4 and RMS sqrt(0.25
    /// / 2), about 0.354. An empty range gives 0 for both, because the divisor is kept at 1 or
    /// more.
    /// </summary>
    private static (float Peak, float Rms) Level(float[] s, int from, int to)
    {
        float peak = 0;
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            sum += s[i] * s[i];
        }
        return (peak, (float)Math.Sqrt(sum / Math.Max(1, to - from)));
    }

    [Fact]
    public void Every_clip_sounds_is_as_long_as_its_recipe_and_stays_below_full_scale()
    {
        var clips = AllClips();
        // Interface sounds, music and one note per picture of every category.
        Assert.Equal(SoundBank.FixedLengths.Count + 106, clips.Count);
        // Faults are gathered rather than asserted one by one, so a single run reports every bad
        // clip.
        var faults = new List<string>();
        foreach (var clip in clips)
        {
            var s = clip.Samples;
            var expected = (int)MathF.Round(SoundBank.LengthOf(clip.Name) * clip.SampleRate);
            if (s.Length != expected) faults.Add($"{clip.Name}: {s.Length} samples, its recipe makes {expected}");
            // NaN has to be caught first: it would spread into peak and RMS, and each comparison
            // below is false for NaN, so a broken clip would pass.
            if (s.Any(float.IsNaN)) { faults.Add($"{clip.Name}: NaN"); continue; }
            var (peak, rms) = Level(s, 0, s.Length);
            if (peak > 0.95f) faults.Add($"{clip.Name}: peak {peak:0.000}, too close to clipping");
            if (peak < 0.1f || rms < 0.01f) faults.Add($"{clip.Name}: nearly silent (peak {peak:0.000}, rms {rms:0.0000})");
            // A one-shot sound ends at rest, so it never stops on a click.
            if (clip.Name != "music" && Math.Abs(s[^1]) > 0.01f) faults.Add($"{clip.Name}: ends on {s[^1]:0.000}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_music_is_a_long_loop_that_runs_into_its_start_without_a_seam()
    {
        var music = AllClips().Single(c => c.Name == "music");
        var s = music.Samples;
        Assert.True(music.Length >= 45, $"the loop is {music.Length:0.0} s");
        // The step across the seam is no bigger than the steps inside the loop...
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"seam step {Math.Abs(s[0] - s[^1]):0.0000}, largest inside {largestStep:0.0000}");
        // ...and the music plays on through it: no quiet gap on either side.
        var tenth = music.SampleRate / 10;
        var (_, whole) = Level(s, 0, s.Length);
        var (_, end) = Level(s, s.Length - tenth, s.Length);
        var (_, start) = Level(s, 0, tenth);
        Assert.True(end > whole * 0.3f && start > whole * 0.3f, $"rms: whole {whole:0.000}, last 0.1 s {end:0.000}, first 0.1 s {start:0.000}");
    }

    [Fact]
    public void Each_category_plays_its_tiles_on_an_instrument_of_its_own()
    {
        // The same note on every instrument: what is left to tell them apart is the timbre.
        var notes = new float[Instruments.Count][];
        // The index doubles as the category number, which is why the failure message below can
        // cast it to CATEGORY.
        for (var c = 0; c < notes.Length; c++)
        {
            notes[c] = new float[Synth.Samples(SoundBank.TileSeconds)];
            Instruments.Note(notes[c], c, 440, 1);
        }
        for (var a = 0; a < notes.Length; a++)
            for (var b = a + 1; b < notes.Length; b++)
            {
                var similarity = Correlation(notes[a], notes[b]);
                Assert.True(similarity < 0.9, $"categories {(CATEGORY)a} and {(CATEGORY)b} sound alike ({similarity:0.000})");
            }
    }

    /// <summary>How alike two sounds are, 0 to 1, compared on their slopes: these weigh the
    /// overtones that make a timbre as much as the fundamental.</summary>
    private static double Correlation(float[] x, float[] y)
    {
        // A normalised dot product of the sample-to-sample differences. Loudness cancels out: for
        // y = 2x, xy is 2xx and yy is 4xx, so the result is 1. The absolute value makes an
        // inverted wave count as the same sound. The second array must be at least as long as the
        // first.
        double xy = 0, xx = 0, yy = 0;
        for (var i = 1; i < x.Length; i++)
        {
            double dx = x[i] - x[i - 1], dy = y[i] - y[i - 1];
            xy += dx * dy;
            xx += dx * dx;
            yy += dy * dy;
        }
        return Math.Abs(xy) / Math.Sqrt(xx * yy);
    }

    /// <summary>
    /// The action texts must match the switch in the test below exactly; an unknown text would
    /// perform nothing. The two switches work in opposite senses: MusicStatus=true silences the
    /// music, while SoundState=false silences the sounds.
    /// </summary>
    public static TheoryData<string, string?, string[]> Rules => new()
    {
        // case, stored switch (key=value), the plays expected after the action, in order
        { "the game starts", null, ["Music: music"] },
        { "the game starts", "MusicStatus=true", [] },
        { "a button is pressed", null, ["Sounds: click"] },
        { "a category is chosen", null, ["Sounds: click"] },
        { "a free tile is tapped", null, ["Sounds: tick"] },
        { "a free tile is tapped", "SoundState=false", [] },
        { "a set of three is cleared", null, ["Sounds: tick", "TileSounds: tile2-1", "TileSounds: tile2-1", "TileSounds: tile2-1"] },
        { "the level is won", null, ["Sounds: complete"] },
        { "the level is lost", null, ["Sounds: failed"] },
        { "the level is lost", "SoundState=false", [] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Who_plays_what(string action, string? stored, string[] expected)
    {
        // Four tiles, one for each letter of "AAAB" below.
        using var fx = Rig.Board("###", "#..");
        var prefs = Rig.Prefs();
        if (stored != null)
        {
            var (key, value) = (stored.Split('=')[0], bool.Parse(stored.Split('=')[1]));
            prefs.SetBool(key, value);
        }
        // The other actions need a board, so they start directly on level 1; these three start
        // without a level.
        var onLevel = action is not ("the game starts" or "a button is pressed" or "a category is chosen");
        using var game = GameHarness.Start(new HarnessOptions
        {
            Level = onLevel ? 1 : null,
            Category = CATEGORY.Animals,
            Preferences = prefs,
        });
        game.Frames(2);
        // Plays made while starting, such as the music, are skipped, except when the start itself
        // is the action under test; that case therefore has no branch in the switch.
        var before = action == "the game starts" ? 0 : game.Sounds.Count;
        var tiles = onLevel ? game.Icons("AAAB") : [];

        switch (action)
        {
            case "a button is pressed":
                game.Click(game.ButtonOn(game.Get<MainMenuView>(), "SettingsButton"));
                break;
            case "a category is chosen":
                game.Get<CategorySelectionView>().OnSelectCategory((int)CATEGORY.Birds);
                break;
            case "a free tile is tapped":
                game.Tap(tiles[3]);
                break;
            case "a set of three is cleared":
                game.TapEach(tiles.Take(2));
                // The marker moves past the first two taps, so their ticks are left out and only
                // the third tap's tick and the three tile notes are compared.
                before = game.Sounds.Count;
                game.Tap(tiles[2]);
                break;
            case "the level is won":
                game.Hub().RaisLevelCompleteEvent();
                break;
            case "the level is lost":
                game.Hub().RaisLevelFailedEvent();
                break;
        }
        // Lets time pass before the log is read, so that plays which come later than the action
        // itself are included.
        game.Advance(1);

        var plays = game.Sounds.Skip(before).Select(p => p.ToString()).ToArray();
        Assert.Equal(expected, plays);
    }
}
