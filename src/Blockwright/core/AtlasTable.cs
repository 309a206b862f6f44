using System.Globalization;

namespace Blockwright.Core;

/// <summary>
/// Reads the atlas-table text: one block per line, "numbers;name", where the numbers are either the
/// twelve tile coordinates of the six faces or one tile pair used on every face. A block that gives
/// light says so after its name, "numbers;name;light=N", N from 1 to 15.
/// </summary>
public static class AtlasTable
{
    /// <summary>Parses the text into block names and their 12-int rows, kept aligned index by index.</summary>
    /// <param name="log">Receives "UV parse error" per rejected line and the final "read blocks: N".</param>
    /// <param name="light">When given, receives per block id the light the block gives (0 for none).</param>
    public static (List<string> names, int[][] rows) Parse(string text, Action<string>? log, List<byte>? light = null)
    {
        light?.Clear();
        var names = new List<string>();
        var rows = new List<int[]>();
        // Only line feeds cut lines: a carriage return stays part of the name, as the format says.
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = line.Split(';', StringSplitOptions.RemoveEmptyEntries);
            int[]? row = pieces.Length >= 2 ? ParseRow(pieces[0]) : null;
            if (row == null)
            {
                log?.Invoke("UV parse error");
                continue;
            }
            names.Add(pieces[1]);
            rows.Add(row);
            light?.Add(pieces.Length >= 3 ? LightOf(pieces[2]) : (byte)0);
        }
        log?.Invoke("read blocks: " + names.Count.ToString(CultureInfo.InvariantCulture));
        return (names, rows.ToArray());
    }

    // Null when the numbers part is neither 12 numbers nor one pair, or holds something that is not an
    // integer: such a line is rejected whole, so names and rows never drift apart.
    private static int[]? ParseRow(string numbers)
    {
        var parts = numbers.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 12 && parts.Length != 2) return null;
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!TryParseNumber(parts[i], out values[i])) return null;
        if (values.Length == 12) return values;
        var row = new int[12];
        for (int k = 0; k < 6; k++)
        {
            row[2 * k] = values[0];
            row[2 * k + 1] = values[1];
        }
        return row;
    }

    // "light=N" with N clamped to the 15 levels light has; anything else gives no light.
    private static byte LightOf(string mark)
    {
        var text = mark.AsSpan().Trim(" \t\r");
        if (!text.StartsWith("light=") || !TryParseNumber(text["light=".Length..].ToString(), out int n)) return 0;
        return (byte)Math.Clamp(n, 0, 15);
    }

    // A sign, then digits only, blanks around. int.TryParse alone would also take trailing NULs.
    private static bool TryParseNumber(string part, out int value)
    {
        value = 0;
        var text = part.AsSpan().Trim(" \t");
        var digits = text.Length > 0 && (text[0] == '-' || text[0] == '+') ? text[1..] : text;
        if (digits.IsEmpty) return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
