// The collide-and-slide of an upright capsule through the shapes near it: the motion is cut into
// sub-steps shorter than half the radius, so no wall a cell thick can be skipped, and after each
// sub-step the capsule is pushed out of whatever it entered, deepest contact first. Pushing out along
// the contact normal removes exactly the blocked part of the motion; the rest of the motion loses it
// too, so a capsule walking diagonally into a wall keeps sliding along it.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal static class CapsuleMover
{
    internal struct Touch
    {
        public Collider collider;
        public Vector3 point;
        public Vector3 normal;
        public float moveLength;
    }

    private struct Contact
    {
        public float penetration;
        public Vector3 normal;
        public Vector3 point;
        public Collider collider;
    }

    /// <summary>Normals steeper than this (y above it) are ground, below its negative a ceiling.</summary>
    public const float FloorY = 0.7f;
    private const int MaxSubSteps = 256;
    private const int MaxPushes = 6;
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Moves the capsule whose axis runs from center − (0, halfSegment, 0) to center + (0, halfSegment, 0).
    /// Touched colliders are added to <paramref name="touches"/> (first contact of each).
    /// </summary>
    public static CollisionFlags Move(ref Vector3 center, float halfSegment, float radius, Vector3 motion, float skin,
        float slopeLimitCos, ShapeBuffer shapes, List<Touch> touches)
    {
        var flags = CollisionFlags.None;
        float length = motion.Length();
        float maxStep = MathF.Max(radius * 0.5f, 1e-4f);
        int steps = Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubSteps);
        var remaining = motion;
        float travelled = 0f;
        var up = new Vector3(0, halfSegment, 0);

        for (int s = 0; s < steps; s++)
        {
            var step = remaining / (steps - s);
            remaining -= step;
            center += step;
            travelled += step.Length();

            for (int push = 0; push < MaxPushes; push++)
            {
                if (!Deepest(center - up, center + up, radius, 0f, Vector3.Zero, shapes, out var contact)) break;
                var n = contact.normal;
                Vector3 pushDir = n;
                float distance = contact.penetration;
                // A slope too steep to walk is a wall: push out sideways only, so walking into it never climbs it.
                if (n.Y > 0f && n.Y < slopeLimitCos)
                {
                    var side = new Vector3(n.X, 0f, n.Z);
                    float sideLen = side.Length();
                    if (sideLen > 1e-4f)
                    {
                        pushDir = side / sideLen;
                        distance = contact.penetration / Vector3.Dot(pushDir, n);
                    }
                }
                center += pushDir * (distance + Tolerance);
                flags |= Classify(n);
                Record(touches, contact, travelled);
                float into = Vector3.Dot(remaining, pushDir);
                if (into < 0f) remaining -= pushDir * into;
            }
        }

        // Surfaces the capsule ends up resting against, within the skin and facing the motion, count as touched too.
        if (length > 0f && Deepest(center - up, center + up, radius, skin, motion, shapes, out var rest))
        {
            flags |= Classify(rest.normal);
            Record(touches, rest, travelled);
        }
        return flags;
    }

    public static CollisionFlags Classify(Vector3 normal) =>
        normal.Y > FloorY ? CollisionFlags.Below : normal.Y < -FloorY ? CollisionFlags.Above : CollisionFlags.Sides;

    private static void Record(List<Touch> touches, in Contact c, float travelled)
    {
        foreach (var t in touches)
            if (t.collider == c.collider) return;
        touches.Add(new Touch { collider = c.collider, point = c.point, normal = c.normal, moveLength = travelled });
    }

    /// <summary>
    /// The deepest contact of the capsule with the shapes. With a skin, contacts up to that far outside
    /// count when the motion runs into them; their penetration is then negative.
    /// </summary>
    private static bool Deepest(Vector3 p0, Vector3 p1, float radius, float skin, Vector3 motion, ShapeBuffer shapes, out Contact best)
    {
        best = default;
        best.penetration = float.NegativeInfinity;
        float reach = radius + skin;
        float reach2 = reach * reach;
        var min = Vector3.Min(p0, p1) - new Vector3(reach);
        var max = Vector3.Max(p0, p1) + new Vector3(reach);
        bool found = false;

        for (int i = 0; i < shapes.triangleCount; i++)
        {
            ref var tri = ref shapes.triangles[i];
            var tmin = tri.Min;
            var tmax = tri.Max;
            if (tmin.X > max.X || tmax.X < min.X || tmin.Y > max.Y || tmax.Y < min.Y || tmin.Z > max.Z || tmax.Z < min.Z) continue;
            float d2 = ClosestPoints.SegmentTriangle(p0, p1, tri, out var onAxis, out var onTri);
            if (d2 >= reach2) continue;
            Vector3 n;
            float penetration;
            if (d2 > 1e-12f)
            {
                // One-sided: a face whose back the capsule's axis is behind cannot have been entered from the front.
                if (Vector3.Dot(onAxis - tri.a, tri.normal) < -1e-4f) continue;
                float d = MathF.Sqrt(d2);
                n = (onAxis - onTri) / d;
                penetration = radius - d;
            }
            else
            {
                // The axis itself crosses the face: push the part behind it back out the front.
                float behind = MathF.Max(0f, -MathF.Min(Vector3.Dot(p0 - tri.a, tri.normal), Vector3.Dot(p1 - tri.a, tri.normal)));
                n = tri.normal;
                penetration = radius + behind;
            }
            Consider(ref best, ref found, penetration, n, onTri, tri.collider, skin, motion);
        }

        for (int i = 0; i < shapes.boxCount; i++)
        {
            ref var entry = ref shapes.boxes[i];
            var bb = entry.box.WorldBounds();
            var bmin = bb.min;
            var bmax = bb.max;
            if (bmin.X > max.X || bmax.X < min.X || bmin.Y > max.Y || bmax.Y < min.Y || bmin.Z > max.Z || bmax.Z < min.Z) continue;
            float d2 = ClosestPoints.SegmentBox(p0, p1, entry.box, out var onAxis, out var onBox);
            if (d2 >= reach2) continue;
            Vector3 n;
            float penetration;
            if (d2 > 1e-12f)
            {
                float d = MathF.Sqrt(d2);
                n = (onAxis - onBox) / d;
                penetration = radius - d;
            }
            else
            {
                n = ClosestPoints.NearestFaceOut(onAxis, entry.box, out float depth);
                penetration = radius + depth;
            }
            Consider(ref best, ref found, penetration, n, onBox, entry.collider, skin, motion);
        }

        for (int i = 0; i < shapes.capsuleCount; i++)
        {
            ref var entry = ref shapes.capsules[i];
            float d2 = ClosestPoints.SegmentSegment(p0, p1, entry.capsule.p0, entry.capsule.p1, out var onAxis, out var onOther);
            float both = reach + entry.capsule.radius;
            if (d2 >= both * both) continue;
            Vector3 n;
            float d = MathF.Sqrt(d2);
            if (d > 1e-6f) n = (onAxis - onOther) / d;
            else
            {
                var away = (p0 + p1) * 0.5f - (entry.capsule.p0 + entry.capsule.p1) * 0.5f;
                away.Y = 0f;
                n = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitX;
            }
            Consider(ref best, ref found, radius + entry.capsule.radius - d, n, onOther + n * entry.capsule.radius, entry.collider, skin, motion);
        }
        return found;
    }

    private static void Consider(ref Contact best, ref bool found, float penetration, Vector3 n, Vector3 point, Collider collider, float skin, Vector3 motion)
    {
        if (skin > 0f)
        {
            // Resting contacts: only those the motion pressed toward.
            if (penetration <= -skin || Vector3.Dot(motion, n) >= 0f) return;
        }
        else if (penetration <= Tolerance) return;
        if (penetration <= best.penetration) return;
        best = new Contact { penetration = penetration, normal = n, point = point, collider = collider };
        found = true;
    }
}
