using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Net;

/// <summary>
/// A thing, character, animal or vehicle of a shared world on a side that is not its authority:
/// its own simulation is off (no roaming, no gravity, no physics of its own), and it stands where
/// the authority's states say it stood a moment ago, interpolated as players are. It keeps its
/// colliders, so it is aimed at, talked to and pushed as ever; those go to the authority.
/// </summary>
public sealed class EntityProxy : Behaviour
{
    /// <summary>The thing's id in the session.</summary>
    public uint id;
    /// <summary>The player who placed it (0: it came with the world).</summary>
    public int owner;

    [NotCloned] public readonly SnapshotBuffer buffer = new();
    [NotCloned] private float speed;
    [NotCloned] private long carriedFrame = -10;
    [NotCloned] private Animator? animator;

    /// <summary>Turns the thing's own simulation off: from now on only the authority moves it.</summary>
    public static EntityProxy Make(SceneObject o, uint id, int owner)
    {
        var wander = o.GetComponent<Wander>();
        if (wander != null) wander.enabled = false;
        var keeper = o.GetComponent<KeepInWorld>();
        if (keeper != null) keeper.enabled = false;
        var shove = o.GetComponent<Shove>();
        if (shove != null) shove.enabled = false;
        var mover = o.GetComponent<CharacterController>();
        if (mover != null) mover.enabled = false;
        var body = o.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = true;
            body.useGravity = false;
        }
        var proxy = o.AddComponent<EntityProxy>();
        proxy.id = id;
        proxy.owner = owner;
        return proxy;
    }

    public override void Awake() => animator = GetComponentInChildren<Animator>(includeInactive: true);

    public void Hear(double stamp, in EntityState state, double now)
    {
        if (buffer.Push(stamp, new Pose(state.position, state.rotation), now)) speed = state.speed;
    }

    /// <summary>Another player drives it: their figure carries it this frame, and its old states are of no use after.</summary>
    public void Carried()
    {
        carriedFrame = Time.frameCount;
        buffer.Clear();
    }

    /// <summary>Whether the local player drives it (it hangs under the player then).</summary>
    private bool Driven => GetComponent<Wander>()?.mounted == true || transform.Parent != null;

    public override void LateUpdate()
    {
        if (Driven || Time.frameCount - carriedFrame <= 1)
        {
            buffer.Clear();
            animator?.SetFloat("speed", 0f);
            return;
        }
        if (!buffer.TrySample(Time.unscaledTime, out var pose)) return;
        transform.SetPositionAndRotation(pose.position, pose.rotation);
        animator?.SetFloat("speed", speed);
    }
}
