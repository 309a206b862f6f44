// A box collider: centre and size in the object's space, turned and scaled with its object.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>
/// Keeps an oriented world-space box in step with the transform, centre and size, and answers casts
/// and contact queries from it. RefreshBounds rebuilds that box, and the raycast, sphere cast and
/// GatherShapes read it as it stands, so a refresh has to come before them. TryGetBodyBox refreshes
/// for itself.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center0;
    public Vector3 center
    {
        get => center0;
        set
        {
            center0 = value;
            ShapeChanged();
        }
    }
    private Vector3 size0 = Vector3.One;
    public Vector3 size
    {
        get => size0;
        set
        {
            size0 = value;
            ShapeChanged();
        }
    }

    internal OrientedBox worldBox;
    [NotCloned] private Vector3 posePosition, poseScale, poseCenter, poseSize;
    [NotCloned] private Quaternion poseRotation;

    internal override bool RefreshBounds()
    {
        var t = transform;
        var pos = t.position;
        var rot = Quaternion.Normalize(t.rotation); // the game may hand over a rotation in an unnormalised form
        var scale = t.lossyScale;
        // The comparison is exact, so the smallest change rebuilds the box, and so does a rotation
        // whose four signs flip though it turns the same way.
        if (boundsValid && pos == posePosition && rot == poseRotation && scale == poseScale && center == poseCenter && size == poseSize)
            return false;
        posePosition = pos;
        poseRotation = rot;
        poseScale = scale;
        poseCenter = center;
        poseSize = size;
        // The centre is scaled before it is turned. Unrotated at height 10 with scale (1, 2, 1), a
        // centre of (0, 1, 0) and size one give a box centred at height 12 with half extents (0.5,
        // 1, 0.5).
        worldBox = new OrientedBox(pos + Vector3.Transform(center * scale, rot), rot, size * scale * 0.5f);
        worldBounds = worldBox.WorldBounds();
        boundsValid = true;
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, bool hitBackfaces, ref RaycastHit hit)
    {
        var lo = worldBox.ToLocal(origin);
        var ld = worldBox.DirectionToLocal(direction);
        // Scale is already in the half extents, so the local frame only moves and turns the ray,
        // and t also holds as the world distance.
        if (!Intersect.RayBoxLocal(lo, ld, worldBox.half, maxT, out float t, out var ln)) return false;
        hit.distance = t;
        hit.point = origin + direction * t;
        hit.normal = worldBox.DirectionToWorld(ln);
        hit.collider = this;
        return true;
    }

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxT, bool hitBackfaces, ref RaycastHit hit)
    {
        // A sphere that starts overlapping the box does not hit it.
        if (Vector3.DistanceSquared(worldBox.ClosestPoint(origin), origin) < radius * radius) return false;
        return SweepBox(worldBox, this, origin, direction, radius, maxT, ref hit);
    }

    internal static bool SweepBox(in OrientedBox box, Collider collider, Vector3 origin, Vector3 direction, float radius, float maxT, ref RaycastHit hit)
    {
        var tris = boxTriangles ??= new WorldTriangle[12];
        ShapeBuffer.BoxTriangles(box, collider, tris);
        bool found = false;
        float best = maxT;
        for (int i = 0; i < 12; i++)
        {
            // Passing best as the limit shortens the sweep after each hit, so the nearest
            // triangle's result is what remains in hit.
            if (!Intersect.SweepSphereTriangle(origin, direction, radius, tris[i], false, best, out float t, out var p, out var n)) continue;
            best = t;
            found = true;
            hit.distance = t;
            hit.point = p;
            hit.normal = n;
        }
        if (found) hit.collider = collider;
        return found;
    }

    /// <summary>
    /// Scratch space for SweepBox, one array per thread, made on first use there because a static
    /// initialiser would run on one thread only.
    /// </summary>
    [ThreadStatic] private static WorldTriangle[]? boxTriangles;

    internal override bool TryGetBodyBox(out OrientedBox box)
    {
        RefreshBounds();
        box = worldBox;
        // The box is filled in even when this is false.
        return isActiveAndEnabled && !isTrigger;
    }

    internal override void GatherShapes(in Bounds query, ShapeBuffer into) => into.AddBox(worldBox, this);
}
