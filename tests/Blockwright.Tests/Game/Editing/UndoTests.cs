/*
 * Checks the editor's history on two neighbouring chunks without running the whole game. Tests
 * make edits through the fixture or the editor, copy a slab of cells before and after, and compare
 * the copies once Undo or Redo has run. Destroying and remaking the chunks brings the edit log
 * into the comparison, since a remade chunk shows only what the seed and the log give it. The
 * remaining tests cover step order, the step limit, a chunk missing during an undo, and erasing
 * the world.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>Undo and redo of block edits: the world and the edit log come back together, step by step.</summary>
public class UndoTests
{
    private const int S = EditFixture.Sky;
    private static readonly Vector3 Up = Vector3.UnitY, South = -Vector3.UnitZ;

    /// <summary>Block and turn of every cell of the two chunks' air and ground near the sky line.</summary>
    private static Dictionary<(int, int, int), (byte, byte)> Cells(EditFixture f)
    {
        // x runs over both chunks, 0 to 15 and 16 to 31. The layers S - 1 and S + 3 lie just
        // outside the tallest edit, S to S + 2, so a change that strays up or down shows as well.
        var cells = new Dictionary<(int, int, int), (byte, byte)>();
        for (int x = 0; x < 32; x++)
        for (int y = S - 1; y <= S + 3; y++)
        for (int z = 0; z < 16; z++)
            cells[(x, y, z)] = (f.At(x, y, z), f.RotAt(x, y, z));
        return cells;
    }

    /// <summary>The chunks made again from the seed and the log, as after a save and a continue: they must show the same.</summary>
    private static Dictionary<(int, int, int), (byte, byte)> Replayed(EditFixture f)
    {
        // Both chunks must be in the scene, and they are destroyed at once so that their names are
        // free for the new ones. Chunk references taken earlier are dead afterwards.
        foreach (var name in new[] { Chunk.ChunkKey(0, 0), Chunk.ChunkKey(16, 0) })
            f.Engine.DestroyImmediate(f.Engine.Scene.Find(name)!);
        f.Chunk(0, 0);
        f.Chunk(16, 0);
        return Cells(f);
    }

    [Theory]
    [InlineData("place")]
    [InlineData("remove")]
    [InlineData("remove plant")]
    [InlineData("turn")]
    [InlineData("cell")]
    [InlineData("box")]
    public void AnEditUndoneAndRedoneLeavesTheWorldAndTheLogAsTheyWere(string edit)
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.Chunk(16, 0);
        f.Put(4, S, 4, "stone");
        f.Put(4, S + 1, 4, "plant_2");
        f.Put(5, S, 4, "brick");
        f.Editor.RotateCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(5, S, 4), Up));
        // Counted after the set-up edits, which are steps too, so that only the edit under test is
        // measured.
        int steps = f.Editor.history.UndoCount;
        var before = Cells(f);

        f.Editor.current_block = f.Id("planks");
        switch (edit)
        {
            // Aimed at the top face of the brick, so the planks go into the cell above it, at S +
            // 1.
            case "place": f.Editor.AddCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(5, S, 4), Up)); break;
            case "remove": f.Editor.DelCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(5, S, 4), South)); break;
            // Takes the stone that carries the plant; whatever goes with it must come back in the
            // same single undo.
            case "remove plant": f.Editor.DelCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(4, S, 4), South)); break;
            case "turn": f.Editor.RotateCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(5, S, 4), South)); break;
            case "cell": f.Editor.AddCube(5, S, 4); break;
            // Across the chunk border, over the blocks set above: one step however many cells.
            case "box": f.Editor.BoxOfCubes(new Vector3(3, S, 2), new Vector3(20, S + 2, 6), f.Id("gold")); break;
        }
        var after = Cells(f);
        // Without a visible change, the comparisons below would pass even if undo did nothing.
        Assert.NotEqual(before, after);
        Assert.Equal(steps + 1, f.Editor.history.UndoCount);

        Assert.True(f.Editor.Undo());
        Assert.Equal(before, Cells(f));
        Assert.Equal(before, Replayed(f));
        Assert.True(f.Editor.Redo());
        Assert.Equal(after, Cells(f));
        Assert.Equal(after, Replayed(f));
        Assert.True(f.Editor.Undo());
        // This undo works on chunks that were remade after the redo, so the history cannot depend
        // on the chunk objects it first edited.
        Assert.Equal(before, Replayed(f));
    }

    [Fact]
    public void StepsGoBackInOrderAndANewEditEndsTheRedos()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        f.Chunk(16, 0);
        var empty = Cells(f);
        f.Put(1, S, 1, "stone");
        var one = Cells(f);
        // Overwrites the stone in the same cell, so undoing it must bring back stone and not air.
        f.Put(1, S, 1, "brick");
        f.Put(2, S, 1, "brick");
        var three = Cells(f);

        f.Editor.Undo();
        f.Editor.Undo();
        Assert.Equal(one, Cells(f));
        f.Editor.Redo();
        f.Editor.Redo();
        Assert.Equal(three, Cells(f));
        Assert.False(f.Editor.Redo());

        f.Editor.Undo();
        f.Editor.Undo();
        // Two steps wait to be redone here; the new edit drops them, and the undos that follow
        // pass from gold to the first stone to empty.
        f.Put(3, S, 1, "gold");
        Assert.False(f.Editor.Redo());
        f.Editor.Undo();
        Assert.Equal(one, Cells(f));
        f.Editor.Undo();
        Assert.Equal(empty, Cells(f));
        Assert.False(f.Editor.Undo());
    }

    [Fact]
    public void AtLeastAHundredStepsGoBackAndTheOldestBeyondTheLimitStay()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        int edits = EditHistory.MaxSteps + 20;
        // Fills rows of 16 along x, each edit in its own cell: edit 17 goes to x = 1, z = 1. The
        // 20 oldest, the row z = 0 and x = 0 to 3 of the next, fall off the history and keep their
        // stone.
        for (int i = 0; i < edits; i++) f.Put(i % 16, S, i / 16, "stone");
        Assert.True(EditHistory.MaxSteps >= 100);
        int undone = 0;
        while (f.Editor.Undo()) undone++;
        Assert.Equal(EditHistory.MaxSteps, undone);
        for (int i = 0; i < edits; i++)
            Assert.Equal(i < edits - EditHistory.MaxSteps ? f.Id("stone") : 0, f.At(i % 16, S, i / 16));
    }

    [Fact]
    public void AnUndoneCellWhoseChunkIsGoneIsPutRightWhenItComesBack()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        f.Chunk(16, 0);
        var before = Cells(f);
        // Cells 10 to 15 lie in the first chunk and 16 to 20 in the second, which is destroyed
        // before the undo. The undo must therefore correct the log for those five cells, as the
        // remade chunk is built from it.
        f.Editor.BoxOfCubes(new Vector3(10, S, 3), new Vector3(20, S, 3), f.Id("brick"));
        f.Engine.DestroyImmediate(f.Engine.Scene.Find(Chunk.ChunkKey(16, 0))!);
        f.Editor.Undo();
        f.Chunk(16, 0);
        Assert.Equal(before, Cells(f));
    }

    [Fact]
    public void AnotherWorldStartsWithNothingToUndo()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        f.Put(1, S, 1, "stone");
        f.Editor.Undo();
        // Leaves one step to undo, so the zero after EraseWorld shows that erasing cleared it.
        f.Put(2, S, 1, "stone");
        f.World.Core.EraseWorld();
        Assert.Equal((0, 0), (f.Editor.history.UndoCount, f.Editor.history.RedoCount));
        Assert.False(f.Editor.Undo());
    }
}
