using static Blockwright.Services.SoundSynth;

namespace Blockwright.Services;

/// <summary>
/// The game's music: a slow loop of sixteen bars at 60 beats a minute (64 seconds) in A minor,
/// made at start-up. A soft pad holds each chord, a round bass sits under it and a bell-like
/// melody wanders over the pentatonic scale; the melody's notes, rhythms and loudness are drawn
/// from a seeded random walk and nudged off the beat by a few milliseconds, so it sounds played
/// rather than ticked off. Everything that rings past the end is folded onto the start, and the
/// room echo runs the loop twice, so the end flows into the beginning without a seam.
/// </summary>
public static class MusicLoop
{
    public const int Bars = 16;
    public const float BeatSeconds = 1f;
    public const float Seconds = Bars * 4 * BeatSeconds;
    public const float Peak = 0.6f;

    // Per bar: bass note and the pad's chord tones (MIDI numbers).
    private static readonly (int bass, int[] pad)[] Chords =
    {
        (45, new[] { 57, 60, 64, 67, 71 }), // Am9
        (41, new[] { 57, 60, 64, 65 }),     // Fmaj7
        (48, new[] { 55, 59, 60, 64 }),     // Cmaj7
        (43, new[] { 55, 59, 62, 64 }),     // G6
        (45, new[] { 57, 60, 64, 67, 71 }),
        (41, new[] { 57, 60, 64, 65 }),
        (38, new[] { 53, 57, 60, 64 }),     // Dm9
        (40, new[] { 52, 57, 59, 64 }),     // Esus4
        (41, new[] { 57, 60, 64, 65 }),
        (43, new[] { 55, 59, 62, 64 }),
        (40, new[] { 55, 59, 62, 64 }),     // Em7
        (45, new[] { 57, 60, 64, 67, 71 }),
        (38, new[] { 53, 57, 60, 64 }),
        (43, new[] { 55, 59, 62, 64 }),
        (48, new[] { 55, 59, 60, 64 }),
        (40, new[] { 52, 56, 59, 64 }),     // E, leaning back to A minor
    };

    // A minor pentatonic from A4 up two octaves.
    private static readonly int[] Scale = { 69, 72, 74, 76, 79, 81, 84, 86, 88 };

    // Onsets within a bar, in beats; an empty one is a bar of rest.
    private static readonly float[][] Rhythms =
    {
        new[] { 0f, 1.5f, 2f, 3f },
        new[] { 0f, 2.5f },
        new[] { 0.5f, 1f, 2f, 3.5f },
        new[] { 0f, 1f, 1.5f, 3f },
        new[] { 0f, 3f },
        new[] { 1f, 2f, 2.5f },
        Array.Empty<float>(),
    };

    public static float[] Make(int seed = 7)
    {
        int n = Samples(Seconds);
        int tail = Samples(6f);
        var dry = new float[n + tail];
        var rnd = new Random(seed);
        float bar = 4 * BeatSeconds;

        for (int b = 0; b < Bars; b++)
        {
            var (bass, pad) = Chords[b];
            float at = b * bar;
            foreach (var note in pad)
                PadNote(dry, at, bar + 1.2f, Note(note), 0.075f, rnd);
            Bass(dry, at + Jitter(rnd), bar * 0.9f, Note(bass), 0.32f);
            if (rnd.NextDouble() < 0.5) Bass(dry, at + 2.5f * BeatSeconds + Jitter(rnd), bar * 0.35f, Note(bass + 7), 0.16f);
        }

        int degree = 3;
        for (int b = 0; b < Bars; b++)
        {
            // The opening bar of each half always sings, so the tune is found again.
            var rhythm = b % 8 == 0 ? Rhythms[0] : Rhythms[rnd.Next(Rhythms.Length)];
            var chord = Chords[b].pad;
            for (int k = 0; k < rhythm.Length; k++)
            {
                int step = rnd.Next(5) switch { 0 => -2, 1 => -1, 2 => 1, 3 => 2, _ => 0 };
                degree = Math.Clamp(degree + step, 0, Scale.Length - 1);
                int midi = Scale[degree];
                if (rhythm[k] == 0f) midi = NearestChordTone(midi, chord, out degree);
                float start = b * bar + rhythm[k] * BeatSeconds + Jitter(rnd);
                float next = k + 1 < rhythm.Length ? rhythm[k + 1] : 4f + rhythm.ElementAtOrDefault(0);
                float length = Math.Min(next - rhythm[k], 2f) * BeatSeconds + 0.4f;
                float loud = 0.16f + (float)rnd.NextDouble() * 0.09f;
                Bell(dry, start, length, Note(midi), loud);
            }
            // Now and then a high, quiet echo of the chord, like a second player answering.
            if (b >= 4 && rnd.NextDouble() < 0.35)
                Bell(dry, b * bar + 3.25f * BeatSeconds + Jitter(rnd), 1.6f, Note(chord[^1] + 24), 0.07f);
        }

        var loop = new float[n];
        for (int i = 0; i < dry.Length; i++) loop[i % n] += dry[i];
        return Finish(Room(loop), Peak, 0f);
    }

    private static float Jitter(Random rnd) => ((float)rnd.NextDouble() - 0.5f) * 0.025f;

    private static int NearestChordTone(int midi, int[] chord, out int degree)
    {
        int best = 0, bestDistance = int.MaxValue;
        for (int d = 0; d < Scale.Length; d++)
        {
            bool inChord = false;
            foreach (var c in chord) inChord |= (Scale[d] - c) % 12 == 0;
            int distance = Math.Abs(Scale[d] - midi);
            if (inChord && distance < bestDistance)
            {
                best = d;
                bestDistance = distance;
            }
        }
        degree = best;
        return bestDistance == int.MaxValue ? midi : Scale[best];
    }

    /// <summary>Two slightly detuned tones and a faint octave, swelling in and out: a warm pad voice.</summary>
    private static void PadNote(float[] into, float start, float length, double hz, float gain, Random rnd)
    {
        int s0 = Samples(start), count = Samples(length);
        double detune = 1.0015 + rnd.NextDouble() * 0.001;
        double p1 = rnd.NextDouble(), p2 = rnd.NextDouble(), p3 = rnd.NextDouble();
        float wobble = (float)rnd.NextDouble() * 6f;
        for (int i = 0; i < count && s0 + i < into.Length; i++)
        {
            float t = i / (float)Rate;
            p1 += hz / Rate;
            p2 += hz * detune / Rate;
            p3 += hz * 2.003 / Rate;
            float breath = 1f + 0.15f * MathF.Sin(0.9f * t + wobble);
            float v = Sine(p1) + Sine(p2) + 0.18f * Sine(p3);
            into[s0 + i] += v * gain * breath * Swell(t, length, 1.4f, 1.6f);
        }
    }

    /// <summary>A round, soft bass note.</summary>
    private static void Bass(float[] into, float start, float length, double hz, float gain)
    {
        int s0 = Math.Max(0, Samples(start)), count = Samples(length + 0.6f);
        double p = 0;
        for (int i = 0; i < count && s0 + i < into.Length; i++)
        {
            float t = i / (float)Rate;
            p += hz / Rate;
            float env = Decay(t, 0.04f, 1.8f) * (t > length ? MathF.Exp(-(t - length) / 0.15f) : 1f);
            into[s0 + i] += (Sine(p) + 0.25f * Sine(2 * p)) * gain * env;
        }
    }

    /// <summary>A bell-like electric-piano tone: frequency modulation whose brightness fades as the note rings.</summary>
    private static void Bell(float[] into, float start, float length, double hz, float gain)
    {
        int s0 = Math.Max(0, Samples(start)), count = Samples(length + 0.5f);
        double carrier = 0, modulator = 0;
        for (int i = 0; i < count && s0 + i < into.Length; i++)
        {
            float t = i / (float)Rate;
            carrier += hz / Rate;
            modulator += hz / Rate;
            float index = 0.25f + 1.6f * MathF.Exp(-t / 0.22f);
            float env = Decay(t, 0.006f, 0.9f) * (t > length ? MathF.Exp(-(t - length) / 0.12f) : 1f);
            float v = Sine(carrier + index * Sine(modulator) / (2 * Math.PI)) + 0.12f * Sine(2 * carrier);
            into[s0 + i] += v * gain * env;
        }
    }

    /// <summary>
    /// A small room: four damped feedback echoes in parallel, then two all-pass diffusers, mixed
    /// under the dry sound. The loop is run through twice and the second pass kept, so the echo
    /// of the end is already there at the start.
    /// </summary>
    private static float[] Room(float[] loop)
    {
        int n = loop.Length;
        int[] combLengths = { 778, 808, 745, 711 };
        var combs = combLengths.Select(l => new float[l]).ToArray();
        var combAt = new int[combs.Length];
        var damp = new float[combs.Length];
        int[] allLengths = { 278, 112 };
        var alls = allLengths.Select(l => new float[l]).ToArray();
        var allAt = new int[alls.Length];
        var output = new float[n];
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < n; i++)
        {
            float x = loop[i];
            float wet = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                float y = buf[combAt[c]];
                damp[c] = y * 0.6f + damp[c] * 0.4f;
                buf[combAt[c]] = x * 0.25f + damp[c] * 0.82f;
                combAt[c] = (combAt[c] + 1) % buf.Length;
                wet += y;
            }
            for (int a = 0; a < alls.Length; a++)
            {
                var buf = alls[a];
                float y = buf[allAt[a]];
                buf[allAt[a]] = wet + y * 0.5f;
                wet = y - wet * 0.5f;
                allAt[a] = (allAt[a] + 1) % buf.Length;
            }
            if (pass == 1) output[i] = x + wet * 0.35f;
        }
        return output;
    }
}
