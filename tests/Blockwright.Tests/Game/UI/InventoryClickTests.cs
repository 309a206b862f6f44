using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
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

    /// <summary>The free cell in front of the face the pointer shows at a screen point.</summary>
    private static Vector3 CellAt(InventoryFixture inv, Vector2 screen)
    {
        var ray = inv.Engine.Scene.MainCamera!.ScreenPointToRay(screen);
        Assert.True(inv.Engine.Physics.Raycast(ray, out var hit, 40f), $"the pointer at {screen} shows no ground");
        var p = hit.point + hit.normal / 2f;
        return new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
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
        var cell = CellAt(inv, at);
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
        var cell = CellAt(inv, new Vector2(640, 150)) + new Vector3(0, 1, 0);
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
}
