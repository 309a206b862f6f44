/*
 * Drives the in-game inventory through a real game scene: boxes that fill themselves with entries,
 * dragging between them, and the quick bar that feeds the digit keys. Each test builds its own
 * InventoryFixture, opens the inventory, then acts through drags, key taps or tab buttons and
 * reads the result from the boxes, InventoryManager and MyBuilder. Box names carry the numbers:
 * row_2, box_3 stands for block 8, obj_2 for the second catalogue object, slot_3 for quick block
 * index 2. Changes often show only after a frame, so the tests run Host.Frames between acting and
 * checking.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Scenes;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Tests.Game.UI;

public class InventoryTests
{
    /// <summary>
    /// Read afresh on each use, because each test brings up its own game. It is valid only once a
    /// fixture exists.
    /// </summary>
    private static MyBuilder Builder => MyBuilder.instance!;

    /// <summary>
    /// Walks the block page box by box, then the object page, and compares each entry with the
    /// table it should come from. Collecting the numbers in order and comparing them with 1 to
    /// blocks catches gaps and duplicates alike.
    /// </summary>
    [Fact]
    public void GeneratingBoxesShowEveryBlockAndEveryObjectOnce()
    {
        using var inv = new InventoryFixture();
        inv.Open();
        var atlas = inv.Game.Core.inventory_material!.texture;
        Assert.Equal(8, inv.Box("row_2", "box_3").Entry!.num);

        // Row 0 of the table is not a block to show, so a table of n rows gives n - 1 entries.
        int blocks = GameCore.uvtables.Length - 1;
        var shown = new List<int>();
        // Rounds up to whole rows of five: 43 blocks would give 47 / 5 = 9 rows, with two boxes
        // left over in the last.
        for (int row = 1; row <= (blocks + 4) / 5; row++)
        for (int b = 1; b <= 5; b++)
        {
            var box = inv.Box($"row_{row}", $"box_{b}");
            var entry = box.Entry;
            if ((row - 1) * 5 + b > blocks)
            {
                // A box past the last block has to be empty after a frame and have switched its
                // generate flag off, or it would go on trying to fill itself.
                inv.Game.Host.Frames(1);
                Assert.Empty(InventoryFixture.Entries(box));
                Assert.False(box.generate);
                continue;
            }
            Assert.NotNull(entry);
            shown.Add(entry.num);
            var tile = GameCore.uvtables[entry.num];
            var picture = entry.GetComponent<RawImage>()!;
            Assert.Same(atlas, picture.texture);
            Assert.Equal(AtlasPainter.IconUvRect(tile[0], tile[1]), picture.uvRect);
        }
        Assert.Equal(Enumerable.Range(1, blocks), shown);

        // Entries of the object page take their number and flag when the page is first shown, so
        // the tab is pressed and a frame run before they are read.
        inv.Game.Object("tab_1").GetComponent<Button>()!.onClick.Invoke();
        inv.Game.Host.Frames(1);
        var catalogue = ObjectManager.instance!.standalone_objects;
        // Box names count from 1 and the catalogue from 0, so obj_1 pairs with catalogue[0].
        for (int n = 1; n <= catalogue.Count; n++)
        {
            var entry = inv.Box($"obj_{n}", "box").Entry!;
            var marker = catalogue[n - 1].GetComponent<StandaloneObject>()!;
            Assert.Equal((n, marker.npc), (entry.num, entry.npc));
            Assert.Same(marker.img, entry.GetComponent<RawImage>()!.texture);
        }
    }

    /// <summary>
    /// With fewer table rows than the layout has boxes, the surplus boxes must stay empty and stop
    /// generating, while the picture rectangle follows the tile's place in the atlas.
    /// </summary>
    [Fact]
    public void AShortAtlasTableEndsTheBlocksAndTilesFollowTheAtlasSize()
    {
        using var inv = new InventoryFixture();
        // Twenty rows, block 5 on tile (5, 2); the layout still has its boxes for every block of the game.
        var rows = Enumerable.Range(0, 20).Select(i => Enumerable.Repeat(i % 16, 12).ToArray()).ToArray();
        rows[5] = new[] { 5, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        // Swapped in after the fixture has built the layout but before the inventory opens, since
        // boxes read the table when they fill. Any later and they would already hold entries from
        // the full table.
        GameCore.uvtables = rows;
        inv.Open();
        inv.Game.Host.Frames(1);

        Assert.Equal(16, inv.Game.Core.uvsize);
        // With 16 tiles to a side, tile (5, 2) starts at 5/16 = 0.3125 and 2/16 = 0.125 and is
        // 1/16 = 0.0625 wide and high.
        Assert.Equal(new UiRect(0.3125f, 0.125f, 0.0625f, 0.0625f), inv.Box("row_1", "box_5").Entry!.r);
        for (int n = 1; n <= 45; n++)
        {
            // Turns a block number back into its box: 8 gives row (8 + 4) / 5 = 2 and box 7 % 5 +
            // 1 = 3. Twenty rows make blocks 1 to 19, so box 20 is the first empty one.
            var box = inv.Box($"row_{(n + 4) / 5}", $"box_{(n - 1) % 5 + 1}");
            Assert.Equal(n < 20 ? new[] { n } : Array.Empty<int>(), InventoryFixture.Entries(box).Select(e => e.num));
            Assert.Equal(n < 20, box.generate);
        }
    }

    /// <summary>
    /// A drop into the quick bar moves the entry in both modes, but the digit key follows it only
    /// in builder mode. Mouse and finger must take the same path.
    /// </summary>
    [Theory]
    [InlineData(true, Input.MouseId)]
    [InlineData(false, Input.MouseId)]
    [InlineData(true, 0)] // a finger
    public void AnEntryDraggedIntoAnEmptyQuickBarBoxSetsItsKeyInBuilderMode(bool builderMode, int pointer)
    {
        using var inv = new InventoryFixture();
        inv.Open();
        Builder.edit_mode = builderMode;
        // Cloned, because a drop writes into block_nums itself and a plain reference would change
        // along with it.
        int[] keys = (int[])Builder.block_nums.Clone();
        var slot = inv.Box("slot_3");
        var source = inv.Box("row_2", "box_3");

        // Thrown away: a quick-bar box does not generate, so it stays empty; its key is left alone.
        inv.Drag(InventoryFixture.Centre(slot), InventoryFixture.Outside, pointer);
        inv.Game.Host.Frames(1);
        Assert.Empty(InventoryFixture.Entries(slot));
        Assert.Equal(keys, Builder.block_nums);

        // Taken before the drag, because the source box refills itself and its Entry is a
        // different object afterwards.
        var dragged = source.Entry!;
        var manager = InventoryManager.instance!;
        inv.Drag(InventoryFixture.Centre(source), InventoryFixture.Centre(slot), pointer, midway: () =>
        {
            // In the hand, above every panel, letting the pointer through to the boxes below.
            Assert.Same(manager.drag_anchor, dragged.transform.Parent!.gameObject);
            Assert.Same(dragged.gameObject, manager.curr_drag_item);
            // With raycastTarget left on, the entry under the pointer would be hit first and the
            // box below would never receive the drop.
            Assert.False(dragged.GetComponent<RawImage>()!.raycastTarget);
            Assert.True(dragged.GetRectTransform().GetScreenRect().Contains(inv.Engine.Input.Pointers[^1].position));
        });
        inv.Game.Host.Frames(1);

        Assert.Equal(new[] { dragged }, InventoryFixture.Entries(slot));
        // The entry snaps to its resting position inside the new box instead of staying where the
        // pointer let go.
        Assert.Equal(startPosOf(dragged), dragged.GetRectTransform().anchoredPosition);
        Assert.Null(manager.curr_drag_item);
        // slot_3 is index 2 of block_nums. It takes block 8, the number of row_2, box_3, in
        // builder mode and keeps its earlier value otherwise.
        Assert.Equal(builderMode ? 8 : keys[2], Builder.block_nums[2]);
        // The catalogue box made a fresh copy of what it gave away.
        var copy = Assert.Single(InventoryFixture.Entries(source));
        Assert.NotSame(dragged, copy);
        Assert.Equal((8, "entry"), (copy.num, copy.name));
        // The copy must accept the pointer again, or nothing more could be dragged out of this
        // box.
        Assert.True(copy.GetComponent<RawImage>()!.raycastTarget);

        static Vector2 startPosOf(InventoryItem e) => e.startPos;
    }

    /// <summary>
    /// Hovering is followed through two signs that must agree: InventoryManager.hovering_over_box
    /// and the sprite of the box's frame.
    /// </summary>
    [Fact]
    public void TheBoxUnderTheDraggedEntryIsLitAndKnown()
    {
        using var inv = new InventoryFixture();
        inv.Open();
        var source = inv.Box("row_1", "box_1");
        var below = inv.Box("row_3", "box_4");
        var manager = InventoryManager.instance!;
        var frame = below.GetComponent<Image>()!;
        // Kept from before the drag, as the only way to tell the lit sprite from the normal one
        // and to see it come back.
        var normal = frame.sprite;
        inv.Drag(InventoryFixture.Centre(source), InventoryFixture.Centre(below), midway: () => Assert.Null(manager.hovering_over_box));
        // The release dropped it there; the pointer rests over the box, which stays lit until it leaves.
        Assert.Same(below, manager.hovering_over_box);
        Assert.NotSame(normal, frame.sprite);
        // Moves the pointer away with the button up. The frame after it lets the box notice that
        // the pointer has left.
        inv.Engine.Input.SetPointer(Input.MouseId, InventoryFixture.Outside, false);
        inv.Game.Host.Frames(1);
        Assert.Null(manager.hovering_over_box);
        Assert.Same(normal, frame.sprite);
    }

    /// <summary>
    /// A refused drop must put the entry back in its own box, with both boxes holding what they
    /// held before.
    /// </summary>
    [Fact]
    public void ADropOnAnOccupiedCatalogueBoxReturnsTheEntryAndMakesNoCopy()
    {
        using var inv = new InventoryFixture();
        inv.Open();
        var source = inv.Box("row_1", "box_2");
        var slot = inv.Box("row_3", "box_4");
        var entry = source.Entry!;
        var resting = slot.Entry!;
        // Counting entries over the whole scene would also reveal a copy that ended up outside the
        // two boxes.
        int before = inv.Engine.Scene.FindObjectsOfType<InventoryItem>().Count;

        inv.Drag(InventoryFixture.Centre(source), InventoryFixture.Centre(slot));
        // Gives the source box its chance to generate. If it took itself for empty while its entry
        // was away, a second one would appear here.
        inv.Game.Host.Frames(1);

        Assert.Equal(new[] { entry }, InventoryFixture.Entries(source));
        Assert.Equal(new[] { resting }, InventoryFixture.Entries(slot));
        Assert.Equal(before, inv.Engine.Scene.FindObjectsOfType<InventoryItem>().Count);
        Assert.Equal(entry.startPos, entry.GetRectTransform().anchoredPosition);
    }

    /// <summary>
    /// Spoils the number and flag of an entry, throws it away and checks the replacement. Had the
    /// copy been taken from the entry instead of from the box's name and catalogue, the spoilt
    /// values would come back.
    /// </summary>
    [Fact]
    public void ACopyTakesItsNumberAndCharacterFlagAfreshFromTheLayout()
    {
        using var inv = new InventoryFixture();
        inv.Open();
        var blockBox = inv.Box("row_2", "box_3");
        // A number that does not belong to this box: row_2, box_3 must yield 8 again, not 30.
        blockBox.Entry!.num = 30;
        inv.Drag(InventoryFixture.Centre(blockBox), InventoryFixture.Outside);
        inv.Game.Host.Frames(2);
        Assert.Equal(8, Assert.Single(InventoryFixture.Entries(blockBox)).num);

        inv.Game.Object("tab_1").GetComponent<Button>()!.onClick.Invoke();
        inv.Game.Host.Frames(1);
        var objectBox = inv.Box("obj_2", "box");
        objectBox.Entry!.npc = true;
        objectBox.Entry!.num = 1;
        inv.Drag(InventoryFixture.Centre(objectBox), InventoryFixture.Outside);
        inv.Game.Host.Frames(2);
        var copy = Assert.Single(InventoryFixture.Entries(objectBox));
        // obj_2 counts from 1, so its template is at index 1.
        var template = ObjectManager.instance!.standalone_objects[1].GetComponent<StandaloneObject>()!;
        Assert.Equal((2, template.npc), (copy.num, copy.npc));
    }

    /// <summary>
    /// Runs the same check on four screen sizes, narrow and wide, over all pages plus the quick
    /// bar: a box must lie wholly on the screen and be what the pointer meets at its centre.
    /// </summary>
    [Fact]
    public void EveryEntryAndTheQuickBarAreReachableOnSmallAndWideScreens()
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1920, 1080), (1024, 768) })
        {
            // The size is set in the fixture's setup callback, so it is in place before the
            // inventory opens. A new fixture per size keeps one layout from carrying over into the
            // next.
            using var inv = new InventoryFixture(e =>
            {
                e.Screen.width = w;
                e.Screen.height = h;
            });
            inv.Open();
            var pages = inv.Game.Object("inventory_window").GetComponent<InventoryPages>()!;
            var screen = new UiRect(0, 0, w, h);
            for (int p = 0; p < pages.pages.Count; p++)
            {
                pages.SetPage(p);
                inv.Game.Host.Frames(1);
                var boxes = new List<InventoryBox>();
                pages.pages[p].GetComponentsInChildren(boxes);
                // The quick bar is not part of a page, so its boxes are added by hand. OfType
                // drops the children that have no InventoryBox.
                boxes.AddRange(inv.Game.Object("inventory_bar").transform.Children.Select(c => c.gameObject.GetComponent<InventoryBox>()).OfType<InventoryBox>());
                Assert.NotEmpty(boxes);
                foreach (var box in boxes)
                {
                    var rect = box.GetRectTransform().GetScreenRect();
                    Assert.True(rect.min.X >= 0 && rect.min.Y >= 0 && rect.max.X <= screen.max.X && rect.max.Y <= screen.max.Y, $"{box.name} at {rect} leaves the {w} x {h} screen");
                    // Nothing covers it: the pointer on its middle meets the box or its entry.
                    var hit = inv.Engine.Ui.Raycast(rect.center).gameObject;
                    // An entry is a direct child of its box, so a hit on either counts as reaching
                    // it. A hit on nothing fails as well.
                    Assert.True(hit == box.gameObject || hit?.transform.Parent == box.transform, $"{box.name} is covered by {hit} on {w} x {h}");
                }
            }
        }
    }

    /// <summary>
    /// The key that opens the inventory also closes it, and Escape closes it too. The quick bar is
    /// one object moved between two parents, not two bars kept in step.
    /// </summary>
    [Theory]
    [InlineData(Key.E, Key.E)]
    [InlineData(Key.Tab, Key.Tab)]
    [InlineData(Key.E, Key.Escape)]
    public void KeysOpenAndCloseTheInventoryAndTheBarMovesWithIt(Key open, Key close)
    {
        using var inv = new InventoryFixture();
        var bar = inv.Game.Object("inventory_bar");
        inv.Tap(open); // on the title nothing opens
        Assert.Equal("pnl_title", inv.Panels.curr_pnl);

        inv.Panels.SetPanel("pnl_running");
        inv.Tap(open);
        Assert.Equal("pnl_inventory", inv.Panels.curr_pnl);
        Assert.Equal("bar_place_inventory", bar.transform.Parent!.gameObject.name);
        // The bar must sit exactly on its new place. An offset kept from the old parent would show
        // up as a nonzero position.
        Assert.Equal(Vector2.Zero, bar.GetRectTransform().anchoredPosition);

        inv.Tap(close);
        Assert.Equal("pnl_running", inv.Panels.curr_pnl);
        Assert.Equal("bar_place_running", bar.transform.Parent!.gameObject.name);
        Assert.True(bar.activeInHierarchy);

        inv.Click(inv.Game.ScreenCentre("btn_inventory"));
        Assert.Equal("pnl_inventory", inv.Panels.curr_pnl);
    }

    /// <summary>
    /// Compares screen centres, not parents, so the test holds however the ring is attached to the
    /// bar.
    /// </summary>
    [Fact]
    public void ARingMarksTheQuickBlockInUse()
    {
        using var inv = new InventoryFixture();
        inv.Panels.SetPanel("pnl_running");
        var ring = inv.Game.Object("current_slot");
        inv.Game.Host.Frames(1);
        // From the start the first quick block is in use, and the bar says so.
        Assert.True(ring.activeSelf);
        Assert.Equal(inv.Box("slot_1").GetRectTransform().GetScreenRect().center, ring.GetRectTransform().GetScreenRect().center);
        Assert.Equal(Builder.block_nums[0], inv.Game.Editor.current_block);
        // Key 3 must move the ring to slot_3 and select block_nums[2] together, or the bar would
        // mark a block that is not in use.
        inv.Tap(Key.Alpha3);
        Assert.True(ring.activeSelf);
        Assert.Equal(inv.Box("slot_3").GetRectTransform().GetScreenRect().center, ring.GetRectTransform().GetScreenRect().center);
        Assert.Equal(Builder.block_nums[2], inv.Game.Editor.current_block);
    }

    /// <summary>
    /// Objects and blocks both carry small numbers, so an object dropped in the bar must not be
    /// written to block_nums.
    /// </summary>
    [Fact]
    public void AnObjectInTheQuickBarLeavesItsDigitKeyToBlocks()
    {
        using var inv = new InventoryFixture();
        inv.Open();
        // In builder mode a block dropped here would change the key, so unchanged keys can only
        // come from the entry being an object.
        Builder.edit_mode = true;
        int[] keys = (int[])Builder.block_nums.Clone();
        var slot = inv.Box("slot_2");
        // Empties the slot first, so that the object lands in a free box.
        inv.Drag(InventoryFixture.Centre(slot), InventoryFixture.Outside);
        inv.Game.Object("tab_1").GetComponent<Button>()!.onClick.Invoke();
        inv.Game.Host.Frames(1);
        inv.Drag(InventoryFixture.Centre(inv.Box("obj_1", "box")), InventoryFixture.Centre(slot));
        // The crate sits in the box, but key 2 would read its template number as a block id.
        Assert.True(Assert.Single(InventoryFixture.Entries(slot)).standalone);
        Assert.Equal(keys, Builder.block_nums);
    }

    /// <summary>
    /// A box finds its number in its own name. Without one it must give up quietly and leave its
    /// neighbours alone.
    /// </summary>
    [Fact]
    public void AGeneratingBoxWhoseNameCarriesNoNumberStopsAndShowsNothing()
    {
        using var inv = new InventoryFixture();
        // Renamed before Open, because the name is read when the box fills.
        inv.Box("row_1", "box_2").gameObject.name = "box";
        inv.Open();
        inv.Game.Host.Frames(1);
        // Box can no longer find it under its old name, so it is looked up through its row.
        var nameless = inv.Game.Object("row_1").transform.Find("box")!.gameObject.GetComponent<InventoryBox>()!;
        Assert.Empty(InventoryFixture.Entries(nameless));
        Assert.False(nameless.generate);
        // The next box still shows 3, which proves that numbers come from names and not from a
        // running count of filled boxes.
        Assert.Equal(3, inv.Box("row_1", "box_3").Entry!.num);
    }
}
