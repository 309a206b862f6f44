using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>Building with a captured mouse, choosing the block by wheel and digits, and box corners without a keypad.</summary>
public class ClickBuildTests
{
    [Theory]
    [InlineData(60, 1f / 60f, 4)]  // one second at 60 frames: at once, then every quarter second
    [InlineData(30, 1f / 30f, 4)]  // the rate holds at another frame time
    [InlineData(1, 1f / 60f, 1)]   // a short click acts once
    [InlineData(16, 1f / 60f, 2)]  // just past a quarter second: the first repeat
    public void AHeldButtonActsAtOnceThenFourTimesASecond(int frames, float dt, int expected)
    {
        var repeat = new HoldRepeat(ClickBuild.RepeatInterval);
        int acted = 0;
        for (int i = 0; i < frames; i++) acted += repeat.Step(true, dt) ? 1 : 0;
        Assert.Equal(expected, acted);
        Assert.False(repeat.Step(false, dt));
        Assert.True(repeat.Step(true, dt)); // pressed again: acts at once
    }

    [Fact]
    public void ABlockedButtonWaitsUntilItIsLetGo()
    {
        var repeat = new HoldRepeat(ClickBuild.RepeatInterval);
        repeat.Block();
        for (int i = 0; i < 120; i++) Assert.False(repeat.Step(true, 1f / 60f));
        Assert.False(repeat.Step(false, 1f / 60f));
        Assert.True(repeat.Step(true, 1f / 60f));
    }

    [Theory]
    [InlineData(-1, -1f, 0)]   // nothing chosen yet: down starts at the first slot
    [InlineData(-1, 1f, 5)]    // and up at the last
    [InlineData(2, -1f, 3)]
    [InlineData(5, -1f, 0)]    // wraps past the last
    [InlineData(0, 1f, 5)]     // and before the first
    [InlineData(3, 2.5f, 2)]   // a fast wheel still moves one slot a frame
    public void TheWheelWrapsOverTheSixSlots(int slot, float wheel, int expected) =>
        Assert.Equal(expected, ClickBuild.NextSlot(slot, wheel, 6));

    [Theory]
    [InlineData(0f, 0, 0, 1, 1, 0, 0)]      // facing +z: up is +z, right is +x
    [InlineData(90f, 1, 0, 0, 0, 0, -1)]    // facing +x: up is +x, right is −z
    [InlineData(200f, 0, 0, -1, -1, 0, 0)]  // nearest axis −z
    [InlineData(-100f, -1, 0, 0, 0, 0, 1)]  // nearest axis −x
    public void ArrowsNudgeAlongTheAxisNearestTheView(float yaw, int fx, int fy, int fz, int rx, int ry, int rz)
    {
        var view = Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(20f, yaw, 0f));
        var (forward, right) = AimCube.ViewAxes(view);
        Assert.Equal(new Vector3(fx, fy, fz), forward);
        Assert.Equal(new Vector3(rx, ry, rz), right);
    }

    private static GameSceneFixture Landed()
    {
        var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var mover = game.Core.player!.GetComponent<CharacterController>()!;
        var streamer = game.Core.GetComponent<ChunkManager>()!;
        Assert.True(game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900), "the disc is built and the player has landed");
        game.Host.Frames(30);
        return game;
    }

    /// <summary>Clicks the world to capture the mouse, then looks down at the ground before the feet.</summary>
    private static void CaptureAndLookDown(GameSceneFixture game)
    {
        var input = game.Engine.Input;
        input.SetPointer(Input.MouseId, new Vector2(640, 500), true);
        input.Press(Key.MouseLeft);
        game.Host.Frames(1);
        input.Release(Key.MouseLeft);
        // Wherever a pointer was last seen, a captured mouse aims with the crosshair.
        input.SetPointer(Input.MouseId, new Vector2(200, 650), false);
        game.Host.Frames(1);
        Assert.True(input.cursorLocked);
        // 60° down, and a little to the right, off the chunk border the player stands on.
        input.mouseDelta = new Vector2(40, -400);
        game.Host.Frames(2);
    }

    private static void Click(GameSceneFixture game, Key button)
    {
        game.Engine.Input.Press(button);
        game.Host.Frames(1);
        game.Engine.Input.Release(button);
        game.Host.Frames(1);
    }

    private static (Vector3 block, Vector3 free) Aimed(GameSceneFixture game) =>
        game.CellAt(new Vector2(game.Engine.Screen.width / 2f, game.Engine.Screen.height / 2f), game.Editor.ray_length);

    private static byte At(AddDelCubes editor, Vector3 cell)
    {
        var c = editor.Locate(cell);
        return editor.FindChunk(c.chunkX, c.chunkZ)!.GetBlocks(c.lx, c.y, c.lz);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // builder mode aims along the pointer, but a captured mouse aims with the crosshair
    public void LeftClickRemovesRightClickPlacesMiddleClickPicks(bool builderMode)
    {
        using var game = Landed();
        var builder = game.Object("MyBuilder").GetComponent<MyBuilder>()!;
        builder.edit_mode = builderMode;
        var editor = game.Editor;
        int records = editor.changes.Count;
        CaptureAndLookDown(game);
        Assert.Equal(records, editor.changes.Count); // the capturing click removed nothing

        var (block, _) = Aimed(game);
        Assert.NotEqual(0, At(editor, block));
        Click(game, Key.MouseLeft);
        Assert.Equal(0, At(editor, block));

        Assert.Equal(builder.block_nums[0], editor.current_block); // the first quick block, from the start
        game.Engine.Input.mouseScroll = -1f;
        game.Host.Frames(1);
        Assert.Equal(builder.block_nums[1], editor.current_block);
        game.Engine.Input.mouseScroll = 1f; // and back to the first
        game.Host.Frames(1);
        Assert.Equal(builder.block_nums[0], editor.current_block);
        Assert.Equal(EditingScene_First(game), game.Object("current_block").GetComponent<Blockwright.Platform.UI.Text>()!.text);

        var (_, free) = Aimed(game);
        Click(game, Key.MouseRight);
        Assert.Equal(builder.block_nums[0], At(editor, free));

        // Keys choose too (in builder mode a digit places, by its own rule, so the wheel chooses there);
        // then the middle button picks the aimed block back.
        if (builderMode)
            for (int i = 0; i < 2; i++)
            {
                game.Engine.Input.mouseScroll = -1f;
                game.Host.Frames(1);
            }
        else Click(game, Key.Alpha3);
        Assert.Equal(builder.block_nums[2], editor.current_block);
        Click(game, Key.MouseMiddle);
        Assert.Equal(builder.block_nums[0], editor.current_block);
    }

    [Fact]
    public void TheBlockNameShowsForAMomentAfterAChangeWhileTheQuickBarIsInSightAndStaysWithoutIt()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        var label = game.Object("current_block").GetComponent<Blockwright.Platform.UI.Text>()!;
        var builder = game.Object("MyBuilder").GetComponent<MyBuilder>()!;
        string Name(int slot) => game.Core.block_names[builder.block_nums[slot]].Replace('_', ' ');

        Click(game, Key.Alpha2);
        Assert.Equal((Name(1), 1f), (label.text, label.color.a));
        game.Host.Frames(120); // two seconds on: gone, the ring in the quick bar tells
        Assert.Equal(0f, label.color.a);
        Click(game, Key.Alpha3);
        Assert.Equal((Name(2), 1f), (label.text, label.color.a));

        game.Object("inventory_bar").SetActive(false);
        game.Host.Frames(180);
        Assert.Equal((Name(2), 1f), (label.text, label.color.a));
    }

    [Fact]
    public void APickedBlockNotAmongTheSixTakesTheSlotInUseAndTheQuickBarShowsIt()
    {
        using var game = Landed();
        var builder = game.Object("MyBuilder").GetComponent<MyBuilder>()!;
        CaptureAndLookDown(game);
        Click(game, Key.Alpha2);
        var (block, _) = Aimed(game);
        int aimed = At(game.Editor, block);
        Assert.DoesNotContain(aimed, builder.block_nums);

        Click(game, Key.MouseMiddle);
        Assert.Equal((aimed, aimed), (builder.block_nums[1], game.Editor.current_block));
        var entry = game.Object("slot_2").transform.Find("entry")!.gameObject.GetComponent<Blockwright.UI.InventoryItem>()!;
        Assert.Equal(aimed, entry.num);
        Assert.Equal((Blockwright.Core.GameCore.uvtables[aimed][0], Blockwright.Core.GameCore.uvtables[aimed][1]), (entry.uvx, entry.uvy));
    }

    private static string EditingScene_First(GameSceneFixture game) =>
        game.Core.block_names[game.Object("MyBuilder").GetComponent<MyBuilder>()!.block_nums[0]].Replace('_', ' ');

    [Fact]
    public void NothingIsBuiltByTheMouseUntilItIsCaptured()
    {
        using var game = Landed();
        int records = game.Editor.changes.Count;
        game.Engine.Input.SetPointer(Input.MouseId, new Vector2(640, 150), false);
        Click(game, Key.MouseRight);
        Click(game, Key.MouseLeft);
        Assert.Equal(records, game.Editor.changes.Count);
    }

    [Fact]
    public void XMarksTheCornersAndTheArrowsNudgeTheMarkerWithoutAKeypad()
    {
        using var game = Landed();
        var builder = game.Object("MyBuilder").GetComponent<MyBuilder>()!;
        var hint = game.Object("corner_hint").GetComponent<Blockwright.Platform.UI.Text>()!;
        CaptureAndLookDown(game); // facing about +z
        Assert.Equal("", hint.text);

        Click(game, Key.X);
        Assert.Equal(1, builder.aim_stage);
        var first = builder.aim1;
        Assert.Contains("first corner", hint.text);
        Click(game, Key.UpArrow);
        Click(game, Key.RightArrow);
        Click(game, Key.PageUp);
        Assert.Equal(first + new Vector3(1, 1, 1), builder.aim1);
        Assert.Equal(builder.aim1 + new Vector3(0.5f), game.Engine.Scene.Find("aim1")!.transform.position);

        Click(game, Key.X);
        Assert.Equal(2, builder.aim_stage);
        Assert.Contains("B for builder mode", hint.text);
        Click(game, Key.Keypad4); // the keypad keeps working, now on the second marker
        Assert.Equal(first + new Vector3(1, 1, 1), builder.aim1);

        builder.edit_mode = true;
        game.Host.Frames(1);
        Assert.Contains("1 to 6 fill the box", hint.text);
        Click(game, Key.Alpha2);
        Assert.Equal(0, builder.aim_stage);
        Assert.Equal(builder.block_nums[1], At(game.Editor, builder.aim2));
    }
}
