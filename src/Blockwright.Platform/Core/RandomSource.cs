namespace Blockwright.Platform;

/// <summary>The engine's random numbers; seedable so tests and automation are repeatable.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed = null) => random = seed.HasValue ? new Random(seed.Value) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>An integer from min up to, but not including, maxExclusive (min when the range is empty).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float from 0 to 1.</summary>
    public float value => (float)random.NextDouble();
}
