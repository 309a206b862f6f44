/*
 * Plays one long building session in the full game scene and checks the chunks, the change log and
 * the builder's state after its steps. The steps lean on each other: a cell found by hovering is
 * the one the next key edits, and both corners must be stored before a digit key can fill the box.
 * Hovering leaves the pointer in place, so later keys act there, while clicking a control moves
 * the pointer away and the aim has to be taken again.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>The real game, scripted as a player builds: switch builder mode on, place, remove, set two corners and fill the box.</summary>
public class BuilderInTheGameTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so the interface sees both, and the pointer
    /// stays on the control afterwards.
    /// </summary>
    private static void Click(GameSceneFixture game, string control)
    {
        var at = game.ScreenCentre(control);
        game.Engine.Input.SetPointer(Input.MouseId, at, true);
        game.Host.Frames(1);
        game.Engine.Input.SetPointer(Input.MouseId, at, false);
        game.Host.Frames(1);
    }

    /// <summary>Hovers the pointer over a screen point and returns the free cell in front of the face it shows.</summary>
    private static Vector3 PointAt(GameSceneFixture game, Vector2 screen)
    {
        game.Engine.Input.SetPointer(Input.MouseId, screen, false);
        return game.CellAt(screen).free;
    }

    private static byte At(AddDelCubes editor, Vector3 cell)
    {
        var c = editor.Locate(cell);
        return editor.FindChunk(c.chunkX, c.chunkZ)!.GetBlocks(c.lx, c.y, c.lz);
    }

    [Fact]
    public void APlayerBuildsWithTheQuickKeysAndABoxBetweenTwoCorners()
    {
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var mover = game.Core.player!.GetComponent<CharacterController>()!;
        var streamer = game.Core.GetComponent<ChunkManager>()!;
        // Both conditions matter: chunks must stand before cells are read, since a missing chunk
        // fails the lookup in At.
        Assert.True(game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900), "the disc is built and the player has landed");
        game.Host.Frames(30);
        var builder = game.Object("MyBuilder").GetComponent<MyBuilder>()!;
        var editor = game.Editor;
        byte[] quick = EditingScene.QuickBlocks.Select(game.Core.GetBlockIndex).ToArray();
        Assert.Equal(quick.Select(b => (int)b), builder.block_nums);
        Assert.DoesNotContain((byte)0, quick);

        // Outside builder mode the quick keys do nothing.
        var first = PointAt(game, new Vector2(640, 150));
        game.Tap(Key.Alpha1);
        Assert.NotEqual(quick[0], At(editor, first));

        Click(game, "btn_build");
        Assert.True(builder.edit_mode);
        Assert.True(game.Object("btn_build").GetComponent<SteeringButtonToggle>()!.is_pressed);

        // The click left the pointer on the button, so the cell is aimed at anew.
        first = PointAt(game, new Vector2(640, 150));
        game.Tap(Key.Alpha1);
        Assert.Equal(quick[0], At(editor, first));
        Assert.Equal(editor.Locate(first).LocalPos, editor.changes[^1].pos);
        // The cursor now frames the new block, which the pointer rests on.
        Assert.Equal(first + new Vector3(0.5f), game.Object("aim_cursor").transform.position);
        // The pointer has not moved and now rests on the new block, so this removes that block and
        // the same screen point shows the same free cell again.
        game.Tap(Key.Backspace);
        Assert.Equal(0, At(editor, first));

        game.Tap(Key.Keypad0);
        Assert.Equal(first, builder.aim1);
        var second = PointAt(game, new Vector2(780, 190));
        game.Tap(Key.Keypad0);
        Assert.Equal(second, builder.aim2);
        Assert.NotNull(game.Engine.Scene.Find("aim1"));
        Assert.NotNull(game.Engine.Scene.Find("aim2"));

        game.Tap(Key.Alpha2);
        // The second corner may lie on either side of the first, so the bounds are sorted per axis
        // and both ends count.
        var lo = Vector3.Min(first, second);
        var hi = Vector3.Max(first, second);
        int cells = 0;
        for (float y = lo.Y; y <= hi.Y; y++)
        for (float z = lo.Z; z <= hi.Z; z++)
        for (float x = lo.X; x <= hi.X; x++)
        {
            var cell = new Vector3(x, y, z);
            Assert.Equal(quick[1], At(editor, cell));
            var local = editor.Locate(cell);
            // Records hold a local position and a chunk origin, not a world cell. The earlier
            // place and remove records at the first corner carry other block ids, so one match per
            // cell still holds there.
            Assert.Single(editor.changes, c => c.pos == local.LocalPos && c.chunk == local.ChunkOrigin && c.block == quick[1]);
            cells++;
        }
        // Guards against two equal corners, where a single placed block would pass for a filled
        // box.
        Assert.True(cells > 1);
        Assert.Equal(0, builder.aim_stage);
        Assert.Null(game.Engine.Scene.Find("aim1"));
        Assert.Null(game.Engine.Scene.Find("aim2"));

        // Builder mode off again: the switch shows it and the keys rest.
        Click(game, "btn_build");
        Assert.False(builder.edit_mode);
        Assert.False(game.Object("btn_build").GetComponent<SteeringButtonToggle>()!.is_pressed);
    }
}
