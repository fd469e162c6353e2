using static Pavo.SceneSetup.Synth;

namespace Pavo.SceneSetup;

/// <summary>
/// The nine tile instruments, one per picture category, so a cleared set sounds like its
/// pictures: wood for letters, a music box for numbers, a plucked string for animals, a soft
/// flute for flowers, a chirp for birds, a bubbly pop for fruits, a kalimba for vegetables, a
/// little horn for vehicles and a vibraphone for foods.
/// </summary>
internal static class Instruments
{
    public const int Count = 9;

    /// <summary>Adds one note of the category's instrument, filling the buffer.</summary>
    public static void Note(float[] data, int category, float f, uint seed)
    {
        var t = (float)data.Length / Rate;
        switch (category)
        {
            case 0: // marimba: a round wooden bar, its bright overtone gone almost at once
                Partial(data, 0, t, f, 0.6f, 10, attack: 0.002f);
                Partial(data, 0, t, f * 4, 0.3f, 30, attack: 0.001f);
                Partial(data, 0, 0.05f, f * 10, 0.06f, 80, attack: 0.001f);
                break;
            case 1: // music box: a thin comb tooth, slightly out-of-tune overtones
                Partial(data, 0, t, f, 0.45f, 4, attack: 0.001f);
                Partial(data, 0, t, f * 3.01f, 0.3f, 7, attack: 0.001f);
                Partial(data, 0, t, f * 5.43f, 0.22f, 12, attack: 0.001f);
                Partial(data, 0, t, f * 8.9f, 0.08f, 25, attack: 0.001f);
                break;
            case 2: // plucked string
                Pluck(data, 0, t, f, 0.7f, 0.996f, seed);
                break;
            case 3: // soft flute: a slow breath in, a gentle vibrato
                Partial(data, 0, t, f, 0.5f, 2.5f, attack: 0.07f, tremolo: 0.2f, tremoloRate: 5.5f);
                Partial(data, 0, t, f * 2, 0.12f, 4, attack: 0.08f);
                Partial(data, 0, t, f * 3, 0.05f, 6, attack: 0.09f);
                Noise(data, 0, t * 0.6f, 0.06f, 6, 0.5f, seed);
                break;
            case 4: // bird: two quick chirps that rise into the note
                Partial(data, 0, 0.16f, f, 0.5f, 14, attack: 0.004f, glide: 0.7f, glideTime: 0.06f);
                Partial(data, 0.13f, t - 0.13f, f * 1.122f, 0.45f, 10, attack: 0.004f, glide: 0.75f, glideTime: 0.05f);
                break;
            case 5: // bubble pop: the pitch springs up as the bubble bursts
                Partial(data, 0, t, f, 0.6f, 11, attack: 0.001f, glide: 0.55f, glideTime: 0.035f);
                Partial(data, 0, t, f * 2, 0.12f, 20, attack: 0.001f, glide: 0.55f, glideTime: 0.035f);
                break;
            case 6: // kalimba: a metal tine on a wooden box, with a soft knock
                Partial(data, 0, t, f, 0.55f, 7, attack: 0.001f, glide: 1.03f, glideTime: 0.03f);
                Partial(data, 0, t, f * 2.76f, 0.35f, 14, attack: 0.001f);
                Partial(data, 0, t, f * 5.4f, 0.12f, 26, attack: 0.001f);
                Noise(data, 0, 0.02f, 0.12f, 150, 0.9f, seed);
                break;
            case 7: // little horn: odd harmonics, two voices a hair apart
                foreach (var detune in (ReadOnlySpan<float>)[1f, 1.006f])
                {
                    Partial(data, 0, t, f * detune, 0.3f, 5, attack: 0.015f);
                    Partial(data, 0, t, f * 3 * detune, 0.12f, 7, attack: 0.02f);
                    Partial(data, 0, t, f * 5 * detune, 0.06f, 9, attack: 0.025f);
                }
                break;
            default: // vibraphone: a metal bar under a turning fan
                Partial(data, 0, t, f, 0.55f, 3, attack: 0.002f, tremolo: 0.6f, tremoloRate: 7);
                Partial(data, 0, t, f * 4, 0.16f, 10, attack: 0.001f, tremolo: 0.6f, tremoloRate: 7);
                break;
        }
    }
}
