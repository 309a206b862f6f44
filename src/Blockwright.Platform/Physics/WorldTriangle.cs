// A mesh triangle carried into world space for a query, with its front-face normal and origin.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal struct WorldTriangle
{
    public Vector3 a, b, c;
    /// <summary>Unit normal out of the front face: normalize(cross(b − a, c − a)) in the game's frame.</summary>
    public Vector3 normal;
    public Collider collider;

    public readonly Vector3 Min => Vector3.Min(a, Vector3.Min(b, c));
    public readonly Vector3 Max => Vector3.Max(a, Vector3.Max(b, c));
}
