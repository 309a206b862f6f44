using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>Filling the quick bar as players expect: a drop on a full box swaps, names show on hover, and a second finger cannot lose an entry.</summary>
public class QuickBarSwapTests
{
    private static MyBuilder Builder => MyBuilder.instance!;

    private static int ItemCount(InventoryFixture inv) =>
        inv.Engine.Scene.FindObjectsOfType<InventoryItem>().Count(i => !i.gameObject.IsDestroyed);

    /// <summary>The bar inside the open inventory, or at the bottom of the running game in builder mode with the mouse free.</summary>
    private static void Show(InventoryFixture inv, bool inInventory)
    {
        if (inInventory) inv.Open();
        else
        {
            inv.Panels.SetPanel("pnl_running");
            Builder.edit_mode = true;
            inv.Game.Host.Frames(1);
        }
    }

    [Theory]
    [InlineData(true, Input.MouseId)]
    [InlineData(false, 0)] // a finger, outside builder mode
    public void ACatalogueEntryDroppedOnAFullQuickBarBoxTakesItsPlace(bool builderMode, int pointer)
    {
        using var inv = new InventoryFixture();
        inv.Open();
        Builder.edit_mode = builderMode;
        var source = inv.Box("row_2", "box_3");
        var slot = inv.Box("slot_2");
        var dragged = source.Entry!;
        var replaced = slot.Entry!;
        int items = ItemCount(inv);

        inv.Drag(InventoryFixture.Centre(source), InventoryFixture.Centre(slot), pointer);
        inv.Game.Host.Frames(1);

        Assert.Equal(new[] { dragged }, InventoryFixture.Entries(slot));
        Assert.Equal(8, Builder.block_nums[1]);
        // The one it replaced went back to the catalogue, which still has its own; the catalogue box made its copy.
        Assert.True(replaced.gameObject.IsDestroyed);
        Assert.Equal(8, Assert.Single(InventoryFixture.Entries(source)).num);
        Assert.Equal(items, ItemCount(inv));
        Assert.Equal(dragged.startPos, dragged.GetRectTransform().anchoredPosition);
    }

    [Theory]
    [InlineData(true, Input.MouseId)]
    [InlineData(true, 0)]
    [InlineData(false, Input.MouseId)]
    [InlineData(false, 0)]
    public void TwoQuickBarEntriesSwapTheirBoxesAndTheirKeys(bool inInventory, int pointer)
    {
        using var inv = new InventoryFixture();
        Show(inv, inInventory);
        var first = inv.Box("slot_1");
        var fifth = inv.Box("slot_5");
        var a = first.Entry!;
        var b = fifth.Entry!;
        int[] keys = (int[])Builder.block_nums.Clone();

        inv.Drag(InventoryFixture.Centre(first), InventoryFixture.Centre(fifth), pointer);
        inv.Game.Host.Frames(1);

        Assert.Equal(new[] { a }, InventoryFixture.Entries(fifth));
        Assert.Equal(new[] { b }, InventoryFixture.Entries(first));
        Assert.Equal((keys[4], keys[0]), (Builder.block_nums[0], Builder.block_nums[4]));
        Assert.Equal((a.startPos, b.startPos), (a.GetRectTransform().anchoredPosition, b.GetRectTransform().anchoredPosition));
        Assert.True(a.GetComponent<RawImage>()!.raycastTarget && b.GetComponent<RawImage>()!.raycastTarget);
        Assert.Null(InventoryManager.instance!.curr_drag_item);
        // The bar's own sync keeps showing the swapped blocks.
        inv.Game.Host.Frames(2);
        Assert.Equal((keys[4], keys[0]), (b.num, a.num));
    }

    [Fact]
    public void HoveringAnEntryNamesItsBlockOrThing()
    {
        using var inv = new InventoryFixture();
        inv.Open();
        var plate = inv.Game.Object("entry_name");
        var text = InventoryManager.instance!.entry_name!.text!;
        void Hover(Vector2 at)
        {
            inv.Engine.Input.SetPointer(Input.MouseId, at, false);
            inv.Game.Host.Frames(1);
        }

        Assert.False(plate.activeSelf);
        var box = inv.Box("row_5", "box_2");
        int num = box.Entry!.num;
        Hover(InventoryFixture.Centre(box));
        Assert.True(plate.activeSelf);
        Assert.Equal(inv.Game.Core.block_names[num].Replace('_', ' '), text.text);
        // Above the entry, clear of it.
        Assert.True(plate.GetRectTransform().GetScreenRect().min.Y >= box.GetRectTransform().GetScreenRect().max.Y - 8);
        Hover(InventoryFixture.Outside);
        Assert.False(plate.activeSelf);

        inv.Game.Object("tab_1").GetComponent<Button>()!.onClick.Invoke();
        inv.Game.Host.Frames(1);
        Hover(InventoryFixture.Centre(inv.Box("obj_1", "box")));
        Assert.Equal("crate", text.text);
        // Lifting the entry hides the name.
        inv.Engine.Input.SetPointer(Input.MouseId, InventoryFixture.Centre(inv.Box("obj_1", "box")), true);
        inv.Game.Host.Frames(1);
        Assert.False(plate.activeSelf);
    }

    [Theory]
    [InlineData(false, false)] // the finger comes before the mouse moves, and lifts first
    [InlineData(true, false)]  // after the mouse began to drag
    [InlineData(false, true)]  // and stays down until the mouse let go
    public void ASecondPointerOnAnEntryInTheHandIsIgnored(bool afterMoving, bool liftLast)
    {
        using var inv = new InventoryFixture();
        inv.Open();
        var source = inv.Box("row_2", "box_3");
        var slot = inv.Box("slot_4");
        inv.Drag(InventoryFixture.Centre(slot), InventoryFixture.Outside);
        inv.Game.Host.Frames(1);
        var dragged = source.Entry!;
        var input = inv.Engine.Input;
        Vector2 from = InventoryFixture.Centre(source), to = InventoryFixture.Centre(slot);

        input.SetPointer(Input.MouseId, from, false);
        inv.Game.Host.Frames(1);
        input.SetPointer(Input.MouseId, from, true);
        inv.Game.Host.Frames(1);
        if (afterMoving)
        {
            input.SetPointer(Input.MouseId, Vector2.Lerp(from, to, 0.1f), true);
            inv.Game.Host.Frames(1);
        }
        // A finger lands on the entry where it is now, and moves a little.
        var onEntry = dragged.GetRectTransform().GetScreenRect().center;
        input.SetPointer(3, onEntry, true);
        inv.Game.Host.Frames(1);
        input.SetPointer(3, onEntry + new Vector2(30, 10), true);
        inv.Game.Host.Frames(1);
        if (!liftLast)
        {
            input.RemovePointer(3);
            inv.Game.Host.Frames(1);
        }
        for (int i = 1; i <= 5; i++)
        {
            input.SetPointer(Input.MouseId, Vector2.Lerp(from, to, i / 5f), true);
            inv.Game.Host.Frames(1);
        }
        input.SetPointer(Input.MouseId, to, false);
        inv.Game.Host.Frames(1);
        if (liftLast)
        {
            input.RemovePointer(3);
            inv.Game.Host.Frames(1);
        }
        inv.Game.Host.Frames(1);

        Assert.Equal(new[] { dragged }, InventoryFixture.Entries(slot));
        Assert.Equal(8, Assert.Single(InventoryFixture.Entries(source)).num);
        Assert.DoesNotContain(InventoryManager.instance!.drag_anchor!.transform.Children, c => c.gameObject.GetComponent<InventoryItem>() != null && !c.gameObject.IsDestroyed);
        Assert.Null(InventoryManager.instance!.curr_drag_item);
    }
}
