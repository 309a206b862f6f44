namespace Blockwright.UI;

/// <summary>
/// Tells a double tap from single ones: a tap within the window of the tap before it completes a
/// double tap, and a completed double tap never lends its second tap to the next one.
/// </summary>
public struct DoubleTap
{
    private double last;
    private bool pending;

    /// <summary>Notes a tap at time now (seconds); true when it completes a double tap.</summary>
    public bool Tap(double now, double window)
    {
        // A hair of slack: frame times add up in floats, and a tap right at the window still counts.
        if (pending && now - last <= window + 1e-5)
        {
            pending = false;
            return true;
        }
        pending = true;
        last = now;
        return false;
    }
}
