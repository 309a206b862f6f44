using System.Globalization;

namespace Blockwright.Persistence;

/// <summary>
/// The text rules both save files and the structure texts share: how a text is cut into lines, a
/// line into fields, and how numbers are written and read. Numbers are written in a culture (the
/// current one in the game) for the minus sign and the decimal separator, without group separators.
/// A reader takes a float with either a point or a comma as its decimal mark (and the typographic
/// minus some cultures write), so a world saved under one culture continues under any other.
/// </summary>
public static class SaveText
{
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    /// <summary>
    /// The lines of a text, each ended by a line feed, a carriage return plus line feed or a lone
    /// carriage return; a line end at the very end opens no further line (an empty text has none).
    /// </summary>
    public static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            lines.Add(text.Substring(start, i - start));
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) lines.Add(text.Substring(start));
        return lines;
    }

    /// <summary>The lines of a text cut at line feeds only, empty ones dropped: how text assets are read.</summary>
    public static List<string> AssetLines(string text)
    {
        var lines = new List<string>();
        foreach (var line in text.Split('\n'))
            if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>The blank-separated fields of a line; runs of blanks and blanks at either end make no empty fields.</summary>
    public static string[] Fields(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A float in the general format with at most 7 significant digits: no trailing zeros, no
    /// separator for whole values, fixed notation from 0.0001 up to below 10 000 000, otherwise the
    /// exponent form (1.234568E+07, 1E-05). Negative zero is written as zero.
    /// </summary>
    public static string Float(float value, CultureInfo culture)
    {
        if (value == 0f) value = 0f; // folds -0 into 0
        // Whole values (cells, chunk origins: nearly every number of an edit log) below 10 000 000
        // read the same as an integer, which is written several times faster; a save of a big
        // world on the way out must not hold the window up.
        if (MathF.Abs(value) < 1e7f && value == MathF.Truncate(value)) return ((int)value).ToString(culture);
        return value.ToString("G7", culture);
    }

    public static string Int(int value, CultureInfo culture) => value.ToString(culture);

    /// <summary>
    /// The blank-separated fields of a line as ranges of it, without making a string of each: the
    /// first ranges.Length of them go into ranges; returns how many fields the line has.
    /// </summary>
    public static int FieldRanges(ReadOnlySpan<char> line, Span<Range> ranges)
    {
        int n = 0, i = 0;
        while (true)
        {
            while (i < line.Length && line[i] == ' ') i++;
            if (i == line.Length) return n;
            int start = i;
            while (i < line.Length && line[i] != ' ') i++;
            if (n < ranges.Length) ranges[n] = new Range(start, i);
            n++;
        }
    }

    /// <summary>
    /// A field of plain ASCII digits with an optional leading hyphen-minus, at most 7 digits: the
    /// form every whole number of a save takes in any culture, read here without the full parser.
    /// Anything else is left to it.
    /// </summary>
    private static bool TryPlainWhole(ReadOnlySpan<char> f, out int value)
    {
        value = 0;
        int i = f.Length > 0 && f[0] == '-' ? 1 : 0;
        if (f.Length == i || f.Length - i > 7) return false;
        for (int k = i; k < f.Length; k++)
        {
            int d = f[k] - '0';
            if ((uint)d > 9) return false;
            value = value * 10 + d;
        }
        if (i == 1) value = -value;
        return true;
    }

    public static bool TryInt(ReadOnlySpan<char> field, CultureInfo culture, out int value)
    {
        if (TryPlainWhole(field, out value)) return true;
        if (int.TryParse(field, IntegerStyle, culture, out value)) return true;
        Span<char> plain = stackalloc char[MaxNumberLength];
        return Invariant(field, decimals: false, plain) is int n && int.TryParse(plain[..n], IntegerStyle, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryByte(ReadOnlySpan<char> field, CultureInfo culture, out byte value)
    {
        if (field.Length <= 3 && field.Length > 0 && field[0] != '-' && TryPlainWhole(field, out int whole) && whole <= 255)
        {
            value = (byte)whole;
            return true;
        }
        return byte.TryParse(field, IntegerStyle, culture, out value);
    }

    /// <summary>A finite float: "NaN", infinity or a value beyond the float range would put things nowhere.</summary>
    public static bool TryFloat(ReadOnlySpan<char> field, CultureInfo culture, out float value)
    {
        if (TryPlainWhole(field, out int whole))
        {
            value = whole;
            return true;
        }
        if (float.TryParse(field, FloatStyle, culture, out value)) return float.IsFinite(value);
        Span<char> plain = stackalloc char[MaxNumberLength];
        return Invariant(field, decimals: true, plain) is int n
            && float.TryParse(plain[..n], FloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    private const int MaxNumberLength = 64;

    /// <summary>
    /// The field in the invariant form, into plain: a comma becomes the decimal point (fields are
    /// split at blanks and written without group separators, so a comma can mean nothing else) and
    /// U+2212 the minus sign. Its length, or null for a field too long to be a number.
    /// </summary>
    private static int? Invariant(ReadOnlySpan<char> field, bool decimals, Span<char> plain)
    {
        if (field.Length > plain.Length) return null;
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            plain[i] = c == '\u2212' ? '-' : decimals && c == ',' ? '.' : c;
        }
        return field.Length;
    }
}

/// <summary>Where and why a text stopped being read: the 0-based line index and a short reason.</summary>
public sealed record TextError(int Line, string Reason)
{
    public override string ToString() => $"line {Line + 1}: {Reason}";
}
