namespace Blockwright.Editing;

/// <summary>
/// A held button that acts at once when pressed and then again every <see cref="interval"/>
/// seconds while it stays down. A plain value: the caller feeds it the held state and the frame time.
/// </summary>
public struct HoldRepeat
{
    public float interval;
    private float untilNext;
    private bool down;

    public HoldRepeat(float interval)
    {
        this.interval = interval;
        untilNext = 0f;
        down = false;
    }

    /// <summary>True on the frames the held button should act.</summary>
    public bool Step(bool held, float dt)
    {
        if (!held)
        {
            down = false;
            return false;
        }
        if (!down)
        {
            down = true;
            untilNext = interval;
            return true;
        }
        untilNext -= dt;
        if (untilNext > 1e-5f) return false;
        // Carry the overshoot, so the rate holds whatever the frame times are.
        untilNext += interval;
        if (untilNext < 0f) untilNext = interval;
        return true;
    }

    /// <summary>Ignores the button until it has been let go: a press that meant something else does not act.</summary>
    public void Block()
    {
        down = true;
        untilNext = float.PositiveInfinity;
    }
}
