namespace Pavo.SceneSetup;

/// <summary>
/// The few building blocks the game's sounds are made of, written for speed: a sine table read
/// with a phase accumulator, envelopes that decay by one multiplication a sample, and a plucked
/// string. Everything adds into a buffer; a note that runs past the end of a looping buffer
/// wraps round to its start, so a loop has no seam.
/// </summary>
internal static class Synth
{
    public const int Rate = 32000;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = MakeTable();

    private static float[] MakeTable()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>The sine at a 32-bit phase (a whole turn is 2^32), read from the table.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Sine(uint phase)
    {
        var i = (int)(phase >> (32 - TableBits));
        var f = (phase & FracMask) * FracScale;
        var a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    private const double TurnSteps = 4294967296.0;
    private const uint FracMask = (1u << (32 - TableBits)) - 1;
    private const float FracScale = 1f / (1 << (32 - TableBits));

    private static uint PhaseStep(double freq) => (uint)(long)(freq / Rate * TurnSteps);

    public static float Frequency(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>
    /// One sine partial: a linear attack, then an exponential decay (<paramref name="decay"/> per
    /// second), and a short fade at its end so nothing clicks. <paramref name="glide"/> bends the
    /// pitch from freq × glide to freq over <paramref name="glideTime"/> seconds; a
    /// <paramref name="tremolo"/> depth wobbles the level at <paramref name="tremoloRate"/> Hz.
    /// </summary>
    public static void Partial(float[] dst, float start, float seconds, float freq, float amp, float decay,
        float attack = 0.003f, bool wrap = false, float glide = 1, float glideTime = 0.05f,
        float tremolo = 0, float tremoloRate = 6)
    {
        var s = Samples(start);
        var n = Samples(seconds);
        var a = Math.Max(1, Samples(attack));
        var release = Math.Min(n / 4, Samples(0.012f));
        var env = 1.0f;
        var fall = MathF.Exp(-decay / Rate);
        uint phase = 0;
        var step = PhaseStep(freq * glide);
        var glideN = glide == 1 ? 0 : Math.Max(1, Samples(glideTime));
        var bend = (double)glide;
        var bendStep = glide == 1 ? 1 : Math.Pow(1 / glide, 1.0 / glideN);
        uint trem = 0;
        var tremStep = PhaseStep(tremoloRate);
        var length = dst.Length;
        var rampUp = 1f / a;
        var rampDown = release > 0 ? 1f / release : 0;
        var table = SineTable;
        for (var i = 0; i < n; i++)
        {
            var index = s + i;
            if (index >= length)
            {
                if (!wrap) break;
                index %= length;
            }
            var level = env;
            if (i < a) level *= i * rampUp;
            if (i >= n - release) level *= (n - i) * rampDown;
            if (tremolo > 0)
            {
                level *= 1 - tremolo * 0.5f * (1 + Sine(trem));
                trem += tremStep;
            }
            // The table read is written out here: this loop makes most of every sound, and
            // builds without optimisation (as the game's usual one is) do not inline calls.
            var ti = (int)(phase >> (32 - TableBits));
            var ta = table[ti];
            dst[index] += amp * level * (ta + (table[ti + 1] - ta) * ((phase & FracMask) * FracScale));
            phase += step;
            if (i < glideN)
            {
                bend *= bendStep;
                step = PhaseStep(freq * bend);
            }
            env *= fall;
        }
    }

    /// <summary>A plucked string: a burst of noise circulating in a delay line as long as one
    /// period, softened a little on every pass.</summary>
    public static void Pluck(float[] dst, float start, float seconds, float freq, float amp, float damping, uint seed)
    {
        var period = Math.Max(2, (int)MathF.Round(Rate / freq));
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            seed = seed * 1664525 + 1013904223;
            line[i] = (seed >> 8) / 8388608f - 1f;
        }
        // The raw burst is bright; one pass of smoothing makes a rounder attack.
        for (var i = 1; i < period; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        var s = Samples(start);
        var n = Math.Min(Samples(seconds), dst.Length - s);
        var release = Math.Min(n / 4, Samples(0.02f));
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            var next = (k + 1) % period;
            var v = line[k];
            line[k] = damping * 0.5f * (v + line[next]);
            var fade = i >= n - release ? (float)(n - i) / release : 1;
            dst[s + i] += amp * v * fade;
            k = next;
        }
    }

    /// <summary>Soft noise (a little smoothed) under an exponential decay: breath, brushes, shakers.</summary>
    public static void Noise(float[] dst, float start, float seconds, float amp, float decay, float smooth, uint seed, bool wrap = false)
    {
        var s = Samples(start);
        var n = Samples(seconds);
        var env = 1.0f;
        var fall = MathF.Exp(-decay / Rate);
        var low = 0f;
        var release = Math.Min(n / 4, Samples(0.01f));
        for (var i = 0; i < n; i++)
        {
            var index = s + i;
            if (index >= dst.Length)
            {
                if (!wrap) break;
                index %= dst.Length;
            }
            seed = seed * 1664525 + 1013904223;
            var white = (seed >> 8) / 8388608f - 1f;
            low += (white - low) * (1 - smooth);
            // What is left after taking the smoothed part out is the hiss; smooth picks how much.
            var fade = i >= n - release ? (float)(n - i) / release : 1;
            dst[index] += amp * env * (white - low) * fade;
            env *= fall;
        }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] data, float peak)
    {
        var max = 0f;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < data.Length; i++) data[i] *= k;
        }
        return data;
    }
}
