// One collider touched by a character mover during a move, as handed to the mover's own behaviours.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>Details of a collider touched by a character mover during a move.</summary>
/// <remarks>A value, so that reporting every touch of every step costs no allocation; keeping one is safe.</remarks>
public struct ControllerColliderHit
{
    public CharacterController controller;
    public Collider collider;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The contact point on the touched collider's surface.</summary>
    public Vector3 point;
    /// <summary>Unit surface normal at the contact, pointing toward the capsule.</summary>
    public Vector3 normal;
    /// <summary>Unit direction of the whole move.</summary>
    public Vector3 moveDirection;
    /// <summary>How far the capsule had travelled in this move when it touched the collider.</summary>
    public float moveLength;
}
