// The base of every collider: registers with the physics world while its object is in the live scene,
// and keeps its world bounds for the broad phase. It watches the transforms from its own up to the
// root (and its mesh, if it has one), so the world refreshes only the colliders that moved.
using System.Numerics;

namespace Blockwright.Platform.Physics;

public abstract class Collider : PhysicsMember, ITransformWatcher, IMeshWatcher
{
    /// <summary>A trigger volume: skipped by movers and bodies, and by queries unless they ask for triggers.</summary>
    public bool isTrigger;

    /// <summary>The rigid body on this object or the nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World bounds as of the last refresh; the broad phase reads these.</summary>
    internal Bounds worldBounds;
    internal bool boundsValid;
    [NotCloned] private Rigidbody? cachedBody;
    [NotCloned] private int cachedBodyEpoch = -1;

    /// <summary>Place in the world's broad phase, −1 while not in one.</summary>
    internal int broadSlot = -1;
    /// <summary>The world whose list of colliders to refresh holds this one.</summary>
    internal PhysicsWorld? queuedIn;
    /// <summary>The world that keeps this one aside while it is inactive and out of date.</summary>
    internal PhysicsWorld? parkedIn;
    /// <summary>The chain of transforms above changed: the watched transforms are no longer the right ones.</summary>
    internal bool chainStale;
    /// <summary>The transforms (own first, root last) and the mesh this collider watches.</summary>
    internal readonly List<Transform> watching = new();
    [NotCloned] internal int watchRound;
    int ITransformWatcher.WatchRound => watchRound;
    internal Mesh? watchedMesh;

    /// <summary>World-space bounds of the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            RefreshBounds();
            return worldBounds;
        }
    }

    private protected override void Join(PhysicsWorld w) => w.Register(this);

    private protected override void Leave(PhysicsWorld w)
    {
        w.Unregister(this);
        boundsValid = false;
    }

    void ITransformWatcher.TransformMoved() => world?.MarkDirty(this);

    void ITransformWatcher.ChainChanged()
    {
        chainStale = true;
        // Bodies own the colliders below them: a new parent anywhere above may hand this one to another.
        world?.HierarchyChanged();
        world?.MarkDirty(this);
    }

    void IMeshWatcher.MeshChanged() => world?.MarkDirty(this);

    /// <summary>A field that shapes the collider changed: its bounds are refreshed before the next query.</summary>
    private protected void ShapeChanged() => world?.MarkDirty(this);

    /// <summary>The mesh that shapes this collider, watched for changes.</summary>
    internal Mesh? ShapeMesh => (this as MeshCollider)?.sharedMesh;

    /// <summary>The attached rigid body, cached until a body or collider joins, leaves or is re-parented.</summary>
    internal Rigidbody? Body
    {
        get
        {
            int epoch = world?.epoch ?? -2;
            if (cachedBodyEpoch != epoch || epoch == -2)
            {
                cachedBody = GetComponentInParent<Rigidbody>();
                cachedBodyEpoch = epoch;
            }
            return cachedBody;
        }
    }

    /// <summary>Layer, trigger and enabled tests of the queries.</summary>
    internal bool Passes(int layerMask, bool queryTriggers) =>
        (!isTrigger || queryTriggers) && (layerMask & (1 << (gameObject.layer & 31))) != 0 && isActiveAndEnabled;

    /// <summary>
    /// Brings the world bounds (and any cached world shape) up to date with the transform and the
    /// shape's own fields; true when they changed.
    /// </summary>
    internal abstract bool RefreshBounds();

    /// <summary>Nearest hit of a unit ray closer than maxT; fills the hit on success.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, bool hitBackfaces, ref RaycastHit hit);

    /// <summary>First contact of a swept sphere closer than maxT; fills the hit on success.</summary>
    internal abstract bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxT, bool hitBackfaces, ref RaycastHit hit);

    /// <summary>Adds the collider's world shapes that may meet the given world box to the buffer.</summary>
    internal abstract void GatherShapes(in Bounds query, ShapeBuffer into);

    /// <summary>
    /// The box that stands for this collider when it shapes a moving rigid body: the step collides
    /// bodies as boxes only. False when the collider has no solid extent.
    /// </summary>
    internal virtual bool TryGetBodyBox(out OrientedBox box)
    {
        box = default;
        return false;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!isActiveAndEnabled) return false;
        RefreshBounds();
        return RaycastShape(ray.origin, ray.direction, maxDistance, world?.queriesHitBackfaces ?? false, ref hit);
    }

    internal static bool Overlaps(in Bounds a, in Bounds b)
    {
        var amin = a.min;
        var amax = a.max;
        var bmin = b.min;
        var bmax = b.max;
        return amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }
}
