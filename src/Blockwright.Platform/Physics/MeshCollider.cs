// A triangle-mesh collider: a chunk's opaque mesh is its collider. The BVH over the triangles (in the
// mesh's own space) is built when a query or a body first reaches the collider, not when the mesh is
// handed over: most chunks of a wide world are never touched, and their trees would be most of the
// world's memory. Queries apply the object's transform, so a chunk that only ever sits at its origin
// costs a translation per triangle.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>A triangle mesh collider; its acceleration structure is built on first need.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    [NotCloned] private TriangleBvh? bvh;
    [NotCloned] private Mesh? builtMesh;
    [NotCloned] private int builtVersion = int.MinValue;
    // The tree's root box, known before the tree exists.
    [NotCloned] private Mesh? extentMesh;
    [NotCloned] private int extentVersion = int.MinValue;
    [NotCloned] private bool extentEmpty = true;
    [NotCloned] private Vector3 extentMin, extentMax;
    [NotCloned] private Vector3 posePosition, poseScale;
    [NotCloned] private Quaternion poseRotation;
    [NotCloned] private bool translationOnly;
    [NotCloned] private Quaternion inverseRotation;
    /// <summary>When a query last used the tree (the world's stamp); the tree budget lets the oldest go.</summary>
    [NotCloned] internal long lastUse;
    /// <summary>The frame of that use: trees used in this frame or the last are kept past the budget.</summary>
    [NotCloned] internal long lastUseFrame = long.MinValue;
    /// <summary>Place in the budget's list of built trees, −1 while none is built.</summary>
    [NotCloned] internal int budgetIndex = -1;

    /// <summary>
    /// The mesh to collide with. The BVH is rebuilt when a query or a body next reaches this collider,
    /// so several hand-overs within one frame (a box fill) cost one build, and a mesh nobody reaches none.
    /// </summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            builtVersion = int.MinValue;
            extentVersion = int.MinValue;
            world?.ShapeEdited(this);
        }
    }

    /// <summary>Triangles in the current acceleration structure (degenerate ones are left out).</summary>
    public int triangleCount
    {
        get
        {
            EnsureBuilt();
            return bvh!.TriangleCount;
        }
    }

    /// <summary>True once the acceleration structure exists for the current mesh (tests and diagnostics).</summary>
    public bool treeBuilt => bvh != null && builtMesh == mesh && builtVersion == (mesh?.Version ?? 0);

    /// <summary>Rebuilds the BVH when the mesh was handed over or changed since the last build.</summary>
    private void EnsureBuilt()
    {
        if (treeBuilt) return;
        var m = mesh;
        bvh ??= new TriangleBvh();
        if (m == null) bvh.Build(Array.Empty<Vector3>(), Array.Empty<int>());
        else bvh.Build(m.vertices, m.triangles);
        builtMesh = m;
        builtVersion = m?.Version ?? 0;
        Used();
        world?.trees.Built(this);
    }

    /// <summary>Lets the tree go (the tree budget's choice); the next query that needs it builds it again.</summary>
    internal void DropTree()
    {
        bvh = null;
        builtMesh = null;
        builtVersion = int.MinValue;
    }

    /// <summary>Brings the tree's root box up to date with the mesh; true when the mesh changed.</summary>
    private bool EnsureExtent()
    {
        var m = mesh;
        int version = m?.Version ?? 0;
        if (extentMesh == m && extentVersion == version) return false;
        extentMesh = m;
        extentVersion = version;
        if (treeBuilt)
        {
            extentEmpty = bvh!.IsEmpty;
            extentMin = bvh.Min;
            extentMax = bvh.Max;
        }
        else
        {
            extentEmpty = m == null || !TriangleBvh.Extent(m.vertices, m.triangles, out extentMin, out extentMax);
        }
        return true;
    }

    /// <summary>The tree, built now if it is not; null when the mesh has no triangle to hit.</summary>
    private TriangleBvh? Tree()
    {
        EnsureBuilt();
        Used();
        return bvh!.IsEmpty ? null : bvh;
    }

    private void Used()
    {
        var budget = world?.trees;
        if (budget == null) return;
        lastUse = budget.Stamp();
        lastUseFrame = budget.Frame;
    }

    internal override bool RefreshBounds()
    {
        bool rebuilt = EnsureExtent();
        var t = transform;
        var pos = t.position;
        var rot = Quaternion.Normalize(t.rotation);
        var scale = t.lossyScale;
        if (!rebuilt && boundsValid && pos == posePosition && rot == poseRotation && scale == poseScale) return false;
        posePosition = pos;
        poseRotation = rot;
        poseScale = scale;
        inverseRotation = Quaternion.Inverse(rot);
        translationOnly = rot == Quaternion.Identity && scale == Vector3.One;
        if (extentEmpty)
        {
            worldBounds = new Bounds(pos, Vector3.Zero);
        }
        else if (translationOnly)
        {
            worldBounds = Bounds.FromMinMax(extentMin + pos, extentMax + pos);
        }
        else
        {
            var lmin = extentMin;
            var lmax = extentMax;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) != 0 ? lmax.X : lmin.X, (i & 2) != 0 ? lmax.Y : lmin.Y, (i & 4) != 0 ? lmax.Z : lmin.Z);
                var w = ToWorld(corner);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            worldBounds = Bounds.FromMinMax(min, max);
        }
        boundsValid = true;
        return true;
    }

    private Vector3 ToWorld(Vector3 local) => translationOnly ? local + posePosition : posePosition + Vector3.Transform(local * poseScale, poseRotation);

    private Vector3 ToLocal(Vector3 world) => translationOnly ? world - posePosition : SafeDivide(Vector3.Transform(world - posePosition, inverseRotation), poseScale);

    private Vector3 DirectionToLocal(Vector3 dir) => translationOnly ? dir : SafeDivide(Vector3.Transform(dir, inverseRotation), poseScale);

    /// <summary>Plane normals go through the inverse transpose: divide by the scale, then turn.</summary>
    private Vector3 NormalToWorld(Vector3 n) => translationOnly ? n : Vector3.Normalize(Vector3.Transform(SafeDivide(n, poseScale), poseRotation));

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, bool hitBackfaces, ref RaycastHit hit)
    {
        if (extentEmpty) return false;
        var bvh = Tree();
        if (bvh == null) return false;
        // The local ray keeps the world parameter: a point at t along the world ray is at t along the local one.
        var lo = ToLocal(origin);
        var ld = DirectionToLocal(direction);
        if (!bvh.Raycast(lo, ld, maxT, hitBackfaces, out float t, out int tri)) return false;
        bvh.GetTriangle(tri, out var a, out _, out _, out var ln);
        var n = NormalToWorld(ln);
        if (Vector3.Dot(n, direction) > 0f) n = -n; // a back face hit (only when asked for): face the caster
        // Put the point exactly on the face's plane, so a block's top face is hit at its very height.
        var lp = lo + ld * t;
        lp -= ln * Vector3.Dot(lp - a, ln);
        hit.point = ToWorld(lp);
        hit.normal = n;
        hit.distance = t;
        hit.collider = this;
        return true;
    }

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxT, bool hitBackfaces, ref RaycastHit hit)
    {
        if (extentEmpty) return false;
        var bvh = Tree();
        if (bvh == null) return false;
        var candidates = world?.scratchIndices ?? new List<int>();
        candidates.Clear();
        float minScale = translationOnly ? 1f : MathF.Min(MathF.Abs(poseScale.X), MathF.Min(MathF.Abs(poseScale.Y), MathF.Abs(poseScale.Z)));
        float localRadius = minScale > 1e-12f ? radius / minScale : float.MaxValue;
        bvh.QueryThickRay(ToLocal(origin), DirectionToLocal(direction), maxT, localRadius, candidates);
        // A sphere that starts against a surface ignores it, and the whole of it: the neighbouring
        // triangles in the same plane would otherwise offer their shared edges as false contacts.
        Span<Vector4> startPlanes = stackalloc Vector4[8];
        int planeCount = 0;
        float r2 = radius * radius;
        for (int i = 0; i < candidates.Count && planeCount < startPlanes.Length; i++)
        {
            var tri = WorldTriangleAt(candidates[i]);
            if (Vector3.DistanceSquared(ClosestPoints.OnTriangle(origin, tri.a, tri.b, tri.c), origin) >= r2) continue;
            var plane = new Vector4(tri.normal, Vector3.Dot(tri.normal, tri.a));
            if (!InPlanes(startPlanes[..planeCount], plane)) startPlanes[planeCount++] = plane;
        }
        bool found = false;
        float best = maxT;
        for (int i = 0; i < candidates.Count; i++)
        {
            var tri = WorldTriangleAt(candidates[i]);
            if (planeCount > 0 && InPlanes(startPlanes[..planeCount], new Vector4(tri.normal, Vector3.Dot(tri.normal, tri.a)))) continue;
            if (!Intersect.SweepSphereTriangle(origin, direction, radius, tri, hitBackfaces, best, out float t, out var p, out var n)) continue;
            found = true;
            best = t;
            hit.distance = t;
            hit.point = p;
            hit.normal = n;
        }
        candidates.Clear();
        if (found) hit.collider = this;
        return found;
    }

    private static bool InPlanes(ReadOnlySpan<Vector4> planes, Vector4 plane)
    {
        foreach (var p in planes)
            if (Vector3.Dot(new Vector3(p.X, p.Y, p.Z), new Vector3(plane.X, plane.Y, plane.Z)) > 0.9999f && MathF.Abs(p.W - plane.W) < 1e-3f) return true;
        return false;
    }

    private WorldTriangle WorldTriangleAt(int bvhTriangle)
    {
        bvh!.GetTriangle(bvhTriangle, out var a, out var b, out var c, out var n);
        return new WorldTriangle
        {
            a = ToWorld(a),
            b = ToWorld(b),
            c = ToWorld(c),
            normal = NormalToWorld(n),
            collider = this,
        };
    }

    internal override bool TryGetBodyBox(out OrientedBox box)
    {
        RefreshBounds();
        box = default;
        if (!isActiveAndEnabled || isTrigger || extentEmpty) return false;
        var bvh = Tree();
        if (bvh == null) return false;
        var localCenter = (bvh.Min + bvh.Max) * 0.5f;
        var half = (bvh.Max - bvh.Min) * 0.5f * Vector3.Abs(poseScale);
        box = new OrientedBox(ToWorld(localCenter), poseRotation, half);
        return true;
    }

    internal override void GatherShapes(in Bounds query, ShapeBuffer into)
    {
        if (extentEmpty) return;
        var bvh = Tree();
        if (bvh == null) return;
        Vector3 lmin, lmax;
        if (translationOnly)
        {
            lmin = query.min - posePosition;
            lmax = query.max - posePosition;
        }
        else
        {
            lmin = new Vector3(float.MaxValue);
            lmax = new Vector3(float.MinValue);
            var qmin = query.min;
            var qmax = query.max;
            for (int i = 0; i < 8; i++)
            {
                var l = ToLocal(new Vector3((i & 1) != 0 ? qmax.X : qmin.X, (i & 2) != 0 ? qmax.Y : qmin.Y, (i & 4) != 0 ? qmax.Z : qmin.Z));
                lmin = Vector3.Min(lmin, l);
                lmax = Vector3.Max(lmax, l);
            }
        }
        var list = into.indices;
        list.Clear();
        bvh.QueryBox(lmin, lmax, list);
        for (int i = 0; i < list.Count; i++) into.AddTriangle() = WorldTriangleAt(list[i]);
        list.Clear();
    }
}
