// Text from outside (a server's reply, its status line) goes into the log only as a short, printable
// excerpt: a reply may be megabytes long or carry terminal escape sequences and raw bytes.
using System.Globalization;
using System.Text;

namespace Blockwright.Platform;

public static class LogText
{
    /// <summary>
    /// At most <paramref name="max"/> characters of the text as written, control characters (line
    /// breaks, escape, NUL, the line and paragraph separators) written as \n, \r, \t or \uXXXX and
    /// backslashes doubled; a text cut short ends in "…" and its full length.
    /// </summary>
    public static string Excerpt(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        max = Math.Max(0, max);
        int take = Math.Min(text.Length, max);
        var b = new StringBuilder(take + 32);
        int i = 0;
        for (; i < take; i++)
        {
            char c = text[i];
            int before = b.Length;
            switch (c)
            {
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    bool lone = char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]));
                    if (char.IsControl(c) || c == '\u2028' || c == '\u2029' || lone)
                        b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
            // Neither an escape nor a surrogate pair is cut in two.
            bool pairCut = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) && b.Length + 1 > max;
            if (b.Length > max || pairCut)
            {
                b.Length = before;
                break;
            }
        }
        take = i;
        if (take < text.Length) b.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return b.ToString();
    }
}
