using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Player;

namespace Blockwright.Entities;

/// <summary>A vehicle the player can sit in: the seat, and the hand-over that makes it move with the player.</summary>
public sealed class Vehicle : Behaviour
{
    /// <summary>Where the player sits, a child of the vehicle: its position and rotation become the player's.</summary>
    public SceneObject? drive_position;

    /// <summary>Seats the player and hangs the vehicle under the player, where it stays in place and moves with them.</summary>
    public void GetInCar()
    {
        var player = GameCore.instance?.player;
        if (player == null) return;
        if (drive_position != null)
        {
            player.transform.SetPositionAndRotation(drive_position.transform.position, drive_position.transform.rotation);
            // The controller turns the body back to where the player last looked at every frame; looking
            // along the seat from now on keeps the vehicle from swinging round to that old heading.
            var controller = player.GetComponent<FPController>();
            if (controller != null) controller.m_CharacterTargetRot = player.transform.localRotation;
        }
        transform.SetParent(player.transform, true);
    }
}
