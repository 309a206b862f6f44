// Sequential impulses over the step's contacts: non-penetration with friction on the velocities, then
// a separate pass on "pseudo" velocities that pushes overlapping boxes apart without adding the push
// to their real motion, so that resting boxes do not hop.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal static class ContactSolver
{
    internal struct Body
    {
        public Vector3 v, w;
        /// <summary>Position-correction velocities, used for this step's integration only.</summary>
        public Vector3 vp, wp;
        public Vector3 center;
        public float invMass;
        public Matrix3 invInertia;
    }

    internal struct Contact
    {
        public int a, b; // b = −1: against the static world
        public Vector3 point, normal; // normal from b toward a
        public float separation;
        public Vector3 rA, rB, t1, t2;
        public float massN, massT1, massT2;
        public float target;
        public float accN, accT1, accT2, accP;
    }

    private const float Slop = 0.005f;
    private const float Correction = 0.3f;

    public static void Prepare(Body[] bodies, Contact[] contacts, int count, float dt, float bounciness, float bounceThreshold)
    {
        for (int i = 0; i < count; i++)
        {
            ref var c = ref contacts[i];
            ref var A = ref bodies[c.a];
            c.rA = c.point - A.center;
            c.rB = c.b >= 0 ? c.point - bodies[c.b].center : Vector3.Zero;
            Tangents(c.normal, out c.t1, out c.t2);
            c.massN = InverseEffectiveMass(bodies, c, c.normal);
            c.massT1 = InverseEffectiveMass(bodies, c, c.t1);
            c.massT2 = InverseEffectiveMass(bodies, c, c.t2);
            float vn = Vector3.Dot(RelativeVelocity(bodies, c), c.normal);
            // A gap may still be closed this step, no more; a fast closing contact bounces a little.
            if (c.separation > 0f) c.target = -c.separation / dt;
            else c.target = vn < -bounceThreshold ? -bounciness * vn : 0f;
            c.accN = c.accT1 = c.accT2 = c.accP = 0f;
        }

        // Start each pair's normal impulses from an even share of what stops the pair's approach.
        // Sequential impulses converge slowly on a box landing on four corners, and a lopsided
        // remainder would set it spinning; the even share is the exact answer for a flat landing.
        for (int start = 0; start < count;)
        {
            int end = start + 1;
            while (end < count && contacts[end].a == contacts[start].a && contacts[end].b == contacts[start].b) end++;
            ref var A = ref bodies[contacts[start].a];
            float invMass = A.invMass + (contacts[start].b >= 0 ? bodies[contacts[start].b].invMass : 0f);
            if (invMass > 0f)
            {
                float share = 1f / (invMass * (end - start));
                for (int i = start; i < end; i++)
                {
                    ref var c = ref contacts[i];
                    float vn = Vector3.Dot(RelativeVelocity(bodies, c), c.normal);
                    c.accN = MathF.Max(0f, c.target - vn) * share;
                }
                for (int i = start; i < end; i++)
                {
                    ref var c = ref contacts[i];
                    Apply(bodies, c, c.normal * c.accN, false);
                }
            }
            start = end;
        }
    }

    public static void SolveVelocities(Body[] bodies, Contact[] contacts, int count, int iterations, float friction)
    {
        for (int it = 0; it < iterations; it++)
        {
            // Alternate the order: one-way sweeps leave the first contacts of a box holding more than
            // their share, which sets a landing box spinning.
            bool forward = (it & 1) == 0;
            for (int k = 0; k < count; k++)
            {
                ref var c = ref contacts[forward ? k : count - 1 - k];
                float limit = friction * c.accN;
                var rel = RelativeVelocity(bodies, c);
                float l1 = -Vector3.Dot(rel, c.t1) * c.massT1;
                float old = c.accT1;
                c.accT1 = Math.Clamp(old + l1, -limit, limit);
                Apply(bodies, c, c.t1 * (c.accT1 - old), false);

                rel = RelativeVelocity(bodies, c);
                float l2 = -Vector3.Dot(rel, c.t2) * c.massT2;
                old = c.accT2;
                c.accT2 = Math.Clamp(old + l2, -limit, limit);
                Apply(bodies, c, c.t2 * (c.accT2 - old), false);

                rel = RelativeVelocity(bodies, c);
                float ln = (c.target - Vector3.Dot(rel, c.normal)) * c.massN;
                old = c.accN;
                c.accN = MathF.Max(old + ln, 0f);
                Apply(bodies, c, c.normal * (c.accN - old), false);
            }
        }
    }

    public static void SolvePositions(Body[] bodies, Contact[] contacts, int count, int iterations, float dt)
    {
        for (int it = 0; it < iterations; it++)
        {
            bool forward = (it & 1) == 0;
            for (int k = 0; k < count; k++)
            {
                ref var c = ref contacts[forward ? k : count - 1 - k];
                float excess = -c.separation - Slop;
                if (excess <= 0f) continue;
                ref var A = ref bodies[c.a];
                var rel = A.vp + Vector3.Cross(A.wp, c.rA);
                if (c.b >= 0)
                {
                    ref var B = ref bodies[c.b];
                    rel -= B.vp + Vector3.Cross(B.wp, c.rB);
                }
                float target = Correction * excess / dt;
                float lp = (target - Vector3.Dot(rel, c.normal)) * c.massN;
                float old = c.accP;
                c.accP = MathF.Max(old + lp, 0f);
                Apply(bodies, c, c.normal * (c.accP - old), true);
            }
        }
    }

    private static Vector3 RelativeVelocity(Body[] bodies, in Contact c)
    {
        ref var A = ref bodies[c.a];
        var v = A.v + Vector3.Cross(A.w, c.rA);
        if (c.b >= 0)
        {
            ref var B = ref bodies[c.b];
            v -= B.v + Vector3.Cross(B.w, c.rB);
        }
        return v;
    }

    private static void Apply(Body[] bodies, in Contact c, Vector3 impulse, bool pseudo)
    {
        ref var A = ref bodies[c.a];
        if (pseudo)
        {
            A.vp += impulse * A.invMass;
            A.wp += A.invInertia.Transform(Vector3.Cross(c.rA, impulse));
        }
        else
        {
            A.v += impulse * A.invMass;
            A.w += A.invInertia.Transform(Vector3.Cross(c.rA, impulse));
        }
        if (c.b < 0) return;
        ref var B = ref bodies[c.b];
        if (pseudo)
        {
            B.vp -= impulse * B.invMass;
            B.wp -= B.invInertia.Transform(Vector3.Cross(c.rB, impulse));
        }
        else
        {
            B.v -= impulse * B.invMass;
            B.w -= B.invInertia.Transform(Vector3.Cross(c.rB, impulse));
        }
    }

    private static float InverseEffectiveMass(Body[] bodies, in Contact c, Vector3 dir)
    {
        ref var A = ref bodies[c.a];
        var ra = Vector3.Cross(c.rA, dir);
        float k = A.invMass + Vector3.Dot(ra, A.invInertia.Transform(ra));
        if (c.b >= 0)
        {
            ref var B = ref bodies[c.b];
            var rb = Vector3.Cross(c.rB, dir);
            k += B.invMass + Vector3.Dot(rb, B.invInertia.Transform(rb));
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        t2 = Vector3.Cross(n, t1);
    }
}
