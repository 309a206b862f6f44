using System.Numerics;
using Blockwright.Editing;

namespace Blockwright.Tests.Game.Editing;

public class CellArithmeticTests
{
    [Theory]
    // x, lx, chunk x origin: negative points round down into the chunk on their left.
    [InlineData(-0.5f, 15, -16)]
    [InlineData(-16f, 0, -16)]
    [InlineData(-16.5f, 15, -32)]
    [InlineData(-0.0001f, 15, -16)]
    [InlineData(0f, 0, 0)]
    [InlineData(15.999f, 15, 0)]
    [InlineData(16f, 0, 16)]
    [InlineData(40.5f, 8, 32)]
    public void SplitsXIntoChunkAndLocalCell(float x, int lx, int origin)
    {
        var c = CellArithmetic.Locate(new Vector3(x, 3.7f, 2f), 16, 16);
        Assert.Equal((lx, origin), (c.lx, c.chunkX));
        Assert.Equal((3, 2, 0), (c.y, c.lz, c.chunkZ));
        Assert.Equal(MathF.Floor(x), c.World.X);
    }

    [Theory]
    [InlineData(-0.5f, 15, -16)]
    [InlineData(-16f, 0, -16)]
    [InlineData(33f, 1, 32)]
    public void SplitsZTheSameWay(float z, int lz, int origin)
    {
        var c = CellArithmetic.Locate(new Vector3(1f, 0f, z), 16, 16);
        Assert.Equal((lz, origin), (c.lz, c.chunkZ));
    }

    [Theory]
    [InlineData(-0.5f, -1)]
    [InlineData(99.9f, 99)]
    [InlineData(100f, 100)]
    public void YIsTheWorldFloorEvenOutsideTheWorld(float y, int expected) =>
        Assert.Equal(expected, CellArithmetic.Locate(new Vector3(1, y, 1), 16, 16).y);

    [Fact]
    public void ChunkPlusLocalIsTheFloorForEveryEdgeAndSign()
    {
        foreach (int edge in new[] { 8, 16, 25 })
        for (float x = -80.25f; x < 80; x += 0.75f)
        {
            var c = CellArithmetic.Locate(new Vector3(x, 0, -x), edge, edge);
            Assert.Equal(MathF.Floor(x), c.chunkX + c.lx);
            Assert.Equal(MathF.Floor(-x), c.chunkZ + c.lz);
            Assert.InRange(c.lx, 0, edge - 1);
            Assert.Equal(0, c.chunkX % edge);
        }
    }

    /// <summary>
    /// Far out and bad numbers: a point names its exact cell as long as its chunk origin fits an
    /// int, and no cell at all beyond that or when it is not a number; the origin never wraps round
    /// to some chunk near the middle of the world.
    /// </summary>
    [Theory]
    [InlineData(999_999.5f, 5f, -999_999.5f, 25, 24, 999_975, 0, -1_000_000)]
    [InlineData(2_147_483_520f, 5f, 0f, 16, 0, 2_147_483_520, 0, 0)]
    [InlineData(-2_147_483_520f, 5f, 0f, 16, 0, -2_147_483_520, 0, 0)]
    [InlineData(-2_147_483_520f, 5f, 0f, 25, 5, -2_147_483_525, 0, 0)]
    [InlineData(-2_147_483_648f, 5f, 0f, 25, -1, 0, 0, 0)]     // its origin, -2,147,483,650, is below every int
    [InlineData(3e9f, 5f, 0f, 16, -1, 0, 0, 0)]
    [InlineData(0f, 5f, -1e30f, 16, -1, 0, 0, 0)]
    [InlineData(float.NaN, 5f, 0f, 16, -1, 0, 0, 0)]
    [InlineData(0.5f, float.NaN, 0.5f, 16, -1, 0, 0, 0)]
    [InlineData(0.5f, 5f, float.PositiveInfinity, 16, -1, 0, 0, 0)]
    [InlineData(float.NegativeInfinity, 5f, 0.5f, 16, -1, 0, 0, 0)]
    public void FarPointsKeepTheirCellAndBadOnesNameNone(float x, float y, float z, int edge, int lx, int originX, int lz, int originZ)
    {
        var c = CellArithmetic.Locate(new Vector3(x, y, z), edge, edge);
        if (lx < 0)
        {
            Assert.False(c.IsSomewhere, c.ToString());
            return;
        }
        Assert.True(c.IsSomewhere);
        Assert.Equal((lx, 5, lz, originX, originZ), (c.lx, c.y, c.lz, c.chunkX, c.chunkZ));
    }

    /// <summary>Records of a file saved while chunks had another edge name the same world cells in this world's chunks.</summary>
    [Theory]
    // local x, z, chunk x, z as saved (edge 16) -> as named with edge 32
    [InlineData(3, 4, -16, 0, 19, 4, -32, 0)]
    [InlineData(15, 15, 16, -16, 31, 31, 0, -32)]
    [InlineData(0, 0, 48, 32, 16, 0, 32, 32)]
    [InlineData(5, 6, 32, -32, 5, 6, 32, -32)]  // already fits: kept as it is
    public void RecordsOfAnotherChunkEdgeAreNamedWithTheCurrentOne(int lx, int lz, int cx, int cz, int nlx, int nlz, int ncx, int ncz)
    {
        var saved = new Change(new Vector3(lx, 40, lz), new Vector2(cx, cz), 7, 3);
        var c = CellArithmetic.Rehome(saved, 32, 32);
        Assert.Equal((new Vector3(nlx, 40, nlz), new Vector2(ncx, ncz), (byte)7, (byte)3), (c.pos, c.chunk, c.block, c.rot));
        // A record off the whole numbers names no cell reliably and stays as it came.
        var odd = new Change(new Vector3(lx + 0.5f, 40, lz), new Vector2(cx, cz), 7, 3);
        Assert.Same(odd, CellArithmetic.Rehome(odd, 32, 32));
    }
}
