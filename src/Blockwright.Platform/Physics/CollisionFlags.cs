// Which sides of a character mover's capsule touched something during one move.
namespace Blockwright.Platform.Physics;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
