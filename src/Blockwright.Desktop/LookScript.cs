// A scripted mouse movement from the command line, for repeatable runs with a captured mouse.
namespace Blockwright.Desktop;

/// <summary>
/// Moves the mouse by Dx, Dy window pixels in all (x right, y down, as a hand moves it), spread
/// evenly over Seconds of game time from Start, so the total is exact whatever the frame times.
/// </summary>
public readonly record struct LookScript(float Dx, float Dy, double Start, double Seconds)
{
    /// <summary>The share of the movement that falls between the two times, in pixels.</summary>
    public System.Numerics.Vector2 MovementBetween(double from, double to)
    {
        double end = Start + Seconds;
        double a = Math.Clamp(from, Start, end), b = Math.Clamp(to, Start, end);
        float share = (float)((b - a) / Seconds);
        return new System.Numerics.Vector2(Dx * share, Dy * share);
    }
}
