// Paints the block atlas in code: a square of 16 × 16 tiles drawn from deterministic noise and shapes.
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.World;

/// <summary>
/// Paints the block atlas. Tile (column, row) covers u from column/16 to (column + 1)/16 and v from
/// row/16 to (row + 1)/16, v counted from the bottom of the picture as every texture coordinate of
/// the game is (mesh faces and raw-image rectangles alike): row 0 is the bottom row of tiles. Each
/// tile is stored upright, so a face's lower corners, which get the tile's smaller v, show the
/// bottom of its picture. Tile (0, 0) stays fully transparent (the invisible box of shaped
/// blocks); rows 3 to 15 are free for later content. Cut-out tiles (leaves, windows, plants,
/// icons) use alpha 0 or 255 only; water is translucent. All noise is periodic over the tile, so
/// neighbouring blocks join without seams.
/// </summary>
public static class AtlasPainter
{
    public const int TilesPerSide = 16;
    public const int TileSize = 32;

    private const int S = TileSize;

    /// <summary>The <see cref="RawImage.uvRect"/> that shows tile (column, row), as on a block face.</summary>
    public static UiRect IconUvRect(int column, int row, int tilesPerSide = TilesPerSide)
    {
        float t = 1f / tilesPerSide;
        return new UiRect(column * t, row * t, t, t);
    }

    /// <summary>The top-left pixel of tile (column, row) in the picture (pixels are stored top row first).</summary>
    public static (int x, int y) TileOrigin(int column, int row) => (column * TileSize, (TilesPerSide - 1 - row) * TileSize);

    public static Texture Paint()
    {
        int size = TilesPerSide * TileSize;
        var tex = new Texture("atlas", size, size) { pointFilter = true };
        var c = new Canvas(tex);

        // Row 0: terrain, trees, water, windows.
        c.At(1, 0); GrassTop(c);
        c.At(2, 0); GrassSide(c);
        c.At(3, 0); Dirt(c);
        c.At(4, 0); Stone(c);
        c.At(5, 0); Sand(c);
        c.At(6, 0); SnowTop(c);
        c.At(7, 0); SnowSide(c);
        c.At(8, 0); Bark(c);
        c.At(9, 0); Rings(c);
        c.At(10, 0); Leaves(c, new Rgb(62, 132, 46), new Rgb(96, 166, 58), new Rgb(36, 88, 34), 0.2f);
        c.At(11, 0); Water(c);
        c.At(12, 0); Window(c);
        c.At(13, 0); LeadedWindow(c);
        c.At(14, 0); Leaves(c, new Rgb(214, 112, 34), new Rgb(236, 178, 52), new Rgb(170, 56, 30), 0.2f);
        c.At(15, 0); PineNeedles(c);

        // Row 1: plants and building blocks.
        c.At(0, 1); GrassTuft(c);
        c.At(1, 1); Flower(c, new Rgb(210, 38, 42), new Rgb(250, 215, 70), 5);
        c.At(2, 1); Flower(c, new Rgb(246, 206, 40), new Rgb(140, 84, 30), 8);
        c.At(3, 1); Fern(c);
        c.At(4, 1); Brick(c);
        c.At(5, 1); Planks(c, new Rgb(178, 136, 84));
        c.At(6, 1); Cobblestone(c);
        c.At(7, 1); StoneBricks(c);
        c.At(8, 1); Gravel(c);
        c.At(9, 1); Clay(c);
        c.At(10, 1); Wool(c, new Rgb(236, 236, 232));
        c.At(11, 1); Wool(c, new Rgb(186, 44, 44));
        c.At(12, 1); Wool(c, new Rgb(50, 78, 170));
        c.At(13, 1); Wool(c, new Rgb(232, 196, 52));
        c.At(14, 1); Marble(c);
        c.At(15, 1); Gold(c);

        // Row 2: special blocks, furniture icons.
        c.At(0, 2); Obsidian(c);
        c.At(1, 2); BookshelfFront(c);
        c.At(2, 2); Planks(c, new Rgb(96, 64, 40));
        c.At(3, 2); RoofTiles(c);
        c.At(4, 2); Lamp(c);
        c.At(5, 2); Ice(c);
        c.At(6, 2); Concrete(c);
        c.At(7, 2); Crate(c);
        c.At(8, 2); ChairIcon(c);
        c.At(9, 2); TableIcon(c);
        c.At(10, 2); FenceIcon(c);
        c.At(11, 2); Books(c);
        c.At(12, 2); PlainWood(c);
        c.At(13, 2); FurnaceFront(c);
        c.At(14, 2); FurnaceSide(c);
        c.At(15, 2); Wool(c, new Rgb(76, 146, 58));

        for (int row = 0; row < TilesPerSide; row++)
        for (int col = 0; col < TilesPerSide; col++) TintHoles(tex, col, row);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>
    /// Gives the clear pixels of a cut-out tile the tile's average colour (alpha stays 0). Smaller
    /// mip levels and smooth sampling average across holes; black there would rim distant leaves
    /// and windows with dark fringes.
    /// </summary>
    private static void TintHoles(Texture tex, int col, int row)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            var p = tex.GetPixel(col * S + x, row * S + y);
            if (p.a == 0) continue;
            r += p.r;
            g += p.g;
            b += p.b;
            n++;
        }
        if (n == 0 || n == S * S) return;
        byte ar = (byte)(r / n), ag = (byte)(g / n), ab = (byte)(b / n);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
            if (tex.GetPixel(col * S + x, row * S + y).a == 0) tex.SetPixel(col * S + x, row * S + y, ar, ag, ab, 0);
    }

    // ---------------------------------------------------------------- terrain

    private static void GrassTop(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, GrassAt(c, x, y));
    }

    private static Rgb GrassAt(Canvas c, int x, int y)
    {
        float n = c.Fbm(x, y, 4, 3, 1);
        var col = new Rgb(92, 154, 56).Lerp(new Rgb(120, 176, 64), n) * c.Jitter(x, y, 0.07f, 2);
        float blade = c.H(x, y, 3);
        if (blade > 0.93f) col *= 0.78f;
        else if (blade > 0.9f) col = col * 1.12f + new Rgb(8, 8, 0);
        return col;
    }

    private static Rgb DirtAt(Canvas c, int x, int y)
    {
        float n = c.Fbm(x, y, 6, 3, 11);
        var col = new Rgb(118, 84, 58).Lerp(new Rgb(146, 106, 72), n) * c.Jitter(x, y, 0.06f, 12);
        float p = c.H(x / 2, y / 2, 13);
        if (p > 0.93f) col *= 0.72f;
        else if (p < 0.04f) col = col * 1.18f + new Rgb(6, 6, 6);
        return col;
    }

    private static void Dirt(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, DirtAt(c, x, y));
    }

    private static void GrassSide(Canvas c)
    {
        for (int x = 0; x < S; x++)
        {
            // A ragged fringe: a smooth depth plus the odd longer blade hanging down.
            int depth = (int)(S * 0.16f + S * 0.12f * c.Noise1(x, 4, 21)) + (c.H(x, 0, 22) > 0.72f ? S / 10 : 0);
            for (int y = 0; y < S; y++)
            {
                Rgb col;
                if (y < depth) col = GrassAt(c, x, y) * (y == 0 ? 1.12f : 1f - 0.12f * y / depth);
                else if (y == depth) col = DirtAt(c, x, y) * 0.66f;
                else col = DirtAt(c, x, y);
                c.Set(x, y, col);
            }
        }
    }

    private static void Stone(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, StoneAt(c, x, y, 31));
    }

    private static Rgb StoneAt(Canvas c, int x, int y, int seed)
    {
        float n = c.Fbm(x, y, 5, 3, seed);
        var col = new Rgb(116, 116, 120).Lerp(new Rgb(148, 148, 150), n) * c.Jitter(x, y, 0.05f, seed + 1);
        float crack = MathF.Abs(c.Smooth(x, y, 3, 3, seed + 2) - 0.5f);
        if (crack < 0.018f) col *= 0.76f;
        else if (crack < 0.035f) col *= 1.06f;
        return col;
    }

    private static void Sand(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float ripple = MathF.Sin(MathF.Tau * (3f * y / S + 0.35f * c.Smooth(x, y, 2, 2, 41)));
            var col = new Rgb(222, 208, 158) * (1f + 0.035f * ripple) * c.Jitter(x, y, 0.07f, 42);
            if (c.H(x, y, 43) > 0.975f) col *= 0.84f;
            c.Set(x, y, col);
        }
    }

    private static Rgb SnowAt(Canvas c, int x, int y)
    {
        float n = c.Fbm(x, y, 4, 3, 51);
        var col = new Rgb(206, 218, 236).Lerp(new Rgb(250, 252, 255), n * 1.3f) * c.Jitter(x, y, 0.03f, 52);
        if (c.H(x, y, 53) > 0.985f) col = new Rgb(255, 255, 255);
        return col;
    }

    private static void SnowTop(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, SnowAt(c, x, y));
    }

    private static void SnowSide(Canvas c)
    {
        for (int x = 0; x < S; x++)
        {
            int depth = (int)(S * 0.2f + S * 0.1f * c.Noise1(x, 3, 61));
            // Now and then a drip runs a little further down.
            if (c.H(x, 0, 62) > 0.8f) depth += S / 12;
            for (int y = 0; y < S; y++)
            {
                Rgb col;
                if (y < depth) col = SnowAt(c, x, y) * (y >= depth - 1 ? 0.9f : 1f);
                else if (y == depth) col = DirtAt(c, x, y) * 0.7f;
                else col = DirtAt(c, x, y);
                c.Set(x, y, col);
            }
        }
    }

    // ---------------------------------------------------------------- trees and water

    private static Rgb BarkAt(Canvas c, int x, int y)
    {
        // Vertical ridges that wander a little sideways, with deep grooves between them.
        float warp = 0.9f * c.Smooth(x, y, 2, 3, 71) + 0.25f * c.Smooth(x, y, 8, 8, 72);
        float ridge = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (5f * x / S + warp));
        var col = new Rgb(104, 78, 52) * (0.94f + 0.12f * c.Smooth(x, y, 4, 16, 74)) * c.Jitter(x, y, 0.05f, 73);
        if (ridge < 0.16f) col *= 0.52f;
        else if (ridge < 0.3f) col *= 0.76f;
        else if (ridge > 0.8f) col *= 1.14f;
        return col;
    }

    private static void Bark(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, BarkAt(c, x, y));
    }

    private static void Rings(Canvas c)
    {
        float mid = (S - 1) * 0.5f;
        int rim = Math.Max(2, S / 11);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            if (x < rim || y < rim || x >= S - rim || y >= S - rim)
            {
                c.Set(x, y, BarkAt(c, x, y));
                continue;
            }
            float dx = x - mid, dy = y - mid;
            float d = MathF.Sqrt(dx * dx + dy * dy) + 1.2f * c.Smooth(x, y, 4, 4, 81);
            float ring = 0.5f + 0.5f * MathF.Cos(MathF.Tau * d / (S / 7f));
            var col = new Rgb(192, 156, 102).Lerp(new Rgb(150, 112, 70), ring * ring) * c.Jitter(x, y, 0.04f, 82);
            if (d < S * 0.06f) col = new Rgb(120, 86, 52);
            if (x == rim || y == rim || x == S - rim - 1 || y == S - rim - 1) col *= 0.8f;
            c.Set(x, y, col);
        }
    }

    private static void Leaves(Canvas c, Rgb mid, Rgb light, Rgb dark, float holes)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            // Holes open where the cluster noise is low, so they come in ragged blobs, not salt.
            float n = c.Fbm(x, y, 8, 2, 92);
            float gap = n + 0.18f * (c.H(x / 2, y / 2, 91) - 0.5f);
            if (gap < holes + 0.12f)
            {
                c.Clear(x, y);
                continue;
            }
            var col = n < 0.45f ? dark.Lerp(mid, n / 0.45f) : mid.Lerp(light, (n - 0.45f) / 0.55f);
            if (gap < holes + 0.17f) col *= 0.72f; // shade at the rim of a gap
            col *= c.Jitter(x, y, 0.08f, 93);
            if (c.H(x, y, 94) > 0.95f) col = col * 1.2f + new Rgb(10, 10, 4);
            c.Set(x, y, col);
        }
    }

    private static void PineNeedles(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float gap = c.Fbm(x, y, 8, 2, 105) + 0.2f * (c.H(x / 2, y / 2, 101) - 0.5f);
            if (gap < 0.28f)
            {
                c.Clear(x, y);
                continue;
            }
            // Diagonal needle strokes in two directions.
            float a = MathF.Sin(MathF.Tau * (x + y) * 4f / S + 3f * c.Smooth(x, y, 4, 4, 102));
            float b = MathF.Sin(MathF.Tau * (x - y) * 4f / S + 3f * c.Smooth(x, y, 4, 4, 103));
            float k = MathF.Max(a, b);
            var col = new Rgb(30, 70, 42).Lerp(new Rgb(52, 104, 58), 0.5f + 0.5f * k) * c.Jitter(x, y, 0.06f, 104);
            c.Set(x, y, col);
        }
    }

    private static void Water(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float warp = 0.6f * c.Smooth(x, y, 3, 3, 111);
            float w = MathF.Sin(MathF.Tau * (2f * x / S + 1f * y / S + warp));
            float w2 = MathF.Sin(MathF.Tau * (-1f * x / S + 3f * y / S + warp * 1.3f));
            float k = 0.5f * (w + w2);
            var col = new Rgb(50, 104, 192).Lerp(new Rgb(68, 128, 210), 0.5f + 0.5f * k) * c.Jitter(x, y, 0.03f, 112);
            byte alpha = 170;
            if (k > 0.86f)
            {
                col = col * 1.18f + new Rgb(24, 24, 20);
                alpha = 190;
            }
            c.Set(x, y, col, alpha);
        }
    }

    private static void Window(Canvas c)
    {
        int frame = Math.Max(2, S * 3 / 32), bar = Math.Max(1, S / 16);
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
                if (x == S - 1 || y == S - 1 || x == m1 || y == m1 || (border && (x == frame - 1 || y == frame - 1))) col *= 0.78f;
                c.Set(x, y, col);
                continue;
            }
            // Glass: see-through, with a short glint in the top left of each pane.
            int px = x < S / 2 ? x - frame : x - m1 - 1;
            int py = y < S / 2 ? y - frame : y - m1 - 1;
            int diag = px + py;
            if ((diag == S / 8 || diag == S / 8 + 1 || diag == S / 4) && px > 0 && py > 0) c.Set(x, y, new Rgb(214, 232, 244));
            else c.Clear(x, y);
        }
    }

    private static void LeadedWindow(Canvas c)
    {
        int frame = Math.Max(2, S / 16);
        float cell = S / 4f;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool border = x < frame || y < frame || x >= S - frame || y >= S - frame;
            // Diamond lattice of lead lines: lines where x + y or x − y crosses a multiple of the cell.
            float a = ((x + y) % cell + cell) % cell, b = ((x - y) % cell + cell) % cell;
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

    // ---------------------------------------------------------------- plants

    private static void GrassTuft(Canvas c)
    {
        var dark = new Rgb(52, 110, 38);
        var light = new Rgb(118, 184, 70);
        for (int i = 0; i < 11; i++)
        {
            float x0 = S * (0.12f + 0.76f * c.H(i, 0, 141));
            float h = S * (0.45f + 0.5f * c.H(i, 1, 142));
            float lean = S * (c.H(i, 2, 143) - 0.5f) * 0.5f;
            var col = dark.Lerp(light, c.H(i, 3, 144));
            Blade(c, x0, S - 1, x0 + lean, S - 1 - h, S / 14f, col);
        }
    }

    /// <summary>A tapering, slightly bending blade from its foot to its tip, darker near the ground.</summary>
    private static void Blade(Canvas c, float x0, float y0, float x1, float y1, float width, Rgb col)
    {
        int steps = (int)(MathF.Abs(y1 - y0) * 2) + 2;
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps;
            float bend = t * t;
            float x = x0 + (x1 - x0) * bend;
            float y = y0 + (y1 - y0) * t;
            float w = width * (1f - 0.75f * t);
            var shade = col * (0.72f + 0.38f * t);
            for (int dx = (int)MathF.Floor(x - w); dx <= (int)MathF.Ceiling(x + w); dx++)
                if (MathF.Abs(dx + 0.5f - x) <= w) c.Set(dx, (int)y, shade);
        }
    }

    private static void Flower(Canvas c, Rgb petal, Rgb centre, int petals)
    {
        var stem = new Rgb(60, 128, 44);
        float cx = S * 0.5f, head = S * 0.3f;
        Blade(c, cx, S - 1, cx + S * 0.02f, head, S / 24f + 0.6f, stem);
        Blade(c, cx, S * 0.86f, cx - S * 0.28f, S * 0.62f, S / 16f, stem * 1.1f);
        Blade(c, cx, S * 0.8f, cx + S * 0.26f, S * 0.58f, S / 16f, stem * 0.95f);
        float pr = S * 0.11f, dist = S * 0.13f;
        for (int k = 0; k < petals; k++)
        {
            float a = MathF.Tau * k / petals + 0.3f;
            float px = cx + dist * MathF.Cos(a), py = head + dist * MathF.Sin(a);
            Disc(c, px, py, pr, petal * (0.86f + 0.2f * c.H(k, 0, 151)));
        }
        Disc(c, cx, head, S * 0.075f, centre);
        c.Set((int)(cx - 1), (int)(head - 1), centre * 1.2f);
    }

    private static void Fern(Canvas c)
    {
        var col = new Rgb(58, 124, 50);
        float bx = S * 0.5f, by = S - 1;
        float[] angles = [-1.15f, -0.6f, -0.1f, 0.4f, 0.95f];
        for (int f = 0; f < angles.Length; f++)
        {
            float a = angles[f] - MathF.PI / 2;
            float len = S * (0.62f + 0.28f * (1f - MathF.Abs(angles[f])));
            int steps = (int)(len * 1.5f);
            for (int s = 0; s < steps; s++)
            {
                float t = (float)s / steps;
                // The frond arches outward as it grows.
                float ang = a + (angles[f] >= 0 ? 1 : -1) * 0.9f * t * t;
                float x = bx + MathF.Cos(ang) * len * t, y = by + MathF.Sin(ang) * len * t;
                var shade = col * (0.75f + 0.4f * t);
                c.Set((int)x, (int)y, shade);
                // Leaflets on both sides, shorter toward the tip.
                if (s % 2 == 0 && t > 0.15f)
                {
                    float leaf = S * 0.13f * (1f - t) + 1f;
                    for (int side = -1; side <= 1; side += 2)
                    {
                        float la = ang + side * 1.1f;
                        for (float l = 1; l <= leaf; l += 0.7f)
                            c.Set((int)(x + MathF.Cos(la) * l), (int)(y + MathF.Sin(la) * l), shade * 1.08f);
                    }
                }
            }
        }
    }

    // ---------------------------------------------------------------- building blocks

    private static void Brick(Canvas c)
    {
        int rowH = S / 4, brickW = S / 2, mortar = Math.Max(1, S / 16);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            int row = y / rowH, ly = y % rowH;
            int shifted = x + (row % 2 == 1 ? brickW / 2 : 0);
            int lx = shifted % brickW, brick = (shifted / brickW) % 2;
            if (ly >= rowH - mortar || lx >= brickW - mortar)
            {
                c.Set(x, y, new Rgb(186, 180, 168) * c.Jitter(x, y, 0.06f, 161));
                continue;
            }
            float tone = c.H(brick, row, 162);
            var col = new Rgb(150, 62, 46).Lerp(new Rgb(176, 82, 58), tone) * c.Jitter(x, y, 0.07f, 163);
            col *= 0.94f + 0.1f * c.Fbm(x, y, 8, 2, 164);
            if (ly == 0) col *= 1.12f;
            if (ly == rowH - mortar - 1 || lx == brickW - mortar - 1) col *= 0.84f;
            c.Set(x, y, col);
        }
    }

    private static void Planks(Canvas c, Rgb wood)
    {
        int boardH = S / 4;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            int board = y / boardH, ly = y % boardH;
            int seam = (board * S * 3 / 8 + S / 5) % S;
            float grain = c.Smooth(x, y, 2, 16, 171 + board) * 0.6f + c.Smooth(x, y, 4, 32, 175) * 0.4f;
            var col = wood * (0.9f + 0.12f * c.H(board, 0, 172)) * (0.86f + 0.26f * grain) * c.Jitter(x, y, 0.03f, 173);
            if (ly == boardH - 1) col *= 0.6f;
            else if (ly == 0) col *= 1.08f;
            if (x == seam) col *= 0.62f;
            else if (x == (seam + 1) % S) col *= 1.08f;
            // Nail heads beside each seam.
            bool nail = ly == boardH / 2 && (x == (seam + 3) % S || x == (seam + S - 3) % S);
            if (nail) col = new Rgb(70, 62, 56);
            c.Set(x, y, col);
        }
    }

    private static void PlainWood(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float grain = c.Smooth(x, y, 16, 2, 181) * 0.6f + c.Smooth(x, y, 32, 4, 182) * 0.4f;
            var col = new Rgb(188, 150, 98) * (0.88f + 0.22f * grain) * c.Jitter(x, y, 0.03f, 183);
            if (x == 0 || y == 0) col *= 1.08f;
            if (x == S - 1 || y == S - 1) col *= 0.72f;
            c.Set(x, y, col);
        }
    }

    private static void Cobblestone(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            c.Cells(x, y, 3, 191, out float d1, out float d2, out int cell, out float ox, out float oy);
            if (d2 - d1 < S / 22f)
            {
                c.Set(x, y, new Rgb(62, 62, 64) * c.Jitter(x, y, 0.08f, 192));
                continue;
            }
            float tone = c.H(cell, 0, 193);
            var col = new Rgb(104, 104, 106).Lerp(new Rgb(150, 150, 148), tone) * c.Jitter(x, y, 0.06f, 194);
            // Rounded stones: lit from the top left, shaded toward the bottom right of each.
            col *= 1f + Math.Clamp(-(ox + oy) / S * 1.6f, -0.2f, 0.18f);
            c.Set(x, y, col);
        }
    }

    private static void StoneBricks(Canvas c)
    {
        int rowH = S / 2, blockW = S / 2;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            int row = y / rowH, ly = y % rowH;
            int lx = (x + (row == 1 ? blockW / 2 : 0)) % blockW;
            var col = StoneAt(c, x, y, 201) * 0.96f;
            if (ly == rowH - 1 || lx == blockW - 1) col = new Rgb(70, 70, 72);
            else if (ly == 0 || lx == 0) col *= 1.16f;
            else if (ly == rowH - 2 || lx == blockW - 2) col *= 0.84f;
            c.Set(x, y, col);
        }
    }

    private static void Gravel(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            c.Cells(x, y, 6, 211, out float d1, out float d2, out int cell, out float ox, out float oy);
            float t = c.H(cell, 0, 212);
            var col = t < 0.4f ? new Rgb(118, 114, 110) : t < 0.7f ? new Rgb(146, 140, 132) : t < 0.9f ? new Rgb(120, 100, 82) : new Rgb(170, 166, 160);
            col *= c.Jitter(x, y, 0.06f, 213);
            if (d2 - d1 < 1.1f) col *= 0.62f;
            else col *= 1f + Math.Clamp(-(ox + oy) / S * 3f, -0.18f, 0.2f);
            c.Set(x, y, col);
        }
    }

    private static void Clay(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float n = c.Fbm(x, y, 4, 3, 221);
            float strata = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (2f * y / S + 0.3f * n));
            var col = new Rgb(158, 164, 178) * (0.95f + 0.07f * n + 0.03f * strata) * c.Jitter(x, y, 0.025f, 222);
            c.Set(x, y, col);
        }
    }

    private static void Wool(Canvas c, Rgb baseColour)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            // A soft weave: alternating 2 × 2 patches, curly fibre noise, a faint seam round the edge.
            float weave = ((x / 2 + y / 2) & 1) == 0 ? 1.015f : 0.985f;
            float fibre = 0.92f + 0.12f * c.Fbm(x, y, 16, 2, 231);
            var col = baseColour * weave * fibre * c.Jitter(x, y, 0.03f, 232);
            if (x == 0 || y == 0 || x == S - 1 || y == S - 1) col *= 0.88f;
            c.Set(x, y, col);
        }
    }

    private static void Marble(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float turb = c.Fbm(x, y, 2, 2, 241);
            float vein = MathF.Abs(MathF.Sin(MathF.Tau * ((float)(x + y) / S + 1.6f * turb)));
            var col = new Rgb(236, 234, 230) * c.Jitter(x, y, 0.02f, 242);
            if (vein < 0.05f) col = col.Lerp(new Rgb(132, 134, 144), 0.8f);
            else if (vein < 0.14f) col = col.Lerp(new Rgb(186, 188, 196), 0.55f);
            col *= 0.97f + 0.05f * c.Fbm(x, y, 4, 2, 243);
            c.Set(x, y, col);
        }
    }

    private static void Gold(Canvas c)
    {
        int bevel = Math.Max(2, S / 12);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float brushed = c.Smooth(x, y, 16, 2, 251);
            var col = new Rgb(232, 184, 48) * (0.92f + 0.14f * brushed) * c.Jitter(x, y, 0.02f, 252);
            int edge = Math.Min(Math.Min(x, y), Math.Min(S - 1 - x, S - 1 - y));
            if (edge < bevel) col = x + y < S - 1 ? new Rgb(255, 232, 124) : new Rgb(168, 116, 22);
            // A soft diagonal shine across the face.
            float shine = MathF.Abs(x - y - S * 0.1f);
            if (edge >= bevel && shine < S * 0.06f) col = col * 1.07f + new Rgb(8, 8, 4);
            c.Set(x, y, col);
        }
    }

    // ---------------------------------------------------------------- special blocks

    private static void Obsidian(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float n = c.Fbm(x, y, 5, 3, 261);
            var col = new Rgb(22, 16, 32).Lerp(new Rgb(44, 30, 64), n) * c.Jitter(x, y, 0.05f, 262);
            if (n > 0.68f) col = col.Lerp(new Rgb(96, 64, 140), (n - 0.68f) * 2.5f);
            if (c.H(x, y, 263) > 0.985f) col = new Rgb(150, 120, 200);
            c.Set(x, y, col);
        }
    }

    private static readonly Rgb[] BookColours =
    [
        new(160, 40, 40), new(46, 70, 150), new(40, 110, 60), new(120, 80, 40),
        new(200, 160, 50), new(100, 50, 120), new(30, 110, 120), new(180, 90, 40),
    ];

    /// <summary>A row of standing books between two heights; the gap above a short book is shelf shadow.</summary>
    private static void BookRow(Canvas c, int top, int bottom, int seed)
    {
        int x = 0, i = 0;
        while (x < S)
        {
            int w = Math.Max(2, (int)(S * (0.08f + 0.07f * c.H(i, 0, seed))));
            int h = (int)((bottom - top) * (0.72f + 0.28f * c.H(i, 1, seed)));
            var col = BookColours[(int)(c.H(i, 2, seed) * BookColours.Length) % BookColours.Length];
            for (int bx = x; bx < Math.Min(S, x + w); bx++)
            for (int y = top; y < bottom; y++)
            {
                if (y < bottom - h) c.Set(bx, y, new Rgb(40, 28, 18));
                else if (bx == x + w - 1) c.Set(bx, y, col * 0.55f);
                else
                {
                    var spine = col * c.Jitter(bx, y, 0.04f, seed + 1);
                    int fromTop = y - (bottom - h);
                    // Two gilt bands near the top of every spine, a lighter left edge.
                    if (fromTop == 2 || fromTop == h - 3) spine = new Rgb(222, 192, 96);
                    if (bx == x) spine *= 1.18f;
                    c.Set(bx, y, spine);
                }
            }
            x += w;
            i++;
        }
    }

    private static void BookshelfFront(Canvas c)
    {
        int band = Math.Max(2, S / 8), shelf = Math.Max(2, S / 16);
        int mid = S / 2;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool wood = y < band || y >= S - band || (y >= mid - shelf / 2 && y < mid + shelf - shelf / 2);
            if (!wood) continue;
            var col = new Rgb(170, 128, 78) * (0.9f + 0.2f * c.Smooth(x, y, 2, 16, 271)) * c.Jitter(x, y, 0.03f, 272);
            if (y == 0 || y == mid - shelf / 2) col *= 1.1f;
            if (y == band - 1 || y == S - 1 || y == mid + shelf - shelf / 2 - 1) col *= 0.7f;
            c.Set(x, y, col);
        }
        BookRow(c, band, mid - shelf / 2, 273);
        BookRow(c, mid + shelf - shelf / 2, S - band, 277);
    }

    private static void Books(Canvas c)
    {
        BookRow(c, 0, S / 2, 281);
        BookRow(c, S / 2, S, 285);
    }

    private static void RoofTiles(Canvas c)
    {
        int rowH = S / 4, tileW = S / 4;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            int row = y / rowH, ly = y % rowH;
            int shifted = x + (row % 2 == 1 ? tileW / 2 : 0);
            int lx = shifted % tileW, tile = shifted / tileW;
            // Each tile's lower edge is rounded; the row above overlaps it and casts a shadow.
            float fx = (lx + 0.5f) / tileW * 2f - 1f;
            int round = (int)(rowH * 0.35f * fx * fx);
            var col = new Rgb(168, 78, 52).Lerp(new Rgb(190, 98, 62), c.H(tile, row, 291)) * c.Jitter(x, y, 0.05f, 292);
            col *= 0.8f + 0.3f * ly / rowH;
            if (ly >= rowH - 1 - round) col = new Rgb(92, 40, 30);
            else if (lx == 0) col *= 0.8f;
            if (ly == 0) col *= 0.7f;
            c.Set(x, y, col);
        }
    }

    private static void Lamp(Canvas c)
    {
        int frame = Math.Max(2, S / 12), bar = Math.Max(1, S / 32);
        float mid = (S - 1) * 0.5f;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool border = x < frame || y < frame || x >= S - frame || y >= S - frame;
            bool cross = MathF.Abs(x - mid) < bar || MathF.Abs(y - mid) < bar;
            if (border)
            {
                var col = new Rgb(70, 66, 60);
                if (x == 0 || y == 0) col *= 1.3f;
                c.Set(x, y, col);
                continue;
            }
            if (cross)
            {
                c.Set(x, y, new Rgb(150, 130, 90));
                continue;
            }
            float dx = (x - mid) / S, dy = (y - mid) / S;
            float glow = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) * 1.6f, 0f, 1f);
            var light = new Rgb(255, 214, 120).Lerp(new Rgb(255, 252, 232), glow) * c.Jitter(x, y, 0.02f, 301);
            c.Set(x, y, light);
        }
    }

    private static void Ice(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float n = c.Fbm(x, y, 4, 3, 311);
            var col = new Rgb(150, 194, 236).Lerp(new Rgb(196, 224, 250), n) * c.Jitter(x, y, 0.02f, 312);
            float crack = MathF.Abs(c.Smooth(x, y, 3, 3, 313) - 0.5f);
            if (crack < 0.02f) col = new Rgb(236, 246, 255);
            float streak = ((x - y) % (S / 2) + S / 2) % (S / 2);
            if (streak < 1.5f && n > 0.5f) col = col * 1.08f + new Rgb(10, 10, 10);
            c.Set(x, y, col);
        }
    }

    private static void Concrete(Canvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            var col = new Rgb(150, 150, 148) * (0.97f + 0.05f * c.Fbm(x, y, 8, 2, 321)) * c.Jitter(x, y, 0.03f, 322);
            if (c.H(x, y, 323) > 0.99f) col *= 0.8f;
            c.Set(x, y, col);
        }
    }

    private static void Crate(Canvas c)
    {
        int frame = Math.Max(2, S * 3 / 32);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool border = x < frame || y < frame || x >= S - frame || y >= S - frame;
            // The brace runs from the bottom left to the top right.
            bool brace = Math.Abs(x - (S - 1 - y)) <= frame / 2 + 1;
            Rgb col;
            if (border)
            {
                col = new Rgb(132, 92, 52) * (0.9f + 0.2f * c.Smooth(x, y, 16, 2, 331)) * c.Jitter(x, y, 0.03f, 332);
                if (x == 0 || y == 0) col *= 1.12f;
                if (x == S - 1 || y == S - 1 || x == frame - 1 || y == frame - 1) col *= 0.7f;
            }
            else if (brace)
            {
                col = new Rgb(150, 108, 62) * (0.9f + 0.2f * c.Smooth(x, y, 8, 8, 333));
                if (Math.Abs(x - (S - 1 - y)) == frame / 2 + 1) col *= 0.7f;
            }
            else
            {
                int slat = x / (S / 4);
                col = new Rgb(168, 126, 76) * (0.92f + 0.1f * c.H(slat, 0, 334)) * (0.88f + 0.2f * c.Smooth(x, y, 2, 16, 335));
                if (x % (S / 4) == 0) col *= 0.68f;
            }
            bool nail = (x == frame / 2 || x == S - 1 - frame / 2) && (y == frame / 2 || y == S - 1 - frame / 2);
            c.Set(x, y, nail ? new Rgb(60, 56, 52) : col);
        }
    }

    private static void FurnaceFront(Canvas c)
    {
        FurnaceStone(c);
        int x0 = S / 4, x1 = S * 3 / 4, y0 = S / 2, y1 = S * 7 / 8;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            // The fire glows from the bottom of the opening.
            float heat = (float)(y - y0) / (y1 - y0);
            float flicker = c.Smooth(x, y, 8, 4, 341);
            var col = new Rgb(24, 20, 20).Lerp(new Rgb(255, 150, 40), MathF.Pow(heat, 1.5f) * (0.6f + 0.6f * flicker));
            if (heat > 0.8f && flicker > 0.5f) col = new Rgb(255, 224, 120);
            if (x == x0 || y == y0) col = new Rgb(40, 40, 42);
            c.Set(x, y, col);
        }
        for (int x = x0; x < x1; x++)
        {
            c.Set(x, y0 - 1, new Rgb(60, 60, 62));
            c.Set(x, y1, new Rgb(170, 170, 170));
        }
        // A vent slot above the fire.
        for (int y = S / 4; y < S / 4 + Math.Max(2, S / 12); y++)
        for (int x = S / 3; x < S * 2 / 3; x++) c.Set(x, y, new Rgb(36, 34, 34));
    }

    private static void FurnaceSide(Canvas c) => FurnaceStone(c);

    private static void FurnaceStone(Canvas c)
    {
        int band = Math.Max(2, S / 10);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            var col = StoneAt(c, x, y, 351) * 0.92f;
            if (y < band || y >= S - band) col = StoneAt(c, x, y, 352) * 1.08f;
            if (y == band || y == S - band - 1) col *= 0.7f;
            if (x == 0 || y == 0) col *= 1.1f;
            if (x == S - 1 || y == S - 1) col *= 0.75f;
            c.Set(x, y, col);
        }
    }

    // ---------------------------------------------------------------- furniture icons

    private static readonly Rgb IconWood = new(172, 118, 64);

    private static void ChairIcon(Canvas c)
    {
        // From the front: a slatted backrest above the seat, two legs below.
        float u = S / 16f;
        Box(c, 3 * u, 1 * u, 5 * u, 15 * u, IconWood * 0.9f);    // back posts, running down into the legs
        Box(c, 11 * u, 1 * u, 13 * u, 15 * u, IconWood * 0.9f);
        Box(c, 5 * u, 1 * u, 11 * u, 3 * u, IconWood * 1.05f);   // top rail
        Box(c, 6 * u, 3 * u, 7 * u, 8 * u, IconWood);            // slats
        Box(c, 9 * u, 3 * u, 10 * u, 8 * u, IconWood);
        Box(c, 2 * u, 8 * u, 14 * u, 10 * u, IconWood * 1.12f);  // seat
        Outline(c, new Rgb(60, 38, 20));
    }

    private static void TableIcon(Canvas c)
    {
        float u = S / 16f;
        Box(c, 1 * u, 5 * u, 15 * u, 7 * u, IconWood * 1.1f);   // top
        Box(c, 2 * u, 7 * u, 4 * u, 15 * u, IconWood * 0.9f);   // legs
        Box(c, 12 * u, 7 * u, 14 * u, 15 * u, IconWood * 0.9f);
        Box(c, 4 * u, 8 * u, 12 * u, 9 * u, IconWood * 0.8f);   // apron under the top
        Outline(c, new Rgb(60, 38, 20));
    }

    private static void FenceIcon(Canvas c)
    {
        float u = S / 16f;
        Box(c, 2 * u, 1 * u, 5 * u, 16 * u, IconWood);          // posts
        Box(c, 11 * u, 1 * u, 14 * u, 16 * u, IconWood);
        Box(c, 0, 4 * u, 16 * u, 6 * u, IconWood * 0.88f);      // rails
        Box(c, 0, 10 * u, 16 * u, 12 * u, IconWood * 0.88f);
        Outline(c, new Rgb(60, 38, 20));
    }

    /// <summary>A filled box in picture pixels [x0, x1) × [y0, y1), with wood grain and a lit top edge.</summary>
    private static void Box(Canvas c, float x0, float y0, float x1, float y1, Rgb col)
    {
        for (int y = (int)y0; y < (int)y1; y++)
        for (int x = (int)x0; x < (int)x1; x++)
        {
            var px = col * (0.92f + 0.14f * c.Smooth(x, y, 16, 4, 361)) * c.Jitter(x, y, 0.03f, 362);
            if (y == (int)y0 || x == (int)x0) px *= 1.12f;
            c.Set(x, y, px);
        }
    }

    /// <summary>Darkens the transparent pixels that touch the shape, so icons read on any background.</summary>
    private static void Outline(Canvas c, Rgb ink)
    {
        var edge = new bool[S * S];
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            if (c.IsSet(x, y)) continue;
            edge[y * S + x] = c.IsSet(x - 1, y) || c.IsSet(x + 1, y) || c.IsSet(x, y - 1) || c.IsSet(x, y + 1);
        }
        for (int i = 0; i < edge.Length; i++)
            if (edge[i]) c.Set(i % S, i / S, ink);
    }

    private static void Disc(Canvas c, float cx, float cy, float r, Rgb col)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
        for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r) continue;
            // Lit from the top left, a touch darker at the rim.
            float shade = 1.06f - 0.22f * (d / r) - 0.08f * (dx + dy) / r;
            c.Set(x, y, col * shade);
        }
    }

    // ---------------------------------------------------------------- canvas and noise

    /// <summary>Colour with float channels 0..255, clamped when written.</summary>
    private readonly struct Rgb(float r, float g, float b)
    {
        public readonly float r = r, g = g, b = b;
        public static Rgb operator *(Rgb c, float f) => new(c.r * f, c.g * f, c.b * f);
        public static Rgb operator +(Rgb a, Rgb b) => new(a.r + b.r, a.g + b.g, a.b + b.b);
        public Rgb Lerp(Rgb to, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return new(r + (to.r - r) * t, g + (to.g - g) * t, b + (to.b - b) * t);
        }
        public byte R => Clamp(r);
        public byte G => Clamp(g);
        public byte B => Clamp(b);
        private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
    }

    /// <summary>Draws into one tile at a time in picture coordinates (y = 0 at the tile's top).</summary>
    private sealed class Canvas(Texture tex)
    {
        private int col, row, seed;

        public void At(int column, int tileRow)
        {
            col = column;
            row = tileRow;
            seed = column * 131 + tileRow * 7919 + 17;
        }

        public void Set(int x, int y, Rgb c, byte alpha = 255)
        {
            if ((uint)x >= S || (uint)y >= S) return;
            var (ox, oy) = TileOrigin(col, row);
            tex.SetPixel(ox + x, oy + y, c.R, c.G, c.B, alpha);
        }

        public void Clear(int x, int y)
        {
            if ((uint)x >= S || (uint)y >= S) return;
            var (ox, oy) = TileOrigin(col, row);
            tex.SetPixel(ox + x, oy + y, 0, 0, 0, 0);
        }

        public bool IsSet(int x, int y) =>
            (uint)x < S && (uint)y < S && tex.GetPixel(TileOrigin(col, row).x + x, TileOrigin(col, row).y + y).a != 0;

        /// <summary>A hash of integer coordinates, 0..1, different for every tile and salt.</summary>
        public float H(int x, int y, int salt)
        {
            unchecked
            {
                uint h = (uint)(x * 374761393 + y * 668265263 + (seed + salt * 1013) * 1274126177);
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / 16777216f;
            }
        }

        /// <summary>Per-pixel brightness factor around 1, ± amount.</summary>
        public float Jitter(int x, int y, float amount, int salt) => 1f + amount * (H(x, y, salt + 500) * 2f - 1f);

        /// <summary>Smooth value noise over the tile with cx × cy lattice cells, repeating at the tile's edges.</summary>
        public float Smooth(float x, float y, int cx, int cy, int salt)
        {
            float fx = (x + 0.5f) / S * cx, fy = (y + 0.5f) / S * cy;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            int ax = Mod(x0, cx), bx = Mod(x0 + 1, cx), ay = Mod(y0, cy), by = Mod(y0 + 1, cy);
            float v00 = H(ax, ay, salt), v10 = H(bx, ay, salt), v01 = H(ax, by, salt), v11 = H(bx, by, salt);
            float top = v00 + (v10 - v00) * tx, bottom = v01 + (v11 - v01) * tx;
            return top + (bottom - top) * ty;
        }

        /// <summary>Octaves of <see cref="Smooth"/>, 0..1, still repeating over the tile.</summary>
        public float Fbm(int x, int y, int cells, int octaves, int salt)
        {
            float sum = 0, amp = 1, total = 0;
            for (int o = 0; o < octaves; o++)
            {
                sum += Smooth(x, y, cells << o, cells << o, salt + o * 7) * amp;
                total += amp;
                amp *= 0.5f;
            }
            return sum / total;
        }

        /// <summary>Smooth noise along x only (fringes), repeating over the tile.</summary>
        public float Noise1(int x, int cells, int salt) => Smooth(x, 0, cells, 1, salt);

        /// <summary>
        /// Cellular noise: n × n jittered points repeating over the tile. Gives the distance to the
        /// nearest and second-nearest point, the nearest point's cell number and the offset from it.
        /// </summary>
        public void Cells(int x, int y, int n, int salt, out float d1, out float d2, out int cell, out float ox, out float oy)
        {
            d1 = d2 = float.MaxValue;
            cell = 0;
            ox = oy = 0;
            float size = (float)S / n;
            int gx = (int)(x / size), gy = (int)(y / size);
            for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int cxl = gx + i, cyl = gy + j;
                int wx = Mod(cxl, n), wy = Mod(cyl, n);
                float px = (cxl + 0.15f + 0.7f * H(wx, wy, salt)) * size;
                float py = (cyl + 0.15f + 0.7f * H(wx, wy, salt + 1)) * size;
                float dx = x + 0.5f - px, dy = y + 0.5f - py;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < d1)
                {
                    d2 = d1;
                    d1 = d;
                    cell = wy * n + wx;
                    ox = dx;
                    oy = dy;
                }
                else if (d < d2) d2 = d;
            }
        }

        private static int Mod(int a, int m) => ((a % m) + m) % m;
    }
}
