// Closest-point tests between points, segments, triangles and boxes: the distance queries that the
// character mover and the box contacts are built on.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal static class ClosestPoints
{
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 1e-20f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>The point of triangle abc nearest to p, by its Voronoi regions.</summary>
    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Closest points of segments p1q1 and p2q2; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
        }
        else if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s works, start from 0 and let the clamping below settle t.
                s = denom > 1e-9f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>True when p, taken in the triangle's plane, lies inside it (edges included, with a little slack).</summary>
    public static bool InsideTriangle(Vector3 p, in WorldTriangle tri, float slack = 1e-6f)
    {
        var n = tri.normal;
        if (Vector3.Dot(Vector3.Cross(tri.b - tri.a, p - tri.a), n) < -slack) return false;
        if (Vector3.Dot(Vector3.Cross(tri.c - tri.b, p - tri.b), n) < -slack) return false;
        if (Vector3.Dot(Vector3.Cross(tri.a - tri.c, p - tri.c), n) < -slack) return false;
        return true;
    }

    /// <summary>Closest points of segment p0p1 and a triangle; returns the squared distance (0 when they cross).</summary>
    public static float SegmentTriangle(Vector3 p0, Vector3 p1, in WorldTriangle tri, out Vector3 onSegment, out Vector3 onTriangle)
    {
        float s0 = Vector3.Dot(p0 - tri.a, tri.normal);
        float s1 = Vector3.Dot(p1 - tri.a, tri.normal);
        if (s0 * s1 <= 0f && s0 != s1)
        {
            var x = p0 + (p1 - p0) * (s0 / (s0 - s1));
            if (InsideTriangle(x, tri))
            {
                onSegment = onTriangle = x;
                return 0f;
            }
        }

        var q = OnTriangle(p0, tri.a, tri.b, tri.c);
        float best = Vector3.DistanceSquared(p0, q);
        onSegment = p0;
        onTriangle = q;

        if (p1 != p0)
        {
            q = OnTriangle(p1, tri.a, tri.b, tri.c);
            float d = Vector3.DistanceSquared(p1, q);
            if (d < best)
            {
                best = d;
                onSegment = p1;
                onTriangle = q;
            }
            Edge(p0, p1, tri.a, tri.b, ref best, ref onSegment, ref onTriangle);
            Edge(p0, p1, tri.b, tri.c, ref best, ref onSegment, ref onTriangle);
            Edge(p0, p1, tri.c, tri.a, ref best, ref onSegment, ref onTriangle);
        }
        return best;
    }

    private static void Edge(Vector3 p0, Vector3 p1, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float d = SegmentSegment(p0, p1, e0, e1, out var c1, out var c2);
        if (d < best)
        {
            best = d;
            onSegment = c1;
            onTriangle = c2;
        }
    }

    /// <summary>
    /// Closest points of segment p0p1 and a box; returns the squared distance (0 when the segment
    /// touches the inside). The squared distance to a convex set is convex along the segment, so a
    /// golden-section search finds its minimum.
    /// </summary>
    public static float SegmentBox(Vector3 p0, Vector3 p1, in OrientedBox box, out Vector3 onSegment, out Vector3 onBox)
    {
        var l0 = box.ToLocal(p0);
        var d = box.ToLocal(p1) - l0;
        var h = box.half;
        float bestT;
        if (d.LengthSquared() < 1e-14f)
        {
            bestT = 0f;
        }
        else
        {
            const float g = 0.618034f;
            float lo = 0f, hi = 1f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = BoxDistSq(l0 + d * x1, h), f2 = BoxDistSq(l0 + d * x2, h);
            for (int i = 0; i < 28; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = BoxDistSq(l0 + d * x1, h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = BoxDistSq(l0 + d * x2, h);
                }
            }
            bestT = (lo + hi) * 0.5f;
            float fBest = BoxDistSq(l0 + d * bestT, h);
            // The search narrows to the interior; the ends themselves are checked explicitly.
            float f0 = BoxDistSq(l0, h), fEnd = BoxDistSq(l0 + d, h);
            if (f0 <= fBest) { bestT = 0f; fBest = f0; }
            if (fEnd < fBest) bestT = 1f;
        }
        var ls = l0 + d * bestT;
        var lb = Vector3.Clamp(ls, -h, h);
        onSegment = box.ToWorld(ls);
        onBox = box.ToWorld(lb);
        return Vector3.DistanceSquared(ls, lb);
    }

    private static float BoxDistSq(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>
    /// For a point inside a box: the outward unit normal of the nearest face and how deep the point lies below it.
    /// </summary>
    public static Vector3 NearestFaceOut(Vector3 p, in OrientedBox box, out float depth)
    {
        var l = box.ToLocal(p);
        var h = box.half;
        float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
        if (dx <= dy && dx <= dz)
        {
            depth = dx;
            return box.axisX * (l.X >= 0 ? 1f : -1f);
        }
        if (dy <= dz)
        {
            depth = dy;
            return box.axisY * (l.Y >= 0 ? 1f : -1f);
        }
        depth = dz;
        return box.axisZ * (l.Z >= 0 ? 1f : -1f);
    }
}
