// Draws the stand-in advert service's house adverts over everything else.
using System.Numerics;
using System.Text;
using Blockwright.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blockwright.Desktop;

/// <summary>
/// Draws the banner strip at the bottom of the screen and the full-screen card of the advert
/// service. Texts are kept as encoded bytes per advert, so a shown advert draws without allocating.
/// </summary>
public sealed class AdOverlayRenderer
{
    /// <summary>
    /// Raylib loads its default font while opening the window, so this renderer must be constructed
    /// after InitWindow.
    /// </summary>
    private readonly Font font = Raylib.GetFontDefault();
    private readonly Dictionary<string, byte[]> encoded = new();
    private static readonly Color Ink = new(240, 244, 250, 255);
    private static readonly Color Accent = new(255, 214, 90, 255);
    private static readonly Color Face = new(24, 30, 44, 235);

    /// <summary>
    /// Must run between BeginDrawing and EndDrawing, after the scene and the UI, because later
    /// drawing covers earlier drawing.
    /// </summary>
    public void Draw(Engine engine)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The smaller ratio keeps a 1280 by 720 layout inside the window on both axes: 1920 by
        // 1080 gives 1.5, while 1280 by 1080 stays at 1.
        float s = MathF.Min(w / 1280f, h / 720f);
        var ads = engine.Ads;

        var banner = ads.VisibleBanner;
        // The full-screen card takes precedence, so the banner is left out while one is up.
        if (banner != null && ads.VisibleInterstitial == null)
        {
            float bw = MathF.Min(w - 20, 620 * s), bh = 58 * s;
            var r = new Rectangle((w - bw) / 2, h - bh - 4 * s, bw, bh);
            Raylib.DrawRectangleRounded(r, 0.3f, 6, Face);
            Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 6, 2 * s, Accent);
            Text("AD", r.X + 12 * s, r.Y + 8 * s, 14 * s, Accent);
            FitText(banner.Tip, new Rectangle(r.X + 44 * s, r.Y, r.Width - 54 * s, r.Height), 20 * s, Ink);
        }

        var card = ads.VisibleInterstitial;
        if (card == null) return;
        Raylib.DrawRectangle(0, 0, w, h, new Color(8, 10, 16, 200));
        float cw = MathF.Min(w - 40, 820 * s), ch = MathF.Min(h - 40, 400 * s);
        var c = new Rectangle((w - cw) / 2, (h - ch) / 2, cw, ch);
        Raylib.DrawRectangleRounded(c, 0.08f, 8, Face);
        Raylib.DrawRectangleRoundedLinesEx(c, 0.08f, 8, 3 * s, Accent);
        Text("Blockwright", c.X + 36 * s, c.Y + 30 * s, 48 * s, Accent);
        Text("a word from the builders", c.X + 40 * s, c.Y + 88 * s, 18 * s, Ink);
        FitText(card.Tip, new Rectangle(c.X + 36 * s, c.Y + 130 * s, c.Width - 72 * s, c.Height - 210 * s), 30 * s, Ink);
        // Rounding up keeps the hint from reading 0 while time remains: 2.1 seconds left shows 3.
        int left = (int)MathF.Ceiling(card.SecondsLeft);
        Text(CloseHint(left), c.X + 36 * s, c.Y + c.Height - 50 * s, 18 * s, Ink);
    }

    /// <summary>
    /// Built once, so the countdown creates no new string per frame and adds at most ten entries to
    /// the encoded cache.
    /// </summary>
    private static readonly string[] CloseHints = Enumerable.Range(0, 10)
        .Select(i => $"click or press Esc to close - closes by itself in {i} s").ToArray();

    private static string CloseHint(int seconds) => CloseHints[Math.Clamp(seconds, 0, CloseHints.Length - 1)];

    /// <summary>Wraps a text into a box, word by word, at the given size or smaller until it fits.</summary>
    private void FitText(string text, Rectangle box, float size, Color color)
    {
        float unit = Math.Max(1, font.BaseSize);
        // Steps down by the font's base size; at one unit the text is drawn even if it overflows
        // the box.
        for (float sz = TextLayout.Crisp(font, size); sz >= unit; sz -= unit)
        {
            var lines = Wrap(text, box.Width, sz);
            if (lines.Count * sz * 1.2f > box.Height && sz > unit) continue;
            // Centres the block of lines vertically: two lines of size 20 take 48, so a box 58
            // high leaves 5 above.
            float y = box.Y + (box.Height - lines.Count * sz * 1.2f) / 2;
            foreach (var line in lines)
            {
                Text(line, box.X, y, sz, color);
                y += sz * 1.2f;
            }
            return;
        }
    }

    private readonly Dictionary<(string, int), List<string>> wraps = new();

    /// <summary>
    /// Breaks only at spaces, so a word wider than the box gets a line of its own and sticks out.
    /// The returned list is the cached one, so callers must only read it.
    /// </summary>
    private List<string> Wrap(string text, float width, float size)
    {
        var key = (text, (int)(width * 10 + size));
        if (wraps.TryGetValue(key, out var cached)) return cached;
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            string attempt = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, attempt, size, size / 10).X > width)
            {
                lines.Add(line.ToString());
                line.Clear().Append(word);
            }
            else line.Clear().Append(attempt);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        // Resizing the window changes the widths and so the keys; clearing keeps old layouts from
        // piling up.
        if (wraps.Count > 64) wraps.Clear();
        wraps[key] = lines;
        return lines;
    }

    private unsafe void Text(string text, float x, float y, float size, Color color)
    {
        size = TextLayout.Crisp(font, size);
        if (!encoded.TryGetValue(text, out var bytes))
        {
            // Raylib reads a C string up to its zero byte, so the terminator is stored with the
            // text.
            bytes = Encoding.UTF8.GetBytes(text + "\0");
            if (encoded.Count > 256) encoded.Clear();
            encoded[text] = bytes;
        }
        // Pinning stops the garbage collector from moving the array during the native call.
        // Whole-pixel positions keep the glyphs sharp.
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, size / 10, color);
    }
}
