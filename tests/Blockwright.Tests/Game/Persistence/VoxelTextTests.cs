/*
 * Checks how VoxelText.Read turns a text of a name count, name lines and five-word voxel lines
 * into changes that hold a chunk origin, a cell in it and a block id. The tests pass small texts
 * through the Read helper, which supplies the default placement and the Id catalogue, then look at
 * the names, changes, error and outside count that come back. They share only fixed inputs, so
 * their order doesn't matter.
 */
using System.Numerics;
using Blockwright.Persistence;

namespace Blockwright.Tests.Game.Persistence;

public class VoxelTextTests
{
    /// <summary>
    /// No shift in x or z, chunks 16 cells wide both ways, and 10 added to y, so a voxel at y -2 is
    /// expected at 8.
    /// </summary>
    private static readonly VoxelText.Placement At = new(0, 0, 16, 16, 10);

    /// <summary>A catalogue of three names; anything else is missing (id 0).</summary>
    private static byte Id(string name) => name switch { "stone" => 4, "planks" => 23, "roof" => 37, _ => 0 };

    private static VoxelRead Read(string text, VoxelText.Placement? at = null) => VoxelText.Read(text, at ?? At, Id);

    /// <summary>
    /// The split rounds down, not towards zero: x -17 belongs to the chunk at -32 as cell 15, where
    /// truncation would give chunk -16 and cell -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 17, 15, 10, 1, -16, 16)]
    [InlineData(16, 0, 0, 0, 10, 0, 16, 0)]
    [InlineData(-16, 0, 0, 0, 10, 0, -16, 0)]
    [InlineData(-17, 3, -1, 15, 13, 15, -32, -16)]
    [InlineData(15, -2, 15, 15, 8, 15, 0, 0)]
    public void AVoxelSplitsIntoChunkAndCellOnBothSidesOfZero(int x, int y, int z, int cx, int cy, int cz, int ox, int oz)
    {
        var r = Read($"1\nstone:\n{x} {y} {z} 0 1\n");
        Assert.Null(r.error);
        var c = Assert.Single(r.changes);
        Assert.Equal(new Vector3(cx, cy, cz), c.pos);
        Assert.Equal(new Vector2(ox, oz), c.chunk);
        Assert.Equal(4, c.block);
    }

    [Fact]
    public void TheOffsetsShiftXAndZBeforeTheSplit()
    {
        var r = Read("1\nstone:\n0 0 0 0 1\n", new VoxelText.Placement(-1, 17, 16, 16, 10));
        var c = Assert.Single(r.changes);
        Assert.Equal(new Vector3(15, 10, 1), c.pos);
        Assert.Equal(new Vector2(-16, 16), c.chunk);
    }

    [Fact]
    public void PaletteIndicesNameTheNameLinesAndOneBeyondThemFailsKeepingTheEarlierRecords()
    {
        var r = Read("2\nstone:\nplanks:\n1 0 0 1 1\n0 0 0 0 1\n2 0 0 2 1\n3 0 0 0 1\n");
        Assert.Equal(new[] { "stone", "planks" }, r.names);
        Assert.Equal(new byte[] { 23, 4 }, r.changes.Select(c => c.block));
        Assert.All(r.changes, c => Assert.Equal(0, c.rot));
        Assert.Equal(5, r.error?.Line);
    }

    [Fact]
    public void CarriageReturnLineEndsAreTheNamesExtraCharacter()
    {
        var r = Read("1\r\nroof\r\n0 0 0 0 1\r\n");
        Assert.Null(r.error);
        Assert.Equal(37, Assert.Single(r.changes).block);
    }

    [Fact]
    public void ANameWithoutItsExtraCharacterLosesItsLastLetterAndItsVoxelsClearTheirCells()
    {
        var r = Read("1\nroof\n0 0 0 0 1\n");
        Assert.Equal("roo", Assert.Single(r.names));
        Assert.Equal(0, Assert.Single(r.changes).block);
    }

    [Fact]
    public void OnlyLinesOfExactlyFiveWordsAreVoxels()
    {
        // Lines of three, four or six words are skipped without an error, and the fifth word isn't
        // parsed, so "x" passes there.
        var r = Read("1\nstone:\n1 2 3\n1 2 3 0\n1  2 3 0   1\n1 2 3 0 1 1\n\n\n4 5 6 0 x\n");
        Assert.Null(r.error);
        Assert.Equal(new[] { new Vector3(1, 12, 3), new Vector3(4, 15, 6) }, r.changes.Select(c => c.pos));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("two\nstone:\n0 0 0 0 1\n")]
    [InlineData("1\nstone:\n0 0 z 0 1\n")]
    [InlineData("1\nstone:\n0 0 0 -1 1\n")]
    [InlineData("1\n   \n0 0 0 0 1\n")]
    public void BadOrEmptyTextsFail(string text) => Assert.NotNull(Read(text).error);

    [Fact]
    public void ANameLineOfFiveWordsIsAlsoAVoxel()
    {
        // The name is the first word less its last character, so "0" leaves an empty name, which
        // the catalogue maps to id 0.
        var r = Read("1\n0 0 0 0 1\n");
        Assert.Null(r.error);
        Assert.Equal("", Assert.Single(r.names));
        var c = Assert.Single(r.changes);
        Assert.Equal(new Vector3(0, 10, 0), c.pos);
        Assert.Equal(0, c.block);
    }
    /// <summary>A voxel whose cell lies outside the world's bounds is left out and counted; the others keep their order.</summary>
    [Theory]
    [InlineData(2147483647, 0, 0, 0, false)]
    [InlineData(-2147483648, 0, 0, 0, false)]
    [InlineData(0, 0, 2147483647, 0, false)]
    [InlineData(0, 2147483647, 0, 0, false)]
    [InlineData(999999, 0, 0, 0, true)]
    [InlineData(1000000, 0, 0, 0, false)]
    [InlineData(-1000000, 0, 0, 0, true)]
    [InlineData(999999, 0, 0, 1, false)]
    [InlineData(-1000001, 0, 0, 1, true)]
    public void AVoxelOutsideTheWorldIsLeftOutAndCounted(int x, int y, int z, int xOff, bool inside)
    {
        // The bounds apply after the offset: x runs from -1000000 to 999999, so 999999 shifted by
        // 1 is out and -1000001 shifted by 1 is in.
        var r = Read($"1\nstone:\n1 0 0 0 1\n{x} {y} {z} 0 1\n2 0 0 0 1\n", new VoxelText.Placement(xOff, 0, 16, 16, 10));
        Assert.Null(r.error);
        Assert.Equal(inside ? 0 : 1, r.outside);
        Assert.Equal(inside ? 3 : 2, r.changes.Count);
        // Nothing lands at the spawn in its place.
        Assert.Equal(new[] { 1 + xOff, 2 + xOff }.Select(v => (long)v), new[] { r.changes[0], r.changes[^1] }.Select(c => (long)(c.chunk.X + c.pos.X)));
    }
}
