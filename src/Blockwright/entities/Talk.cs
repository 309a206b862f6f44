using Blockwright.Platform;

namespace Blockwright.Entities;

/// <summary>What a character can say when spoken to, one saying picked at random.</summary>
public sealed class Talk : Behaviour
{
    public List<string> sayings = new();

    /// <summary>One saying at random; null when the character has nothing to say.</summary>
    public string? SayRandom()
    {
        if (sayings.Count == 0) return null;
        return sayings[Engine.Random.Range(0, sayings.Count)];
    }
}
