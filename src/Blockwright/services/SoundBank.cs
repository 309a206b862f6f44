using Blockwright.Platform;

namespace Blockwright.Services;

/// <summary>
/// Every clip the game plays, made once per process on first use (the music takes a moment) and
/// shared: clips are never changed after they are made.
/// </summary>
public static class SoundBank
{
    public const string Music = "music";

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(Make);

    public static IReadOnlyDictionary<string, AudioClip> All => Clips.Value;

    public static AudioClip Get(string name) => Clips.Value[name];

    private static IReadOnlyDictionary<string, AudioClip> Make()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (name, seconds, make) in SoundEffects.All)
            clips[name] = new AudioClip(name, SoundSynth.Rate, make(SoundSynth.Samples(seconds)));
        clips[Music] = new AudioClip(Music, SoundSynth.Rate, MusicLoop.Make());
        return clips;
    }
}
