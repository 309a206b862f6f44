// Which boxes of land lie wholly behind nearer land that is solid from the bottom up, seen from one eye.
using System.Numerics;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// A horizon around the eye: for each narrow sector of directions across the ground, the steepest
/// slope (height over distance) below which every line of sight is stopped by land nearer than the
/// box being asked about. Land is given as occluders: rectangles of ground whose columns are solid
/// from a floor height up to a top, so a line of sight between an eye and a box both above the
/// floor that passes over one lower than its top runs into solid cells, whatever else stands
/// there. Nothing else counts: a column with a cave in it or a hole dug through it only counts up
/// to where the hole starts, so nothing seen through a cave mouth, a tunnel or a window is ever
/// left out, and an eye or a box below the floor is never hidden from.
/// <para>
/// A sector takes an occluder only when the occluder spans it whole (every line of sight in it
/// crosses the occluder's ground), and with the occluder's lowest slope over its whole width; a
/// box is hidden only when its highest slope lies under the horizon in every sector it touches,
/// counted from occluders wholly nearer than any of its ground. Boxes and occluders are sorted by
/// distance and swept outward once a frame, so each box meets exactly the land in front of it.
/// </para>
/// Directions are measured with a cheap angle that grows with the true one around the circle
/// (the "diamond" angle, 0 to 4), which is all the sectors need.
/// </summary>
public sealed class Horizon
{
    public const int Sectors = 1024;
    /// <summary>Occluders nearer than this across the ground may be cut by the camera's near plane and are left out.</summary>
    public const float NearestOccluder = 1f;
    /// <summary>Occluder tops are lowered by this much, so a line grazing a ridge never loses what it grazes past.</summary>
    public const float Margin = 0.1f;

    private const float Scale = Sectors / 4f;

    private struct Occluder
    {
        public float first, last, slope;
    }

    private struct Box
    {
        public float x0, z0, x1, z1, near, far;
        /// <summary>Lowest horizon over the box's sectors; −∞ when nothing may hide it.</summary>
        public float threshold;
    }

    private readonly float[] horizon = new float[Sectors];
    private Occluder[] occluders = new Occluder[1024], sorted = new Occluder[1024];
    private float[] occluderKeys = new float[1024], sortedKeys = new float[1024];
    // Occluders are sorted by their far distance in whole blocks, which is all the sweep needs.
    private const int Buckets = 4096;
    private readonly int[] bucketStart = new int[Buckets + 1];
    private Box[] boxes = new Box[256];
    private int[] boxOrder = new int[256];
    private float[] boxKeys = new float[256];
    private int occluderCount, boxCount;
    private Vector3 eye;
    private float floor;
    // The directions across the ground the view can show: centre and half width (diamond angle); ∞ for all.
    private float viewCentre, viewHalf;
    private bool solved;

    /// <summary>Where the horizon is seen from.</summary>
    public Vector3 Eye => eye;

    /// <summary>Forgets the last frame's land and boxes and looks from a new eye; occluders count when solid from floor up.</summary>
    public void Begin(Vector3 eye, float floor)
    {
        this.eye = eye;
        this.floor = floor;
        viewHalf = float.PositiveInfinity;
        occluderCount = 0;
        boxCount = 0;
        solved = false;
    }

    /// <summary>
    /// Narrows the land to what can stand between the eye and something in view: only the
    /// directions across the ground the view cone spans (a few sectors wider), or all of them when
    /// it looks nearly straight up or down. Boxes outside it are never hidden. Call after Begin.
    /// </summary>
    public void LookAlong(Vector3 forward, Vector3 right, Vector3 up, float tanH, float tanV)
    {
        viewHalf = float.PositiveInfinity;
        // A view holding the vertical spans every direction across the ground.
        float growH = tanH * 1.05f + 0.01f, growV = tanV * 1.05f + 0.01f;
        if (Holds(Vector3.UnitY) || Holds(-Vector3.UnitY)) return;
        float centre = Diamond(forward.X, forward.Z), lo = 0f, hi = 0f;
        for (int i = 0; i < 4; i++)
        {
            var ray = forward + right * (i % 2 == 0 ? -growH : growH) + up * (i < 2 ? -growV : growV);
            if (ray.X * ray.X + ray.Z * ray.Z < 1e-6f) return;
            float d = Wrap(Diamond(ray.X, ray.Z) - centre);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        if (hi - lo > 3.5f) return;
        viewCentre = centre + (lo + hi) * 0.5f;
        viewHalf = (hi - lo) * 0.5f + 8f / Scale;

        bool Holds(Vector3 v)
        {
            float z = Vector3.Dot(v, forward);
            return z > 0f && MathF.Abs(Vector3.Dot(v, right)) <= z * growH && MathF.Abs(Vector3.Dot(v, up)) <= z * growV;
        }
    }

    /// <summary>Whether land on this ground could stand in front of anything in view (its directions meet the view's); a cheap test before its occluders.</summary>
    public bool InView(float x0, float z0, float x1, float z1) =>
        !Span(x0, z0, x1, z1, out float first, out float last) || InView(first, last);

    private bool InView(float first, float last) =>
        viewHalf == float.PositiveInfinity || MathF.Abs(Wrap((first + last) * 0.5f - viewCentre)) <= (last - first) * 0.5f + viewHalf;

    private static float Wrap(float d) => d > 2f ? d - 4f : d < -2f ? d + 4f : d;

    /// <summary>Ground from (x0, z0) to (x1, z1) whose every column is solid from height bottom up to height top.</summary>
    public void AddOccluder(float x0, float z0, float x1, float z1, float bottom, float top)
    {
        if (bottom > floor || top - Margin <= floor) return;
        var (near, far) = Distances(x0, z0, x1, z1);
        if (near < NearestOccluder || !Span(x0, z0, x1, z1, out float first, out float last) || !InView(first, last)) return;
        float rise = top - Margin - eye.Y;
        // The lowest slope at which the top is seen anywhere over the rectangle's ground.
        float slope = rise / (rise > 0f ? far : near);
        if (occluderCount == occluders.Length)
        {
            Array.Resize(ref occluders, occluderCount * 2);
            Array.Resize(ref occluderKeys, occluderCount * 2);
            Array.Resize(ref sorted, occluderCount * 2);
            Array.Resize(ref sortedKeys, occluderCount * 2);
        }
        occluders[occluderCount] = new Occluder { first = first, last = last, slope = slope };
        occluderKeys[occluderCount++] = far;
    }

    /// <summary>Adds the ground of a box to ask about after <see cref="Solve"/>; returns its number.</summary>
    public int AddBox(float x0, float z0, float x1, float z1)
    {
        var (near, far) = Distances(x0, z0, x1, z1);
        if (boxCount == boxes.Length)
        {
            Array.Resize(ref boxes, boxCount * 2);
            Array.Resize(ref boxOrder, boxCount * 2);
            Array.Resize(ref boxKeys, boxCount * 2);
        }
        boxes[boxCount] = new Box { x0 = x0, z0 = z0, x1 = x1, z1 = z1, near = near, far = far, threshold = float.NegativeInfinity };
        boxOrder[boxCount] = boxCount;
        boxKeys[boxCount] = near;
        return boxCount++;
    }

    /// <summary>Sweeps outward from the eye: each box is measured against the horizon of the land wholly nearer than it.</summary>
    public void Solve()
    {
        Array.Fill(horizon, float.NegativeInfinity);
        SortOccluders();
        Array.Sort(boxKeys, boxOrder, 0, boxCount);
        int o = 0;
        for (int i = 0; i < boxCount; i++)
        {
            ref var box = ref boxes[boxOrder[i]];
            // Within a block's bucket the order is loose: the sweep stops at the first that is not
            // wholly nearer, and the ones after it wait for the next box. That only ever leaves out.
            for (; o < occluderCount && sortedKeys[o] < box.near; o++) Raise(sorted[o]);
            box.threshold = box.near <= 0f || !Span(box.x0, box.z0, box.x1, box.z1, out float first, out float last) || !InView(first, last)
                ? float.NegativeInfinity : Lowest(first, last);
        }
        solved = true;
    }

    /// <summary>Whether everything on box b's ground from height bottom up to height top is hidden behind nearer land.</summary>
    public bool Hidden(int box, float bottom, float top)
    {
        if (!solved || (uint)box >= (uint)boxCount || bottom < floor || eye.Y < floor) return false;
        ref var b = ref boxes[box];
        if (float.IsNegativeInfinity(b.threshold)) return false;
        float rise = top - eye.Y;
        // The highest slope at which anything of the box is seen.
        float slope = rise / (rise > 0f ? b.near : b.far);
        return slope < b.threshold;
    }

    private void SortOccluders()
    {
        Array.Clear(bucketStart);
        for (int i = 0; i < occluderCount; i++) bucketStart[Bucket(occluderKeys[i]) + 1]++;
        for (int b = 0; b < Buckets; b++) bucketStart[b + 1] += bucketStart[b];
        for (int i = 0; i < occluderCount; i++)
        {
            int at = bucketStart[Bucket(occluderKeys[i])]++;
            sorted[at] = occluders[i];
            sortedKeys[at] = occluderKeys[i];
        }
    }

    private static int Bucket(float far) => Math.Clamp((int)far, 0, Buckets - 1);

    // Every sector wholly inside the occluder's directions: lines of sight in it all cross its ground.
    private void Raise(in Occluder c)
    {
        int a = (int)MathF.Ceiling(c.first * Scale), z = (int)MathF.Floor(c.last * Scale);
        for (int s = a; s < z; s++)
        {
            ref float h = ref horizon[(s % Sectors + Sectors) % Sectors];
            if (c.slope > h) h = c.slope;
        }
    }

    // Every sector the box's directions touch.
    private float Lowest(float first, float last)
    {
        int a = (int)MathF.Floor(first * Scale), z = (int)MathF.Floor(last * Scale);
        float low = float.PositiveInfinity;
        for (int s = a; s <= z && low > float.NegativeInfinity; s++)
            low = MathF.Min(low, horizon[(s % Sectors + Sectors) % Sectors]);
        return low;
    }

    // Nearest and farthest distance across the ground from the eye to the rectangle.
    private (float near, float far) Distances(float x0, float z0, float x1, float z1)
    {
        float dx = MathF.Max(0f, MathF.Max(x0 - eye.X, eye.X - x1)), dz = MathF.Max(0f, MathF.Max(z0 - eye.Z, eye.Z - z1));
        float fx = MathF.Max(MathF.Abs(x0 - eye.X), MathF.Abs(x1 - eye.X)), fz = MathF.Max(MathF.Abs(z0 - eye.Z), MathF.Abs(z1 - eye.Z));
        return (MathF.Sqrt(dx * dx + dz * dz), MathF.Sqrt(fx * fx + fz * fz));
    }

    /// <summary>
    /// The directions a rectangle not holding the eye covers, as first ≤ last on the diamond angle
    /// (last may pass 4 where the span wraps past direction 0); false when it holds the eye.
    /// </summary>
    private bool Span(float x0, float z0, float x1, float z1, out float first, out float last)
    {
        first = last = 0f;
        if (eye.X >= x0 && eye.X <= x1 && eye.Z >= z0 && eye.Z <= z1) return false;
        float centre = Diamond((x0 + x1) * 0.5f - eye.X, (z0 + z1) * 0.5f - eye.Z);
        float lo = 0f, hi = 0f;
        Corner(x0, z0, centre, ref lo, ref hi);
        Corner(x1, z0, centre, ref lo, ref hi);
        Corner(x0, z1, centre, ref lo, ref hi);
        Corner(x1, z1, centre, ref lo, ref hi);
        first = centre + lo;
        last = centre + hi;
        return true;
    }

    private void Corner(float x, float z, float centre, ref float lo, ref float hi)
    {
        float d = Diamond(x - eye.X, z - eye.Z) - centre;
        if (d > 2f) d -= 4f;
        else if (d < -2f) d += 4f;
        lo = MathF.Min(lo, d);
        hi = MathF.Max(hi, d);
    }

    /// <summary>An angle of direction (x, z) that runs 0 to 4 around the circle as the true one runs 0 to 2π.</summary>
    public static float Diamond(float x, float z)
    {
        if (z >= 0f) return x >= 0f ? (x + z == 0f ? 0f : z / (x + z)) : 1f - x / (-x + z);
        return x < 0f ? 2f - z / (-x - z) : 3f + x / (x - z);
    }
}
