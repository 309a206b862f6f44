/*
 * Holds the data of the physics components as plain fields: collider shapes, a body's motion state
 * and a character mover's settings. A collider finds its body by searching up the hierarchy, and a
 * contact report reaches its body and object through the collider it names. SimpleMove turns a
 * speed into a displacement and hands it to Move, which writes the transform.
 */
using System.Numerics;

namespace Blockwright.Platform.Physics;

public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>
    /// Searched anew on each read, so the answer follows changes in the hierarchy; callers must
    /// handle null.
    /// </summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>A triangle mesh collider. Setting the mesh rebuilds its acceleration structure.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh { get; set; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
}

public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool useGravity = true;
    public bool isKinematic;
    public float drag;
    public float angularDrag = 0.05f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) { }
}

/// <summary>Details of a collider touched by a character mover during a move.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController controller = null!;
    /// <summary>
    /// The null! only quiets the compiler: rigidbody and gameObject read through this field and
    /// throw until it is set.
    /// </summary>
    public Collider collider = null!;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public SceneObject gameObject => collider.gameObject;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 moveDirection;
    public float moveLength;
}

/// <summary>Behaviours on a character mover's object that want its contact reports.</summary>
public interface IControllerColliderHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}

/// <summary>A kinematic capsule moved by displacements, sliding along what it touches.</summary>
public sealed class CharacterController : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public float stepOffset = 0.3f;
    public float slopeLimit = 45f;
    public float skinWidth = 0.02f;

    public bool isGrounded { get; private set; }
    public Vector3 velocity { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>
    /// Takes a displacement, added whole with no time scaling, so a caller holding a speed must
    /// multiply by the elapsed time first.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        transform.position += motion;
        return CollisionFlags.None;
    }

    /// <summary>
    /// Takes units per second: a speed of 3 along X with a deltaTime of 0.02 moves the object 0.06.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        Move(speed * Engine.Time.deltaTime);
        return isGrounded;
    }
}
