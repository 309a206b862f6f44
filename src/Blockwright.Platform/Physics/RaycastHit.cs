// What a ray or sphere cast found: where, facing which way, how far along, and on which collider.
using System.Numerics;

namespace Blockwright.Platform.Physics;

public struct RaycastHit
{
    /// <summary>The contact point on the collider's surface, in world space.</summary>
    public Vector3 point;
    /// <summary>Unit surface normal at the contact, facing the caster.</summary>
    public Vector3 normal;
    /// <summary>How far the ray (or the sphere's centre) travelled to the contact.</summary>
    public float distance;
    public Collider? collider;

    public SceneObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}
