using System.Globalization;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// An entry of the inventory: a block, shown as its atlas tile, or a placeable object, shown as its
/// picture. A click uses it while the game is running; a drag carries it from box to box. An entry
/// in a generating box takes its number from the names of the layout when it starts.
/// </summary>
public sealed class InventoryItem : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>A block id, or a template number when <see cref="standalone"/> is set.</summary>
    public int num = 1;
    public bool standalone;
    /// <summary>The part of the atlas shown: x min, y min (from the bottom), width, height, in texture units.</summary>
    public UiRect r;
    public int uvx, uvy;
    /// <summary>The width of one atlas tile in texture units.</summary>
    public float size;
    public float uvxmin, uvymin;
    /// <summary>Dragged since the pointer went down on it; such a release is no click.</summary>
    [NotCloned] public bool drag;
    public RectTransform? rt;
    /// <summary>The box the entry sat in when the pointer went down.</summary>
    [NotCloned] public Transform? generator_transform;
    /// <summary>The entry's place within its box, restored after every drag.</summary>
    public Vector2 startPos;
    /// <summary>Removed after this frame's updates. Never copied: a fresh copy must not vanish with the entry it replaces.</summary>
    [NotCloned] public bool destroy;
    /// <summary>For objects: the template is a character.</summary>
    public bool npc;

    public const string RunningPanel = "pnl_running";

    // The pointer that lifted the entry, while it is in the hand: a second finger on it is ignored,
    // or it would take the hand for the box the entry came from and the entry would be lost.
    [NotCloned] private int? heldBy;

    private RawImage? Picture => GetComponent<RawImage>();

    public override void Start()
    {
        rt = this.GetRectTransform();
        startPos = rt.anchoredPosition;
        SetUV();
        var picture = Picture;
        var core = GameCore.instance;
        if (!standalone && picture != null && core?.inventory_material?.texture is { } atlas) picture.texture = atlas;

        var box = transform.Parent?.gameObject.GetComponent<InventoryBox>();
        if (box == null || !box.generate) return;
        var row = transform.Parent!.Parent;
        if (!standalone)
        {
            int? rowNumber = row == null ? null : Digits(row.gameObject.name), boxNumber = Digits(box.name);
            long n = (long)(rowNumber ?? 0) * 5 + (boxNumber ?? 0) - 5;
            // Past the last block, or a layout name without a number, there is nothing to show.
            if (rowNumber == null || boxNumber == null || n < 1 || n >= GameCore.uvtables.Length) StopGenerating(box);
            else
            {
                num = (int)n;
                SetUV();
            }
        }
        else
        {
            int? n = row == null ? null : Digits(row.gameObject.name);
            var catalogue = ObjectManager.instance?.standalone_objects;
            if (n == null || catalogue == null || n < 1 || n > catalogue.Count) StopGenerating(box);
            else
            {
                var marker = catalogue[n.Value - 1].GetComponent<StandaloneObject>();
                if (picture != null)
                {
                    picture.texture = marker?.img;
                    picture.uvRect = new UiRect(0, 0, 1, 1);
                }
                num = n.Value;
                npc = marker?.npc ?? false;
            }
        }
    }

    private void StopGenerating(InventoryBox box)
    {
        box.generate = false;
        Engine.Destroy(gameObject);
    }

    /// <summary>The number made of the name's digits, every other character dropped; null when there are none (or too many).</summary>
    public static int? Digits(string name)
    {
        Span<char> digits = stackalloc char[name.Length];
        int count = 0;
        foreach (char c in name)
            if (c >= '0' && c <= '9') digits[count++] = c;
        return count > 0 && int.TryParse(digits[..count], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : null;
    }

    /// <summary>Shows the atlas tile of the block's first face; objects keep their picture.</summary>
    public void SetUV()
    {
        if (standalone) return;
        var tables = GameCore.uvtables;
        // A number the atlas table does not know has no tile: the picture stays as it was.
        if (num < 0 || num >= tables.Length || tables[num].Length < 2) return;
        uvx = tables[num][0];
        uvy = tables[num][1];
        int tiles = GameCore.instance?.uvsize ?? 0;
        if (tiles <= 0) return;
        size = 1f / tiles;
        uvxmin = uvx * size;
        uvymin = uvy * size;
        r = new UiRect(uvxmin, uvymin, size, size);
        var picture = Picture;
        if (picture != null) picture.uvRect = r;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var manager = InventoryManager.instance;
        if (manager == null || heldBy != null) return;
        heldBy = eventData.pointerId;
        manager.entry_name?.Hide(this);
        manager.curr_drag_item = gameObject;
        generator_transform = transform.Parent;
        drag = false;
        if (manager.drag_anchor != null) transform.SetParent(manager.drag_anchor.transform, true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (heldBy != eventData.pointerId) return;
        // The boxes below must see the pointer come and go while the entry is in the hand.
        var picture = Picture;
        if (picture != null) picture.raycastTarget = false;
        (rt ?? this.GetRectTransform()).position = eventData.position;
        drag = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (heldBy != eventData.pointerId) return;
        heldBy = null;
        var picture = Picture;
        if (picture != null) picture.raycastTarget = true;
        var manager = InventoryManager.instance;
        var origin = generator_transform?.gameObject.GetComponent<InventoryBox>();
        // A press without a drag lifted the entry out of its box, so the pointer left that box as
        // far as the boxes can tell; it lands where it was lifted from.
        var target = drag ? manager?.hovering_over_box : origin;

        var resting = target != null && !target.gameObject.IsDestroyed ? target.Entry : null;
        if (target != null && !target.gameObject.IsDestroyed && resting == null)
        {
            transform.SetParent(target.transform, true);
            if (target.is_bottom_stripe && (MyBuilder.instance?.edit_mode ?? false)) target.SetDigitKey(this);
        }
        else if (target != null && resting != null && target.is_bottom_stripe && target != origin)
            SwapInto(target, resting, origin, manager);
        else if (target != null && generator_transform != null) transform.SetParent(generator_transform, true);
        else destroy = true;

        (rt ?? this.GetRectTransform()).anchoredPosition = startPos;
        if (manager != null && manager.curr_drag_item == gameObject) manager.curr_drag_item = null;

        if (origin != null && origin.generate && origin.Entry == null) Replace(origin);
    }

    /// <summary>
    /// A drop on a quick-bar box that holds an entry: this entry takes the box, and the one it
    /// replaces goes where this one came from, or back to the catalogue when it came from a
    /// generating box (which gets its fresh copy as after any drag). Both boxes' digit keys follow,
    /// in any mode: a swap is the player's choice of the bar's blocks.
    /// </summary>
    private void SwapInto(InventoryBox target, InventoryItem resting, InventoryBox? origin, InventoryManager? manager)
    {
        transform.SetParent(target.transform, true);
        target.SetDigitKey(this);
        if (origin != null && !origin.gameObject.IsDestroyed && !origin.generate && origin.Entry == null)
        {
            resting.transform.SetParent(origin.transform, true);
            (resting.rt ?? resting.GetRectTransform()).anchoredPosition = resting.startPos;
            if (origin.is_bottom_stripe) origin.SetDigitKey(resting);
            return;
        }
        // Out of the box at once, so the box holds only the newcomer; gone at the end of the frame.
        if (manager?.drag_anchor != null) resting.transform.SetParent(manager.drag_anchor.transform, true);
        resting.gameObject.SetActive(false);
        Engine.Destroy(resting.gameObject);
    }

    /// <summary>A fresh copy of this entry in the generating box it left; it numbers itself again when it starts.</summary>
    private void Replace(InventoryBox origin)
    {
        try
        {
            var copy = Engine.Instantiate(gameObject, Vector3.Zero, Quaternion.Identity, origin.transform);
            copy.name = gameObject.name;
            copy.transform.localScale = Vector3.One;
            copy.GetRectTransform().anchoredPosition = startPos;
        }
        catch (Exception e)
        {
            Log.Write("inventory copy failed: " + e.Message);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (drag) return;
        var ui = Engine.Scene.FindObjectOfType<ManageUI>();
        if (ui == null || ui.curr_pnl != RunningPanel) return;
        var editor = AddDelCubes.instance;
        if (editor == null) return;
        if (standalone)
        {
            // Things, characters and vehicles go where the player aims.
            if (npc) editor.AddItemNPC(num);
            else editor.AddItem(num);
            return;
        }
        editor.current_block = num;
        var builder = MyBuilder.instance;
        if (builder != null && builder.aim_stage == 2) builder.RequestBox(num);
        else editor.AddCube();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (heldBy == null) InventoryManager.instance?.entry_name?.Show(this);
    }

    public void OnPointerExit(PointerEventData eventData) => InventoryManager.instance?.entry_name?.Hide(this);

    public override void LateUpdate()
    {
        if (destroy) Engine.Destroy(gameObject);
    }
}
