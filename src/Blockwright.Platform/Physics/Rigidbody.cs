// A rigid body: its object moves under gravity, forces and contacts, shaped by the colliders on it
// and its children, each taken as a box (a box collider exactly, others by their bounds). Bodies whose object carries a character mover are moved by the
// mover instead and only lend it their flags (a character's gravity switch), as the host engines expect.
using System.Numerics;

namespace Blockwright.Platform.Physics;

public sealed class Rigidbody : PhysicsMember
{
    public float mass = 1f;
    private Vector3 linear;
    private Vector3 angular;
    private bool gravityOn = true;
    private bool kinematic;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Forces and contacts never turn the body.</summary>
    public bool freezeRotation;

    internal Vector3 pendingForce, pendingTorque;
    internal bool sleeping;
    /// <summary>Place in the world's list of sleeping bodies, −1 while awake or not registered.</summary>
    internal int sleeperIndex = -1;
    /// <summary>Place in the world's columns of sleeping bodies while asleep.</summary>
    internal int sleeperSlot = -1;
    internal float slowTime;
    /// <summary>Slot in the current step's body list; −1 when the step does not simulate the body.</summary>
    internal int slot = -1;
    /// <summary>World bounds of the body's boxes at its last step, for waking it when the world changes nearby.</summary>
    internal Bounds lastBounds;
    internal bool hasLastBounds;
    /// <summary>The colliders that give the body its shape, cached until the hierarchy changes.</summary>
    internal readonly List<Collider> shapes = new();
    internal int shapesEpoch = -1;

    /// <summary>Velocity of the centre of mass, units per second.</summary>
    public Vector3 velocity
    {
        get => linear;
        set
        {
            linear = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => angular;
        set
        {
            angular = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    public bool useGravity
    {
        get => gravityOn;
        set
        {
            if (gravityOn == value) return;
            gravityOn = value;
            WakeUp();
        }
    }

    /// <summary>A kinematic body is moved only by its transform and pushes others without being pushed.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            WakeUp();
        }
    }

    private protected override void Join(PhysicsWorld w) => w.Register(this);
    private protected override void Leave(PhysicsWorld w) => w.Unregister(this);

    /// <summary>True when the physics step integrates this body (not kinematic, not moved by a character mover).</summary>
    internal bool Simulated => isActiveAndEnabled && !kinematic && gameObject.GetComponent<CharacterController>() == null;

    public bool IsSleeping() => sleeping;

    public void WakeUp()
    {
        if (sleeping) world?.RemoveSleeper(this);
        sleeping = false;
        slowTime = 0f;
    }

    public void Sleep()
    {
        sleeping = true;
        world?.AddSleeper(this);
        linear = angular = Vector3.Zero;
        pendingForce = pendingTorque = Vector3.Zero;
    }

    /// <summary>The centre of mass in world space (the volume-weighted centre of the body's boxes).</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            var props = MassProperties.Of(this);
            return props.worldCenter;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force) || force == Vector3.Zero) return;
        WakeUp();
        float invMass = 1f / UsableMass(mass);
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * UsableMass(mass); break;
            case ForceMode.Impulse: linear += force * invMass; break;
            case ForceMode.VelocityChange: linear += force; break;
        }
    }

    /// <summary>
    /// A force at a world point: it pushes the centre of mass as <see cref="AddForce"/> does and, away
    /// from the centre, turns the body by the torque (point − centre) × force against the inertia of its boxes.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force) || !IsFinite(position) || force == Vector3.Zero) return;
        var props = MassProperties.Of(this);
        // The mass-free modes are the massed ones scaled by the mass, so linear and angular parts agree.
        var massed = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * UsableMass(mass) : force;
        var torque = Vector3.Cross(position - props.worldCenter, massed);
        WakeUp();
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            pendingForce += massed;
            pendingTorque += torque;
        }
        else
        {
            linear += massed * props.inverseMass;
            if (!freezeRotation) angular += props.inverseInertiaWorld.Transform(torque);
        }
    }

    /// <summary>The step writes velocities through here so that it does not wake what it puts to sleep.</summary>
    internal void SetVelocities(Vector3 v, Vector3 w)
    {
        linear = v;
        angular = w;
    }

    /// <summary>A mass of zero or less would make the body immovable by contacts yet still fall; take a tiny one.</summary>
    internal static float UsableMass(float m) => m > 1e-4f && float.IsFinite(m) ? m : 1e-4f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
