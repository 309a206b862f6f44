// A ray for aiming and picking: where it starts and which way it goes.
using System.Numerics;

namespace Blockwright.Platform;

/// <summary>A ray: origin and unit direction.</summary>
public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public readonly Vector3 origin = origin;
    public readonly Vector3 direction = Vector3.Normalize(direction);
}
