namespace Blockwright.Services;

/// <summary>
/// The building blocks of the game's sounds: oscillators through a sine table, seeded noise,
/// one-pole filters, envelopes and the finishing pass (a short fade at both ends, so nothing
/// clicks, and a peak set to a level below full scale, so nothing clips). Plain functions over
/// sample arrays.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        // Two entries past the end: a phase a hair below a whole turn can round up to the last one.
        var t = new float[TableSize + 2];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase counted in turns (1 = a full cycle).</summary>
    public static float Sine(double turns)
    {
        double f = turns - Math.Floor(turns);
        float x = (float)(f * TableSize);
        int i = (int)x;
        float frac = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>A fast attack and an exponential fall with the given time constant, in seconds.</summary>
    public static float Decay(float t, float attack, float tau) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Smooth rise, hold and fall over a note of the given length (a pad or bowed tone).</summary>
    public static float Swell(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length) return 0;
        float a = t < attack ? Smooth(t / attack) : 1f;
        float r = t > length - release ? Smooth((length - t) / release) : 1f;
        return a * r;
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>A one-pole low-pass step: the coefficient for a cut-off frequency.</summary>
    public static float LowPassCoefficient(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);

    /// <summary>Scales the sound so its loudest sample is at peak, then fades the ends over a few milliseconds.</summary>
    public static float[] Finish(float[] s, float peak, float fadeSeconds = 0.004f)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        int fade = Math.Min(Samples(fadeSeconds), s.Length / 2);
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
        return s;
    }

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
