// A scripted drag of the pointer from the command line, for repeatable automated runs.
using System.Numerics;

namespace Blockwright.Desktop;

/// <summary>
/// The pointer is held down and moves evenly from From to To (window pixels from the top left)
/// during Seconds of game time from Start; it lifts at the end.
/// </summary>
public readonly record struct PointerDrag(Vector2 From, Vector2 To, double Start, double Seconds)
{
    public bool IsHeldAt(double time) => time >= Start && time < Start + Seconds;

    public Vector2 PositionAt(double time) => Vector2.Lerp(From, To, (float)Math.Clamp((time - Start) / Seconds, 0, 1));
}
