// The character mover: a kinematic upright capsule that moves its object by displacements, sliding
// along what it touches, and is itself a collider that rays, other movers and bodies meet.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>A kinematic capsule moved by displacements, sliding along what it touches.</summary>
/// <remarks>
/// The capsule always stands upright (world y), whatever its object's rotation; <see cref="center"/>
/// is in the object's space. A disabled mover (or one on an inactive object) neither collides nor is
/// hit: <see cref="Move"/> on it moves the object freely and reports no contact.
/// </remarks>
public sealed class CharacterController : CapsuleShapedCollider
{
    /// <summary>Kept for scenes that set it; the mover does not climb ledges by itself.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Steepest walkable slope in degrees; steeper faces act as walls.</summary>
    public float slopeLimit = 45f;
    /// <summary>How far outside the capsule a surface still counts as touched at the end of a move.</summary>
    public float skinWidth = 0.02f;

    public bool isGrounded { get; private set; }
    /// <summary>The last move's actual displacement divided by the frame's time.</summary>
    public Vector3 velocity { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    internal CapsuleShape worldCapsule;
    private readonly List<CapsuleMover.Touch> touches = new();

    private float WorldRadius(Vector3 scale) => radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));

    private CapsuleShape CurrentCapsule(out Vector3 worldCenter)
    {
        var t = transform;
        var scale = t.lossyScale;
        worldCenter = t.TransformPoint(center);
        return CapsuleShape.Along(worldCenter, Vector3.UnitY, height * MathF.Abs(scale.Y), WorldRadius(scale));
    }

    internal override bool RefreshBounds()
    {
        var shape = CurrentCapsule(out _);
        return CapsuleShapes.Update(this, shape, ref worldCapsule);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, bool hitBackfaces, ref RaycastHit hit) =>
        CapsuleShapes.Raycast(this, worldCapsule, origin, direction, maxT, ref hit);

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxT, bool hitBackfaces, ref RaycastHit hit) =>
        CapsuleShapes.SphereCast(this, worldCapsule, origin, direction, radius, maxT, ref hit);

    internal override void GatherShapes(in Bounds query, ShapeBuffer into) => into.AddCapsule(worldCapsule, this);

    /// <summary>
    /// Moves the object by the displacement, stopping at and sliding along colliders. Returns what the
    /// capsule touched; <see cref="isGrounded"/>, <see cref="velocity"/> and <see cref="collisionFlags"/>
    /// take this move's values once the contact reports have been delivered.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var t = transform;
        var start = t.position;
        float dt = gameObject.Engine.Time.deltaTime;

        if (!isActiveAndEnabled || world == null)
        {
            t.position = start + motion;
            Publish(CollisionFlags.None, motion, dt);
            return CollisionFlags.None;
        }

        var capsule = CurrentCapsule(out var capsuleCenter);
        float r = capsule.radius;
        float halfSegment = (capsule.p1.Y - capsule.p0.Y) * 0.5f;
        var offset = capsuleCenter - start;
        var reach = new Vector3(r + skinWidth + 0.05f, halfSegment + r + skinWidth + 0.05f, r + skinWidth + 0.05f);
        var area = Bounds.FromMinMax(Vector3.Min(capsuleCenter, capsuleCenter + motion) - reach, Vector3.Max(capsuleCenter, capsuleCenter + motion) + reach);

        var shapes = world.GatherForMover(this, area);
        touches.Clear();
        float slopeCos = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathF.PI / 180f);
        var moved = capsuleCenter;
        var flags = CapsuleMover.Move(ref moved, halfSegment, r, motion, skinWidth, slopeCos, shapes, touches);
        shapes.Clear();

        var end = moved - offset;
        t.position = end;
        RefreshBounds();
        Report(motion);
        Publish(flags, end - start, dt);
        return flags;
    }

    /// <summary>
    /// Moves at a horizontal speed (units per second; its vertical part is ignored) with gravity that
    /// the mover keeps itself: the vertical speed is the last move's actual one plus gravity × frame
    /// time, so landing or bumping the head ends a fall. Returns <see cref="isGrounded"/>.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = gameObject.Engine.Time.deltaTime;
        var g = world?.gravity ?? gameObject.Engine.Physics.gravity;
        float vertical = (isGrounded ? 0f : velocity.Y) + g.Y * dt;
        Move(new Vector3(speed.X + g.X * dt, vertical, speed.Z + g.Z * dt) * dt);
        return isGrounded;
    }

    private void Publish(CollisionFlags flags, Vector3 displacement, float dt)
    {
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        velocity = dt > 0f ? displacement / dt : Vector3.Zero;
    }

    /// <summary>
    /// Hands each touched collider to the behaviours on this object, while the move is still under way:
    /// the mover's flags and velocity are still those of the previous move. Runs on every step of a
    /// walking player, so it walks the component list by index and hands out the report by value.
    /// </summary>
    private void Report(Vector3 motion)
    {
        if (touches.Count == 0) return;
        var components = gameObject.components;
        if (!AnyHandler(components)) return;
        float len = motion.Length();
        var direction = len > 1e-12f ? motion / len : Vector3.Zero;
        // The touch list may be reused by a nested move that a handler starts, so walk a copy of its length.
        int count = touches.Count;
        for (int i = 0; i < count && i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.collider.gameObject.IsDestroyed) continue;
            var hit = new ControllerColliderHit
            {
                controller = this,
                collider = touch.collider,
                point = touch.point,
                normal = touch.normal,
                moveDirection = direction,
                moveLength = touch.moveLength,
            };
            // A handler may add or remove components; those still on the list when reached are told.
            for (int h = 0; h < components.Count; h++)
            {
                if (components[h] is not IControllerColliderHitHandler handler) continue;
                var c = components[h];
                if (!c.enabled || c.destroyed) continue;
                try { handler.OnControllerColliderHit(hit); }
                catch (Exception e) { gameObject.Engine.Log.Write($"{c.GetType().Name}.OnControllerColliderHit failed: {e}"); }
            }
        }
    }

    private static bool AnyHandler(List<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IControllerColliderHitHandler) return true;
        return false;
    }
}
