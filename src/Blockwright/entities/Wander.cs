using System.Collections;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Entities;

/// <summary>
/// Walks its object forward at a steady speed and now and then picks a new heading near the old
/// one, so that characters, animals and empty vehicles roam at random. Where no ground lies
/// below, it hangs still with gravity off until the ground is built (one shoved into the ground is
/// lifted back onto it first); while the player sits in it, it does nothing.
/// </summary>
public sealed class Wander : Behaviour
{
    /// <summary>Walking speed, units per second.</summary>
    public float speed = 1f;
    /// <summary>Seconds between two new headings; also how fast it turns toward the heading.</summary>
    public float directionChangeInterval = 1f;
    /// <summary>Largest change of heading at one new heading, degrees.</summary>
    public float maxHeadingChange = 30f;
    /// <summary>Speed actually reached in the last frame, units per second.</summary>
    public float current_speed;
    public CharacterController? controller;
    /// <summary>Current target heading, degrees about the up axis.</summary>
    public float heading;
    public Vector3 targetRotation;
    public Animator? animator;
    /// <summary>The player sits in this object.</summary>
    public bool mounted;

    /// <summary>How far down it looks for ground, from the top of its mover.</summary>
    public const float GroundReach = 1000f;
    /// <summary>Ground this far above its foot is ground it stands in, not on: more than a mover's skin and rounding.</summary>
    private const float Embedded = 0.1f;

    [NotCloned] private Rigidbody? body;
    [NotCloned] private KeepInWorld? keeper;
    [NotCloned] private WaitForSeconds? wait;

    public override void Awake()
    {
        controller = GetComponent<CharacterController>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        body = GetComponent<Rigidbody>();
        heading = Engine.Random.Range(0, 360);
        transform.eulerAngles = new Vector3(0, heading, 0);
        StartCoroutine(NewHeading());
    }

    /// <summary>The heading routine: a new heading every <see cref="directionChangeInterval"/> seconds, also while mounted.</summary>
    public IEnumerator NewHeading()
    {
        while (true)
        {
            NewHeadingRoutine();
            // One wait kept while the interval stays: a crowd would otherwise make one every heading.
            if (wait == null || wait.seconds != directionChangeInterval) wait = new WaitForSeconds(directionChangeInterval);
            yield return wait;
        }
    }

    /// <summary>Picks the next heading within <see cref="maxHeadingChange"/> of the last, kept within 0 … 360.</summary>
    public void NewHeadingRoutine()
    {
        float low = Math.Clamp(heading - maxHeadingChange, 0f, 360f);
        float high = Math.Clamp(heading + maxHeadingChange, 0f, 360f);
        heading = Engine.Random.Range(low, high);
        targetRotation = new Vector3(0, heading, 0);
    }

    public override void Update()
    {
        if (mounted) return;
        body ??= GetComponent<Rigidbody>();
        keeper ??= GetComponent<KeepInWorld>();
        bool ground = GroundBelow(out float groundY);
        // Ground above its foot means it stands in the ground (a crowd shoved it there): lift it out
        // now, or it sinks through the blocks' unbuilt inner faces.
        if (keeper != null && (!ground || groundY > Foot() + Embedded)) ground = keeper.Unbury() || ground;
        if (!ground)
        {
            // Nothing built below yet: wait in the air rather than fall out of the world.
            if (body != null) body.useGravity = false;
            return;
        }
        if (body != null) body.useGravity = true;

        float t = Math.Clamp(Time.deltaTime * directionChangeInterval, 0f, 1f);
        transform.eulerAngles = Slerp(transform.eulerAngles, targetRotation, t);
        if (controller == null) return;
        controller.SimpleMove(transform.forward * speed);
        current_speed = controller.velocity.Length();
        animator?.SetFloat("speed", current_speed);
    }

    /// <summary>
    /// Whether anything lies below within reach. The ray starts at the top of the mover's capsule (and
    /// no lower than 1 above the origin, for the small ones), not at the origin: a mover's origin can sit just inside the
    /// block it stands on (on a step's edge, after a push), and a ray from inside a block meets no
    /// face. Its own box and capsule, which a ray from their top enters, are passed through.
    /// </summary>
    public bool GroundBelow(out float groundY)
    {
        bool found = Engine.Physics.Raycast(GroundRayStart(), -Vector3.UnitY, out var hit, GroundReach, transform);
        groundY = found ? hit.point.Y : float.NegativeInfinity;
        return found;
    }

    /// <summary>The lowest point of its mover's capsule; its origin without one.</summary>
    public float Foot()
    {
        var t = transform;
        if (controller == null) return t.position.Y;
        return t.TransformPoint(controller.center).Y - controller.height * MathF.Abs(t.lossyScale.Y) * 0.5f;
    }

    /// <summary>Where the ray for ground starts: the top of the mover's capsule, and at least 1 above the origin.</summary>
    public Vector3 GroundRayStart()
    {
        var t = transform;
        var p = t.position;
        float top = p.Y + 1f;
        if (controller != null)
        {
            var centre = t.TransformPoint(controller.center);
            top = MathF.Max(top, centre.Y + controller.height * MathF.Abs(t.lossyScale.Y) * 0.5f);
        }
        return new Vector3(p.X, top, p.Z);
    }

    /// <summary>
    /// Spherical interpolation of two vectors: the direction turns by t of the angle between them,
    /// the length goes from the first to the second by t. A zero vector has no direction, so from
    /// or to it the result is the straight blend.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float cos = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(cos);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Lerp(da, db, t) * length;
        // Opposite directions: any turning plane will do; take one square to the first direction.
        var axis = Vector3.Cross(da, db);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        axis = Vector3.Normalize(axis);
        var turned = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(axis, angle * t));
        return turned * length;
    }
}
