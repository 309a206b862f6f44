// A scripted key hold from the command line, for repeatable automated runs.
using Blockwright.Platform;

namespace Blockwright.Desktop;

/// <summary>The key is held from Start for Seconds of game time (the engine's clock, not the wall's).</summary>
public readonly record struct KeyHold(Key Key, double Start, double Seconds)
{
    public bool IsHeldAt(double time) => time >= Start && time < Start + Seconds;
}
