using System.Numerics;
using Blockwright.Player;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Tests.Game.UI;

/// <summary>An object entry of the inventory, used by a click: a character goes down as a character, a thing as a thing.</summary>
public class InventoryObjectClickTests
{
    [Theory]
    [InlineData("obj_1", "crate")]
    [InlineData("obj_6", "farmer")]
    [InlineData("obj_11", "car")]
    public void AClickOnAnObjectEntryPlacesItWhereTheCrosshairAims(string slot, string expected)
    {
        using var inv = new InventoryFixture(e => e.Random.Reseed(5));
        inv.Game.StartEmpty();
        var player = inv.Game.Core.player!;
        var mover = player.GetComponent<CharacterController>()!;
        var streamer = inv.Game.Core.GetComponent<ChunkManager>()!;
        Assert.True(inv.Game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900));
        // Looking down at the ground a few steps ahead.
        player.GetComponent<FPController>()!.m_CameraTargetRot = Euler.FromEuler(35, 0, 0);
        inv.Game.Host.Frames(2);

        // The entries take their numbers and flags when first shown.
        inv.Open();
        var pages = inv.Engine.Scene.FindObjectOfType<InventoryPages>()!;
        pages.SetPage(pages.pages.FindIndex(p => p.name == "page_things"));
        inv.Game.Host.Frames(1);
        inv.Tap(Key.E);
        var entry = inv.Box(slot, "box").Entry!;
        Assert.True(entry.standalone);
        Assert.Equal(expected != "crate", entry.npc);
        Assert.Equal("pnl_running", inv.Panels.curr_pnl);
        entry.OnPointerClick(new PointerEventData(Input.MouseId));

        var placed = inv.Engine.Scene.FindGameObjectsWithTag("NPC").Single();
        Assert.Equal(expected, placed.name);
        Assert.True(Vector3.Distance(player.transform.position, placed.transform.position) < 8f);
    }
}
