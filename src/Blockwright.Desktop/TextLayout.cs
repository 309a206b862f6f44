// Word-wrapped lines of a UI text at a chosen size, kept until the text, its box or its size changes.
using System.Text;
using Blockwright.Platform.UI;
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>
/// The lines of one text command: wrapped at word boundaries to the box width, broken at '\n', at the
/// command's size or, with best fit, the largest size that fits the box. Lines are kept as
/// zero-terminated UTF-8 so drawing them costs no allocation.
/// </summary>
public sealed class TextLayout
{
    public readonly List<byte[]> lines = new();
    public readonly List<float> widths = new();
    public float size;
    public long lastUsedFrame;

    private string? text;
    private float boxWidth, boxHeight, fontSize, minSize, maxSize;
    private bool bestFit;

    /// <summary>
    /// The size a text is drawn at: a whole multiple of the font's own pixel size (at least once),
    /// so the bitmap font is scaled in whole steps and stays crisp.
    /// </summary>
    public static float Crisp(Font font, float size)
    {
        float unit = Math.Max(1, font.BaseSize);
        return Math.Max(1f, MathF.Round(size / unit)) * unit;
    }

    /// <summary>Horizontal gap between letters for a size, as Raylib's own text drawing uses.</summary>
    public static float Spacing(Font font, float size) => size / Math.Max(1, font.BaseSize);

    public void Update(Font font, in UiDrawCommand cmd)
    {
        if (cmd.text == text && cmd.width == boxWidth && cmd.height == boxHeight && cmd.fontSize == fontSize
            && cmd.bestFit == bestFit && cmd.minFontSize == minSize && cmd.maxFontSize == maxSize)
            return;
        text = cmd.text;
        boxWidth = cmd.width;
        boxHeight = cmd.height;
        fontSize = cmd.fontSize;
        bestFit = cmd.bestFit;
        minSize = cmd.minFontSize;
        maxSize = cmd.maxFontSize;

        if (!bestFit)
        {
            Wrap(font, text ?? "", Crisp(font, fontSize));
            return;
        }
        // Largest whole step first; the smallest allowed step is used even when nothing fits.
        float unit = Math.Max(1, font.BaseSize);
        float lo = Crisp(font, Math.Min(minSize, maxSize)), hi = Math.Max(lo, Crisp(font, maxSize));
        for (float s = hi; s >= lo; s -= unit)
        {
            Wrap(font, text ?? "", s);
            if (lines.Count * s <= boxHeight + 0.5f && Widest() <= boxWidth + 0.5f) return;
        }
        Wrap(font, text ?? "", lo);
    }

    private float Widest()
    {
        float w = 0;
        foreach (var x in widths) w = Math.Max(w, x);
        return w;
    }

    private void Wrap(Font font, string all, float s)
    {
        size = s;
        lines.Clear();
        widths.Clear();
        float spacing = Spacing(font, s);
        var line = new StringBuilder();
        foreach (var paragraph in all.Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                int before = line.Length;
                if (before > 0) line.Append(' ');
                line.Append(word);
                if (before > 0 && Raylib.MeasureTextEx(font, line.ToString(), s, spacing).X > boxWidth)
                {
                    line.Length = before;
                    Add(font, line.ToString(), s, spacing);
                    line.Clear().Append(word);
                }
            }
            Add(font, line.ToString(), s, spacing);
        }
    }

    private void Add(Font font, string line, float s, float spacing)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        lines.Add(bytes);
        widths.Add(line.Length == 0 ? 0 : Raylib.MeasureTextEx(font, line, s, spacing).X);
    }
}
