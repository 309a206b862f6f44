using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>
/// A box corner's marker: while its corner is the one being set, keys nudge it a cell at a time
/// (Page Up/Down along y, keypad 4/6 along x, keypad 2/8 along z) and the corner follows it. The
/// arrow keys, which every keyboard has, nudge it as seen from the player: up away, down toward,
/// left and right to the sides, along the world axis nearest to the view.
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
        foreach (var (key, away, side) in Arrows)
        {
            if (!Input.GetKeyDown(key)) continue;
            var (forward, right) = ViewAxes(Engine.Scene.MainCamera?.transform.forward ?? Vector3.UnitZ);
            transform.position += forward * away + right * side;
            UpdateAimPos();
        }
    }

    private static readonly (Key key, float away, float side)[] Arrows =
    {
        (Key.UpArrow, 1, 0),
        (Key.DownArrow, -1, 0),
        (Key.RightArrow, 0, 1),
        (Key.LeftArrow, 0, -1),
    };

    /// <summary>The level world axis nearest to a view direction, and the one to its right.</summary>
    public static (Vector3 forward, Vector3 right) ViewAxes(Vector3 view)
    {
        var forward = MathF.Abs(view.X) > MathF.Abs(view.Z)
            ? new Vector3(MathF.Sign(view.X), 0, 0)
            : new Vector3(0, 0, view.Z < 0 ? -1 : 1);
        // Left-handed, y up: the right of forward (x, z) is (z, −x).
        return (forward, new Vector3(forward.Z, 0, -forward.X));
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
