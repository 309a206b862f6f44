// Query code shared by the two capsule-shaped colliders (the capsule collider and the character mover).
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal static class CapsuleShapes
{
    /// <summary>Stores a freshly computed world capsule and its bounds; true when it moved or changed.</summary>
    public static bool Update(Collider collider, in CapsuleShape shape, ref CapsuleShape stored)
    {
        if (collider.boundsValid && shape.p0 == stored.p0 && shape.p1 == stored.p1 && shape.radius == stored.radius) return false;
        stored = shape;
        collider.worldBounds = shape.WorldBounds();
        collider.boundsValid = true;
        return true;
    }

    public static bool Raycast(Collider collider, in CapsuleShape c, Vector3 origin, Vector3 direction, float maxT, ref RaycastHit hit)
    {
        if (!Intersect.RayCapsule(origin, direction, c.p0, c.p1, c.radius, maxT, out float t, out var n)) return false;
        hit.distance = t;
        hit.point = origin + direction * t;
        hit.normal = n;
        hit.collider = collider;
        return true;
    }

    public static bool SphereCast(Collider collider, in CapsuleShape c, Vector3 origin, Vector3 direction, float radius, float maxT, ref RaycastHit hit)
    {
        // Sweeping a sphere against a capsule is a ray against the capsule grown by the sphere's radius;
        // a start inside the grown capsule means the sphere already overlaps and does not hit.
        if (!Intersect.RayCapsule(origin, direction, c.p0, c.p1, c.radius + radius, maxT, out float t, out var n)) return false;
        hit.distance = t;
        hit.point = origin + direction * t - n * radius;
        hit.normal = n;
        hit.collider = collider;
        return true;
    }
}
