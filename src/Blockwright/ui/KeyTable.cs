namespace Blockwright.UI;

/// <summary>
/// The keys the game uses, read from the table under "### Keys" in the README, which is built into
/// the game: the list players read on the settings panel is the list developers keep, never a copy.
/// </summary>
public static class KeyTable
{
    public const string Heading = "### Keys";
    public const string ResourceName = "Blockwright.README.md";

    public sealed record Row(string Keys, string Where, string Does);

    /// <summary>The rows of the README built into the game; none when it is missing.</summary>
    public static IReadOnlyList<Row> Builtin()
    {
        using var stream = typeof(KeyTable).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null) return Array.Empty<Row>();
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// The rows of the first table after the heading: its header and separator lines left out, each
    /// cell trimmed and rid of code marks, rows of fewer than three cells skipped. The table ends at
    /// the first line that is not a table line once it has begun.
    /// </summary>
    public static IReadOnlyList<Row> Parse(string markdown)
    {
        var rows = new List<Row>();
        bool inSection = false, inTable = false, header = true;
        foreach (var raw in markdown.Split('\n'))
        {
            var line = raw.Trim();
            if (!inSection)
            {
                inSection = line == Heading;
                continue;
            }
            if (!line.StartsWith('|'))
            {
                if (inTable || line.StartsWith('#')) break;
                continue;
            }
            inTable = true;
            var cells = line.Trim('|').Split('|').Select(c => c.Trim().Replace("`", "")).ToArray();
            if (header || cells.All(c => c.Length > 0 && c.All(ch => ch is '-' or ':')))
            {
                header = false;
                continue;
            }
            if (cells.Length >= 3) rows.Add(new Row(cells[0], cells[1], cells[2]));
        }
        return rows;
    }

    /// <summary>What the row's key does, with where it does it.</summary>
    public static string Description(Row row) => row.Where.Length == 0 ? row.Does : $"{row.Does} ({row.Where})";
}
