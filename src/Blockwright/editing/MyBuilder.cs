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
    public Vector3 PlaceCursor()
    {
        if (!Aim(out var hit)) return Vector3.Zero;
        var p = hit.point + hit.normal / 2f;
        return new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z)) + Half;
    }

    public override void Update()
    {
        // X does what keypad 0 does, for keyboards without a keypad.
        if (Input.GetKeyDown(Key.Keypad0) || Input.GetKeyDown(Key.X)) PlaceCorner();

        if (!edit_mode) return;
        var editor = AddDelCubes.instance;
        if (editor == null) return;
        for (int k = 0; k < DigitKeys.Length; k++)
        {
            if (!Input.GetKeyDown(DigitKeys[k])) continue;
            int num = k < block_nums.Length ? block_nums[k] : 0;
            if (aim_stage == 2) BuildBox(num);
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

    /// <summary>Fills the box between the two corners with block num, then clears the corners and their markers.</summary>
    public void BuildBox(int num)
    {
        AddDelCubes.instance?.BoxOfCubes(aim1, aim2, num);
        aim_stage = 0;
        RemoveAll(Aim1Name);
        RemoveAll(Aim2Name);
    }

    private void RemoveAll(string markerName)
    {
        // At once, so that a corner set later in this frame is not taken for the old one.
        for (var o = Engine.Scene.Find(markerName); o != null; o = Engine.Scene.Find(markerName))
            Engine.DestroyImmediate(o);
    }
}
