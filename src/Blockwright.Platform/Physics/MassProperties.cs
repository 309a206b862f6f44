// Mass, centre of mass and inertia of a rigid body, worked out from the box colliders it owns.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal struct MassProperties
{
    public float inverseMass;
    /// <summary>Centre of mass relative to the body's object, in the object's (unscaled) axes.</summary>
    public Vector3 localCenter;
    public Vector3 worldCenter;
    public Matrix3 inverseInertiaLocal;
    public Matrix3 inverseInertiaWorld;

    public static MassProperties Of(Rigidbody body)
    {
        var t = body.transform;
        var position = t.position;
        var rotation = Quaternion.Normalize(t.rotation);
        var rot = Matrix3.FromRotation(rotation);
        var rotT = rot.Transposed();
        float mass = Rigidbody.UsableMass(body.mass);
        var shapes = ShapesOf(body);

        float totalVolume = 0f;
        var weighted = Vector3.Zero;
        foreach (var shape in shapes)
        {
            if (!shape.TryGetBodyBox(out var box)) continue;
            var h = box.half;
            float v = MathF.Max(8f * h.X * h.Y * h.Z, 1e-9f);
            totalVolume += v;
            weighted += rotT.Transform(box.center - position) * v;
        }

        var props = new MassProperties { inverseMass = 1f / mass };
        Matrix3 inertia;
        if (totalVolume <= 0f)
        {
            // No box: a ball of radius 0.5, so a push at a point still turns it plausibly.
            props.localCenter = Vector3.Zero;
            inertia = Matrix3.Diagonal(new Vector3(0.1f * mass));
        }
        else
        {
            props.localCenter = weighted / totalVolume;
            inertia = Matrix3.Zero;
            foreach (var shape in shapes)
            {
                if (!shape.TryGetBodyBox(out var b)) continue;
                var h = b.half;
                float m = mass * MathF.Max(8f * h.X * h.Y * h.Z, 1e-9f) / totalVolume;
                var axes = rotT * Matrix3.FromColumns(b.axisX, b.axisY, b.axisZ);
                var own = Matrix3.Diagonal(new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y) * (m / 3f));
                var d = rotT.Transform(b.center - position) - props.localCenter;
                // Parallel axes: a box away from the centre of mass turns harder.
                var shift = Matrix3.Identity * (m * d.LengthSquared()) + Matrix3.Outer(d) * -m;
                inertia = inertia + axes * own * axes.Transposed() + shift;
            }
        }
        props.inverseInertiaLocal = body.freezeRotation ? Matrix3.Zero : inertia.Inverse();
        props.inverseInertiaWorld = rot * props.inverseInertiaLocal * rotT;
        props.worldCenter = position + rot.Transform(props.localCenter);
        return props;
    }

    /// <summary>The colliders that belong to this body (on its object or below it, no nearer body between).</summary>
    public static List<Collider> ShapesOf(Rigidbody body)
    {
        var list = body.shapes;
        var world = body.world;
        if (world != null && body.shapesEpoch == world.epoch) return list;
        list.Clear();
        if (world != null)
        {
            world.CollectShapes(body, list);
            body.shapesEpoch = world.epoch;
        }
        else
        {
            var found = new List<Collider>();
            body.gameObject.GetComponentsInChildren(found);
            foreach (var c in found)
                if (c.attachedRigidbody == body) list.Add(c);
        }
        return list;
    }
}
