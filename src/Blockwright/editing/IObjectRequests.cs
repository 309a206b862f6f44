using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>
/// Where the editor's actions on things go in a shared world: the authority of the world acts on
/// them, and the others only ask. Each call answers whether it took the action over (the editor then
/// leaves it alone) or the editor is to act here as it does alone.
/// </summary>
public interface IObjectRequests
{
    bool Push(SceneObject target, Vector3 point, Vector3 direction);
    bool Talk(SceneObject target);
    /// <summary>Asks for the seat; the editor seats the player once it is given (<see cref="AddDelCubes.EnterCar"/>).</summary>
    bool GetIn(SceneObject vehicle);
    /// <summary>The player got out of the vehicle here, and left it where it stands.</summary>
    void GotOut(SceneObject vehicle);
    /// <summary>A thing placed by hand at the cell, turned after the yaw; it comes back as a new step to undo.</summary>
    bool Place(int number, Int3 cell, float yaw);
    /// <summary>An undo takes back a thing the player placed.</summary>
    bool Remove(SceneObject placed);
    /// <summary>A redo puts it back where it stood; the step learns of the thing when it comes.</summary>
    bool PutBack(EditStep step);
}
