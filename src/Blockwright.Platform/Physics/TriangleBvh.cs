// A bounding-volume hierarchy over a mesh's triangles in the mesh's own space, rebuilt whenever a
// chunk hands over a new mesh. A block edit re-hands the chunk's whole mesh and the rebuild sits on
// the edit's latency, so the build is linear-time: triangle centres are sorted along a Morton curve
// (radix sort), ranges split where the curve's leading bit changes (an octree-like midpoint split),
// and boxes are merged bottom-up. A tree keeps only its nodes and its triangles, each array at its
// exact size: the sorting scratch is shared by every tree built on the same thread, since a world
// of a few hundred chunks would otherwise carry several times its triangles in idle build buffers.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal sealed class TriangleBvh
{
    internal struct Node
    {
        public Vector3 min;
        /// <summary>Leaf: first triangle (in BVH order). Inner node: index of the left child; the right one follows it.</summary>
        public int start;
        public Vector3 max;
        /// <summary>Number of triangles of a leaf; 0 for an inner node.</summary>
        public int count;
    }

    private const int LeafSize = 4;
    /// <summary>Node boxes are padded so flat boxes (a face of blocks) still have a volume to slab-test.</summary>
    private const float Pad = 1e-4f;

    private Node[] nodes = Array.Empty<Node>();
    private int nodeCount;
    /// <summary>Triangle corners in BVH order, three per triangle.</summary>
    private Vector3[] corners = Array.Empty<Vector3>();
    /// <summary>Unit front normals in BVH order.</summary>
    private Vector3[] normals = Array.Empty<Vector3>();
    private int triangleCount;

    private const int RadixBits = 10;
    private const int RadixBuckets = 1 << RadixBits;
    private const int MaxDepth = 48; // keeps every traversal within its fixed stack

    /// <summary>Build scratch: triangles in mesh order before sorting into BVH order, keys, nodes.</summary>
    private sealed class Scratch
    {
        public Vector3[] stageCorners = Array.Empty<Vector3>();
        public Vector3[] stageNormals = Array.Empty<Vector3>();
        public Vector3[] triMin = Array.Empty<Vector3>();
        public Vector3[] triMax = Array.Empty<Vector3>();
        public uint[] keys = Array.Empty<uint>();
        public uint[] keysScratch = Array.Empty<uint>();
        public int[] order = Array.Empty<int>();
        public int[] orderScratch = Array.Empty<int>();
        public Node[] nodes = Array.Empty<Node>();
        public readonly int[] histogram = new int[3 * RadixBuckets];

        public void EnsureCapacity(int tris)
        {
            if (order.Length >= tris) return;
            int cap = Math.Max(tris, order.Length * 3 / 2);
            order = new int[cap];
            orderScratch = new int[cap];
            keys = new uint[cap];
            keysScratch = new uint[cap];
            triMin = new Vector3[cap];
            triMax = new Vector3[cap];
            stageCorners = new Vector3[3 * cap];
            stageNormals = new Vector3[cap];
            nodes = new Node[2 * cap];
        }
    }

    [ThreadStatic] private static Scratch? shared;

    // Valid during a build only.
    private Scratch s = null!;

    public int TriangleCount => triangleCount;
    public Vector3 Min => nodeCount > 0 ? nodes[0].min : Vector3.Zero;
    public Vector3 Max => nodeCount > 0 ? nodes[0].max : Vector3.Zero;
    public bool IsEmpty => triangleCount == 0;

    public void Build(Vector3[] vertices, int[] triangles)
    {
        int maxTris = triangles.Length / 3;
        s = shared ??= new Scratch();
        s.EnsureCapacity(maxTris);
        var stageCorners = s.stageCorners;
        var stageNormals = s.stageNormals;
        var triMin = s.triMin;
        var triMax = s.triMax;
        int n = 0;
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = 0; i < maxTris; i++)
        {
            int ia = triangles[3 * i], ib = triangles[3 * i + 1], ic = triangles[3 * i + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            var a = vertices[ia];
            var b = vertices[ib];
            var c = vertices[ic];
            var cross = Vector3.Cross(b - a, c - a);
            float len2 = cross.LengthSquared();
            if (!(len2 > 1e-20f) || !float.IsFinite(len2)) continue; // degenerate (or NaN): nothing to hit
            stageCorners[3 * n] = a;
            stageCorners[3 * n + 1] = b;
            stageCorners[3 * n + 2] = c;
            stageNormals[n] = cross / MathF.Sqrt(len2);
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            triMin[n] = lo;
            triMax[n] = hi;
            var centre = (lo + hi) * 0.5f;
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
            n++;
        }
        triangleCount = n;
        nodeCount = 0;
        if (n == 0)
        {
            nodes = Array.Empty<Node>();
            corners = Array.Empty<Vector3>();
            normals = Array.Empty<Vector3>();
            s = null!;
            return;
        }

        // Morton keys of the centres on a 1024³ grid over their bounds.
        var extent = cmax - cmin;
        var scale = new Vector3(extent.X > 0 ? 1023f / extent.X : 0f, extent.Y > 0 ? 1023f / extent.Y : 0f, extent.Z > 0 ? 1023f / extent.Z : 0f);
        for (int i = 0; i < n; i++)
        {
            var q = ((triMin[i] + triMax[i]) * 0.5f - cmin) * scale;
            s.keys[i] = (Spread((uint)q.X) << 2) | (Spread((uint)q.Y) << 1) | Spread((uint)q.Z);
            s.order[i] = i;
        }
        RadixSort(n);

        nodeCount = 1;
        BuildRange(0, 0, n - 1, 0, out _, out _);
        if (nodes.Length != nodeCount) nodes = new Node[nodeCount];
        Array.Copy(s.nodes, nodes, nodeCount);
        Reorder();
        s = null!;
    }

    /// <summary>
    /// The root box a build of these triangles would have, without building: what the broad phase
    /// needs of a mesh nobody has touched yet. False when no triangle has an area.
    /// </summary>
    public static bool Extent(Vector3[] vertices, int[] triangles, out Vector3 min, out Vector3 max)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int ia = triangles[i], ib = triangles[i + 1], ic = triangles[i + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            var a = vertices[ia];
            var b = vertices[ib];
            var c = vertices[ic];
            float len2 = Vector3.Cross(b - a, c - a).LengthSquared();
            if (!(len2 > 1e-20f) || !float.IsFinite(len2)) continue;
            lo = Vector3.Min(lo, Vector3.Min(a, Vector3.Min(b, c)));
            hi = Vector3.Max(hi, Vector3.Max(a, Vector3.Max(b, c)));
            any = true;
        }
        min = any ? lo - new Vector3(Pad) : Vector3.Zero;
        max = any ? hi + new Vector3(Pad) : Vector3.Zero;
        return any;
    }

    /// <summary>Spreads the low 10 bits of v so that two zero bits sit between each.</summary>
    private static uint Spread(uint v)
    {
        v &= 0x3FF;
        v = (v | (v << 16)) & 0x030000FF;
        v = (v | (v << 8)) & 0x0300F00F;
        v = (v | (v << 4)) & 0x030C30C3;
        v = (v | (v << 2)) & 0x09249249;
        return v;
    }

    /// <summary>Least-significant-digit radix sort of the 30-bit keys (three 10-bit digits), carrying the order.</summary>
    private void RadixSort(int n)
    {
        var h = s.histogram;
        Array.Clear(h);
        var keys = s.keys;
        var keysScratch = s.keysScratch;
        var order = s.order;
        var orderScratch = s.orderScratch;
        for (int i = 0; i < n; i++)
        {
            uint k = keys[i];
            h[k & (RadixBuckets - 1)]++;
            h[RadixBuckets + ((k >> RadixBits) & (RadixBuckets - 1))]++;
            h[2 * RadixBuckets + ((k >> (2 * RadixBits)) & (RadixBuckets - 1))]++;
        }
        for (int pass = 0; pass < 3; pass++)
        {
            int baseIndex = pass * RadixBuckets;
            int sum = 0;
            for (int b = 0; b < RadixBuckets; b++)
            {
                int c = h[baseIndex + b];
                h[baseIndex + b] = sum;
                sum += c;
            }
            int shift = pass * RadixBits;
            for (int i = 0; i < n; i++)
            {
                uint k = keys[i];
                int dst = h[baseIndex + (int)((k >> shift) & (RadixBuckets - 1))]++;
                keysScratch[dst] = k;
                orderScratch[dst] = order[i];
            }
            (keys, keysScratch) = (keysScratch, keys);
            (order, orderScratch) = (orderScratch, order);
        }
        (s.keys, s.keysScratch, s.order, s.orderScratch) = (keys, keysScratch, order, orderScratch);
    }

    /// <summary>Builds the node for sorted triangles first..last (inclusive) and returns its bounds.</summary>
    private void BuildRange(int nodeIndex, int first, int last, int depth, out Vector3 bmin, out Vector3 bmax)
    {
        int count = last - first + 1;
        if (count <= LeafSize || depth >= MaxDepth)
        {
            bmin = new Vector3(float.MaxValue);
            bmax = new Vector3(float.MinValue);
            for (int i = first; i <= last; i++)
            {
                int t = s.order[i];
                bmin = Vector3.Min(bmin, s.triMin[t]);
                bmax = Vector3.Max(bmax, s.triMax[t]);
            }
            ref var leaf = ref s.nodes[nodeIndex];
            leaf.min = bmin - new Vector3(Pad);
            leaf.max = bmax + new Vector3(Pad);
            leaf.start = first;
            leaf.count = count;
            return;
        }
        int split = FindSplit(first, last);
        int left = nodeCount;
        nodeCount += 2;
        BuildRange(left, first, split, depth + 1, out var lmin, out var lmax);
        BuildRange(left + 1, split + 1, last, depth + 1, out var rmin, out var rmax);
        bmin = Vector3.Min(lmin, rmin);
        bmax = Vector3.Max(lmax, rmax);
        ref var node = ref s.nodes[nodeIndex];
        node.min = bmin - new Vector3(Pad);
        node.max = bmax + new Vector3(Pad);
        node.start = left;
        node.count = 0;
    }

    /// <summary>
    /// The last index of the left half: where the highest bit in which the range's keys differ turns
    /// from 0 to 1 (a spatial midpoint split); the middle when all keys are equal (stacked faces).
    /// </summary>
    private int FindSplit(int first, int last)
    {
        var keys = s.keys;
        uint a = keys[first], b = keys[last];
        if (a == b) return (first + last) >> 1;
        int common = BitOperations.LeadingZeroCount(a ^ b);
        int split = first;
        int step = last - first;
        do
        {
            step = (step + 1) >> 1;
            int probe = split + step;
            if (probe < last && BitOperations.LeadingZeroCount(a ^ keys[probe]) > common) split = probe;
        } while (step > 1);
        return split;
    }

    /// <summary>Puts the triangle data into BVH order so leaves read contiguous memory.</summary>
    private void Reorder()
    {
        if (corners.Length != 3 * triangleCount) corners = new Vector3[3 * triangleCount];
        if (normals.Length != triangleCount) normals = new Vector3[triangleCount];
        var order = s.order;
        var stageCorners = s.stageCorners;
        var stageNormals = s.stageNormals;
        for (int i = 0; i < triangleCount; i++)
        {
            int t = order[i];
            corners[3 * i] = stageCorners[3 * t];
            corners[3 * i + 1] = stageCorners[3 * t + 1];
            corners[3 * i + 2] = stageCorners[3 * t + 2];
            normals[i] = stageNormals[t];
        }
    }

    public void GetTriangle(int bvhTriangle, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 normal)
    {
        a = corners[3 * bvhTriangle];
        b = corners[3 * bvhTriangle + 1];
        c = corners[3 * bvhTriangle + 2];
        normal = normals[bvhTriangle];
    }

    /// <summary>Nearest triangle hit by a ray (local space; d need not be unit, t is in its units).</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, bool twoSided, out float bestT, out int bestTriangle)
    {
        bestT = maxT;
        bestTriangle = -1;
        if (nodeCount == 0) return false;
        var invD = Intersect.Inverse(d);
        Span<int> todo = stackalloc int[64];
        int sp = 0;
        todo[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[todo[--sp]];
            if (!Intersect.RayAabb(o, invD, node.min, node.max, bestT, out _)) continue;
            if (node.count > 0)
            {
                int end = node.start + node.count;
                for (int i = node.start; i < end; i++)
                {
                    if (Intersect.RayTriangle(o, d, corners[3 * i], corners[3 * i + 1], corners[3 * i + 2], twoSided, bestT, out float t))
                    {
                        bestT = t;
                        bestTriangle = i;
                    }
                }
                continue;
            }
            // Visit the nearer child first so the far one is usually culled by the shrunken bestT.
            int l = node.start, r = node.start + 1;
            bool hl = Intersect.RayAabb(o, invD, nodes[l].min, nodes[l].max, bestT, out float tl);
            bool hr = Intersect.RayAabb(o, invD, nodes[r].min, nodes[r].max, bestT, out float tr);
            if (hl && hr)
            {
                if (tl <= tr)
                {
                    todo[sp++] = r;
                    todo[sp++] = l;
                }
                else
                {
                    todo[sp++] = l;
                    todo[sp++] = r;
                }
            }
            else if (hl) todo[sp++] = l;
            else if (hr) todo[sp++] = r;
        }
        return bestTriangle >= 0;
    }

    /// <summary>
    /// Triangles whose boxes may meet a ray swept with a radius (local space): node boxes are grown
    /// by the radius and slab-tested. Found BVH triangle indices are appended to the list.
    /// </summary>
    public void QueryThickRay(Vector3 o, Vector3 d, float maxT, float radius, List<int> into)
    {
        if (nodeCount == 0) return;
        var invD = Intersect.Inverse(d);
        var grow = new Vector3(radius);
        Span<int> todo = stackalloc int[64];
        int sp = 0;
        todo[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[todo[--sp]];
            if (!Intersect.RayAabb(o, invD, node.min - grow, node.max + grow, maxT, out _)) continue;
            if (node.count > 0)
            {
                for (int i = node.start; i < node.start + node.count; i++) into.Add(i);
                continue;
            }
            todo[sp++] = node.start;
            todo[sp++] = node.start + 1;
        }
    }

    /// <summary>Appends the BVH indices of triangles whose boxes overlap the given local box.</summary>
    public void QueryBox(Vector3 min, Vector3 max, List<int> into)
    {
        if (nodeCount == 0) return;
        Span<int> todo = stackalloc int[64];
        int sp = 0;
        todo[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[todo[--sp]];
            if (node.min.X > max.X || node.max.X < min.X || node.min.Y > max.Y || node.max.Y < min.Y || node.min.Z > max.Z || node.max.Z < min.Z) continue;
            if (node.count > 0)
            {
                for (int i = node.start; i < node.start + node.count; i++)
                {
                    var a = corners[3 * i];
                    var b = corners[3 * i + 1];
                    var c = corners[3 * i + 2];
                    var tmin = Vector3.Min(a, Vector3.Min(b, c));
                    var tmax = Vector3.Max(a, Vector3.Max(b, c));
                    if (tmin.X > max.X || tmax.X < min.X || tmin.Y > max.Y || tmax.Y < min.Y || tmin.Z > max.Z || tmax.Z < min.Z) continue;
                    into.Add(i);
                }
                continue;
            }
            todo[sp++] = node.start;
            todo[sp++] = node.start + 1;
        }
    }
}
