/*
 * Reads the raw samples that SoundBank.Get returns and checks them by arithmetic, without playing
 * anything. One theory puts the effects of SoundEffects.All and the music loop through the same
 * test of rate, length, loudness and clipping. Two facts cover where they differ: the music must
 * join its end to its start and keep sounding, while effects must begin and end near zero.
 */
using Blockwright.Services;

namespace Blockwright.Tests.Game.Services;

public class SynthesisedSoundTests
{
    /// <summary>
    /// Names with expected lengths in seconds. An effect added to SoundEffects.All is tested
    /// without a change here; the music is added separately.
    /// </summary>
    public static TheoryData<string, float> Lengths()
    {
        var data = new TheoryData<string, float>();
        foreach (var (name, seconds, _) in SoundEffects.All) data.Add(name, seconds);
        data.Add(SoundBank.Music, MusicLoop.Seconds);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EveryClipIsAudibleUnclippedAndOfItsLength(string name, float seconds)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal(SoundSynth.Rate, clip.frequency);
        Assert.Equal((int)MathF.Round(seconds * SoundSynth.Rate), clip.samples.Length);
        float peak = 0, energy = 0;
        int atPeakRun = 0, longestRun = 0;
        foreach (var s in clip.samples)
        {
            Assert.True(float.IsFinite(s), name + " has a sample that is not a number");
            float a = MathF.Abs(s);
            peak = MathF.Max(peak, a);
            energy += s * s;
        }
        // A second pass is needed because the run is measured against the peak, known only once
        // the whole clip is read. Samples within 0.1 % of the peak count as being at it, and one
        // lower sample resets the run.
        foreach (var s in clip.samples)
        {
            atPeakRun = MathF.Abs(s) >= peak * 0.999f ? atPeakRun + 1 : 0;
            longestRun = Math.Max(longestRun, atPeakRun);
        }
        float rms = MathF.Sqrt(energy / clip.samples.Length);
        Assert.True(peak <= 0.8f, $"{name} peaks at {peak}: too close to full scale");
        Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms})");
        // A clipped wave sits flat at its peak for many samples; a sound only touches it.
        Assert.True(longestRun <= 3, $"{name} stays at its peak for {longestRun} samples");
    }

    [Fact]
    public void TheMusicLastsAMinuteAndItsLoopHasNoSeam()
    {
        var music = SoundBank.Get(SoundBank.Music).samples;
        Assert.True(music.Length >= 60 * SoundSynth.Rate);
        // Across the seam the wave moves no more than it does between any two neighbouring samples.
        float largestStep = 0;
        for (int i = 1; i < music.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(music[i] - music[i - 1]));
        Assert.True(MathF.Abs(music[0] - music[^1]) <= largestStep);
        // Quiet passages are there but the music never drops out for a second.
        int window = SoundSynth.Rate;
        // Only whole seconds are measured; a tail shorter than one window is left out.
        for (int start = 0; start + window <= music.Length; start += window)
        {
            float e = 0;
            for (int i = start; i < start + window; i++) e += music[i] * music[i];
            Assert.True(MathF.Sqrt(e / window) > 0.01f, $"silent second at {start / window} s");
        }
    }

    [Fact]
    public void EffectsStartAndEndAtRestSoNothingClicks()
    {
        foreach (var (name, _, _) in SoundEffects.All)
        {
            var s = SoundBank.Get(name).samples;
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, name);
        }
    }
}
