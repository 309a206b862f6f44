/*
 * Pins the line format of a saved world: a header, a pose, then one line per change. The write
 * tests compare finished lines; the read tests feed lines to the Read helper and check which
 * values were set, where the error lies and how many records were rounded or skipped. A value that
 * was not reached stays null, which shows how far reading got before it stopped. The culture is
 * passed in explicitly, because it decides the decimal mark.
 */
using System.Globalization;
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Persistence;

namespace Blockwright.Tests.Game.Persistence;

public class WorldFileTests
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// A valid pose for tests about other lines: the position, then the camera and body rotations
    /// as x, y, z, w, both identity.
    /// </summary>
    private const string Pose = "10 20 30 0 0 0 1 0 0 0 1";

    private static WorldRead Read(params string[] lines) => WorldFile.Read(lines, Inv);

    [Fact]
    public void AWorldIsWrittenHeaderPoseThenOneLinePerRecordInLogOrder()
    {
        // The two rotations differ, so swapping them would show in the pose line, and the second
        // record has rotation 255, the largest a byte holds.
        var w = new WorldData
        {
            seed = 4711,
            flat_center = true,
            flat_center_height = 20,
            flat_center_size = 2,
            position = new Vector3(1.5f, 22.25f, -3f),
            camera_rot = new Quaternion(0.7071068f, 0, 0, 0.7071068f),
            body_rot = Quaternion.Identity,
            changes = new[]
            {
                new Change(new Vector3(3, 41, 15), new Vector2(-16, 32), 7, 2),
                new Change(new Vector3(0, 0, 0), new Vector2(0, 0), 0, 255),
            },
        };
        Assert.Equal(new[]
        {
            "4711 1 20 2",
            "1.5 22.25 -3 0.7071068 0 0 0.7071068 0 0 0 1",
            "3 41 15 -16 32 7 2",
            "0 0 0 0 0 0 255",
        }, WorldFile.Write(w, Inv));
    }

    [Fact]
    public void AnEmptyLogWritesExactlyTwoLines() => Assert.Equal(2, WorldFile.Write(new WorldData(), Inv).Count);

    /// <summary>Header of 1, 2, 3 and 4 fields: each sets what it holds, a short one then fails.</summary>
    [Theory]
    [InlineData("1234", 1234, null, null, null, false)]
    [InlineData("1234 1", 1234, true, null, null, true)]
    [InlineData("1234 1 5", 1234, true, 5, null, true)]
    [InlineData("1234 1 5 16", 1234, true, 5, 16, false)]
    [InlineData("1234 2 5 16", 1234, false, 5, 16, false)]
    [InlineData("1234 0 5 16 extra", 1234, false, 5, 16, false)]
    [InlineData("  1234   1  5 16 ", 1234, true, 5, 16, false)]
    public void TheHeaderSetsTheSeedAndTheFlatCentreFieldsItHolds(string header, int seed, bool? flat, int? height, int? size, bool fails)
    {
        // A seed alone is a complete header, as are four fields or more; two or three fail. Only 1
        // turns the flat centre on, so both 2 and 0 read as false. The pose passed here is valid,
        // so a null position can only come from the header stopping the read.
        var r = Read(header, Pose);
        Assert.Equal(seed, r.seed);
        Assert.Equal(flat, r.flat_center);
        Assert.Equal(height, r.flat_center_height);
        Assert.Equal(size, r.flat_center_size);
        Assert.Equal(fails, r.Failed);
        if (fails)
        {
            Assert.Equal(0, r.error!.Line);
            Assert.Null(r.position); // nothing after the failing line is read
        }
    }

    [Fact]
    public void ThePoseLineGivesThePositionAndBothTargetRotationsAsStored()
    {
        // The body is turned 45 degrees about y while the camera stays at identity, so exchanging
        // the two groups of four would be noticed.
        var r = Read("1", "10 20 30 0 0 0 1 0 0.3826834 0 0.9238795");
        Assert.False(r.Failed);
        Assert.Equal(new Vector3(10, 20, 30), r.position);
        Assert.Equal(Quaternion.Identity, r.camera_rot);
        Assert.Equal(new Quaternion(0, 0.3826834f, 0, 0.9238795f), r.body_rot);
    }

    [Theory]
    [InlineData("10 20 30 0 0 0 1 0 0 0", true, true)]
    [InlineData("10 20 30 0 0 0", true, false)]
    [InlineData("10 20", false, false)]
    public void AShortPoseLineSetsWhatItHoldsAndFails(string pose, bool position, bool camera)
    {
        // Fields are taken in whole groups of 3, 4 and 4. Ten fields fill the position and camera
        // and leave three for the body, which stays null; six fill only the position.
        var r = Read("1", pose);
        Assert.Equal(1, r.error?.Line);
        Assert.Equal(position, r.position.HasValue);
        Assert.Equal(camera, r.camera_rot.HasValue);
        Assert.Null(r.body_rot);
    }

    [Theory]
    [InlineData("3 17 12 -32 64 5 2")]
    [InlineData("3 17 12 -32 64 5 2 99")]
    [InlineData("3  17 12   -32 64 5  2")]
    [InlineData("3 17 12 -32 64 5 2\r")]
    public void ARecordLineBecomesOneChangeWithExtraFieldsAndBlankRunsIgnored(string line)
    {
        var r = Read("1", Pose, line);
        Assert.False(r.Failed);
        var c = Assert.Single(r.changes);
        Assert.Equal(new Vector3(3, 17, 12), c.pos);
        Assert.Equal(new Vector2(-32, 64), c.chunk);
        Assert.Equal(5, c.block);
        Assert.Equal(2, c.rot);
    }

    [Theory]
    [InlineData("3 17 12 -32 64 256 0")]
    [InlineData("3 17 12 -32 64 5 -1")]
    [InlineData("3 17 12 -32 64 5")]
    [InlineData("3 17 x -32 64 5 2")]
    [InlineData("")]
    public void ABadRecordFailsAtItsLineAndKeepsTheRecordsBefore(string bad)
    {
        // The bad line has index 3, after the header, the pose and one good record. Block 256 and
        // rotation -1 fall outside a byte, and an empty line is an error too, not a gap to skip.
        // The good record after it must not appear.
        var r = Read("1", Pose, "1 2 3 0 0 4 0", bad, "5 6 7 0 0 8 0");
        Assert.Equal(3, r.error?.Line);
        var kept = Assert.Single(r.changes);
        Assert.Equal(4, kept.block);
    }

    [Fact]
    public void AnEmptyFileReadsNothingAndDoesNotFail()
    {
        var r = Read();
        Assert.False(r.Failed);
        Assert.Null(r.seed);
        Assert.Empty(r.changes);
    }

    [Fact]
    public void UnderADecimalCommaAWorldIsWrittenWithCommasAndReadsBackTheSame()
    {
        var comma = SaveTextTests.DecimalComma();
        var w = new WorldData { seed = -5, position = new Vector3(12.5f, -0.25f, 3), changes = new[] { new Change(new Vector3(1, 2, 3), new Vector2(-16, 0), 9, 1) } };
        var lines = WorldFile.Write(w, comma);
        // Blanks separate the fields, so a decimal comma can't be confused with a separator; the
        // whole number 3 gets no mark at all.
        Assert.StartsWith("12,5 -0,25 3 ", lines[1]);
        var r = WorldFile.Read(lines, comma);
        Assert.False(r.Failed);
        Assert.Equal(-5, r.seed);
        Assert.Equal(w.position, r.position);
        Assert.Equal(new Vector2(-16, 0), Assert.Single(r.changes).chunk);
        // The same file read under a dot culture reads the same: a comma can only be the decimal mark.
        var dot = WorldFile.Read(lines, Inv);
        Assert.False(dot.Failed);
        Assert.Equal(w.position, dot.position);
    }
    /// <summary>
    /// A record off the whole numbers (a damaged file) is put on the cell that holds its point, so
    /// it has a cell like every other record; one beyond any world is left out. Both are counted.
    /// </summary>
    [Theory]
    [InlineData("3.5 17 12.25 -32 64 5 2", 3, 17, 12, -32, 64)]
    [InlineData("3 17.9 12 -32 64 5 2", 3, 17, 12, -32, 64)]
    [InlineData("0.5 1 2 16.5 0 5 2", 1, 1, 2, 16, 0)]
    [InlineData("-0.5 1 2 16 0 5 2", -1, 1, 2, 16, 0)]
    [InlineData("1 2 3 -16.25 0.75 5 2", 1, 2, 3, -17, 0)]
    [InlineData("3 17 1E+20 0 0.5 5 2", null, 0, 0, 0, 0)]
    public void ARecordOffTheWholeNumbersIsPutOnTheCellOfItsPoint(string line, int? x, int y, int z, int ox, int oz)
    {
        // The chunk is rounded down first, then the cell is the rounded-down sum of chunk and cell
        // less that chunk. For 0.5 in chunk 16.5 the sum is 17 and the chunk 16, giving cell 1;
        // for -0.5 in chunk 16 the sum 15.5 becomes 15, giving cell -1, which is kept as it is.
        var r = Read("1", Pose, "1 2 3 0 0 4 0", line);
        Assert.False(r.Failed);
        Assert.Equal(x == null ? 0 : 1, r.rounded);
        Assert.Equal(x == null ? 1 : 0, r.skipped);
        Assert.Equal(x == null ? 1 : 2, r.changes.Count);
        // A skipped record adds no change, so the last one would be the plain record before it.
        if (x == null) return;
        var c = r.changes[^1];
        Assert.Equal(new Vector3(x.Value, y, z), c.pos);
        Assert.Equal(new Vector2(ox, oz), c.chunk);
        // Only the coordinates are adjusted; block and rotation pass through.
        Assert.Equal((5, 2), (c.block, c.rot));
    }
}
