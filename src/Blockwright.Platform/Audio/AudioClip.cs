namespace Blockwright.Platform;

/// <summary>
/// A sound as mono samples in −1..1 at a sample rate. Clips are made by the game's own code; hosts
/// upload them once by <see cref="Id"/>.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;

    public AudioClip(string name, int frequency, float[] samples)
    {
        this.name = name;
        this.frequency = frequency;
        this.samples = samples;
    }

    public string name;
    /// <summary>Samples per second.</summary>
    public readonly int frequency;
    public readonly float[] samples;
    public int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float length => frequency > 0 ? samples.Length / (float)frequency : 0f;
}
