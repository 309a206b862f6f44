namespace Blockwright.Platform;

/// <summary>
/// Plays one clip on its object. Playing starts the clip from the start, also while it still
/// sounds; the pitch set before a play stays until it is set again. What is heard is the
/// host's <see cref="AudioOutput"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Speed and pitch together: 2 is an octave up and half as long.</summary>
    public float pitch = 1f;
    public float volume = 1f;
    /// <summary>Starts again at the end (music).</summary>
    public bool loop;

    [NotCloned] internal double startedAt = double.NaN;

    /// <summary>How often it was played from the start (the host and tests read it).</summary>
    [NotCloned] public int playCount;

    public void Play()
    {
        if (clip == null) return;
        startedAt = Engine.Time.unscaledTime;
        playCount++;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        startedAt = double.NaN;
        Engine.Audio.Stop(this);
    }

    public bool isPlaying => !destroyed && Engine.Audio.IsPlaying(this);

    protected internal override void OnDetach() => Stop();
}
