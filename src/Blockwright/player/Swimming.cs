namespace Blockwright.Player;

/// <summary>
/// How a body moves in water, as plain arithmetic: it drifts down slowly, swims up while asked to,
/// and goes at half its speed. Vertical speed eases toward its aim rather than jumping to it, so a
/// fall into a lake is caught within half a second and a swimmer turning round bobs gently.
/// </summary>
public static class Swimming
{
    /// <summary>Blocks a second a body sinks at when nothing holds it up.</summary>
    public const float SinkSpeed = 2f;
    /// <summary>Blocks a second it rises at while swimming up, and climbs a bank at.</summary>
    public const float RiseSpeed = 3f;
    /// <summary>Share of the walking (or running) speed left in water.</summary>
    public const float SpeedFactor = 0.5f;
    /// <summary>Share of the gap to the aimed vertical speed closed per second (the water's drag).</summary>
    public const float Drag = 6f;

    /// <summary>The vertical speed after a step of dt seconds in water, easing toward sinking or rising.</summary>
    public static float Vertical(float vy, bool up, float dt)
    {
        float aim = up ? RiseSpeed : -SinkSpeed;
        return vy + (aim - vy) * Math.Min(1f, Drag * dt);
    }
}
