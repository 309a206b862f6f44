/*
 * Checks the storage of block ids and rotations in BlockGrid, and how a chunk derives its name and
 * offsets from its position. The grid tests work on bare grids, with Rent and Return covering
 * reuse; the last test needs a WorldFixture, because a chunk lives in a scene.
 */
using System.Numerics;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class BlockGridTests
{
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 100, 0)]
    [InlineData(25, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 0, 25)]
    public void CellsOutsideReadEmptyIgnoreWritesAndFailRotationReads(int x, int y, int z)
    {
        // Valid cells run from 0 to 24 in x and z and from 0 to 99 in y, so each row lies one step
        // outside on a single axis.
        var g = new BlockGrid(25, 100, 25);
        g.SetBlocks(x, y, z, 7);
        g.SetBlocksRot(x, y, z, 2);
        g.BlockRotate(x, y, z);
        Assert.Equal(0, g.GetBlocks(x, y, z));
        // Reading a rotation is the one access here that throws; the id read gives 0, and the
        // writes and the turn above pass without effect.
        Assert.Throws<IndexOutOfRangeException>(() => g.GetBlocksRot(x, y, z));
        Assert.All(g.Snapshot(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void IdsAndRotationsOfEveryCellAreKeptApart()
    {
        // Every cell gets its own id and turn, so a mixed-up stride or a shared byte shows.
        var g = new BlockGrid(5, 7, 3);
        for (int x = 0; x < 5; x++)
        for (int y = 0; y < 7; y++)
        for (int z = 0; z < 3; z++)
        {
            // The 105 sums run from 300 to 404 and are stored as 44 to 148, so no two cells share
            // an id even after the cut to 8 bits.
            g.SetBlocks(x, y, z, 300 + x * 21 + y * 3 + z); // stored as its low 8 bits
            g.SetBlocksRot(x, y, z, x + y + z);
        }
        for (int x = 0; x < 5; x++)
        for (int y = 0; y < 7; y++)
        for (int z = 0; z < 3; z++)
        {
            Assert.Equal((byte)(300 + x * 21 + y * 3 + z), g.GetBlocks(x, y, z));
            // The sum reaches 12 in the last cell, so rotations above 3 are kept as given and not
            // reduced to a quarter turn.
            Assert.Equal(x + y + z, g.GetBlocksRot(x, y, z));
        }
        g.SetBlocks(4, 6, 2, 5);
        Assert.Equal(4 + 6 + 2, g.GetBlocksRot(4, 6, 2));
        g.SetBlocksRot(4, 6, 2, 1);
        Assert.Equal(5, g.GetBlocks(4, 6, 2));
    }

    [Fact]
    public void AReturnedGridComesBackEmptyAndUnturned()
    {
        var g = BlockGrid.Rent(3, 4, 5);
        g.SetBlocks(2, 3, 4, 9);
        g.SetBlocksRot(2, 3, 4, 3);
        BlockGrid.Return(g);
        var again = BlockGrid.Rent(3, 4, 5);
        // Renting the same size again must hand back the very same object, or the emptiness check
        // would only prove that new grids are empty.
        Assert.Same(g, again);
        Assert.All(again.Snapshot(), b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 0 })]
    [InlineData(7, new[] { 0, 1, 2, 3 })]
    [InlineData(255, new[] { 0, 1, 2, 3 })]
    public void TurningCyclesThroughFourQuarters(int start, int[] expected)
    {
        // Starting from 0 the turn wraps after 3, while the out-of-range starts 7 and 255 go to 0
        // on their first turn.
        var g = new BlockGrid(4, 4, 4);
        g.SetBlocksRot(1, 2, 3, start);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            g.BlockRotate(1, 2, 3);
            seen.Add(g.GetBlocksRot(1, 2, 3));
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(-25f, 50f, 25, "-25 50", -25, 50, -1, 2)]
    [InlineData(12.7f, -0.5f, 25, "12 -1", 12, -1, 0, 0)]
    [InlineData(-30f, 0f, 25, "-30 0", -30, 0, -1, 0)]
    [InlineData(-16f, -48f, 16, "-16 -48", -16, -48, -1, -3)]
    public void ChunkNamesItselfAfterItsOrigin(float px, float pz, int edge, string key, int xo, int zo, int nx, int nz)
    {
        using var w = new WorldFixture(edge);
        var c = w.MakeChunk(new Vector3(px, 0, pz));
        Assert.Equal(key, c.gameObject.name);
        Assert.Same(c.gameObject, w.Engine.Scene.Find(key));
        // Offsets round down, so -0.5 gives -1, whereas the normalised index does not: -30 / 25 =
        // -1.2 gives -1.
        Assert.Equal((xo, zo), (c.x_offset, c.z_offset));
        Assert.Equal(new Vector3(xo, 0, zo), c.chunk_xyz);
        Assert.Equal(new Vector3(nx, 0, nz), c.chunk_xyz_norm);
        Assert.Equal((edge, 100, edge), (c.size_x, c.size_y, c.size_z));
    }
}
