// Implemented by behaviours that want the contact reports of the character mover on their object.
namespace Blockwright.Platform.Physics;

/// <summary>Behaviours on a character mover's object that want its contact reports.</summary>
public interface IControllerColliderHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}
