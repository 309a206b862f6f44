namespace Blockwright.Platform;

/// <summary>
/// Where audio sources sound. The engine starts with the silent output, which keeps the same
/// timing (a source plays for its clip's length at its pitch) without a device, so the game runs
/// alike on a server, in tests and on a machine without sound. The desktop host puts its own in.
/// </summary>
public class AudioOutput
{
    /// <summary>False for the silent output.</summary>
    public virtual bool Audible => false;

    /// <summary>Scales every source's volume, 0 to 1; an output that sounds applies it to all it plays.</summary>
    public float masterVolume { get; set; } = 1f;

    public virtual void Play(AudioSource source) { }

    public virtual void Stop(AudioSource source) { }

    public virtual bool IsPlaying(AudioSource source)
    {
        if (source.clip == null || double.IsNaN(source.startedAt)) return false;
        if (source.loop) return true;
        double elapsed = source.Engine.Time.unscaledTime - source.startedAt;
        return elapsed < source.clip.length / Math.Max(source.pitch, 0.01f);
    }
}
