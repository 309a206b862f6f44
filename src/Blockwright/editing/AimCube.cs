using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>
/// A box corner's marker: while its corner is the one being set, keys nudge it a cell at a time
/// (Page Up/Down along y, keypad 4/6 along x, keypad 2/8 along z) and the corner follows it.
/// </summary>
public sealed class AimCube : Behaviour
{
    private static readonly (Key key, Vector3 step)[] Moves =
    {
        (Key.PageUp, Vector3.UnitY),
        (Key.PageDown, -Vector3.UnitY),
        (Key.Keypad6, Vector3.UnitX),
        (Key.Keypad4, -Vector3.UnitX),
        (Key.Keypad8, Vector3.UnitZ),
        (Key.Keypad2, -Vector3.UnitZ),
    };

    public override void Update()
    {
        var builder = MyBuilder.instance;
        if (builder == null) return;
        // The first marker answers while the second corner is still unset, the second after that.
        bool mine = (builder.aim_stage == 1 && name == MyBuilder.Aim1Name) || (builder.aim_stage == 2 && name == MyBuilder.Aim2Name);
        if (!mine) return;
        foreach (var (key, step) in Moves)
        {
            if (!Input.GetKeyDown(key)) continue;
            transform.position += step;
            UpdateAimPos();
        }
    }

    /// <summary>Copies the marker's cell (its minimum corner) into the builder's corner of the same name.</summary>
    public void UpdateAimPos()
    {
        var builder = MyBuilder.instance;
        if (builder == null) return;
        var corner = transform.position - new Vector3(0.5f);
        if (name == MyBuilder.Aim1Name) builder.aim1 = corner;
        else if (name == MyBuilder.Aim2Name) builder.aim2 = corner;
    }
}
