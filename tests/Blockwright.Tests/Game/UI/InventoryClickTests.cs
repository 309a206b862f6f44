using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Tests.Game.UI;

/// <summary>Entries used by a click in a running world: placing a block, filling the builder's box, and the clicks that do nothing.</summary>
public class InventoryClickTests
{
    private static InventoryFixture StandingInAWorld()
    {
        var inv = new InventoryFixture(e => e.Random.Reseed(5));
        inv.Game.StartEmpty();
        var mover = inv.Game.Core.player!.GetComponent<CharacterController>()!;
        var streamer = inv.Game.Core.GetComponent<ChunkManager>()!;
        Assert.True(inv.Game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900), "the disc is built and the player has landed");
        inv.Game.Host.Frames(30);
        return inv;
    }

    private static byte At(AddDelCubes editor, Vector3 cell)
    {
        var c = editor.Locate(cell);
        return editor.FindChunk(c.chunkX, c.chunkZ)!.GetBlocks(c.lx, c.y, c.lz);
    }

    [Fact]
    public void AClickUsesAnEntryOnlyOnTheRunningPanelAndNeverAtTheEndOfADrag()
    {
        using var inv = StandingInAWorld();
        var editor = inv.Game.Editor;
        var builder = MyBuilder.instance!;
        // Builder mode aims along the pointer, which rests on the quick bar: down onto the ground ahead.
        builder.edit_mode = true;
        var slot = inv.Box("slot_2");
        var entry = slot.Entry!;
        var at = InventoryFixture.Centre(slot);
        var cell = inv.Game.CellAt(at).free;
        editor.current_block = 1;
        int records = editor.changes.Count;

        inv.Drag(at, at + new Vector2(20, 0)); // dragged, and dropped back on its own box
        Assert.Equal(new[] { entry }, InventoryFixture.Entries(slot));
        Assert.Equal((records, 1), (editor.changes.Count, editor.current_block));

        inv.Tap(Key.E);
        inv.Click(InventoryFixture.Centre(slot)); // the bar is in the inventory now: another panel
        Assert.Equal((records, 1), (editor.changes.Count, editor.current_block));
        inv.Tap(Key.E);

        inv.Click(at);
        Assert.Equal(entry.num, editor.current_block);
        Assert.Equal(records + 1, editor.changes.Count);
        Assert.Equal(entry.num, At(editor, cell));
        Assert.Equal(new[] { entry }, InventoryFixture.Entries(slot));
    }

    [Fact]
    public void ABlockClickWithBothCornersSetFillsTheBoxAndClearsTheCorners()
    {
        using var inv = StandingInAWorld();
        var editor = inv.Game.Editor;
        var builder = MyBuilder.instance!;
        var slot = inv.Box("slot_4");
        var cell = inv.Game.CellAt(new Vector2(640, 150)).free + new Vector3(0, 1, 0);
        builder.aim1 = cell;
        builder.aim2 = cell + new Vector3(2, 1, 0);
        builder.aim_stage = 2;

        inv.Click(InventoryFixture.Centre(slot));

        int num = slot.Entry!.num;
        Assert.Equal(0, builder.aim_stage);
        Assert.Equal(num, editor.current_block);
        for (int y = 0; y <= 1; y++)
        for (int x = 0; x <= 2; x++)
            Assert.Equal(num, At(editor, cell + new Vector3(x, y, 0)));
    }

    /// <summary>
    /// A character entry of the inventory, dragged into the quick bar, is placed as a character: on
    /// the corner of the aimed cell. The same character put into a box by hand, which does not
    /// generate, keeps its own picture and, lacking the character flag, is placed as a thing: on the
    /// middle of the cell's floor.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectEntryPlacesItsTemplateAtTheCrosshairAsACharacterOnlyWhenItsBoxGenerates(bool fromCatalogue)
    {
        using var inv = StandingInAWorld();
        var editor = inv.Game.Editor;
        var catalogue = ObjectManager.instance!.standalone_objects;
        int n = catalogue.FindIndex(t => t.GetComponent<StandaloneObject>()!.npc) + 1;
        Assert.True(n > 0, "the catalogue has a character");

        // A wall three cells ahead at eye height, for the crosshair to aim at.
        var eye = inv.Engine.Scene.MainCamera!.transform.position;
        editor.current_block = inv.Game.Core.GetBlockIndex("stone");
        editor.AddCube((int)MathF.Floor(eye.X), (int)MathF.Floor(eye.Y), (int)MathF.Floor(eye.Z) + 3);
        var cell = inv.Game.CellAt(inv.Game.ScreenCentre("Crosshair")).free;

        var slot = inv.Box("slot_6");
        inv.Drag(InventoryFixture.Centre(slot), new Vector2(640, 500)); // thrown onto the world
        inv.Game.Host.Frames(1);
        Assert.Empty(InventoryFixture.Entries(slot));
        Texture? picture = null;
        if (fromCatalogue)
        {
            inv.Tap(Key.E);
            inv.Click(inv.Game.ScreenCentre("tab_1"));
            inv.Drag(InventoryFixture.Centre(inv.Box($"obj_{n}", "box")), InventoryFixture.Centre(slot));
            inv.Tap(Key.E);
        }
        else
        {
            picture = new Texture("hand_made", 4, 4);
            var o = inv.Engine.CreateObject("entry");
            o.transform.SetParent(slot.transform, false);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(52, 52));
            o.AddComponent<RawImage>().texture = picture;
            var hand = o.AddComponent<InventoryItem>();
            hand.standalone = true;
            hand.num = n;
            inv.Game.Host.Frames(1);
        }
        var entry = Assert.Single(InventoryFixture.Entries(slot));
        Assert.Equal((n, fromCatalogue), (entry.num, entry.npc));
        if (picture != null) Assert.Same(picture, entry.GetComponent<RawImage>()!.texture);

        var before = inv.Engine.Scene.FindGameObjectsWithTag("NPC");
        inv.Click(InventoryFixture.Centre(slot));
        var placed = Assert.Single(inv.Engine.Scene.FindGameObjectsWithTag("NPC").Except(before));
        Assert.Equal(catalogue[n - 1].name, placed.name);
        var at = placed.transform.position;
        float offset = fromCatalogue ? 0f : 0.5f;
        Assert.True(MathF.Abs(at.X - (cell.X + offset)) < 1e-3f && MathF.Abs(at.Z - (cell.Z + offset)) < 1e-3f, $"{at} for the cell {cell}");
    }
}
