using static Blockwright.Services.SoundSynth;

namespace Blockwright.Services;

/// <summary>
/// The short sounds of the game, synthesised: each is a few layers of tone and filtered noise
/// shaped by envelopes, seeded so every run makes the same clips. Lengths are part of the sound's
/// character and tested as such.
/// </summary>
public static class SoundEffects
{
    public const float EffectPeak = 0.7f;

    /// <summary>Name, length in seconds and maker of every effect.</summary>
    public static readonly (string name, float seconds, Func<int, float[]> make)[] All =
    {
        ("place", 0.16f, Place),
        ("remove", 0.24f, Remove),
        ("turn", 0.09f, Turn),
        ("fill", 0.42f, Fill),
        ("step_grass", 0.13f, StepGrass),
        ("step_stone", 0.10f, StepStone),
        ("jump", 0.26f, Jump),
        ("splash", 0.55f, Splash),
        ("swim", 0.42f, Swim),
        ("click", 0.045f, Click),
    };

    /// <summary>A wooden thump: a tone that drops in pitch, with a soft knock of noise at its start.</summary>
    private static float[] Place(int n) => Finish(Thump(n, 0, 210, 95, 1f, 11), EffectPeak);

    private static float[] Thump(int n, int start, float fromHz, float toHz, float gain, int seed)
    {
        var s = new float[n];
        var rnd = new Random(seed);
        double phase = 0;
        float lp = 0, a = LowPassCoefficient(1400);
        for (int i = start; i < n; i++)
        {
            float t = (i - start) / (float)Rate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / 0.03f);
            phase += hz / Rate;
            float tone = Sine(phase) * Decay(t, 0.002f, 0.045f);
            lp += a * ((float)rnd.NextDouble() * 2 - 1 - lp);
            float knock = lp * Decay(t, 0.001f, 0.012f) * 1.6f;
            s[i] += (tone + knock) * gain;
        }
        return s;
    }

    /// <summary>Crumbling: grains of darker and brighter noise that thin out.</summary>
    private static float[] Remove(int n)
    {
        var s = new float[n];
        var rnd = new Random(23);
        float lp = 0, lp2 = 0;
        float grain = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if (rnd.NextDouble() < 0.004) grain = 0.5f + (float)rnd.NextDouble() * 0.5f;
            grain *= 0.9975f;
            float noise = (float)rnd.NextDouble() * 2 - 1;
            lp += LowPassCoefficient(2200) * (noise - lp);
            lp2 += LowPassCoefficient(500) * (lp - lp2);
            float body = lp2 * 2.2f * Decay(t, 0.003f, 0.06f);
            s[i] = body + lp * grain * Decay(t, 0.002f, 0.09f);
        }
        return Finish(s, EffectPeak);
    }

    /// <summary>A two-part click of a block turning on its seat.</summary>
    private static float[] Turn(int n)
    {
        var s = new float[n];
        var rnd = new Random(31);
        foreach (var (at, hz, g) in new[] { (0f, 1700f, 1f), (0.035f, 1250f, 0.7f) })
        {
            double phase = 0;
            float hp = 0, prev = 0;
            for (int i = Samples(at); i < n; i++)
            {
                float t = i / (float)Rate - at;
                phase += hz / Rate;
                float noise = (float)rnd.NextDouble() * 2 - 1;
                hp = 0.7f * (hp + noise - prev);
                prev = noise;
                s[i] += g * (Sine(phase) * 0.6f + hp * 0.5f) * Decay(t, 0.0008f, 0.008f);
            }
        }
        return Finish(s, EffectPeak * 0.8f);
    }

    /// <summary>A box filling: a quick run of thumps, each a little deeper.</summary>
    private static float[] Fill(int n)
    {
        var s = new float[n];
        float[] starts = { 0f, 0.07f, 0.15f, 0.24f };
        for (int k = 0; k < starts.Length; k++)
        {
            var part = Thump(n, Samples(starts[k]), 230 - k * 30, 100 - k * 10, 1f - k * 0.12f, 40 + k);
            for (int i = 0; i < n; i++) s[i] += part[i];
        }
        return Finish(s, EffectPeak);
    }

    /// <summary>Soft rustle of grass under a foot: bright noise with a gentle swell.</summary>
    private static float[] StepGrass(int n)
    {
        var s = new float[n];
        var rnd = new Random(53);
        float lp = 0, hpState = 0, prev = 0;
        float len = n / (float)Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)rnd.NextDouble() * 2 - 1;
            hpState = 0.85f * (hpState + noise - prev);
            prev = noise;
            lp += LowPassCoefficient(3500) * (hpState - lp);
            s[i] = lp * Swell(t, len, 0.015f, len - 0.02f);
        }
        return Finish(s, EffectPeak * 0.45f);
    }

    /// <summary>A hard heel on stone: a short knock with a dull ring.</summary>
    private static float[] StepStone(int n)
    {
        var s = new float[n];
        var rnd = new Random(59);
        double p1 = 0, p2 = 0;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            p1 += 520.0 / Rate;
            p2 += 1330.0 / Rate;
            lp += LowPassCoefficient(1800) * ((float)rnd.NextDouble() * 2 - 1 - lp);
            s[i] = (Sine(p1) * 0.5f + Sine(p2) * 0.2f) * Decay(t, 0.001f, 0.02f) + lp * 1.5f * Decay(t, 0.0005f, 0.01f);
        }
        return Finish(s, EffectPeak * 0.5f);
    }

    /// <summary>A push off the ground: air rushing, rising in brightness, under a soft rising tone.</summary>
    private static float[] Jump(int n)
    {
        var s = new float[n];
        var rnd = new Random(61);
        float lp = 0;
        double phase = 0;
        float len = n / (float)Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = t / len;
            lp += LowPassCoefficient(300 + 1800 * x) * ((float)rnd.NextDouble() * 2 - 1 - lp);
            phase += (170 + 140 * x) / Rate;
            float env = Swell(t, len, 0.02f, len - 0.03f);
            s[i] = (lp * 1.4f + Sine(phase) * 0.25f) * env;
        }
        return Finish(s, EffectPeak * 0.55f);
    }

    /// <summary>Water: a burst of noise darkening as it falls back, with a few bubbles.</summary>
    private static float[] Splash(int n)
    {
        var s = new float[n];
        var rnd = new Random(67);
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            lp += LowPassCoefficient(400 + 3600 * MathF.Exp(-t / 0.12f)) * ((float)rnd.NextDouble() * 2 - 1 - lp);
            s[i] = lp * Decay(t, 0.006f, 0.16f) * 1.5f;
        }
        for (int b = 0; b < 6; b++)
        {
            float at = 0.05f + (float)rnd.NextDouble() * 0.35f;
            float hz = 500 + (float)rnd.NextDouble() * 700;
            double phase = 0;
            for (int i = Samples(at); i < n; i++)
            {
                float t = i / (float)Rate - at;
                if (t > 0.06f) break;
                phase += hz * (1 + t * 6) / Rate; // a bubble rises in pitch as it closes
                s[i] += Sine(phase) * 0.25f * Decay(t, 0.002f, 0.015f);
            }
        }
        return Finish(s, EffectPeak * 0.8f);
    }

    /// <summary>
    /// An arm's stroke through water: a dark swell of noise that brightens as the hand pushes and
    /// falls away, with a few small bubbles behind it; softer than the splash of wading in.
    /// </summary>
    private static float[] Swim(int n)
    {
        var s = new float[n];
        var rnd = new Random(71);
        float lp = 0, lp2 = 0;
        float len = n / (float)Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float push = MathF.Sin(MathF.PI * Math.Min(t / (len * 0.7f), 1f));
            lp += LowPassCoefficient(350 + 1100 * push) * ((float)rnd.NextDouble() * 2 - 1 - lp);
            lp2 += LowPassCoefficient(900) * (lp - lp2);
            s[i] = lp2 * 2.4f * Swell(t, len, 0.09f, len - 0.14f);
        }
        for (int b = 0; b < 4; b++)
        {
            float at = 0.12f + (float)rnd.NextDouble() * 0.2f;
            float hz = 380 + (float)rnd.NextDouble() * 420;
            double phase = 0;
            for (int i = Samples(at); i < n; i++)
            {
                float t = i / (float)Rate - at;
                if (t > 0.05f) break;
                phase += hz * (1 + t * 8) / Rate;
                s[i] += Sine(phase) * 0.12f * Decay(t, 0.002f, 0.012f);
            }
        }
        return Finish(s, EffectPeak * 0.5f);
    }

    /// <summary>A small, dry tick for the interface.</summary>
    private static float[] Click(int n)
    {
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += 2300.0 / Rate;
            s[i] = Sine(phase) * Decay(t, 0.0005f, 0.006f) + Sine(phase * 0.5) * 0.3f * Decay(t, 0.0005f, 0.012f);
        }
        return Finish(s, EffectPeak * 0.5f);
    }
}
