using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>Ray and sphere queries against the colliders of the live scene, and the rigid-body step.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = -1;
    /// <summary>Every layer but 2, the layer that ray casts skip.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly Engine engine;
    public Vector3 gravity = new(0, -9.81f, 0);

    public PhysicsWorld(Engine engine) => this.engine = engine;

    public void Step(float dt) { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = DefaultRaycastLayers, bool queryTriggers = false)
    {
        hit = default;
        return false;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers, bool queryTriggers = false) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, queryTriggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        hit = default;
        return false;
    }
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public SceneObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

public enum ForceMode
{
    Force,
    Acceleration,
    Impulse,
    VelocityChange,
}
