using System.Globalization;
using Blockwright.Persistence;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>Whole values take a quicker way into the save text; it must write exactly what the general format writes.</summary>
public class WholeNumberTextTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("sv-SE")] // a minus sign of its own (U+2212)
    public void WholeValuesAreWrittenAsTheGeneralFormatWritesThem(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        float[] values = [0f, -0f, 1f, -1f, 15f, -32f, 255f, 1_000_000f, 9_999_999f, -9_999_999f, 10_000_000f, 16_777_216f, 1e9f, -1e12f, 0.5f, -2.5f];
        foreach (var v in values)
        {
            string general = (v == 0f ? 0f : v).ToString("G7", culture);
            Assert.Equal(general, SaveText.Float(v, culture));
        }
    }
}
