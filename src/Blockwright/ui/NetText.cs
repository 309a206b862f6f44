using System.Globalization;
using System.Text;

namespace Blockwright.UI;

/// <summary>
/// Text that came over the network (players' names and chat) made fit to draw as plain text:
/// control and format characters (line breaks, tabs, direction overrides, invisible joiners) and
/// lone surrogate halves go, runs of blanks become one, the ends are trimmed, and it is cut to a
/// length without splitting a character in two.
/// </summary>
public static class NetText
{
    public const int MaxName = 24;
    public const int MaxChat = 100;

    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text) || maxLength <= 0) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        bool blank = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int width = 1;
            if (char.IsHighSurrogate(c))
            {
                // A pair stays whole or goes whole, so the cut never leaves half a character.
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) continue;
                width = 2;
            }
            else if (char.IsLowSurrogate(c)) continue;
            else if (char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                // Control characters sit between words as often as not: they count as a blank.
                blank = sb.Length > 0;
                continue;
            }
            if (sb.Length + (blank ? 1 : 0) + width > maxLength) break;
            if (blank) sb.Append(' ');
            blank = false;
            sb.Append(c);
            if (width == 2) sb.Append(text[++i]);
        }
        return sb.ToString();
    }

    /// <summary>A player's name as shown; one that cleans to nothing shows as "player".</summary>
    public static string Name(string? name)
    {
        string clean = Clean(name, MaxName);
        return clean.Length == 0 ? "player" : clean;
    }

    public static string Chat(string? text) => Clean(text, MaxChat);
}
