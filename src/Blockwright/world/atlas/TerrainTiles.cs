/*
 * Fills whole tiles pixel by pixel from the canvas's repeatable noise. GrassAt, DirtAt, StoneAt
 * and SnowAt return one pixel's colour and write nothing, which lets GrassSide and SnowSide lay a
 * cap over dirt, its depth chosen per column. Separate salts keep grain, specks and fringes from
 * following one another. No pixel may be left out: AtlasPainterTests expects full alpha on ground
 * tiles and 150 to 200 on water.
 */
namespace Blockwright.World;

/// <summary>The ground: grass, dirt, stone, sand, snow and water.</summary>
internal static class TerrainTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("grass", CubeFaces.Top, GrassTop),
        new("grass", CubeFaces.PlusX, GrassSide),
        new("dirt", Dirt),
        new("stone", Stone),
        new("sand", Sand),
        new("snow", CubeFaces.Top, SnowTop),
        new("snow", CubeFaces.PlusX, SnowSide),
        new("water", Water),
    };

    private static void GrassTop(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, GrassAt(c, x, y));
    }

    private static Rgb GrassAt(TileCanvas c, int x, int y)
    {
        float n = c.Fbm(x, y, 4, 3, 1);
        var col = new Rgb(92, 154, 56).Lerp(new Rgb(120, 176, 64), n) * c.Jitter(x, y, 0.07f, 2);
        float blade = c.H(x, y, 3);
        // About 7% of pixels turn dark and another 3% light: 0.95 darkens, 0.92 lightens, 0.5
        // changes nothing.
        if (blade > 0.93f) col *= 0.78f;
        else if (blade > 0.9f) col = col * 1.12f + new Rgb(8, 8, 0);
        return col;
    }

    private static Rgb DirtAt(TileCanvas c, int x, int y)
    {
        float n = c.Fbm(x, y, 6, 3, 11);
        var col = new Rgb(118, 84, 58).Lerp(new Rgb(146, 106, 72), n) * c.Jitter(x, y, 0.06f, 12);
        // Halved coordinates give a 2 × 2 block one hash, so pebbles are two pixels wide: x = 6
        // and x = 7 both read column 3.
        float p = c.H(x / 2, y / 2, 13);
        if (p > 0.93f) col *= 0.72f;
        else if (p < 0.04f) col = col * 1.18f + new Rgb(6, 6, 6);
        return col;
    }

    private static void Dirt(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, DirtAt(c, x, y));
    }

    private static void GrassSide(TileCanvas c)
    {
        // The grass is 0.16 to 0.28 of S deep, plus S / 10 in about 28% of columns. That leaves
        // well over half of the tile as dirt, and AtlasPainterTests checks for grass along the top
        // row and dirt along the bottom one.
        for (int x = 0; x < S; x++)
        {
            // A ragged fringe: a smooth depth plus the odd longer blade hanging down.
            int depth = (int)(S * 0.16f + S * 0.12f * c.Noise1(x, 4, 21)) + (c.H(x, 0, 22) > 0.72f ? S / 10 : 0);
            for (int y = 0; y < S; y++)
            {
                Rgb col;
                // The test y < depth also rules out dividing by zero. Grass darkens by up to 12%
                // on the way down, and the dirt row right below it is drawn as its shadow.
                if (y < depth) col = GrassAt(c, x, y) * (y == 0 ? 1.12f : 1f - 0.12f * y / depth);
                else if (y == depth) col = DirtAt(c, x, y) * 0.66f;
                else col = DirtAt(c, x, y);
                c.Set(x, y, col);
            }
        }
    }

    private static void Stone(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, StoneAt(c, x, y, 31));
    }

    /// <summary>Stone grain, shared by the blocks cut from stone.</summary>
    internal static Rgb StoneAt(TileCanvas c, int x, int y, int seed)
    {
        float n = c.Fbm(x, y, 5, 3, seed);
        var col = new Rgb(116, 116, 120).Lerp(new Rgb(148, 148, 150), n) * c.Jitter(x, y, 0.05f, seed + 1);
        // Smooth noise passes through 0.5 along winding lines, so a narrow band around that value
        // draws a thin crack with a lighter rim: 0.51 is crack, 0.53 is rim, 0.6 is plain stone.
        float crack = MathF.Abs(c.Smooth(x, y, 3, 3, seed + 2) - 0.5f);
        if (crack < 0.018f) col *= 0.76f;
        else if (crack < 0.035f) col *= 1.06f;
        return col;
    }

    private static void Sand(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            // Three whole waves fit the tile's height and the noise repeats as well, so ripples
            // join up where tiles meet.
            float ripple = MathF.Sin(MathF.Tau * (3f * y / S + 0.35f * c.Smooth(x, y, 2, 2, 41)));
            var col = new Rgb(222, 208, 158) * (1f + 0.035f * ripple) * c.Jitter(x, y, 0.07f, 42);
            if (c.H(x, y, 43) > 0.975f) col *= 0.84f;
            c.Set(x, y, col);
        }
    }

    private static Rgb SnowAt(TileCanvas c, int x, int y)
    {
        float n = c.Fbm(x, y, 4, 3, 51);
        // Lerp caps its factor at 1, so n above about 0.77 gives the full light colour.
        var col = new Rgb(206, 218, 236).Lerp(new Rgb(250, 252, 255), n * 1.3f) * c.Jitter(x, y, 0.03f, 52);
        if (c.H(x, y, 53) > 0.985f) col = new Rgb(255, 255, 255);
        return col;
    }

    private static void SnowTop(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, SnowAt(c, x, y));
    }

    private static void SnowSide(TileCanvas c)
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

    private static void Water(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float warp = 0.6f * c.Smooth(x, y, 3, 3, 111);
            // Whole-number factors on x and y make both waves repeat at the tile's edges; a factor
            // such as 1.5 would leave a visible seam.
            float w = MathF.Sin(MathF.Tau * (2f * x / S + 1f * y / S + warp));
            float w2 = MathF.Sin(MathF.Tau * (-1f * x / S + 3f * y / S + warp * 1.3f));
            float k = 0.5f * (w + w2);
            var col = new Rgb(50, 104, 192).Lerp(new Rgb(68, 128, 210), 0.5f + 0.5f * k) * c.Jitter(x, y, 0.03f, 112);
            byte alpha = 170;
            // k averages two sines and lies in -1..1, so only places where both are near their
            // peak become bright, less transparent crests.
            if (k > 0.86f)
            {
                col = col * 1.18f + new Rgb(24, 24, 20);
                alpha = 190;
            }
            c.Set(x, y, col, alpha);
        }
    }
}
