// A capsule in world space: the segment of its axis and its radius (a sphere when the ends meet).
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal struct CapsuleShape
{
    public Vector3 p0, p1;
    public float radius;

    public CapsuleShape(Vector3 p0, Vector3 p1, float radius)
    {
        this.p0 = p0;
        this.p1 = p1;
        this.radius = radius;
    }

    /// <summary>A capsule of total height along an axis, with the ends shortened by the radius.</summary>
    public static CapsuleShape Along(Vector3 center, Vector3 unitAxis, float height, float radius)
    {
        float halfSegment = MathF.Max(0f, height * 0.5f - radius);
        return new CapsuleShape(center - unitAxis * halfSegment, center + unitAxis * halfSegment, radius);
    }

    public readonly Bounds WorldBounds()
    {
        var min = Vector3.Min(p0, p1) - new Vector3(radius);
        var max = Vector3.Max(p0, p1) + new Vector3(radius);
        return Bounds.FromMinMax(min, max);
    }
}
