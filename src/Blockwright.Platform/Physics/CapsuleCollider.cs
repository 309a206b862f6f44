// A capsule collider along its object's y axis: centre, radius and total height in the object's space.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>
/// Caches a world-space capsule built from the transform and answers rays, sphere casts and shape
/// gathering from that copy, so RefreshBounds must run after a change before those are called;
/// TryGetBodyBox refreshes it itself.
/// </summary>
public sealed class CapsuleCollider : CapsuleShapedCollider
{
    internal CapsuleShape worldCapsule;

    internal override bool RefreshBounds()
    {
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        var rot = Quaternion.Normalize(t.rotation);
        // A capsule's cross-section stays round, so the larger sideways scale wins: radius 0.5 and
        // height 2 under scale (2, 3, 1) give radius 1, height 6 and a half segment of 2.
        float r = radius * MathF.Max(scale.X, scale.Z);
        var shape = CapsuleShape.Along(t.TransformPoint(center), Vector3.Transform(Vector3.UnitY, rot), height * scale.Y, r);
        return CapsuleShapes.Update(this, shape, ref worldCapsule);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, bool hitBackfaces, ref RaycastHit hit) =>
        CapsuleShapes.Raycast(this, worldCapsule, origin, direction, maxT, ref hit);

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxT, bool hitBackfaces, ref RaycastHit hit) =>
        CapsuleShapes.SphereCast(this, worldCapsule, origin, direction, radius, maxT, ref hit);

    internal override bool TryGetBodyBox(out OrientedBox box)
    {
        RefreshBounds();
        var c = worldCapsule;
        float halfSegment = Vector3.Distance(c.p0, c.p1) * 0.5f;
        // The caps add the radius to the half segment along y, so a half segment of 2 with radius
        // 1 gives half extents (1, 3, 1).
        box = new OrientedBox((c.p0 + c.p1) * 0.5f, transform.rotation, new Vector3(c.radius, halfSegment + c.radius, c.radius));
        return isActiveAndEnabled && !isTrigger && c.radius > 0f;
    }

    /// <summary>
    /// The capsule is added without testing it against the query box.
    /// </summary>
    internal override void GatherShapes(in Bounds query, ShapeBuffer into) => into.AddCapsule(worldCapsule, this);
}
