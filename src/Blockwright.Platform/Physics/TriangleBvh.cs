// A bounding-volume hierarchy over a mesh's triangles in the mesh's own space, rebuilt whenever a
// chunk hands over a new mesh. Built by midpoint splits into buffers that are reused between builds,
// because a block edit re-hands a chunk's whole mesh and the rebuild sits on the edit's latency.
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

    private Node[] nodes = new Node[1];
    private int nodeCount;
    /// <summary>Triangle corners in BVH order, three per triangle.</summary>
    private Vector3[] corners = Array.Empty<Vector3>();
    /// <summary>Unit front normals in BVH order.</summary>
    private Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Index of each BVH-ordered triangle in the mesh's triangle list.</summary>
    private int[] sourceIndex = Array.Empty<int>();
    private int triangleCount;

    // Build scratch, kept for the next build: triangles in mesh order before sorting into BVH order.
    private Vector3[] stageCorners = Array.Empty<Vector3>();
    private Vector3[] stageNormals = Array.Empty<Vector3>();
    private int[] stageSource = Array.Empty<int>();
    private int[] order = Array.Empty<int>();
    private Vector3[] centroids = Array.Empty<Vector3>();
    private Vector3[] triMin = Array.Empty<Vector3>();
    private Vector3[] triMax = Array.Empty<Vector3>();
    private const int MaxDepth = 48; // keeps every traversal within its fixed stack

    public int TriangleCount => triangleCount;
    public Vector3 Min => nodeCount > 0 ? nodes[0].min : Vector3.Zero;
    public Vector3 Max => nodeCount > 0 ? nodes[0].max : Vector3.Zero;
    public bool IsEmpty => triangleCount == 0;

    public void Build(Vector3[] vertices, int[] triangles)
    {
        int maxTris = triangles.Length / 3;
        EnsureCapacity(maxTris);
        int n = 0;
        for (int i = 0; i < maxTris; i++)
        {
            int ia = triangles[3 * i], ib = triangles[3 * i + 1], ic = triangles[3 * i + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            var a = vertices[ia];
            var b = vertices[ib];
            var c = vertices[ic];
            var cross = Vector3.Cross(b - a, c - a);
            float len2 = cross.LengthSquared();
            if (!(len2 > 1e-20f)) continue; // degenerate (or NaN): nothing to hit
            stageCorners[3 * n] = a;
            stageCorners[3 * n + 1] = b;
            stageCorners[3 * n + 2] = c;
            stageNormals[n] = cross / MathF.Sqrt(len2);
            stageSource[n] = i;
            triMin[n] = Vector3.Min(a, Vector3.Min(b, c));
            triMax[n] = Vector3.Max(a, Vector3.Max(b, c));
            centroids[n] = (triMin[n] + triMax[n]) * 0.5f;
            order[n] = n;
            n++;
        }
        triangleCount = n;
        nodeCount = 0;
        if (n == 0) return;
        if (nodes.Length < 2 * n) nodes = new Node[2 * n];
        nodeCount = 1;
        Subdivide(0, 0, n, 0);
        Reorder();
    }

    private void EnsureCapacity(int tris)
    {
        if (order.Length >= tris) return;
        int cap = Math.Max(tris, order.Length * 3 / 2);
        order = new int[cap];
        centroids = new Vector3[cap];
        triMin = new Vector3[cap];
        triMax = new Vector3[cap];
        corners = new Vector3[3 * cap];
        normals = new Vector3[cap];
        sourceIndex = new int[cap];
        stageCorners = new Vector3[3 * cap];
        stageNormals = new Vector3[cap];
        stageSource = new int[cap];
    }

    private void Subdivide(int nodeIndex, int start, int count, int depth)
    {
        while (true)
        {
            var bmin = new Vector3(float.MaxValue);
            var bmax = new Vector3(float.MinValue);
            var cmin = bmin;
            var cmax = bmax;
            for (int i = start; i < start + count; i++)
            {
                int t = order[i];
                bmin = Vector3.Min(bmin, triMin[t]);
                bmax = Vector3.Max(bmax, triMax[t]);
                cmin = Vector3.Min(cmin, centroids[t]);
                cmax = Vector3.Max(cmax, centroids[t]);
            }
            ref var node = ref nodes[nodeIndex];
            node.min = bmin - new Vector3(Pad);
            node.max = bmax + new Vector3(Pad);
            node.start = start;
            node.count = count;
            if (count <= LeafSize || depth >= MaxDepth) return;

            var extent = cmax - cmin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            float axisExtent = axis == 0 ? extent.X : axis == 1 ? extent.Y : extent.Z;
            if (axisExtent <= 1e-6f) return; // all centres coincide (stacked faces): one leaf holds them

            float split = axis == 0 ? (cmin.X + cmax.X) * 0.5f : axis == 1 ? (cmin.Y + cmax.Y) * 0.5f : (cmin.Z + cmax.Z) * 0.5f;
            int i0 = start, i1 = start + count - 1;
            while (i0 <= i1)
            {
                var c = centroids[order[i0]];
                float v = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
                if (v < split) i0++;
                else
                {
                    (order[i0], order[i1]) = (order[i1], order[i0]);
                    i1--;
                }
            }
            int leftCount = i0 - start;
            if (leftCount == 0 || leftCount == count) leftCount = count / 2; // guards float ties

            int left = nodeCount;
            nodeCount += 2;
            node.start = left;
            node.count = 0;
            depth++;
            Subdivide(left, start, leftCount, depth);
            // The right child continues in this loop, which keeps the recursion depth to the left spine.
            nodeIndex = left + 1;
            start += leftCount;
            count -= leftCount;
        }
    }

    /// <summary>Puts the triangle data into BVH order so leaves read contiguous memory.</summary>
    private void Reorder()
    {
        for (int i = 0; i < triangleCount; i++)
        {
            int t = order[i];
            corners[3 * i] = stageCorners[3 * t];
            corners[3 * i + 1] = stageCorners[3 * t + 1];
            corners[3 * i + 2] = stageCorners[3 * t + 2];
            normals[i] = stageNormals[t];
            sourceIndex[i] = stageSource[t];
        }
    }

    public int SourceIndex(int bvhTriangle) => sourceIndex[bvhTriangle];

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
