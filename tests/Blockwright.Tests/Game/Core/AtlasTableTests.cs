/*
 * Checks how the text table of block names and atlas tiles is parsed and how names are then looked
 * up. AtlasTable.Parse turns each good line into a name and a row of twelve numbers at the same
 * index, and that index is the block's id. GameCore.ParseUVTables fills block_names and the static
 * uvtables from uvfile, and GetBlockIndex searches the names, giving 0 for a miss. The last test
 * holds the game's own table to fixed ids and tiles.
 */
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Tests.Game.World;

namespace Blockwright.Tests.Game.Core;

public class AtlasTableTests
{
    /// <summary>
    /// Gathers the parser's log messages in a list, so a test can check rejected lines and the
    /// final count together with the result.
    /// </summary>
    private static (List<string> names, int[][] rows, List<string> log) Parse(string text)
    {
        var log = new List<string>();
        var (names, rows) = AtlasTable.Parse(text, log.Add);
        return (names, rows, log);
    }

    [Fact]
    public void OnePairFillsAllSixFacesAndTheCountIsLogged()
    {
        var (names, rows, log) = Parse("0,0;empty\n3,1;sand");
        Assert.Equal(new[] { "empty", "sand" }, names);
        // The single pair 3,1 is repeated six times, one pair to a face, to make the twelve
        // numbers.
        Assert.Equal(new[] { 3, 1, 3, 1, 3, 1, 3, 1, 3, 1, 3, 1 }, rows[1]);
        Assert.Equal(new[] { "read blocks: 2" }, log);
    }

    [Fact]
    public void TwelveNumbersAreTakenInOrderWithSignsAndBlanks()
    {
        var (_, rows, _) = Parse(" 2, 0,2,0,0,0,1,0,2,0,2,-3 ;trunk");
        // Blanks around numbers are dropped and a minus sign is kept; the parser does not check
        // the range.
        Assert.Equal(new[] { 2, 0, 2, 0, 0, 0, 1, 0, 2, 0, 2, -3 }, rows[0]);
    }

    [Fact]
    public void BadLinesAreSkippedWithoutShiftingIds()
    {
        // Blank lines take no id; a three-number row and a nameless line are rejected whole.
        var (names, rows, log) = Parse("0,0;empty\n\n\n1,2,3;broken\n4,4\n5,5;stone;ignored\n");
        // Stone gets id 1 although rejected and blank lines stand before it, and its third field
        // is dropped. Names and rows must stay the same length, since one id indexes both.
        Assert.Equal(new[] { "empty", "stone" }, names);
        Assert.Equal(names.Count, rows.Length);
        Assert.Equal(5, rows[1][0]);
        Assert.Equal(new[] { "UV parse error", "UV parse error", "read blocks: 2" }, log);
    }

    [Theory]
    [InlineData("3\0,1;sand")]    // a NUL that number parsing would take as an end
    [InlineData("3,1\0\0;sand")]
    [InlineData("3,1x;sand")]
    [InlineData("3,+-1;sand")]
    [InlineData("3,99999999999;sand")]
    public void ANumberWithAnythingButDigitsIsAParseError(string line)
    {
        // The bad line sits between two good ones, which shows that it is logged once, takes no id
        // and does not stop the parse.
        var (names, _, log) = Parse("0,0;empty\n" + line + "\n2,2;stone");
        Assert.Equal(new[] { "empty", "stone" }, names);
        Assert.Equal(new[] { "UV parse error", "read blocks: 2" }, log);
    }

    [Fact]
    public void CarriageReturnsStayInNamesSoPlainLookupsMiss()
    {
        using var w = new WorldFixture();
        w.Core.uvfile = new TextAsset("t", "0,0;empty\r\n3,1;sand\r\n");
        w.Core.ParseUVTables();
        Assert.Equal("sand\r", w.Core.block_names[1]);
        // Lines are split at the newline alone, so the name keeps its carriage return and the
        // plain name misses, which gives 0.
        Assert.Equal(0, w.Core.GetBlockIndex("sand"));
        Assert.Equal(1, w.Core.GetBlockIndex("sand\r"));
    }

    [Theory]
    [InlineData("dup", 1)]
    [InlineData("other", 2)]
    [InlineData("", 0)]
    [InlineData("missing", 0)]
    [InlineData("Dup", 0)]
    [InlineData(null, 0)]
    public void LookupFindsTheFirstExactName(string? name, int id)
    {
        using var w = new WorldFixture();
        w.Core.uvfile = new TextAsset("t", "0,0;empty\n1,1;dup\n2,2;other\n3,3;dup");
        w.Core.ParseUVTables();
        Assert.Equal(id, w.Core.GetBlockIndex(name));
        // The second dup keeps its row and its id 3, though a lookup by name stops at id 1.
        Assert.Equal(4, GameCore.uvtables.Length);
    }

    [Fact]
    public void TheGamesAtlasTableMatchesThePaintedAtlas()
    {
        using var w = new WorldFixture();
        var names = w.Core.block_names;
        Assert.Equal(43, names.Count);
        Assert.Equal("empty", names[0]);
        Assert.All(GameCore.uvtables, row => Assert.Equal(12, row.Length));
        Assert.Equal(names.Count, names.Distinct().Count());
        string[] needed = { "trunk", "leaves", "water", "window", "snow", "sand", "grass", "dirt_top", "dirt", "plant_1", "plant_2",
            "plant_3", "plant_4", "window_2", "leaves_2", "leaves_3", "chair", "table", "fence", "books" };
        // Id 0 belongs to "empty" and is also the answer for a miss, so a result other than 0
        // proves that the name is in the table.
        Assert.All(needed, n => Assert.NotEqual(0, w.Core.GetBlockIndex(n)));

        int[] Row(string n) => GameCore.uvtables[w.Core.GetBlockIndex(n)];
        Assert.Equal(new[] { 2, 0, 2, 0, 1, 0, 3, 0, 2, 0, 2, 0 }, Row("grass"));
        Assert.Equal(new[] { 8, 0, 8, 0, 9, 0, 9, 0, 8, 0, 8, 0 }, Row("trunk"));
        Assert.Equal(new[] { 1, 2, 12, 2, 12, 2, 12, 2, 12, 2, 12, 2 }, Row("bookshelf"));
        Assert.Equal(11, Row("books")[0]);
        // These two ids pin the order of the lines: a line inserted before either would shift the
        // ids after it.
        Assert.Equal(14, w.Core.GetBlockIndex("plant_1"));
        Assert.Equal(42, w.Core.GetBlockIndex("furnace"));
        // Every tile lies inside the 16 x 16 atlas.
        Assert.All(GameCore.uvtables, row => Assert.All(row, v => Assert.InRange(v, 0, 15)));
    }
}
