using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>
/// Keeps the cursor object on the block the player aims at, with the aim of block editing (its
/// crosshair, reach and builder mode); the cursor waits at the origin while the aim rests on
/// nothing or on something that is not a block.
/// </summary>
public sealed class AimCursor : Behaviour
{
    public AddDelCubes? adc;
    /// <summary>The cursor marking the aimed block.</summary>
    public SceneObject? aim_object;
    /// <summary>The cursor's last position.</summary>
    public Vector3 aim_pos;
    /// <summary>Offset from the aimed cell's minimum corner to the cursor.</summary>
    public Vector3 adjust;

    public override void Start()
    {
        adc = GetComponent<AddDelCubes>() ?? AddDelCubes.instance;
    }

    // After the frame's updates, so the cursor answers to this frame's camera and edits.
    public override void LateUpdate()
    {
        if (aim_object == null) return;
        aim_object.transform.position = Vector3.Zero;
        if (adc == null || !adc.Aim(out var hit) || !AimRay.IsChunkGeometry(hit.gameObject)) return;
        // The block that removing would take, also when the aim lies exactly on a chunk border.
        if (!adc.TryAimedBlock(hit, out _, out var cell)) return;
        aim_pos = cell.World + adjust;
        aim_object.transform.position = aim_pos;
    }
}
