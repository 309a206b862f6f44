/*
 * Paints the two windows and the ice, one pass over the tile's pixels each. The windows test frame
 * and bars first and clear the open panes, whose hidden colour AtlasPainter later fills with the
 * tile's average. Ice sets a colour on every pixel and layers cracks and streaks over noise.
 */
namespace Blockwright.World;

/// <summary>See-through and glassy blocks: the two windows (cut-out) and ice.</summary>
internal static class GlassTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("window", Window),
        new("window_2", LeadedWindow),
        new("ice", Ice),
    };

    private static void Window(TileCanvas c)
    {
        int frame = Math.Max(2, S * 3 / 32), bar = Math.Max(1, S / 16);
        // The bar spans 2 * bar pixels around the centre: with S = 32 it covers 14 to 17, leaving
        // panes of 11 pixels at 3 to 13 and 18 to 28.
        int m0 = S / 2 - bar, m1 = S / 2 + bar - 1;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool border = x < frame || y < frame || x >= S - frame || y >= S - frame;
            bool cross = (x >= m0 && x <= m1) || (y >= m0 && y <= m1);
            if (border || cross)
            {
                var col = new Rgb(232, 228, 218) * c.Jitter(x, y, 0.03f, 121);
                // Bevel: light on the top and left of each bar, shade on the bottom and right.
                if (x == 0 || y == 0 || x == m0 || y == m0) col *= 1.06f;
                // The frame's inner edge is shaded only on border pixels. A corner such as (0, S -
                // 1) takes both the light and the shade factor.
                if (x == S - 1 || y == S - 1 || x == m1 || y == m1 || (border && (x == frame - 1 || y == frame - 1))) col *= 0.78f;
                c.Set(x, y, col);
                continue;
            }
            // Glass: see-through, with a short glint in the top left of each pane.
            int px = x < S / 2 ? x - frame : x - m1 - 1;
            int py = y < S / 2 ? y - frame : y - m1 - 1;
            // px and py restart at 0 in each pane, so a constant sum is the same rising diagonal
            // in all four.
            int diag = px + py;
            if ((diag == S / 8 || diag == S / 8 + 1 || diag == S / 4) && px > 0 && py > 0) c.Set(x, y, new Rgb(214, 232, 244));
            else c.Clear(x, y);
        }
    }

    private static void LeadedWindow(TileCanvas c)
    {
        int frame = Math.Max(2, S / 16);
        float cell = S / 4f;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool border = x < frame || y < frame || x >= S - frame || y >= S - frame;
            // Diamond lattice of lead lines: lines where x + y or x − y crosses a multiple of the cell.
            float a = ((x + y) % cell + cell) % cell, b = ((x - y) % cell + cell) % cell;
            // The second modulo above is needed because C# keeps the sign of a negative remainder:
            // for x = 3, y = 5 and a cell of 8, -2 becomes 6. A remainder below 1 is a line.
            bool lead = a < 1f || b < 1f;
            if (border)
            {
                var col = new Rgb(66, 68, 78) * c.Jitter(x, y, 0.05f, 131);
                if (x == 0 || y == 0) col *= 1.25f;
                if (x == S - 1 || y == S - 1) col *= 0.7f;
                c.Set(x, y, col);
            }
            else if (lead) c.Set(x, y, new Rgb(82, 84, 92) * c.Jitter(x, y, 0.05f, 132));
            else if (a > 1f && a < 2f && b > cell * 0.5f) c.Set(x, y, new Rgb(200, 222, 236));
            else c.Clear(x, y);
        }
    }

    private static void Ice(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float n = c.Fbm(x, y, 4, 3, 311);
            var col = new Rgb(150, 194, 236).Lerp(new Rgb(196, 224, 250), n) * c.Jitter(x, y, 0.02f, 312);
            // Cracks follow the contour where the noise passes 0.5, which gives thin winding lines
            // instead of spots.
            float crack = MathF.Abs(c.Smooth(x, y, 3, 3, 313) - 0.5f);
            if (crack < 0.02f) col = new Rgb(236, 246, 255);
            // The period S / 2 divides the tile side, so streaks continue into the next tile; the
            // noise test below breaks them into pieces.
            float streak = ((x - y) % (S / 2) + S / 2) % (S / 2);
            if (streak < 1.5f && n > 0.5f) col = col * 1.08f + new Rgb(10, 10, 10);
            c.Set(x, y, col);
        }
    }
}
