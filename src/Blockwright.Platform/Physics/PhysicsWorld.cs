// The physics of the live scene: the registry of colliders and bodies, the broad phase over their
// world bounds, ray and sphere casts, and the rigid-body step.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>Ray and sphere queries against the colliders of the live scene, and the rigid-body step.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = -1;
    /// <summary>Every layer but 2, the layer that ray casts skip.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly Engine engine;
    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Ray and sphere casts also hit the back faces of mesh triangles (off, as in the host engines).</summary>
    public bool queriesHitBackfaces;
    /// <summary>Friction coefficient of every body contact.</summary>
    public float friction = 0.6f;
    /// <summary>Restitution of body contacts that close faster than <see cref="bounceThreshold"/>.</summary>
    public float bounciness = 0.05f;
    public float bounceThreshold = 2f;
    public int solverIterations = 12;
    /// <summary>A body slower than this (units per second, and radians per second) for <see cref="sleepDelay"/> goes to sleep.</summary>
    public float sleepThreshold = 0.1f;
    public float sleepDelay = 0.5f;

    internal readonly MemberRegistry<Collider> colliders = new();
    internal readonly MemberRegistry<Rigidbody> bodies = new();
    /// <summary>Grows whenever a collider or body joins, leaves or is re-parented; caches of body membership key on it.</summary>
    internal int epoch;
    internal readonly List<int> scratchIndices = new();
    private readonly ShapeBuffer moverShapes = new();
    private readonly BodyStepper stepper = new();
    private Collider[] candidates = new Collider[32];
    private float[] candidateEntry = new float[32];

    public PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>Colliders currently registered (those on live objects), active or not.</summary>
    public int colliderCount => colliders.Count;

    internal Engine Engine => engine;

    // ---- registry ----

    internal void Register(Collider c)
    {
        if (colliders.Add(c)) epoch++;
    }

    internal void Unregister(Collider c)
    {
        if (!colliders.Remove(c)) return;
        epoch++;
        // Whatever rested on it must notice that it is gone; but a mesh leaves only when its part of
        // the world is unloaded or erased, and a body sleeping there should wait for the ground to come
        // back rather than fall out of the world.
        if (c.boundsValid && c is not MeshCollider) WakeBodiesIn(c.worldBounds, null);
    }

    internal void Register(Rigidbody b)
    {
        if (bodies.Add(b)) epoch++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (bodies.Remove(b)) epoch++;
    }

    internal void HierarchyChanged() => epoch++;

    /// <summary>A collider's shape was replaced (a new mesh): bodies resting on the old one wake.</summary>
    internal void ShapeEdited(Collider c)
    {
        if (c.boundsValid) WakeBodiesIn(c.worldBounds, null);
    }

    internal void CollectShapes(Rigidbody body, List<Collider> into)
    {
        foreach (var c in colliders)
            if (c is not CharacterController && c.Body == body) into.Add(c);
    }

    /// <summary>
    /// Brings every active collider's bounds up to date. Transforms are plain fields that anyone may
    /// write, so each query re-reads them; a collider whose pose did not change costs a comparison.
    /// A change wakes sleeping bodies around it (a block removed under a resting box).
    /// </summary>
    internal void Sync()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isActiveAndEnabled) continue;
            bool had = c.boundsValid;
            var old = c.worldBounds;
            if (!c.RefreshBounds()) continue;
            var body = c.Body;
            if (body != null && body.Simulated)
            {
                if (!body.sleeping) continue; // the step moved it
                body.WakeUp(); // someone else moved a sleeping body
            }
            if (had) WakeBodiesIn(old, body);
            WakeBodiesIn(c.worldBounds, body);
        }
    }

    private void WakeBodiesIn(in Bounds area, Rigidbody? except)
    {
        foreach (var b in bodies)
        {
            if (!b.sleeping || b == except || !b.hasLastBounds) continue;
            var grown = new Bounds(b.lastBounds.center, b.lastBounds.size + new Vector3(0.1f));
            if (Collider.Overlaps(grown, area)) b.WakeUp();
        }
    }

    // ---- queries ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool queryTriggers = false)
    {
        hit = default;
        if (!PrepareCast(origin, ref direction, maxDistance)) return false;
        return NearestAlong(origin, direction, 0f, maxDistance, layerMask, queryTriggers, ref hit);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool queryTriggers = false) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Sweeps a sphere and reports the first surface it touches: the contact point, the surface normal
    /// there and the centre's travel. Colliders (or mesh triangles) that the sphere overlaps at the start
    /// are not hit. No hit leaves <paramref name="hit"/> zero, normal included.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        hit = default;
        if (!(radius >= 0f) || !PrepareCast(origin, ref direction, maxDistance)) return false;
        if (radius == 0f) return Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);
        return NearestAlong(origin, direction, radius, maxDistance, layerMask, queryTriggers, ref hit);
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool queryTriggers = false) =>
        SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>True when a sphere at the position overlaps any collider.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, bool queryTriggers = false)
    {
        if (!IsFinite(position) || !(radius >= 0f)) return false;
        Sync();
        var area = new Bounds(position, new Vector3(2f * radius));
        float r2 = radius * radius;
        var shapes = moverShapes;
        try
        {
            foreach (var c in colliders)
            {
                if (!c.Passes(layerMask, queryTriggers) || !Collider.Overlaps(c.worldBounds, area)) continue;
                shapes.Clear();
                c.GatherShapes(area, shapes);
                for (int i = 0; i < shapes.triangleCount; i++)
                {
                    ref var t = ref shapes.triangles[i];
                    if (Vector3.DistanceSquared(ClosestPoints.OnTriangle(position, t.a, t.b, t.c), position) <= r2) return true;
                }
                for (int i = 0; i < shapes.boxCount; i++)
                    if (Vector3.DistanceSquared(shapes.boxes[i].box.ClosestPoint(position), position) <= r2) return true;
                for (int i = 0; i < shapes.capsuleCount; i++)
                {
                    ref var k = ref shapes.capsules[i].capsule;
                    float rr = radius + k.radius;
                    if (Vector3.DistanceSquared(ClosestPoints.OnSegment(position, k.p0, k.p1, out _), position) <= rr * rr) return true;
                }
            }
            return false;
        }
        finally
        {
            shapes.Clear();
        }
    }

    /// <summary>
    /// The nearest hit of a ray (radius 0) or swept sphere among the colliders along it; colliders are
    /// tried nearest entry first, and the search stops once the next one starts beyond the best hit.
    /// </summary>
    private bool NearestAlong(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool queryTriggers, ref RaycastHit hit)
    {
        Sync();
        int count = GatherAlong(origin, direction, maxDistance, radius, layerMask, queryTriggers);
        bool found = false;
        float best = maxDistance;
        var probe = default(RaycastHit);
        for (int i = 0; i < count; i++)
        {
            if (candidateEntry[i] > best) break;
            var c = candidates[i];
            bool touched = radius > 0f
                ? c.SphereCastShape(origin, direction, radius, best, queriesHitBackfaces, ref probe)
                : c.RaycastShape(origin, direction, best, queriesHitBackfaces, ref probe);
            if (!touched || probe.distance > best) continue;
            best = probe.distance;
            hit = probe;
            found = true;
        }
        Array.Clear(candidates, 0, count);
        return found;
    }

    private static bool PrepareCast(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        direction /= len;
        return true;
    }

    /// <summary>Broad phase of a cast: colliders whose (grown) bounds the ray enters, nearest entry first.</summary>
    private int GatherAlong(Vector3 origin, Vector3 direction, float maxDistance, float grow, int layerMask, bool queryTriggers)
    {
        var invD = Intersect.Inverse(direction);
        var pad = new Vector3(grow + 1e-4f);
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Passes(layerMask, queryTriggers) || !c.boundsValid) continue;
            var b = c.worldBounds;
            if (!Intersect.RayAabb(origin, invD, b.min - pad, b.max + pad, maxDistance, out float entry)) continue;
            if (count == candidates.Length)
            {
                Array.Resize(ref candidates, count * 2);
                Array.Resize(ref candidateEntry, count * 2);
            }
            // Insertion keeps the list sorted by entry distance; it holds a handful of chunks.
            int j = count++;
            while (j > 0 && candidateEntry[j - 1] > entry)
            {
                candidates[j] = candidates[j - 1];
                candidateEntry[j] = candidateEntry[j - 1];
                j--;
            }
            candidates[j] = c;
            candidateEntry[j] = entry;
        }
        return count;
    }

    /// <summary>
    /// The solid shapes a character mover may meet inside a world box: everything active and not a
    /// trigger, except colliders on the mover's own object and below it (a vehicle it carries).
    /// </summary>
    internal ShapeBuffer GatherForMover(CharacterController mover, in Bounds area)
    {
        Sync();
        var shapes = moverShapes;
        shapes.Clear();
        var own = mover.transform;
        foreach (var c in colliders)
        {
            if (c == mover || c.isTrigger || !c.isActiveAndEnabled || !Collider.Overlaps(c.worldBounds, area)) continue;
            if (IsWithin(c.transform, own)) continue;
            c.GatherShapes(area, shapes);
        }
        return shapes;
    }

    /// <summary>The shapes a moving body meets: all solid colliders except those of bodies the step moves.</summary>
    internal void GatherForBodies(in Bounds area, ShapeBuffer into)
    {
        foreach (var c in colliders)
        {
            if (c.isTrigger || !c.boundsValid || !c.isActiveAndEnabled || !Collider.Overlaps(c.worldBounds, area)) continue;
            var body = c.Body;
            if (body != null && body.slot >= 0) continue;
            c.GatherShapes(area, into);
        }
    }

    internal static bool IsWithin(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    // ---- rigid bodies ----

    /// <summary>Advances the rigid bodies by dt seconds: forces, gravity, contacts, friction, sleep.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        stepper.Step(this, dt);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
