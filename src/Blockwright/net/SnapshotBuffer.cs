using System.Numerics;

namespace Blockwright.Net;

/// <summary>Where something stands and how it is turned, at one moment.</summary>
public readonly record struct Pose(Vector3 position, Quaternion rotation)
{
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>
/// The last few poses heard of something that moves elsewhere (another player, a thing the
/// authority simulates), and where to draw it now: a little behind the newest news, between the
/// two poses around that moment, so that it moves smoothly although its poses come 20 times a
/// second over a network that delays and loses some of them. Stamps are the sender's clock in
/// seconds; the receiver keeps its own clock, and the buffer learns the offset between the two.
/// A pose that comes late (older than the newest) or twice is dropped: it would only pull the
/// drawing back. Past the newest pose it carries on along the last movement for a short while,
/// then waits where it got to.
/// </summary>
public sealed class SnapshotBuffer
{
    public const int Capacity = 32;
    /// <summary>How far behind the sender's newest pose it draws, in seconds: two sends and some jitter.</summary>
    public const float DefaultDelay = 0.1f;
    /// <summary>The longest it carries on past the newest pose, in seconds.</summary>
    public const float DefaultExtrapolation = 0.25f;
    /// <summary>Two poses this far apart are a jump (a teleport, stepping out of a vehicle), not a movement to spread out.</summary>
    public const float JumpDistance = 16f;
    /// <summary>How fast the learnt clock offset may slide back when poses start coming later, seconds per second (applied as they come, so the drawing runs evenly between them).</summary>
    private const float OffsetSlide = 0.02f;
    /// <summary>A stamp this far from what the clocks expect means the sender started again: begin afresh.</summary>
    private const double Restart = 5.0;

    private readonly double[] stamps = new double[Capacity];
    private readonly Pose[] poses = new Pose[Capacity];
    private int first, count;
    private double offset, offsetAt;

    public float delay = DefaultDelay;
    public float extrapolation = DefaultExtrapolation;

    public int Count => count;
    /// <summary>The newest stamp kept; negative infinity while empty.</summary>
    public double Newest => count == 0 ? double.NegativeInfinity : StampAt(count - 1);

    /// <summary>
    /// Takes a pose stamped by the sender, heard at the receiver's time now. False when it was
    /// dropped: not a number, late, or a repeat.
    /// </summary>
    public bool Push(double stamp, in Pose pose, double now)
    {
        if (!double.IsFinite(stamp) || !double.IsFinite(now) || !Valid(pose)) return false;
        double seen = stamp - now;
        if (count > 0 && Math.Abs(seen - offset) > Restart) Clear();
        if (count > 0 && stamp <= Newest) return false;
        if (count == 0)
        {
            offset = seen;
        }
        else
        {
            // The earliest-arriving pose sets the offset (it was delayed least); later arrivals let
            // it slide back slowly, so a sender whose clock runs slow is followed too.
            offset = Math.Max(seen, offset - Math.Max(0, now - offsetAt) * OffsetSlide);
        }
        offsetAt = now;
        if (count == Capacity)
        {
            first = (first + 1) % Capacity;
            count--;
        }
        int slot = (first + count) % Capacity;
        stamps[slot] = stamp;
        poses[slot] = pose with { rotation = Quaternion.Normalize(pose.rotation) };
        count++;
        return true;
    }

    /// <summary>Forgets every pose (the thing went away or started again).</summary>
    public void Clear()
    {
        first = count = 0;
    }

    /// <summary>The sender's time to draw at, for the receiver's time now.</summary>
    public double RenderStamp(double now) => now + offset - delay;

    /// <summary>Where to draw it at the receiver's time now; false while no pose came yet.</summary>
    public bool TrySample(double now, out Pose pose) => TrySampleAt(RenderStamp(now), out pose);

    /// <summary>Where it was at the sender's time t: between the poses around t, held before the oldest, carried on after the newest.</summary>
    public bool TrySampleAt(double t, out Pose pose)
    {
        pose = Pose.Identity;
        if (count == 0 || !double.IsFinite(t)) return false;
        if (t <= StampAt(0))
        {
            pose = PoseAt(0);
            return true;
        }
        int last = count - 1;
        if (t >= StampAt(last))
        {
            pose = PoseAt(last);
            if (last == 0) return true;
            double span = StampAt(last) - StampAt(last - 1);
            var before = PoseAt(last - 1);
            var step = pose.position - before.position;
            if (span <= 0 || step.Length() > JumpDistance) return true;
            float ahead = (float)(Math.Min(t - StampAt(last), extrapolation) / span);
            pose = pose with { position = pose.position + step * ahead };
            return true;
        }
        // The newest pair is the usual one: search from the end.
        int i = last - 1;
        while (i > 0 && StampAt(i) > t) i--;
        double s0 = StampAt(i), s1 = StampAt(i + 1);
        var a = PoseAt(i);
        var b = PoseAt(i + 1);
        if ((b.position - a.position).Length() > JumpDistance)
        {
            pose = a;
            return true;
        }
        float f = (float)((t - s0) / (s1 - s0));
        pose = new Pose(Vector3.Lerp(a.position, b.position, f), Quaternion.Slerp(a.rotation, b.rotation, f));
        return true;
    }

    private double StampAt(int i) => stamps[(first + i) % Capacity];
    private Pose PoseAt(int i) => poses[(first + i) % Capacity];

    private static bool Valid(in Pose p)
    {
        var q = p.rotation;
        return float.IsFinite(p.position.X) && float.IsFinite(p.position.Y) && float.IsFinite(p.position.Z)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
            && q.LengthSquared() > 1e-6f;
    }
}
