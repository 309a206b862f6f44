/*
 * Tests edits too large for one frame: filling a box, undoing and redoing it, breaking it off, and
 * saving in the middle. FillBox and the OverFrames calls start the work, and each later frame
 * carries it on until IsBusy turns false. RunToEnd steps those frames and calls Agreeing after
 * each, which compares the grid with the edit log cell by cell. The last test does the same
 * through the keyboard in the full game, where the progress bar and the save must take the
 * unfinished box into account.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>Boxes too big for one frame fill, and go back, over several, with the world and the edit log agreeing at every frame.</summary>
public class BigBoxTests
{
    // 64 × 64 × 64 cells over sixteen chunks: over a quarter million.
    private static readonly Vector3 A = new(-32, 20, -32), B = new(31, 83, 31);

    /// <summary>
    /// Chunk origins run from -32 to 16 in steps of 16 on both axes, which covers the box from -32
    /// to 31 exactly.
    /// </summary>
    private static EditFixture World()
    {
        var f = new EditFixture();
        for (int x = -32; x < 32; x += 16)
        for (int z = -32; z < 32; z += 16)
            f.Chunk(x, z);
        return f;
    }

    /// <summary>Cells of the box holding the block, after checking that each stands in the log exactly when the grid holds it.</summary>
    private static int Agreeing(EditFixture f, byte block)
    {
        var log = new Dictionary<(float, float, float, float, float), byte>();
        // A later record of the same cell replaces an earlier one, so after an undo only the
        // newest counts.
        foreach (var c in f.Log) log[(c.chunk.X, c.chunk.Y, c.pos.X, c.pos.Y, c.pos.Z)] = c.block;
        int filled = 0;
        for (int y = (int)A.Y; y <= B.Y; y++)
        for (int z = (int)A.Z; z <= B.Z; z++)
        for (int x = (int)A.X; x <= B.X; x++)
        {
            // Splits the world cell into chunk origin and place inside the chunk, the form the log
            // uses: x = -1 is place 15 in chunk -16.
            var cell = CellArithmetic.Locate(new Vector3(x, y, z), EditFixture.Edge, EditFixture.Edge);
            bool inGrid = f.At(x, y, z) == block;
            bool inLog = log.TryGetValue((cell.chunkX, cell.chunkZ, cell.lx, y, cell.lz), out byte b) && b == block;
            // Fails in both directions: a block without its record, and a record without its
            // block.
            if (inGrid != inLog) Assert.Fail($"cell {x} {y} {z}: grid {f.At(x, y, z)}, log {(inLog ? b : "-")}");
            if (inGrid) filled++;
        }
        return filled;
    }

    /// <summary>Steps frames until the long edit ends, checking the world against the log after each; the frames it took.</summary>
    private static int RunToEnd(EditFixture f, byte block, Func<int, bool> rising)
    {
        // The starting count includes what the call itself has already done, so the frames counted
        // are only those after it.
        int frames = 0, last = Agreeing(f, block);
        while (f.Editor.IsBusy)
        {
            f.World.Host.Frames(1);
            int now = Agreeing(f, block);
            // The caller is given the change in cells since the last frame and decides which
            // changes are allowed, such as growth for a fill.
            Assert.True(rising(now - last), $"frame {frames}: {last} then {now} cells");
            last = now;
            Assert.True(++frames < 100, "the long edit does not end");
        }
        return frames;
    }

    [Fact]
    public void ABigBoxFillsOverSeveralFramesAndGoesBackTheSameWay()
    {
        using var f = World();
        byte brick = f.Id("brick");
        int cells = 64 * 64 * 64;
        // Taken before the fill and kept by chunk name, so each chunk can be found again and
        // compared after the undo.
        var before = f.Engine.Scene.FindGameObjectsWithTag("Chunk").ToDictionary(o => o.name, o => o.GetComponent<Chunk>()!.Grid!.Snapshot());

        f.Editor.FillBox(A, B, brick);
        Assert.True(f.Editor.IsBusy);
        int first = Agreeing(f, brick);
        // No frame has run yet, so the call does a first share itself. The share may pass
        // CellsPerFrame by up to one chunk's part of the box, 16 × 64 × 16 = 16,384 cells.
        Assert.InRange(first, 1, AddDelCubes.CellsPerFrame + 16 * 64 * 16);
        int frames = RunToEnd(f, brick, grew => grew > 0 && grew <= AddDelCubes.CellsPerFrame + 16 * 64 * 16);
        Assert.True(frames >= 3, $"{frames} frames");
        Assert.Equal(cells, Agreeing(f, brick));
        // The fill took several frames but counts as one step to undo.
        Assert.Equal(1, f.Editor.history.UndoCount);

        // Back over several frames too, and the chunks hold what they held.
        Assert.True(f.Editor.UndoOverFrames());
        RunToEnd(f, brick, fell => fell < 0);
        Assert.Equal(0, Agreeing(f, brick));
        foreach (var (name, grid) in before)
            Assert.True(grid.AsSpan().SequenceEqual(f.Engine.Scene.Find(name)!.GetComponent<Chunk>()!.Grid!.Snapshot()), "chunk " + name);

        Assert.True(f.Editor.RedoOverFrames());
        RunToEnd(f, brick, grew => grew > 0);
        Assert.Equal(cells, Agreeing(f, brick));
    }

    [Fact]
    public void UndoingTheBoxBeingFilledStopsItAndTakesBackWhatItDid()
    {
        using var f = World();
        byte brick = f.Id("brick");
        var before = f.Engine.Scene.FindGameObjectsWithTag("Chunk").ToDictionary(o => o.name, o => o.GetComponent<Chunk>()!.Grid!.Snapshot());
        f.Editor.FillBox(A, B, brick);
        f.World.Host.Frames(2);
        Assert.True(f.Editor.IsBusy);

        f.Editor.UndoOverFrames();
        // Unlike the undo of a finished box above, a frame that changes no cell is allowed here.
        RunToEnd(f, brick, fell => fell <= 0);
        Assert.Equal(0, Agreeing(f, brick));
        foreach (var (name, grid) in before)
            Assert.True(grid.AsSpan().SequenceEqual(f.Engine.Scene.Find(name)!.GetComponent<Chunk>()!.Grid!.Snapshot()), "chunk " + name);
        // The broken-off box was the only step, and undoing it used it up.
        Assert.False(f.Editor.Undo());
    }

    [Fact]
    public void InTheGameABigBoxShowsItsProgressAndASaveWaitsForIt()
    {
        // A fixed random seed makes the same world on each run.
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var streamer = game.Core.GetComponent<ChunkManager>()!;
        // Waits until no chunk is queued and the player stands on the ground, so that chunk
        // building does not mix with the box's frames.
        Assert.True(game.Host.RunUntil(() => streamer.chunk_spawn_list.Count == 0 && game.Core.player!.GetComponent<CharacterController>()!.isGrounded, 900));
        var builder = MyBuilder.instance!;
        builder.edit_mode = true;
        builder.aim1 = A;
        builder.aim2 = B;
        // Sets both corners directly instead of aiming at them; stage 2 means both are marked, so
        // the 3 key can fill.
        builder.aim_stage = 2;

        game.Engine.Input.Press(Key.Alpha3);
        game.Host.Frames(1);
        game.Engine.Input.Release(Key.Alpha3);
        game.Host.Frames(1);
        Assert.True(game.Editor.IsBusy);
        // The corners are let go when the fill starts, not when it ends.
        Assert.Equal(0, builder.aim_stage);
        var bar = game.Object("box_progress");
        Assert.True(bar.activeInHierarchy);
        Assert.StartsWith(AddDelCubes.FillCaption, bar.GetComponentInChildren<Text>()!.text);

        // Ctrl+S in the middle: the save waits for the box and holds all of it.
        game.Engine.Input.Press(Key.LeftControl);
        game.Engine.Input.Press(Key.S);
        game.Host.Frames(1);
        game.Engine.Input.Release(Key.S);
        game.Engine.Input.Release(Key.LeftControl);
        // One frame was enough, so the save finished the remaining cells at once instead of
        // waiting for later frames.
        Assert.False(game.Editor.IsBusy);
        Assert.Contains("world data saved", Blockwright.Tests.Game.Persistence.SavesTests.Shown(game));
        string saved = File.ReadAllText(Path.Combine(game.Host.DataDir, "obdata.txt"));
        // Each filled cell takes a line of the save, so a save of a half-filled box would come out
        // too short.
        Assert.True(saved.Split('\n').Length >= 64 * 64 * 64, "the saved world holds the whole box");
        game.Host.Frames(1);
        // The bar is checked one frame after the fill ended, which gives it time to notice and
        // hide.
        Assert.False(bar.activeSelf);
        Assert.True(game.Editor.changes.Count >= 64 * 64 * 64);
    }
}
