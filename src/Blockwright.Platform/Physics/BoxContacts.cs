// Contact points of a moving box against triangles, other boxes and capsules. Points closer than a
// margin count even before the shapes touch ("speculative" contacts), so that a falling box stops at
// the ground in the step it would otherwise pass through it.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal static class BoxContacts
{
    /// <summary>Widening of a triangle's edges when clipping, so a corner on the seam of two triangles is kept.</summary>
    private const float EdgeSlack = 1e-3f;

    /// <summary>
    /// Box against one mesh triangle. Only the triangle's face normal is used as a contact normal: the
    /// terrain is made of flat faces meeting at seams, and normals from seams or edges would catch a
    /// box sliding across the floor. A triangle counts only when the box reaches over it (across its
    /// edges, in its plane) further than it sinks below it: a box pressed against the side of a step
    /// sinks a whole block below the step's top but reaches over it only as far as it presses in, so
    /// it is the side face, not the top, that holds it. The same keeps a box resting on a block with
    /// an overhang from being shoved off by the block's side face.
    /// </summary>
    public static void BoxTriangle(in OrientedBox box, in WorldTriangle tri, float margin, ContactList into)
    {
        var n = tri.normal;
        float centerGap = Vector3.Dot(box.center - tri.a, n);
        float reach = box.ProjectedRadius(n);
        if (centerGap + reach <= 0f) return; // wholly behind the face
        float separation = centerGap - reach;
        if (separation > margin) return;
        float depth = -separation;

        // How far the box reaches over the face, measured across each of its edges in its plane.
        float minSide = float.MaxValue;
        if (!EdgeOverlap(box, tri, tri.a, tri.b, ref minSide)) return;
        if (!EdgeOverlap(box, tri, tri.b, tri.c, ref minSide)) return;
        if (!EdgeOverlap(box, tri, tri.c, tri.a, ref minSide)) return;
        if (depth > 0f && minSide < depth * 0.95f - 1e-4f) return;

        // The box face turned most against the normal is the one lying on the triangle.
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        int count = IncidentFace(box, n, poly);
        count = ClipToEdge(poly, count, scratch, tri.a, Vector3.Cross(n, tri.b - tri.a));
        count = ClipToEdge(scratch, count, poly, tri.b, Vector3.Cross(n, tri.c - tri.b));
        count = ClipToEdge(poly, count, scratch, tri.c, Vector3.Cross(n, tri.a - tri.c));
        for (int i = 0; i < count; i++)
        {
            var p = scratch[i];
            float s = Vector3.Dot(p - tri.a, n);
            if (s < margin) into.Add(p - n * (s * 0.5f), n, s);
        }
    }

    private static bool SideOverlap(in OrientedBox box, in WorldTriangle tri, Vector3 axis, ref float minSide)
    {
        float c = Vector3.Dot(box.center, axis);
        float r = box.ProjectedRadius(axis);
        float a = Vector3.Dot(tri.a, axis), b = Vector3.Dot(tri.b, axis), d = Vector3.Dot(tri.c, axis);
        float tmin = MathF.Min(a, MathF.Min(b, d)), tmax = MathF.Max(a, MathF.Max(b, d));
        float overlap = MathF.Min(tmax - (c - r), (c + r) - tmin);
        if (overlap <= 0f) return false;
        if (overlap < minSide) minSide = overlap;
        return true;
    }

    private static bool EdgeOverlap(in OrientedBox box, in WorldTriangle tri, Vector3 e0, Vector3 e1, ref float minSide)
    {
        var axis = Vector3.Cross(tri.normal, e1 - e0);
        float len = axis.Length();
        if (len < 1e-9f) return true;
        return SideOverlap(box, tri, axis / len, ref minSide);
    }

    /// <summary>The four corners of the box face whose outward normal is most opposed to n.</summary>
    private static int IncidentFace(in OrientedBox box, Vector3 n, Span<Vector3> into)
    {
        int best = 0;
        float bestDot = 0f;
        for (int i = 0; i < 3; i++)
        {
            float d = MathF.Abs(Vector3.Dot(box.Axis(i), n));
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }
        var axis = box.Axis(best);
        float sign = Vector3.Dot(axis, n) > 0f ? -1f : 1f;
        var faceCenter = box.center + axis * (sign * box.Half(best));
        int j = (best + 1) % 3, k = (best + 2) % 3;
        var u = box.Axis(j) * box.Half(j);
        var v = box.Axis(k) * box.Half(k);
        into[0] = faceCenter + u + v;
        into[1] = faceCenter - u + v;
        into[2] = faceCenter - u - v;
        into[3] = faceCenter + u - v;
        return 4;
    }

    /// <summary>Sutherland–Hodgman against one plane through p with inward normal m (not necessarily unit).</summary>
    private static int ClipToEdge(Span<Vector3> input, int count, Span<Vector3> output, Vector3 p, Vector3 m)
    {
        float len = m.Length();
        if (len < 1e-12f || count == 0)
        {
            input[..count].CopyTo(output);
            return count;
        }
        m /= len;
        int outCount = 0;
        for (int i = 0; i < count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % count];
            float da = Vector3.Dot(a - p, m) + EdgeSlack;
            float db = Vector3.Dot(b - p, m) + EdgeSlack;
            if (da >= 0f) output[outCount++] = a;
            if ((da >= 0f) != (db >= 0f) && outCount < output.Length)
                output[outCount++] = a + (b - a) * (da / (da - db));
            if (outCount >= output.Length) break;
        }
        return outCount;
    }

    /// <summary>
    /// Box a against box b by the separating axes (15 of them); the contact normal points from b to a.
    /// Face axes give a clipped face of contacts, which a box resting on another needs; an edge
    /// axis is used only when clearly better, and gives the one closest point of the two edges.
    /// </summary>
    public static void BoxBox(in OrientedBox a, in OrientedBox b, float margin, ContactList into)
    {
        var t = b.center - a.center;
        float bestSep = float.NegativeInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        int kind = 0, faceIndex = 0, edgeA = 0, edgeB = 0; // kind 0: a's face, 1: b's face, 2: edges

        for (int i = 0; i < 3; i++)
        {
            var axis = a.Axis(i);
            float sep = MathF.Abs(Vector3.Dot(t, axis)) - (a.Half(i) + b.ProjectedRadius(axis));
            if (sep > margin) return;
            if (sep > bestSep)
            {
                bestSep = sep;
                bestAxis = axis;
                kind = 0;
                faceIndex = i;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            var axis = b.Axis(i);
            float sep = MathF.Abs(Vector3.Dot(t, axis)) - (a.ProjectedRadius(axis) + b.Half(i));
            if (sep > margin) return;
            if (sep > bestSep + 1e-3f)
            {
                bestSep = sep;
                bestAxis = axis;
                kind = 1;
                faceIndex = i;
            }
        }
        float faceSep = bestSep;
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
            float len = axis.Length();
            if (len < 1e-3f) continue;
            axis /= len;
            float sep = MathF.Abs(Vector3.Dot(t, axis)) - (a.ProjectedRadius(axis) + b.ProjectedRadius(axis));
            if (sep > margin) return;
            if (sep > faceSep + 0.02f && sep > bestSep)
            {
                bestSep = sep;
                bestAxis = axis;
                kind = 2;
                edgeA = i;
                edgeB = j;
            }
        }

        var nAB = Vector3.Dot(t, bestAxis) >= 0f ? bestAxis : -bestAxis; // from a toward b
        if (kind == 2)
        {
            var ca = a.center;
            for (int k = 0; k < 3; k++)
                if (k != edgeA) ca += a.Axis(k) * (a.Half(k) * MathF.Sign(Vector3.Dot(a.Axis(k), nAB)));
            var cb = b.center;
            for (int k = 0; k < 3; k++)
                if (k != edgeB) cb -= b.Axis(k) * (b.Half(k) * MathF.Sign(Vector3.Dot(b.Axis(k), nAB)));
            var ea = a.Axis(edgeA) * a.Half(edgeA);
            var eb = b.Axis(edgeB) * b.Half(edgeB);
            ClosestPoints.SegmentSegment(ca - ea, ca + ea, cb - eb, cb + eb, out var pa, out var pb);
            into.Add((pa + pb) * 0.5f, -nAB, bestSep);
            return;
        }

        // Reference face on one box, incident face of the other clipped to its sides.
        bool refIsA = kind == 0;
        var refBox = refIsA ? a : b;
        var incBox = refIsA ? b : a;
        var refNormal = refIsA ? nAB : -nAB; // out of the reference face, toward the other box
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        int count = IncidentFace(incBox, refNormal, poly);
        var refCenter = refBox.center + refNormal * refBox.Half(faceIndex);
        var src = poly;
        var dst = scratch;
        for (int k = 0; k < 3; k++)
        {
            if (k == faceIndex) continue;
            var axis = refBox.Axis(k);
            float h = refBox.Half(k);
            count = ClipToEdge(src, count, dst, refBox.center + axis * h, -axis);
            var swap = src;
            src = dst;
            dst = swap;
            count = ClipToEdge(src, count, dst, refBox.center - axis * h, axis);
            swap = src;
            src = dst;
            dst = swap;
        }
        var normal = -nAB; // from b toward a
        for (int i = 0; i < count; i++)
        {
            var p = src[i];
            float s = Vector3.Dot(p - refCenter, refNormal);
            if (s < margin) into.Add(p - refNormal * (s * 0.5f), normal, s);
        }
    }

    /// <summary>Box against a capsule (a character's or a capsule collider); the normal points from the capsule to the box.</summary>
    public static void BoxCapsule(in OrientedBox box, in CapsuleShape capsule, float margin, ContactList into)
    {
        float d2 = ClosestPoints.SegmentBox(capsule.p0, capsule.p1, box, out var onAxis, out var onBox);
        float d = MathF.Sqrt(d2);
        if (d - capsule.radius > margin) return;
        if (d > 1e-6f)
        {
            var n = (onBox - onAxis) / d;
            var surface = onAxis + n * capsule.radius;
            into.Add((surface + onBox) * 0.5f, n, d - capsule.radius);
        }
        else
        {
            var outward = ClosestPoints.NearestFaceOut(onAxis, box, out float depth);
            into.Add(onAxis, -outward, -(depth + capsule.radius));
        }
    }
}
