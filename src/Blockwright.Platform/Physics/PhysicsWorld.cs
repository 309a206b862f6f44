// The physics of the live scene: the registry of colliders and bodies, the broad phase over their
// world bounds, ray and sphere casts, and the rigid-body step. Colliders tell the world when their
// transform, shape or mesh changes; before each query the world refreshes just those and moves them
// in the broad phase, so a query costs what is near it and a frame costs what moved in it.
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
    internal readonly TreeBudget trees;

    /// <summary>
    /// Mesh colliders that keep their triangle tree at once, besides those used in this frame or the
    /// last (always kept); past it the least recently used one lets its tree go.
    /// </summary>
    public int meshTreeLimit
    {
        get => trees.limit;
        set => trees.limit = Math.Max(1, value);
    }

    /// <summary>Mesh colliders whose triangle tree exists now.</summary>
    public int meshTreeCount => trees.Count;

    /// <summary>Broad-phase columns that list a collider or a sleeping body now (diagnostics).</summary>
    public int broadPhaseColumns => broad.ColumnCount + sleeperColumns.ColumnCount;
    private readonly ShapeBuffer moverShapes = new();
    private readonly BodyStepper stepper = new();
    private Collider[] candidates = new Collider[32];
    private float[] candidateEntry = new float[32];
    private Collider[] nearby = new Collider[32];
    internal readonly BroadPhase<Collider> broad = new();
    private Collider[] dirty = new Collider[64];
    private int dirtyCount;
    private readonly List<Collider> parked = new();
    private readonly List<Rigidbody> sleepers = new();
    /// <summary>Sleeping bodies by their last bounds, for waking those near a change.</summary>
    private readonly BroadPhase<Rigidbody> sleeperColumns = new();
    /// <summary>
    /// On (the default), queries ask the broad phase and only colliders told of a change re-read their
    /// transforms. Off, every query walks all colliders and re-reads every transform: slow, and the plain
    /// answer that the broad phase must match exactly (tests and diagnostics).
    /// </summary>
    public bool useBroadPhase = true;
    private bool scanAll => !useBroadPhase;

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        trees = new TreeBudget(engine);
    }

    /// <summary>Colliders currently registered (those on live objects), active or not.</summary>
    public int colliderCount => colliders.Count;

    internal Engine Engine => engine;

    // ---- registry ----

    internal void Register(Collider c)
    {
        if (!colliders.Add(c)) return;
        epoch++;
        if (c.broadSlot < 0) c.broadSlot = broad.Add(c);
        Watch(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!colliders.Remove(c)) return;
        epoch++;
        if (c is MeshCollider m)
        {
            trees.Forget(m);
            m.DropTree(); // a chunk that leaves takes its tree with it
        }
        Unwatch(c);
        broad.Remove(c.broadSlot, c);
        c.broadSlot = -1;
        if (c.queuedIn == this) c.queuedIn = null; // its place in the list is skipped
        if (c.parkedIn == this) c.parkedIn = null;
        // Whatever rested on it must notice that it is gone; but a mesh leaves only when its part of
        // the world is unloaded or erased, and a body sleeping there should wait for the ground to come
        // back rather than fall out of the world.
        if (c.boundsValid && c is not MeshCollider) WakeBodiesIn(c.worldBounds, null);
    }

    internal void Register(Rigidbody b)
    {
        if (!bodies.Add(b)) return;
        epoch++;
        if (b.sleeping) AddSleeper(b);
    }

    internal void Unregister(Rigidbody b)
    {
        if (!bodies.Remove(b)) return;
        epoch++;
        RemoveSleeper(b);
    }

    internal void AddSleeper(Rigidbody b)
    {
        if (b.sleeperIndex >= 0) return;
        b.sleeperIndex = sleepers.Count;
        sleepers.Add(b);
        b.sleeperSlot = sleeperColumns.Add(b);
        SleeperMoved(b);
    }

    /// <summary>A sleeping body's last bounds were written: it is listed where they reach.</summary>
    internal void SleeperMoved(Rigidbody b)
    {
        if (b.sleeperIndex < 0) return;
        sleeperColumns.Update(b.sleeperSlot, b, b.hasLastBounds ? WakeArea(b) : null);
    }

    /// <summary>How near a change must come to wake a sleeping body.</summary>
    private static Bounds WakeArea(Rigidbody b) => new(b.lastBounds.center, b.lastBounds.size + new Vector3(0.1f));

    internal void RemoveSleeper(Rigidbody b)
    {
        int i = b.sleeperIndex;
        if (i < 0 || i >= sleepers.Count || sleepers[i] != b) return;
        var last = sleepers[^1];
        sleepers[i] = last;
        last.sleeperIndex = i;
        sleepers.RemoveAt(sleepers.Count - 1);
        b.sleeperIndex = -1;
        sleeperColumns.Remove(b.sleeperSlot, b);
        b.sleeperSlot = -1;
    }

    /// <summary>The collider's world bounds may be out of date: refresh it before the next query.</summary>
    internal void MarkDirty(Collider c)
    {
        if (c.queuedIn == this) return;
        c.queuedIn = this;
        if (dirtyCount == dirty.Length) Array.Resize(ref dirty, dirtyCount * 2);
        dirty[dirtyCount++] = c;
    }

    /// <summary>Starts watching the transforms from the collider's own up to the root, and its mesh.</summary>
    private static void Watch(Collider c)
    {
        c.chainStale = false;
        for (var t = c.transform; t != null; t = t.Parent)
        {
            t.AddWatcher(c);
            c.watching.Add(t);
        }
        var mesh = c.ShapeMesh;
        if (mesh != null) (mesh.watchers ??= new List<IMeshWatcher>()).Add(c);
        c.watchedMesh = mesh;
    }

    /// <summary>
    /// Stops watching, in constant time per transform: the collider's entries are left behind as gone
    /// (ten thousand things under one parent all watch that parent). Emptied lists are kept, so a
    /// collider that comes and goes allocates once.
    /// </summary>
    private static void Unwatch(Collider c)
    {
        c.watchRound++;
        foreach (var t in c.watching) t.WatcherGone();
        c.watching.Clear();
        c.watchedMesh?.watchers?.Remove(c);
        c.watchedMesh = null;
    }

    internal void HierarchyChanged() => epoch++;

    /// <summary>A collider's shape was replaced (a new mesh): bodies resting on the old one wake.</summary>
    internal void ShapeEdited(Collider c)
    {
        if (c.boundsValid) WakeBodiesIn(c.worldBounds, null);
        if (c.worldIndex < 0) return;
        if (c.ShapeMesh != c.watchedMesh)
        {
            Unwatch(c);
            Watch(c);
        }
        MarkDirty(c);
    }

    /// <summary>
    /// The registered colliders a body owns, in registry order (the order its boxes have always met the
    /// step in). Only the body's own tree can hold them, so that is all that is walked.
    /// </summary>
    internal void CollectShapes(Rigidbody body, List<Collider> into)
    {
        int start = into.Count;
        body.gameObject.GetComponentsInChildren(into, includeInactive: true);
        int kept = start;
        for (int i = start; i < into.Count; i++)
        {
            var c = into[i];
            if (c is CharacterController || c.world != this || c.worldIndex < 0 || c.Body != body) continue;
            int j = kept++;
            while (j > start && into[j - 1].worldIndex > c.worldIndex)
            {
                into[j] = into[j - 1];
                j--;
            }
            into[j] = c;
        }
        into.RemoveRange(kept, into.Count - kept);
    }

    /// <summary>
    /// Brings the bounds of every active collider that was told of a change up to date, and moves it
    /// in the broad phase. A change wakes sleeping bodies around it (a block removed under a resting
    /// box). An inactive collider waits aside until it is active again.
    /// </summary>
    internal void Sync()
    {
        if (scanAll) RefreshAll();
        for (int i = parked.Count - 1; i >= 0; i--)
        {
            var p = parked[i];
            if (p.parkedIn == this && !p.isActiveAndEnabled) continue;
            parked[i] = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            if (p.parkedIn != this) continue;
            p.parkedIn = null;
            MarkDirty(p);
        }
        // The list may grow while it is walked: waking a body moves nothing, but stay safe.
        for (int i = 0; i < dirtyCount; i++)
        {
            var c = dirty[i];
            dirty[i] = null!;
            if (c.queuedIn != this) continue;
            c.queuedIn = null;
            if (c.chainStale)
            {
                Unwatch(c);
                Watch(c);
            }
            if (!c.isActiveAndEnabled)
            {
                if (c.parkedIn == this) continue;
                c.parkedIn = this;
                parked.Add(c);
                continue;
            }
            Refresh(c);
            broad.Update(c.broadSlot, c, c.boundsValid ? c.worldBounds : null);
        }
        dirtyCount = 0;
    }

    /// <summary>Every active collider re-reads its transform (the plain way, without the change lists).</summary>
    private void RefreshAll()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isActiveAndEnabled) Refresh(c);
        }
    }

    private void Refresh(Collider c)
    {
        bool had = c.boundsValid;
        var old = c.worldBounds;
        if (!c.RefreshBounds()) return;
        var body = c.Body;
        if (body != null && body.Simulated)
        {
            if (!body.sleeping) return; // the step moved it
            body.WakeUp(); // someone else moved a sleeping body
        }
        if (had) WakeBodiesIn(old, body);
        WakeBodiesIn(c.worldBounds, body);
    }

    private void WakeBodiesIn(in Bounds area, Rigidbody? except)
    {
        if (sleepers.Count == 0) return;
        if (scanAll)
        {
            foreach (var b in bodies) WakeIfNear(b, area, except);
            return;
        }
        // Waking takes a body out of the columns, not out of this answer.
        foreach (var b in sleeperColumns.GatherBox(area)) WakeIfNear(b, area, except);
    }

    private static void WakeIfNear(Rigidbody b, in Bounds area, Rigidbody? except)
    {
        if (!b.sleeping || b == except || !b.hasLastBounds) return;
        if (Collider.Overlaps(WakeArea(b), area)) b.WakeUp();
    }

    // ---- queries ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool queryTriggers = false)
    {
        hit = default;
        if (!PrepareCast(origin, ref direction, maxDistance)) return false;
        return NearestAlong(origin, direction, 0f, maxDistance, layerMask, queryTriggers, ref hit);
    }

    /// <summary>
    /// A ray cast that passes through the colliders of one object tree: a mover looking for the
    /// ground below it from the top of its own capsule, through its own box.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Transform ignoring,
        int layerMask = DefaultRaycastLayers, bool queryTriggers = false)
    {
        hit = default;
        if (!PrepareCast(origin, ref direction, maxDistance)) return false;
        return NearestAlong(origin, direction, 0f, maxDistance, layerMask, queryTriggers, ref hit, ignoring);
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
        int count = 0;
        foreach (var c in Near(area))
            if (c.Passes(layerMask, queryTriggers) && Collider.Overlaps(c.worldBounds, area)) InsertByIndex(c, ref count);
        try
        {
            for (int n = 0; n < count; n++)
            {
                var c = nearby[n];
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
            Array.Clear(nearby, 0, count);
        }
    }

    /// <summary>
    /// The colliders whose columns the box reaches, from the broad phase (or all of them, for the plain
    /// scan). Callers test each exactly and put those they keep in registry order, so the answer is
    /// the one a walk over the whole registry gives, ties included.
    /// </summary>
    private ReadOnlySpan<Collider> Near(in Bounds area)
    {
        return scanAll ? AllColliders() : broad.GatherBox(area);
    }

    private ReadOnlySpan<Collider> AllColliders()
    {
        if (everyone.Length < colliders.Count) everyone = new Collider[Math.Max(colliders.Count, everyone.Length * 2)];
        for (int i = 0; i < colliders.Count; i++) everyone[i] = colliders[i];
        return new ReadOnlySpan<Collider>(everyone, 0, colliders.Count);
    }

    private Collider[] everyone = new Collider[32];

    /// <summary>Adds the collider to <see cref="nearby"/>, kept in registry order.</summary>
    private void InsertByIndex(Collider c, ref int count)
    {
        if (count == nearby.Length) Array.Resize(ref nearby, count * 2);
        int j = count++;
        while (j > 0 && nearby[j - 1].worldIndex > c.worldIndex)
        {
            nearby[j] = nearby[j - 1];
            j--;
        }
        nearby[j] = c;
    }

    /// <summary>
    /// The nearest hit of a ray (radius 0) or swept sphere among the colliders along it; colliders are
    /// tried nearest entry first, and the search stops once the next one starts beyond the best hit.
    /// </summary>
    private bool NearestAlong(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool queryTriggers, ref RaycastHit hit,
        Transform? ignoring = null)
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
            if (ignoring != null && IsWithin(c.transform, ignoring)) continue;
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
        var near = scanAll ? AllColliders() : broad.GatherAlong(origin, direction, maxDistance, grow + 1e-4f);
        foreach (var c in near)
        {
            if (!c.Passes(layerMask, queryTriggers) || !c.boundsValid) continue;
            var b = c.worldBounds;
            if (!Intersect.RayAabb(origin, invD, b.min - pad, b.max + pad, maxDistance, out float entry)) continue;
            if (count == candidates.Length)
            {
                Array.Resize(ref candidates, count * 2);
                Array.Resize(ref candidateEntry, count * 2);
            }
            // Insertion keeps the list sorted by entry distance, then registry order; it holds a handful of chunks.
            int j = count++;
            while (j > 0 && (candidateEntry[j - 1] > entry || (candidateEntry[j - 1] == entry && candidates[j - 1].worldIndex > c.worldIndex)))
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
        int count = 0;
        foreach (var c in Near(area))
        {
            if (c == mover || c.isTrigger || !c.isActiveAndEnabled || !Collider.Overlaps(c.worldBounds, area)) continue;
            if (IsWithin(c.transform, own)) continue;
            InsertByIndex(c, ref count);
        }
        for (int n = 0; n < count; n++) nearby[n].GatherShapes(area, shapes);
        Array.Clear(nearby, 0, count);
        return shapes;
    }

    /// <summary>The shapes a moving body meets: all solid colliders except those of bodies the step moves.</summary>
    internal void GatherForBodies(in Bounds area, ShapeBuffer into)
    {
        int count = 0;
        foreach (var c in Near(area))
        {
            if (c.isTrigger || !c.boundsValid || !c.isActiveAndEnabled || !Collider.Overlaps(c.worldBounds, area)) continue;
            var body = c.Body;
            if (body != null && body.slot >= 0) continue;
            InsertByIndex(c, ref count);
        }
        for (int n = 0; n < count; n++) nearby[n].GatherShapes(area, into);
        Array.Clear(nearby, 0, count);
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
        if (trees.Count > trees.limit) trees.Trim();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
