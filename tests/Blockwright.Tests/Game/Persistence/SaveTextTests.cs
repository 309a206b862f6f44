/*
 * Pins down the text rules beneath the save files: how numbers are written and read under a
 * culture, how text is cut into lines, and how a line is cut into fields. The tests call SaveText
 * directly and need no scene. DecimalComma is shared with the save and structure tests, which set
 * it as the current culture.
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
        // The invariant culture is read-only; its clone can be changed.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    /// <summary>
    /// Eight digits are one too many, so 12345678 is rounded and gets an exponent, while 9999999
    /// still fits. At the small end 0.0001 stays fixed and 0.00001 does not.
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
    /// A line end closes a line and does not open another, so a final one adds nothing and "\n"
    /// alone is one empty line. "\r\n" counts once, but "\n\r" counts as two ends.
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
    /// Empty pieces between line feeds are dropped, yet a piece holding only "\r" stays.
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

    /// <summary>Read under another culture a number must fail, never come back a thousand times too big.</summary>
    [Theory]
    [InlineData("12.5", true)]
    [InlineData("12,5", false)]
    [InlineData("1,000", false)]
    [InlineData("1.000", true)]
    public void NumbersWithGroupSeparatorsFailInsteadOfBeingMisread(string field, bool underComma)
    {
        var culture = underComma ? DecimalComma() : Inv;
        Assert.False(SaveText.TryFloat(field, culture, out _));
        Assert.False(SaveText.TryInt(field, culture, out _));
    }

    /// <summary>
    /// "7\r" matters because AssetLines leaves the carriage return on the last field of a line.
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
    /// 1E+39 is beyond the largest float, about 3.4E+38, and must fail instead of becoming
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1E+39")]
    public void FloatsThatNameNoPlaceFail(string field) => Assert.False(SaveText.TryFloat(field, Inv, out _));
}
