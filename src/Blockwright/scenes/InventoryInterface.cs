using System.Numerics;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>
/// Builds the inventory: the panel "pnl_inventory" with its pages of generating boxes (every block
/// of the catalogue, rows of five named row_1, row_2, … holding box_1 … box_5, so the digits count
/// the blocks; every object of the catalogue, one box in each slot obj_1, obj_2, …), the quick bar
/// of six boxes with its two places, the control and the keys that open it, and the canvas above
/// every panel that carries the dragged entry. Every layout value lives here.
/// </summary>
public static class InventoryInterface
{
    public const float BoxSize = 64;
    public const float EntrySize = 52;
    /// <summary>Box pitch: a box and the gap to the next one.</summary>
    public const float Pitch = 72;
    /// <summary>A block page holds two columns of five rows: 50 blocks.</summary>
    public const int RowLines = 5, RowColumns = 2;
    /// <summary>An object page holds three lines of eight.</summary>
    public const int ObjectLines = 3, ObjectColumns = 8;
    private static readonly Vector2 ObjectPitch = new(110, 120);
    /// <summary>Fits 1108 × 720 canvas units: the canvas at 800 × 600 is 1108 units wide, at 1280 × 720 it is 720 high.</summary>
    public static readonly Vector2 WindowSize = new(1040, 680);
    public const int QuickSlots = 6;

    public static readonly string[] BlockPageNames = { "Blocks", "More blocks", "Still more blocks" };
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public sealed record Built(SceneObject Panel, InventoryManager Manager, InventoryToggle Toggle, InventoryPages Pages, SceneObject Bar, SceneObject DragAnchor);

    /// <summary>
    /// Call once the running panel and the panel manager exist; host is an object that stays active
    /// whatever panel shows. The caller adds the panel to the manager's panels.
    /// </summary>
    public static Built Build(Engine engine, UiFactory f, SceneObject canvas, SceneObject running, GameCore core,
        EditingScene.Built? editing, ManageUI ui)
    {
        var sprites = InventorySprites.Paint();

        // The hand: a canvas of its own drawn after the game's, so a dragged entry is above every panel.
        var dragCanvasObject = engine.CreateObject("DragCanvas");
        var dragCanvas = dragCanvasObject.AddComponent<Canvas>();
        var main = canvas.GetComponent<Canvas>()!;
        dragCanvas.referenceResolution = main.referenceResolution;
        dragCanvas.matchWidthOrHeight = main.matchWidthOrHeight;
        dragCanvas.sortingOrder = main.sortingOrder + 10;
        dragCanvasObject.AddComponent<RectTransform>().Stretch();
        var anchor = f.Fill(dragCanvasObject, "drag_anchor");
        // The name of the entry under the pointer, on the same canvas: above every panel.
        var namePlate = f.Rect(dragCanvasObject, "entry_name", Centre, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(240, 30));
        f.Picture(namePlate, f.Sprites.White, new Color(0.05f, 0.05f, 0.08f, 0.85f), catchesPointer: false);
        var nameText = f.Label(namePlate, "text", "", 18, TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(232, 28));

        var host = f.Rect(canvas, "Inventory", Centre, Centre, Vector2.Zero, Vector2.Zero);
        var manager = host.AddComponent<InventoryManager>();
        manager.drag_anchor = anchor;
        manager.entry_name = host.AddComponent<EntryName>();
        manager.entry_name.plate = namePlate;
        manager.entry_name.text = nameText;
        var toggle = host.AddComponent<InventoryToggle>();
        toggle.ui = ui;

        var panel = f.Fill(canvas, InventoryToggle.InventoryPanel);
        // The world stays in sight, dimmed; a drop on the dim part lands in no box.
        f.Picture(panel, f.Sprites.White, new Color(0f, 0f, 0f, 0.45f));
        var window = f.Box(panel, "inventory_window", WindowSize);
        f.Label(window, "title", "Inventory", 34, TextAnchor.MiddleLeft, Centre, new Vector2(-360, 305), new Vector2(280, 50), UiFactory.Accent);
        f.Label(window, "hint", "drag into the quick bar to keep at hand, drop outside to throw away, click in the game to use", 16,
            TextAnchor.MiddleCenter, Centre, new Vector2(0, -318), new Vector2(980, 26));
        f.TextButton(window, "btn_inventory_close", "Close (E)", Centre, new Vector2(420, 305), new Vector2(170, 48), toggle.Close);

        var pages = window.AddComponent<InventoryPages>();
        pages.tab_released = f.Sprites.Get("plain", false);
        pages.tab_pressed = f.Sprites.Get("plain", true);
        int blockCount = Math.Max(0, Math.Min(GameCore.uvtables.Length, 256) - 1);
        int rows = (blockCount + 4) / 5;
        int rowsPerPage = RowLines * RowColumns;
        for (int p = 0, firstRow = 1; firstRow <= Math.Max(rows, 1); p++, firstRow += rowsPerPage)
            AddPage(f, window, pages, p < BlockPageNames.Length ? BlockPageNames[p] : $"Blocks {p + 1}",
                page => BlockPage(f, sprites, page, firstRow, Math.Min(rowsPerPage, rows - firstRow + 1)));

        var catalogue = editing?.Objects.standalone_objects ?? new List<SceneObject>();
        int perPage = ObjectLines * ObjectColumns;
        for (int first = 1, p = 0; first <= Math.Max(catalogue.Count, 1); first += perPage, p++)
            AddPage(f, window, pages, p == 0 ? "Things" : $"Things {p + 1}",
                page => ObjectPage(f, sprites, page, catalogue, first, Math.Min(perPage, catalogue.Count - first + 1)));
        pages.SetPage(0);

        // The quick bar and its two places: the bottom of the game screen, and inside the inventory.
        var inGame = f.Rect(running, "bar_place_running", new Vector2(0.5f, 0), Centre, new Vector2(0, 44), new Vector2(QuickSlots * Pitch, Pitch));
        var inInventory = f.Rect(window, "bar_place_inventory", Centre, Centre, new Vector2(0, -262), new Vector2(QuickSlots * Pitch, Pitch));
        f.Label(window, "bar_caption", "quick bar: in builder mode the keys 1 to 6 place these", 18, TextAnchor.MiddleCenter,
            Centre, new Vector2(0, -196), new Vector2(700, 28));
        var bar = QuickBar(f, sprites, inGame, editing?.Builder.block_nums);
        ui.inventory_bar = bar;
        ui.inventory_bar_parents = new[] { inGame, inInventory };

        var open = f.Rect(running, "btn_inventory", new Vector2(0.5f, 0), Centre, new Vector2(QuickSlots * Pitch / 2 + 52, 44), new Vector2(72, 72));
        var openImage = f.Picture(open, sprites.Icon, sliced: true);
        var openButton = open.AddComponent<Button>();
        openButton.targetGraphic = openImage;
        openButton.pressedColor = new Color(1f, 0.85f, 0.4f);
        openButton.onClick.AddListener(toggle.Open);
        // No wider than the gap to the last box's key digit allows.
        f.Label(open, "caption", "items (E)", 16, TextAnchor.UpperCenter, new Vector2(0.5f, 1), new Vector2(0, 14), new Vector2(104, 24));
        // An advert banner along the bottom would cover the bar and its control: they rise above it while it shows.
        var clear = running.AddComponent<ClearOfBanner>();
        clear.lifted.Add(inGame.GetRectTransform());
        clear.lifted.Add(open.GetRectTransform());

        panel.GetRectTransform().anchoredPosition = ui.v_off;
        panel.SetActive(false);
        return new Built(panel, manager, toggle, pages, bar, anchor);
    }

    private static void AddPage(UiFactory f, SceneObject window, InventoryPages pages, string title, Action<SceneObject> fill)
    {
        int i = pages.pages.Count;
        var page = f.Rect(window, $"page_{title.ToLowerInvariant().Replace(' ', '_')}", Centre, Centre, new Vector2(0, 20), new Vector2(WindowSize.X - 40, 380));
        fill(page);
        pages.pages.Add(page);
        var tab = f.TextButton(window, $"tab_{i}", title, Centre, new Vector2(-410 + i * 190, 250), new Vector2(180, 44), () => pages.SetPage(i));
        pages.tabs.Add((Image)tab.targetGraphic!);
    }

    /// <summary>Rows firstRow … firstRow + count − 1 in two columns, each row five generating boxes.</summary>
    private static void BlockPage(UiFactory f, InventorySprites sprites, SceneObject page, int firstRow, int count)
    {
        float rowWidth = 5 * Pitch, gap = 40;
        float left = -(RowColumns * rowWidth + (RowColumns - 1) * gap) / 2;
        for (int k = 0; k < count; k++)
        {
            int column = k / RowLines, line = k % RowLines;
            var pos = new Vector2(left + column * (rowWidth + gap) + rowWidth / 2, (RowLines - 1) / 2f * Pitch - line * Pitch);
            var row = f.Rect(page, $"row_{firstRow + k}", Centre, Centre, pos, new Vector2(rowWidth, Pitch));
            for (int b = 1; b <= 5; b++)
            {
                var box = Box(f, sprites, row, $"box_{b}", new Vector2((b - 3) * Pitch, 0), generate: true);
                Entry(f, box, standalone: false);
            }
        }
    }

    /// <summary>Slots obj_first … for the templates of the catalogue, each a generating box and the template's name.</summary>
    private static void ObjectPage(UiFactory f, InventorySprites sprites, SceneObject page, List<SceneObject> catalogue, int first, int count)
    {
        float left = -(ObjectColumns - 1) / 2f * ObjectPitch.X;
        float top = (ObjectLines - 1) / 2f * ObjectPitch.Y;
        for (int k = 0; k < count; k++)
        {
            int n = first + k;
            var pos = new Vector2(left + k % ObjectColumns * ObjectPitch.X, top - k / ObjectColumns * ObjectPitch.Y);
            var slot = f.Rect(page, $"obj_{n}", Centre, Centre, pos, ObjectPitch);
            var box = Box(f, sprites, slot, "box", new Vector2(0, 12), generate: true);
            Entry(f, box, standalone: true);
            f.Label(slot, "name", catalogue[n - 1].name.Replace('_', ' '), 16, TextAnchor.MiddleCenter, Centre, new Vector2(0, -40), new Vector2(ObjectPitch.X, 24));
        }
    }

    /// <summary>The six quick-bar boxes, holding the builder's quick blocks; the digit of each key above its box.</summary>
    private static SceneObject QuickBar(UiFactory f, InventorySprites sprites, SceneObject place, int[]? blocks)
    {
        var bar = f.Rect(place, "inventory_bar", Centre, Centre, Vector2.Zero, new Vector2(QuickSlots * Pitch, Pitch));
        for (int i = 0; i < QuickSlots; i++)
        {
            var box = Box(f, sprites, bar, $"slot_{i + 1}", new Vector2((i - (QuickSlots - 1) / 2f) * Pitch, 0), generate: false);
            var quick = box.GetComponent<InventoryBox>()!;
            quick.is_bottom_stripe = true;
            quick.index = i;
            int block = blocks != null && i < blocks.Length ? blocks[i] : 0;
            if (block > 0) Entry(f, box, standalone: false).num = block;
        }
        var current = bar.AddComponent<QuickBarCurrent>();
        var sync = bar.AddComponent<QuickBarSync>();
        for (int i = 0; i < QuickSlots; i++) current.boxes.Add(bar.transform.GetChild(i).gameObject.GetComponent<InventoryBox>()!);
        sync.boxes.AddRange(current.boxes);
        current.ring = f.Rect(bar, "current_slot", Centre, Centre, Vector2.Zero, new Vector2(BoxSize + 8, BoxSize + 8));
        f.Picture(current.ring, sprites.Current, UiFactory.Accent, sliced: true, catchesPointer: false);
        current.ring.SetActive(false);
        for (int i = 0; i < QuickSlots; i++)
            f.Label(bar, $"key_{i + 1}", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 15, TextAnchor.MiddleCenter,
                Centre, new Vector2((i - (QuickSlots - 1) / 2f) * Pitch, BoxSize / 2 + 10), new Vector2(BoxSize, 18));
        return bar;
    }

    private static SceneObject Box(UiFactory f, InventorySprites sprites, SceneObject parent, string name, Vector2 pos, bool generate)
    {
        var o = f.Rect(parent, name, Centre, Centre, pos, new Vector2(BoxSize, BoxSize));
        var frame = f.Picture(o, sprites.Frame, sliced: true);
        o.AddComponent<InventoryBox>().generate = generate;
        var lit = o.AddComponent<BoxHighlight>();
        lit.frame = frame;
        lit.normal = sprites.Frame;
        lit.lit = sprites.FrameLit;
        return o;
    }

    private static InventoryItem Entry(UiFactory f, SceneObject box, bool standalone)
    {
        var o = f.Rect(box, "entry", Centre, Centre, Vector2.Zero, new Vector2(EntrySize, EntrySize));
        o.AddComponent<RawImage>();
        var item = o.AddComponent<InventoryItem>();
        item.standalone = standalone;
        return item;
    }
}
