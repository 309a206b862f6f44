// How a force handed to a rigid body is applied: over the next step or at once, with or without its mass.
namespace Blockwright.Platform.Physics;

public enum ForceMode
{
    /// <summary>Acts during the next physics step; divided by the mass.</summary>
    Force,
    /// <summary>Acts during the next physics step; the mass is ignored.</summary>
    Acceleration,
    /// <summary>An instant change of momentum: the velocity changes at once by impulse / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; the mass is ignored.</summary>
    VelocityChange,
}
