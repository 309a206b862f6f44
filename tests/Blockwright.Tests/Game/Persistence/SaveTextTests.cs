/*
 * Checks the text layer of a save on plain strings, with no scene or data folder: writing floats,
 * cutting lines, splitting fields and reading floats, whole numbers and bytes. Where SaveText
 * depends on a culture the test hands it one, Inv or a fresh DecimalComma, so the results do not
 * hang on the machine's current culture. The cases share no changing state and can run in any
 * order. SavesTests borrows DecimalComma for whole saves.
 */
using System.Globalization;
using Blockwright.Persistence;

namespace Blockwright.Tests.Game.Persistence;

public class SaveTextTests
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A culture with a decimal comma and a dot between thousands, made here so it exists on every machine.</summary>
    public static CultureInfo DecimalComma()
    {
        // The invariant culture is read-only and would throw on these assignments, so a clone is
        // changed. Each call makes a new one, which a caller may alter further.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    /// <summary>
    /// Seven significant digits: 0.70710678 rounds to 0.7071068. 9999999 still fits the fixed form,
    /// while 12345678 has eight digits before the point and turns to 1.234568E+07. At the small end
    /// the switch falls between 0.0001 and 0.00001.
    /// </summary>
    [Theory]
    [InlineData(5f, "5")]
    [InlineData(-32f, "-32")]
    [InlineData(0f, "0")]
    [InlineData(12.34567f, "12.34567")]
    [InlineData(0.70710678f, "0.7071068")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(9999999f, "9999999")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(-1.5e-7f, "-1.5E-07")]
    [InlineData(2.5e12f, "2.5E+12")]
    public void FloatsHaveSevenDigitsAndSwitchToTheExponentOutsideTheFixedRange(float value, string written) =>
        Assert.Equal(written, SaveText.Float(value, Inv));

    [Fact]
    public void NegativeZeroIsWrittenAsZero() => Assert.Equal("0", SaveText.Float(-0f, Inv));

    /// <summary>
    /// A "\r\n" is one end, but "\n\r" is two, with an empty line between them. An end closes a
    /// line and opens none after it, so "" gives no lines and "\n" gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nc", new[] { "a", "b", "c" })]
    [InlineData("a\r\nb\r\nc\r\n", new[] { "a", "b", "c" })]
    [InlineData("a\rb\rc\r", new[] { "a", "b", "c" })]
    [InlineData("a\r\n\r\nb\n", new[] { "a", "", "b" })]
    [InlineData("a\n\rb", new[] { "a", "", "b" })]
    [InlineData("", new string[0])]
    [InlineData("\n", new[] { "" })]
    public void SaveLinesEndAtAnyOfTheThreeLineEnds(string text, string[] lines) =>
        Assert.Equal(lines, SaveText.SplitLines(text));

    /// <summary>
    /// Cutting at line feeds gives "3\r", "", "\r", "x" and "". The empty pieces are dropped, while
    /// the piece that holds just a carriage return stays.
    /// </summary>
    [Fact]
    public void AssetLinesAreCutAtLineFeedsAndKeepALoneCarriageReturn() =>
        Assert.Equal(new[] { "3\r", "\r", "x" }, SaveText.AssetLines("3\r\n\n\r\nx\n"));

    [Fact]
    public void FieldsIgnoreRunsOfBlanksAtEitherEnd() =>
        Assert.Equal(new[] { "3", "17", "-2" }, SaveText.Fields("  3  17 -2   "));

    [Fact]
    public void ADecimalCommaCultureWritesAndReadsItsOwnNumbers()
    {
        var comma = DecimalComma();
        Assert.Equal("12,5", SaveText.Float(12.5f, comma));
        Assert.True(SaveText.TryFloat("12,5", comma, out float back));
        Assert.Equal(12.5f, back);
    }

    /// <summary>
    /// Fields are split at blanks and numbers written without group separators, so a point or a
    /// comma in a float can only be its decimal mark: a world saved under one culture reads under any.
    /// </summary>
    [Theory]
    [InlineData("12.5", false, 12.5f)]
    [InlineData("12,5", false, 12.5f)]
    [InlineData("12.5", true, 12.5f)]
    [InlineData("12,5", true, 12.5f)]
    [InlineData("-0,25", false, -0.25f)]
    [InlineData("1,234568E+07", false, 12345680f)]
    [InlineData("\u221216", false, -16f)]
    [InlineData("\u22120,5", true, -0.5f)]
    public void AFloatReadsWithEitherDecimalMarkUnderAnyCulture(string field, bool underComma, float value)
    {
        Assert.True(SaveText.TryFloat(field, underComma ? DecimalComma() : Inv, out float read));
        Assert.Equal(value, read);
    }

    /// <summary>
    /// Null means the field must be refused. "1,000" could be one or a thousand depending on the
    /// culture, so it fails under both.
    /// </summary>
    [Theory]
    [InlineData("1,000", null)]
    [InlineData("1.000", null)]
    [InlineData("1,5,5", null)]
    [InlineData("\u22125", -5)]
    [InlineData("-5", -5)]
    public void AWholeNumberTakesNoDecimalMarkButEitherMinus(string field, int? value)
    {
        foreach (var culture in new[] { Inv, DecimalComma() })
        {
            Assert.Equal(value != null, SaveText.TryInt(field, culture, out int read));
            if (value != null) Assert.Equal(value, read);
        }
        Assert.False(SaveText.TryFloat("1,5,5", Inv, out _));
    }

    /// <summary>
    /// 256 and -1 must be refused, not wrapped round to 0 and 255.
    /// </summary>
    [Theory]
    [InlineData("255", true)]
    [InlineData("256", false)]
    [InlineData("-1", false)]
    [InlineData("7\r", true)]
    [InlineData(" 7 ", true)]
    [InlineData("7x", false)]
    public void BytesAreWholeNumbersFromZeroTo255AndTrailingWhiteSpaceIsHarmless(string field, bool ok) =>
        Assert.Equal(ok, SaveText.TryByte(field, Inv, out _));

    /// <summary>
    /// 1E+39 is beyond the largest float, about 3.4E+38, and .NET parses it to infinity without an
    /// error, so a successful parse alone does not make a field valid.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1E+39")]
    public void FloatsThatNameNoPlaceFail(string field) => Assert.False(SaveText.TryFloat(field, Inv, out _));
}
