/*
 * Paints the masonry and earth tiles, each in a single pass where a pixel's colour depends on its
 * position and noise alone. Brick, stone bricks and roof tiles split the tile into courses with
 * integer division and remainder, and shift alternate courses by half a unit. Cobblestone and
 * gravel take irregular stones from the canvas's Cells, while clay, marble, obsidian and concrete
 * come from noise fields. Later colour steps multiply or replace earlier ones, so their order
 * matters.
 */
namespace Blockwright.World;

/// <summary>Building blocks of stone and earth: brick, cobblestone, stone bricks, gravel, clay, marble, obsidian, roof tiles, concrete.</summary>
internal static class MasonryTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("brick", Brick),
        new("cobblestone", Cobblestone),
        new("stone_bricks", StoneBricks),
        new("gravel", Gravel),
        new("clay", Clay),
        new("marble", Marble),
        new("obsidian", Obsidian),
        new("roof", RoofTiles),
        new("concrete", Concrete),
    };

    private static void Brick(TileCanvas c)
    {
        int rowH = S / 4, brickW = S / 2, mortar = Math.Max(1, S / 16);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            int row = y / rowH, ly = y % rowH;
            int shifted = x + (row % 2 == 1 ? brickW / 2 : 0);
            // The modulo 2 joins the brick cut by the tile's edge. With S = 32, an odd row has x =
            // 24 to 31 shifted to 32 to 39, which is brick 0 again, the same as x = 0 to 7, so
            // both halves share one tone.
            int lx = shifted % brickW, brick = (shifted / brickW) % 2;
            // Mortar takes the bottom and right of each brick's cell, so a neighbouring tile
            // supplies the joint on the other two sides.
            if (ly >= rowH - mortar || lx >= brickW - mortar)
            {
                c.Set(x, y, new Rgb(186, 180, 168) * c.Jitter(x, y, 0.06f, 161));
                continue;
            }
            float tone = c.H(brick, row, 162);
            var col = new Rgb(150, 62, 46).Lerp(new Rgb(176, 82, 58), tone) * c.Jitter(x, y, 0.07f, 163);
            col *= 0.94f + 0.1f * c.Fbm(x, y, 8, 2, 164);
            if (ly == 0) col *= 1.12f;
            // The last brick pixels before the mortar, ly = 5 and lx = 13 when S = 32.
            if (ly == rowH - mortar - 1 || lx == brickW - mortar - 1) col *= 0.84f;
            c.Set(x, y, col);
        }
    }

    private static void Cobblestone(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            c.Cells(x, y, 3, 191, out float d1, out float d2, out int cell, out float ox, out float oy);
            // The two distances are nearly equal midway between stones, so a small difference
            // marks the joint, under about 1.45 when S = 32.
            if (d2 - d1 < S / 22f)
            {
                c.Set(x, y, new Rgb(62, 62, 64) * c.Jitter(x, y, 0.08f, 192));
                continue;
            }
            // Keyed by the cell and not the pixel, so a whole stone has one tone.
            float tone = c.H(cell, 0, 193);
            var col = new Rgb(104, 104, 106).Lerp(new Rgb(150, 150, 148), tone) * c.Jitter(x, y, 0.06f, 194);
            // Rounded stones: lit from the top left, shaded toward the bottom right of each.
            col *= 1f + Math.Clamp(-(ox + oy) / S * 1.6f, -0.2f, 0.18f);
            c.Set(x, y, col);
        }
    }

    private static void StoneBricks(TileCanvas c)
    {
        int rowH = S / 2, blockW = S / 2;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            int row = y / rowH, ly = y % rowH;
            // Wrapping after the shift makes the block cut by the tile's right edge continue at
            // its left. The stone noise below uses the unshifted x and runs on across the joints.
            int lx = (x + (row == 1 ? blockW / 2 : 0)) % blockW;
            var col = TerrainTiles.StoneAt(c, x, y, 201) * 0.96f;
            // The joint wins over the highlight, and the highlight over the shade, so a block's
            // top right pixel inside the joint stays light.
            if (ly == rowH - 1 || lx == blockW - 1) col = new Rgb(70, 70, 72);
            else if (ly == 0 || lx == 0) col *= 1.16f;
            else if (ly == rowH - 2 || lx == blockW - 2) col *= 0.84f;
            c.Set(x, y, col);
        }
    }

    private static void Gravel(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            c.Cells(x, y, 6, 211, out float d1, out float d2, out int cell, out float ox, out float oy);
            float t = c.H(cell, 0, 212);
            // One draw per pebble picks its colour: t = 0.75 falls below 0.9 but not 0.7 and gives
            // the brown one.
            var col = t < 0.4f ? new Rgb(118, 114, 110) : t < 0.7f ? new Rgb(146, 140, 132) : t < 0.9f ? new Rgb(120, 100, 82) : new Rgb(170, 166, 160);
            col *= c.Jitter(x, y, 0.06f, 213);
            // Gaps darken the pebble's own colour instead of using a mortar colour, so they keep
            // its hue.
            if (d2 - d1 < 1.1f) col *= 0.62f;
            else col *= 1f + Math.Clamp(-(ox + oy) / S * 3f, -0.18f, 0.2f);
            c.Set(x, y, col);
        }
    }

    private static void Clay(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float n = c.Fbm(x, y, 4, 3, 221);
            // Two whole waves fit the tile's height, so the bands meet at top and bottom; n bends
            // them by up to 0.3 of a wave for noise from 0 to 1.
            float strata = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (2f * y / S + 0.3f * n));
            var col = new Rgb(158, 164, 178) * (0.95f + 0.07f * n + 0.03f * strata) * c.Jitter(x, y, 0.025f, 222);
            c.Set(x, y, col);
        }
    }

    private static void Marble(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float turb = c.Fbm(x, y, 2, 2, 241);
            // Crossing the tile adds one full turn, so veins join across edges. The absolute sine
            // touches zero twice a turn, and the noise bends those lines.
            float vein = MathF.Abs(MathF.Sin(MathF.Tau * ((float)(x + y) / S + 1.6f * turb)));
            var col = new Rgb(236, 234, 230) * c.Jitter(x, y, 0.02f, 242);
            // The narrow core must be tested before the wider, paler rim that contains it.
            if (vein < 0.05f) col = col.Lerp(new Rgb(132, 134, 144), 0.8f);
            else if (vein < 0.14f) col = col.Lerp(new Rgb(186, 188, 196), 0.55f);
            col *= 0.97f + 0.05f * c.Fbm(x, y, 4, 2, 243);
            c.Set(x, y, col);
        }
    }

    private static void Obsidian(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float n = c.Fbm(x, y, 5, 3, 261);
            var col = new Rgb(22, 16, 32).Lerp(new Rgb(44, 30, 64), n) * c.Jitter(x, y, 0.05f, 262);
            // The blend starts at zero on the threshold, so the violet fades in without an edge: n
            // = 0.78 gives 0.25.
            if (n > 0.68f) col = col.Lerp(new Rgb(96, 64, 140), (n - 0.68f) * 2.5f);
            if (c.H(x, y, 263) > 0.985f) col = new Rgb(150, 120, 200);
            c.Set(x, y, col);
        }
    }

    private static void RoofTiles(TileCanvas c)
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
            // Measured from the tile's middle, so the sides are cut highest. With 8-pixel tiles,
            // lx = 0 gives fx = -0.875 and round = 2, so the dark joint starts at ly = 5 there and
            // at ly = 7 in the middle.
            int round = (int)(rowH * 0.35f * fx * fx);
            var col = new Rgb(168, 78, 52).Lerp(new Rgb(190, 98, 62), c.H(tile, row, 291)) * c.Jitter(x, y, 0.05f, 292);
            col *= 0.8f + 0.3f * ly / rowH;
            if (ly >= rowH - 1 - round) col = new Rgb(92, 40, 30);
            else if (lx == 0) col *= 0.8f;
            // Applied after the downward brightening, so the shadow deepens the row that is
            // already darkest.
            if (ly == 0) col *= 0.7f;
            c.Set(x, y, col);
        }
    }

    private static void Concrete(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            var col = new Rgb(150, 150, 148) * (0.97f + 0.05f * c.Fbm(x, y, 8, 2, 321)) * c.Jitter(x, y, 0.03f, 322);
            // A high threshold on per-pixel noise leaves scattered single dark pits.
            if (c.H(x, y, 323) > 0.99f) col *= 0.8f;
            c.Set(x, y, col);
        }
    }
}
