// Plays the game's audio sources through Raylib's audio device.
using Blockwright.Platform;
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>
/// Each clip is uploaded once as a 16-bit sound; every source gets its own alias of it, so two
/// sources of one clip sound together and each keeps its own pitch and volume. Looping sources are
/// started again when they end. Raylib has no looping for plain sounds, and the music's seam is
/// made to be inaudible, so the few milliseconds of a frame between the end and the restart pass
/// unnoticed.
/// </summary>
public sealed class RaylibAudio : AudioOutput, IDisposable
{
    private readonly Dictionary<int, Sound> clips = new();
    private readonly Dictionary<AudioSource, Sound> voices = new();
    private readonly List<AudioSource> looping = new();
    private readonly List<AudioSource> gone = new();
    private float appliedVolume = 1f;

    private RaylibAudio() { }

    public override bool Audible => true;

    /// <summary>
    /// Opens the device; null when the machine has none, and the caller goes silent and says so.
    /// The drivers stay quiet while they look for it; traceLevel is Raylib's level from then on.
    /// </summary>
    public static RaylibAudio? TryOpen(TraceLogLevel traceLevel)
    {
        bool ready = QuietAudioDriver.Open(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }, traceLevel);
        return ready ? new RaylibAudio() : null;
    }

    public override void Play(AudioSource source)
    {
        var voice = Voice(source);
        if (voice == null) return;
        var v = voice.Value;
        Raylib.SetSoundPitch(v, Math.Max(source.pitch, 0.01f));
        Raylib.SetSoundVolume(v, Math.Clamp(source.volume, 0f, 1f));
        Raylib.StopSound(v);
        Raylib.PlaySound(v);
        if (source.loop && !looping.Contains(source)) looping.Add(source);
    }

    public override void Stop(AudioSource source)
    {
        looping.Remove(source);
        if (voices.TryGetValue(source, out var v)) Raylib.StopSound(v);
    }

    public override bool IsPlaying(AudioSource source) =>
        looping.Contains(source) || (voices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v));

    /// <summary>Once per frame: follows the master volume, restarts looping sources that came to their end, lets go of destroyed ones.</summary>
    public void Update()
    {
        float volume = Math.Clamp(masterVolume, 0f, 1f);
        if (volume != appliedVolume)
        {
            appliedVolume = volume;
            Raylib.SetMasterVolume(volume);
        }
        gone.Clear();
        foreach (var source in voices.Keys)
            if (source.gameObject.IsDestroyed) gone.Add(source);
        foreach (var source in gone)
        {
            looping.Remove(source);
            Raylib.StopSound(voices[source]);
            Raylib.UnloadSoundAlias(voices[source]);
            voices.Remove(source);
        }
        foreach (var source in looping)
            if (voices.TryGetValue(source, out var v) && !Raylib.IsSoundPlaying(v)) Raylib.PlaySound(v);
    }

    private unsafe Sound? Voice(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice)) return voice;
        var clip = source.clip;
        if (clip == null || clip.samples.Length == 0) return null;
        if (!clips.TryGetValue(clip.Id, out var sound))
        {
            var pcm = new short[clip.samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * short.MaxValue);
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = data };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's buffer
            }
            clips[clip.Id] = sound;
        }
        voice = Raylib.LoadSoundAlias(sound);
        voices[source] = voice;
        return voice;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v);
            Raylib.UnloadSoundAlias(v);
        }
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
