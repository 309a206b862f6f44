// What colliders and rigid bodies share: they belong to the physics world of the live scene from the
// moment their object joins it until it leaves, and a re-parenting changes which body owns which shape.
namespace Blockwright.Platform.Physics;

/// <summary>A component that the physics world keeps in one of its registries while it is live.</summary>
public abstract class PhysicsMember : Component
{
    /// <summary>Place in the world's registry, −1 while not registered.</summary>
    internal int worldIndex = -1;
    internal PhysicsWorld? world;

    protected internal sealed override void OnAttach()
    {
        world = Engine.Physics;
        Join(world);
    }

    protected internal sealed override void OnDetach()
    {
        var leaving = world;
        world = null;
        if (leaving != null) Leave(leaving);
    }

    protected internal sealed override void OnParentChanged() => world?.HierarchyChanged();

    /// <summary>Enters the world's registry of this kind of member.</summary>
    private protected abstract void Join(PhysicsWorld w);

    /// <summary>Leaves it again; the member's world is already cleared.</summary>
    private protected abstract void Leave(PhysicsWorld w);
}
