using Blockwright.Core;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Editing;

/// <summary>
/// Builder mode: aiming along the pointer, keys that place, remove and turn blocks, and a box of
/// blocks between two corners set with keypad 0 or X (in any mode), each marked by an aim cube.
/// </summary>
public sealed class MyBuilder : Behaviour
{
    /// <summary>Builder mode on or off.</summary>
    public bool edit_mode;
    public static MyBuilder? instance => Singleton<MyBuilder>.Current;
    /// <summary>Template of the corner marker; it carries an <see cref="AimCube"/>.</summary>
    public SceneObject? aim_cube;
    /// <summary>Its screen position is the aim point outside builder mode.</summary>
    public SceneObject? img_crosshair;
    /// <summary>Reach outside builder mode.</summary>
    public float ray_length;
    /// <summary>0 no corner set, 1 the first, 2 both; back to 0 only by <see cref="BuildBox"/>.</summary>
    public int aim_stage;
    /// <summary>Minimum corner of the first corner's cell.</summary>
    public Vector3 aim1;
    /// <summary>Minimum corner of the second corner's cell.</summary>
    public Vector3 aim2;
    /// <summary>Block ids of the quick keys 1 to 6.</summary>
    public int[] block_nums = new int[6];
    /// <summary>The block a box too big to fill unasked waits to be filled with, once asked again; −1 when none waits.</summary>
    public int confirm_block = -1;

    /// <summary>Boxes of more cells than this ask first: filling one takes a while and adds a record per cell to the save.</summary>
    public const long ConfirmCells = 1_000_000;

    public const string Aim1Name = "aim1";
    public const string Aim2Name = "aim2";

    private static readonly Key[] DigitKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6 };
    private static readonly Vector3 Half = new(0.5f);

    public override void Awake() => Singleton<MyBuilder>.Claim(this);

    public override void OnDestroy() => Singleton<MyBuilder>.Release(this);

    /// <summary>Switches builder mode; bound to its control on the running panel.</summary>
    public void ToggleEditMode() => edit_mode = !edit_mode;

    /// <summary>Builder mode aims along the pointer and reaches five times as far.</summary>
    private bool Aim(out RaycastHit hit) => AimRay.Cast(Engine, edit_mode, img_crosshair, ray_length, out hit);

    /// <summary>The centre of the free cell in front of the aimed face; the origin when nothing is within reach.</summary>
    public Vector3 PlaceCursor() => TryPlaceCursor(out var centre) ? centre : Vector3.Zero;

    /// <summary>The centre of the free cell in front of the aimed face; false when nothing is within reach.</summary>
    public bool TryPlaceCursor(out Vector3 centre)
    {
        centre = Vector3.Zero;
        if (!Aim(out var hit)) return false;
        var p = hit.point + hit.normal / 2f;
        centre = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z)) + Half;
        return true;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Keypad0)) PlaceCorner();
        else if (Input.GetKeyDown(Key.X)) MarkOrClear();
        // Escape lets go of the corners before it means anything to the panels.
        if (aim_stage > 0 && Input.GetKeyDown(Key.Escape) && OnRunningPanel())
        {
            Input.Consume(Key.Escape);
            ClearCorners();
        }

        if (!edit_mode) return;
        var editor = AddDelCubes.instance;
        if (editor == null) return;
        for (int k = 0; k < DigitKeys.Length; k++)
        {
            if (!Input.GetKeyDown(DigitKeys[k])) continue;
            int num = k < block_nums.Length ? block_nums[k] : 0;
            if (aim_stage == 2) RequestBox(num);
            else
            {
                editor.current_block = num;
                editor.AddCube();
            }
        }
        if (Input.GetKeyDown(Key.Backspace)) editor.DelCube();
        if (Input.GetKeyDown(Key.RightShift)) editor.RotateCube();
    }

    /// <summary>Sets the next corner: a marker on the aimed free cell, and its minimum corner.</summary>
    private void PlaceCorner()
    {
        if (aim_stage >= 2 || aim_cube == null) return;
        var marker = Engine.Instantiate(aim_cube, PlaceCursor(), Quaternion.Identity);
        var corner = marker.transform.position - Half;
        if (aim_stage == 0)
        {
            marker.name = Aim1Name;
            aim1 = corner;
        }
        else
        {
            marker.name = Aim2Name;
            aim2 = corner;
        }
        aim_stage++;
    }

    /// <summary>
    /// X, the corner key of keyboards without a keypad, as a player expects it: aimed at nothing it
    /// marks nothing and says so (keypad 0 would put the corner at the origin); aimed at a corner
    /// already set it clears the corners; otherwise it sets the next corner as keypad 0 does.
    /// </summary>
    private void MarkOrClear()
    {
        if (!TryPlaceCursor(out var centre))
        {
            GameCore.instance?.ShowMessage("nothing in reach to mark");
            return;
        }
        var cell = centre - Half;
        if ((aim_stage >= 1 && cell == aim1) || (aim_stage == 2 && cell == aim2))
        {
            ClearCorners();
            GameCore.instance?.ShowMessage("box corners cleared");
            return;
        }
        PlaceCorner();
    }

    /// <summary>Forgets both corners and removes their markers; a box waiting to be asked again is dropped.</summary>
    public void ClearCorners()
    {
        aim_stage = 0;
        confirm_block = -1;
        RemoveAll(Aim1Name);
        RemoveAll(Aim2Name);
    }

    /// <summary>
    /// A player's request to fill the box with num: a box of more than <see cref="ConfirmCells"/>
    /// cells waits for the same request a second time (the corner line asks for it).
    /// </summary>
    public void RequestBox(int num)
    {
        if (aim_stage == 2 && confirm_block != num && CellArithmetic.BoxCells(aim1, aim2) > ConfirmCells)
        {
            confirm_block = num;
            return;
        }
        BuildBox(num);
    }

    /// <summary>Fills the box between the two corners with block num, then clears the corners and their markers.</summary>
    public void BuildBox(int num)
    {
        // A big box fills over several frames; the corners are free for the next one at once.
        AddDelCubes.instance?.FillBox(aim1, aim2, num);
        ClearCorners();
    }

    private bool OnRunningPanel()
    {
        var ui = Engine.Scene.FindObjectOfType<Blockwright.UI.ManageUI>();
        return ui == null || ui.curr_pnl == "pnl_running";
    }

    private void RemoveAll(string markerName)
    {
        // At once, so that a corner set later in this frame is not taken for the old one.
        for (var o = Engine.Scene.Find(markerName); o != null; o = Engine.Scene.Find(markerName))
            Engine.DestroyImmediate(o);
    }
}
