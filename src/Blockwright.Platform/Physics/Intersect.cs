// Ray and swept-sphere intersections with triangles, boxes, spheres and capsules: the narrow phase
// of ray casts and sphere casts.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal static class Intersect
{
    /// <summary>Barycentric slack, so that a ray through the shared edge of two triangles hits one of them.</summary>
    private const float EdgeSlack = 1e-6f;

    /// <summary>
    /// Möller–Trumbore. Front faces are those whose corners a, b, c appear clockwise to the viewer in the
    /// game's left-handed frame, i.e. the ray runs against cross(b − a, c − a). One-sided unless asked.
    /// </summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, bool twoSided, float maxT, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p); // = −dot(d, cross(e1, e2)): positive when the ray meets the front
        if (twoSided ? MathF.Abs(det) < 1e-14f : det < 1e-14f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>Slab test against an axis-aligned box; invD holds 1 / direction per axis.</summary>
    public static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        var t0 = (min - o) * invD;
        var t1 = (max - o) * invD;
        var tmin = Vector3.Min(t0, t1);
        var tmax = Vector3.Max(t0, t1);
        tEnter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float tExit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return tEnter <= tExit;
    }

    /// <summary>
    /// 1 / direction per axis, with a zero component taken as a tiny one of the same sign: an infinite
    /// inverse would give 0 × ∞ = NaN for a ray starting exactly on a box's face plane.
    /// </summary>
    public static Vector3 Inverse(Vector3 d) => new(1f / NonZero(d.X), 1f / NonZero(d.Y), 1f / NonZero(d.Z));

    private static float NonZero(float v) => MathF.Abs(v) < 1e-30f ? MathF.CopySign(1e-30f, v) : v;

    /// <summary>First entry of a ray into a sphere; false when the ray starts inside or misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float r, float maxT, out float t)
    {
        t = 0f;
        var m = o - center;
        float c = Vector3.Dot(m, m) - r * r;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxT;
    }

    /// <summary>
    /// First entry of a ray into a capsule (segment p0p1, radius r): the earliest of its side and its
    /// two end spheres. False when the ray starts inside or misses. The normal points out of the capsule.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        ClosestPoints.OnSegment(o, p0, p1, out float startT);
        if (Vector3.DistanceSquared(o, p0 + (p1 - p0) * startT) <= r * r) return false;

        var ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            var oa = o - p0;
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float a = baba - bard * bard;
            if (a > 1e-9f * baba)
            {
                float b = baba * Vector3.Dot(oa, d) - baoa * bard;
                float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(h)) / a;
                    float y = baoa + tc * bard;
                    if (tc >= 0f && y > 0f && y < baba) t = tc;
                }
            }
        }
        if (RaySphere(o, d, p0, r, maxT, out float ts) && ts < t) t = ts;
        if (RaySphere(o, d, p1, r, maxT, out ts) && ts < t) t = ts;
        // A miss leaves t endless, which an endless ray's reach would otherwise let through.
        if (float.IsPositiveInfinity(t) || t > maxT) return false;
        var hit = o + d * t;
        var axisPoint = ClosestPoints.OnSegment(hit, p0, p1, out _);
        var n = hit - axisPoint;
        float len = n.Length();
        normal = len > 1e-12f ? n / len : -d;
        return true;
    }

    /// <summary>
    /// Ray against a box given in its own frame (half size h); origin inside gives no hit. The normal
    /// is the hit face's axis in the box's frame.
    /// </summary>
    public static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tEnter = 0f, tExit = maxT;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float ta = (-hi - oi) * inv, tb = (hi - oi) * inv;
            float sign = -1f; // entering through the −hi face when moving in +
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                sign = 1f;
            }
            if (ta > tEnter)
            {
                tEnter = ta;
                enterAxis = i;
                enterSign = sign;
            }
            if (tb < tExit) tExit = tb;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0) return false;
        t = tEnter;
        normal = enterAxis == 0 ? new Vector3(enterSign, 0, 0) : enterAxis == 1 ? new Vector3(0, enterSign, 0) : new Vector3(0, 0, enterSign);
        return true;
    }

    /// <summary>
    /// A sphere of radius r swept from o along d against a triangle. Triangles that the sphere already
    /// overlaps at the start are ignored, as the host engines do, so a probe that starts inside a wall
    /// still finds the floor. Faces are one-sided unless asked; edges and corners count from any side
    /// that faces out of the front. Returns the centre's travel, the contact point and the normal.
    /// </summary>
    public static bool SweepSphereTriangle(Vector3 o, Vector3 d, float r, in WorldTriangle tri, bool twoSided, float maxT,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        point = normal = default;
        var start = ClosestPoints.OnTriangle(o, tri.a, tri.b, tri.c);
        if (Vector3.DistanceSquared(o, start) < r * r) return false;

        var n = tri.normal;
        float s0 = Vector3.Dot(o - tri.a, n);
        if (!twoSided && s0 < 0f) return false; // behind the face: nothing of it can be met from here
        float dn = Vector3.Dot(d, n);
        if (s0 < 0f)
        {
            n = -n;
            s0 = -s0;
            dn = -dn;
        }
        bool found = false;
        if (dn < -1e-12f)
        {
            float tf = (s0 - r) / -dn;
            if (tf >= 0f && tf <= maxT)
            {
                var contact = o + d * tf - n * r;
                if (ClosestPoints.InsideTriangle(contact, tri))
                {
                    t = tf;
                    point = contact;
                    normal = n;
                    return true;
                }
            }
        }
        // The face was missed: the first contact, if any, is on an edge or a corner.
        found |= EdgeSweep(o, d, r, tri.a, tri.b, maxT, ref t, ref normal);
        found |= EdgeSweep(o, d, r, tri.b, tri.c, maxT, ref t, ref normal);
        found |= EdgeSweep(o, d, r, tri.c, tri.a, maxT, ref t, ref normal);
        if (!found) return false;
        point = o + d * t - normal * r;
        return true;
    }

    private static bool EdgeSweep(Vector3 o, Vector3 d, float r, Vector3 e0, Vector3 e1, float maxT, ref float best, ref Vector3 normal)
    {
        if (!RayCapsule(o, d, e0, e1, r, MathF.Min(maxT, best), out float te, out var ne)) return false;
        if (te >= best) return false;
        best = te;
        normal = ne;
        return true;
    }
}
