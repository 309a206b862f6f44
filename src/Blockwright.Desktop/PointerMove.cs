// A scripted move of the free mouse pointer from the command line, for repeatable runs that drag.
using System.Numerics;

namespace Blockwright.Desktop;

/// <summary>
/// From Start the pointer glides from wherever it is to To (window pixels from the top left) in
/// Seconds of game time, and stays there until a later move. With a held mouse button this drags.
/// </summary>
public readonly record struct PointerMove(Vector2 To, double Start, double Seconds)
{
    /// <summary>Where the moves, in the order given, have put a pointer that started at start.</summary>
    public static Vector2 PositionAt(IReadOnlyList<PointerMove> moves, double time, Vector2 start)
    {
        var at = start;
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (time < m.Start) break;
            float share = m.Seconds <= 0 ? 1f : (float)Math.Clamp((time - m.Start) / m.Seconds, 0, 1);
            at = Vector2.Lerp(at, m.To, share);
        }
        return at;
    }
}
