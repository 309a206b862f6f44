/*
 * Paints bark, a cut trunk end and three kinds of foliage, one pixel at a time from the canvas's
 * noise. Bark and the rim of Rings share BarkAt, so the bark matches on both faces. Leaves serves
 * two blocks that differ only in colours, while PineNeedles has its own pattern. Foliage pixels
 * are either solid or erased with Clear, because AtlasPainterTests accepts no alpha in between and
 * wants some of each.
 */
namespace Blockwright.World;

/// <summary>Trunks and foliage.</summary>
internal static class TreeTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("trunk", CubeFaces.PlusX, Bark),
        new("trunk", CubeFaces.Top, Rings),
        new("leaves", c => Leaves(c, new Rgb(62, 132, 46), new Rgb(96, 166, 58), new Rgb(36, 88, 34), 0.2f)),
        new("leaves_2", c => Leaves(c, new Rgb(214, 112, 34), new Rgb(236, 178, 52), new Rgb(170, 56, 30), 0.2f)),
        new("leaves_3", PineNeedles),
    };

    private static Rgb BarkAt(TileCanvas c, int x, int y)
    {
        // Vertical ridges that wander a little sideways, with deep grooves between them.
        float warp = 0.9f * c.Smooth(x, y, 2, 3, 71) + 0.25f * c.Smooth(x, y, 8, 8, 72);
        // Five whole ridges cross the tile, so its left and right edges match; warp shifts them
        // sideways by up to 1.15 times their spacing.
        float ridge = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (5f * x / S + warp));
        var col = new Rgb(104, 78, 52) * (0.94f + 0.12f * c.Smooth(x, y, 4, 16, 74)) * c.Jitter(x, y, 0.05f, 73);
        if (ridge < 0.16f) col *= 0.52f;
        else if (ridge < 0.3f) col *= 0.76f;
        else if (ridge > 0.8f) col *= 1.14f;
        return col;
    }

    private static void Bark(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++) c.Set(x, y, BarkAt(c, x, y));
    }

    private static void Rings(TileCanvas c)
    {
        // Half of S - 1 is equally far from the first and the last pixel, which centres the rings.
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
            // Rings lie S / 7 pixels apart. Squaring ring below narrows the dark bands: 0.5 counts
            // as only 0.25.
            float ring = 0.5f + 0.5f * MathF.Cos(MathF.Tau * d / (S / 7f));
            var col = new Rgb(192, 156, 102).Lerp(new Rgb(150, 112, 70), ring * ring) * c.Jitter(x, y, 0.04f, 82);
            if (d < S * 0.06f) col = new Rgb(120, 86, 52);
            if (x == rim || y == rim || x == S - rim - 1 || y == S - rim - 1) col *= 0.8f;
            c.Set(x, y, col);
        }
    }

    private static void Leaves(TileCanvas c, Rgb mid, Rgb light, Rgb dark, float holes)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            // Holes open where the cluster noise is low, so they come in ragged blobs, not salt.
            float n = c.Fbm(x, y, 8, 2, 92);
            // One hash per 2 × 2 block moves the noise by up to 0.09 either way, which roughens
            // the edges. With holes at 0.2, a gap below 0.32 is cleared and one below 0.37 is
            // shaded.
            float gap = n + 0.18f * (c.H(x / 2, y / 2, 91) - 0.5f);
            if (gap < holes + 0.12f)
            {
                c.Clear(x, y);
                continue;
            }
            // Both ramps give mid at n = 0.45, so the colour doesn't jump there: 0.36 is 80% of
            // the way from dark to mid, 0.725 halfway from mid to light.
            var col = n < 0.45f ? dark.Lerp(mid, n / 0.45f) : mid.Lerp(light, (n - 0.45f) / 0.55f);
            if (gap < holes + 0.17f) col *= 0.72f; // shade at the rim of a gap
            col *= c.Jitter(x, y, 0.08f, 93);
            if (c.H(x, y, 94) > 0.95f) col = col * 1.2f + new Rgb(10, 10, 4);
            c.Set(x, y, col);
        }
    }

    private static void PineNeedles(TileCanvas c)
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
            // Taking the larger wave lights a pixel where either stroke peaks; in a sum, a peak
            // and a trough would cancel out.
            float k = MathF.Max(a, b);
            var col = new Rgb(30, 70, 42).Lerp(new Rgb(52, 104, 58), 0.5f + 0.5f * k) * c.Jitter(x, y, 0.06f, 104);
            c.Set(x, y, col);
        }
    }
}
