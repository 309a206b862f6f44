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
        var g = new BlockGrid(25, 100, 25);
        g.SetBlocks(x, y, z, 7);
        g.SetBlocksRot(x, y, z, 2);
        g.BlockRotate(x, y, z);
        Assert.Equal(0, g.GetBlocks(x, y, z));
        Assert.Throws<IndexOutOfRangeException>(() => g.GetBlocksRot(x, y, z));
        Assert.All(g.Raw.ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void BytesSitAtTheEvenAndOddCornersOfTheirGroup()
    {
        var g = new BlockGrid(25, 100, 25);
        Assert.Equal(new[] { 50, 200, 50 }, new[] { g.blocks.GetLength(0), g.blocks.GetLength(1), g.blocks.GetLength(2) });
        g.SetBlocks(3, 99, 24, 300); // low 8 bits: 44
        g.SetBlocksRot(3, 99, 24, 2);
        Assert.Equal(44, g.blocks[6, 198, 48]);
        Assert.Equal(2, g.blocks[7, 199, 49]);
        Assert.Equal(2, g.Raw.ToArray().Count(b => b != 0));
        // Id and rotation are independent of each other.
        g.SetBlocks(3, 99, 24, 5);
        Assert.Equal(2, g.GetBlocksRot(3, 99, 24));
        g.SetBlocksRot(3, 99, 24, 1);
        Assert.Equal(5, g.GetBlocks(3, 99, 24));
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 0 })]
    [InlineData(7, new[] { 0, 1, 2, 3 })]
    [InlineData(255, new[] { 0, 1, 2, 3 })]
    public void TurningCyclesThroughFourQuarters(int start, int[] expected)
    {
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
        Assert.Equal((xo, zo), (c.x_offset, c.z_offset));
        Assert.Equal(new Vector3(xo, 0, zo), c.chunk_xyz);
        Assert.Equal(new Vector3(nx, 0, nz), c.chunk_xyz_norm);
        Assert.Equal((edge, 100, edge), (c.size_x, c.size_y, c.size_z));
    }
}
