using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>
/// The editing behaviour of the game scene. It owns the edit log, the ordered record of every cell
/// the player changed, which chunks replay whenever they build their meshes.
/// </summary>
public class AddDelCubes : Behaviour
{
    public static AddDelCubes instance = null!;

    /// <summary>The crosshair; its screen position is the aim point outside builder mode.</summary>
    public SceneObject? img_crosshair;
    public float ray_length;
    /// <summary>The block id that placing puts down.</summary>
    public int current_block = 1;
    /// <summary>Least distance between a cell to fill and the player, so nothing is placed where the player stands.</summary>
    public float add_distance;
    public float force;
    public SceneObject? btn_push;
    public SceneObject? btn_talk;
    public SceneObject? btn_get_in_car;
    public SceneObject? btn_get_out_car;
    public bool in_car;

    /// <summary>The edit log, in order.</summary>
    [NotCloned] public ChangeLog changes = new();

    public override void Awake()
    {
        changes = new ChangeLog();
        instance = this;
    }

    /// <summary>Records one edit, replacing the cell's earlier record.</summary>
    public void DoChange(Vector3 pos, Vector2 chunk, byte block, byte rot) => changes.Record(new Change(pos, chunk, block, rot));
}
