// What a capsule collider and the character mover share: centre, radius and total height in the
// object's space, each telling the physics world when it changes.
using System.Numerics;

namespace Blockwright.Platform.Physics;

public abstract class CapsuleShapedCollider : Collider
{
    private Vector3 center0;
    public Vector3 center
    {
        get => center0;
        set
        {
            center0 = value;
            ShapeChanged();
        }
    }
    private float radius0 = 0.5f;
    public float radius
    {
        get => radius0;
        set
        {
            radius0 = value;
            ShapeChanged();
        }
    }
    private float height0 = 2f;
    /// <summary>Total height, end caps included.</summary>
    public float height
    {
        get => height0;
        set
        {
            height0 = value;
            ShapeChanged();
        }
    }
}
