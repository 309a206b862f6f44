using System.Collections;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Entities;

/// <summary>
/// Walks its object forward at a steady speed and now and then picks a new heading near the old
/// one, so that characters, animals and empty vehicles roam at random. Where no ground lies
/// below, it hangs still with gravity off until the ground is built; while the player sits in it,
/// it does nothing.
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

    /// <summary>How far down it looks for ground.</summary>
    public const float GroundReach = 1000f;

    [NotCloned] private Rigidbody? body;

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
            yield return new WaitForSeconds(directionChangeInterval);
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
        if (!Engine.Physics.Raycast(transform.position, -Vector3.UnitY, out _, GroundReach))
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
