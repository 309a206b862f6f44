/*
 * Tests that block edits outlive the chunk they were made in, because they are kept in the
 * editor's change log and applied again when a chunk is made. One test lets streaming drop and
 * rebuild an edited chunk by moving the player; the other destroys and makes chunks by hand and
 * writes to the log directly. Both compare whole grid snapshots.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

public class EditLogReplayTests
{
    [Fact]
    public void EditsSurviveTheChunkBeingStreamedAwayAndBack()
    {
        // A disc of one chunk: the player's own. The chunk at (16, 0) has a tree for the world's seed.
        using var f = new EditFixture(chunksByChunks: 1);
        var home = new Vector3(24, 80, 8);
        f.World.Player.transform.position = home;
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        // A chunk counts as live once it has its grid, so waiting on this also waits for the
        // blocks to be readable.
        Chunk? Live() => f.Engine.Scene.Find("16 0")?.GetComponent<Chunk>() is { Grid: not null } c ? c : null;
        Assert.True(f.World.Host.RunUntil(() => Live() != null, 50));
        var chunk = Live()!;

        byte trunk = f.Id("trunk");
        // Cells runs from the top of each column down, so this is the highest trunk block of the
        // first column that has one.
        var trunkCell = Cells(chunk).First(c => chunk.GetBlocks(c.x, c.y, c.z) == trunk);
        // A column whose top is plain ground with nothing on it.
        var ground = Cells(chunk).First(c => c.y < 99 && chunk.GetBlocks(c.x, c.y, c.z) is var b && b != 0 && b != trunk
            && !chunk.plant_blocks.Contains(b) && b != chunk.BLOCK_LEAVES && chunk.GetBlocks(c.x, c.y + 1, c.z) == 0);
        f.Editor.DelCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(16 + trunkCell.x, trunkCell.y, trunkCell.z), -Vector3.UnitZ));
        f.Editor.DelCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(16 + ground.x, ground.y, ground.z), Vector3.UnitY));
        f.Put(16 + 5, 70, 5, "brick");
        Assert.Equal(0, chunk.GetBlocks(trunkCell.x, trunkCell.y, trunkCell.z));
        var edited = chunk.Grid!.Snapshot();

        // 160 is ten chunk edges, far outside the one-chunk disc, so streaming drops the chunk.
        f.World.Player.transform.position = home + new Vector3(160, 0, 0);
        Assert.True(f.World.Host.RunUntil(() => Live() == null, 50));
        f.World.Player.transform.position = home;
        Assert.True(f.World.Host.RunUntil(() => Live() != null, 50));

        // A different object proves that the chunk was rebuilt, not merely kept.
        Assert.NotSame(chunk, Live());
        Assert.Equal(edited, Live()!.Grid!.Snapshot());
    }

    [Fact]
    public void RecordsWaitForTheirChunkAndLeaveWithAnEmptiedLog()
    {
        using var f = new EditFixture();
        var fresh = f.Chunk(0, 0).Grid!.Snapshot();
        f.Engine.DestroyImmediate(f.Engine.Scene.Find("0 0"));
        f.Put(3, 70, 3, "brick");
        Assert.Empty(f.Log);  // no chunk, no edit

        // A loaded record for a chunk that is not there yet takes effect when it is made.
        f.Log.Add(new Change(new Vector3(3, 70, 3), Vector2.Zero, f.Id("brick"), 1));
        var again = f.Chunk(0, 0);
        Assert.Equal((f.Id("brick"), (byte)1), (again.GetBlocks(3, 70, 3), again.GetBlocksRot(3, 70, 3)));

        // With the log emptied, a remade chunk must equal the untouched one, so nothing of the
        // brick is kept elsewhere.
        f.Engine.DestroyImmediate(again.gameObject);
        f.Log.Clear();
        Assert.Equal(fresh, f.Chunk(0, 0).Grid!.Snapshot());
    }

    private static IEnumerable<(int x, int y, int z)> Cells(Chunk c)
    {
        for (int x = 0; x < c.size_x; x++)
        for (int z = 0; z < c.size_z; z++)
        for (int y = c.size_y - 1; y >= 0; y--)
            yield return (x, y, z);
    }
}
