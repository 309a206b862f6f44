namespace Blockwright.World;

/// <summary>Interface pictures of the furniture blocks, shown where their shapes are chosen (cut-out).</summary>
internal static class IconTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("chair", ChairIcon),
        new("table", TableIcon),
        new("fence", FenceIcon),
    };

    private static readonly Rgb IconWood = new(172, 118, 64);

    private static void ChairIcon(TileCanvas c)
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

    private static void TableIcon(TileCanvas c)
    {
        float u = S / 16f;
        Box(c, 1 * u, 5 * u, 15 * u, 7 * u, IconWood * 1.1f);   // top
        Box(c, 2 * u, 7 * u, 4 * u, 15 * u, IconWood * 0.9f);   // legs
        Box(c, 12 * u, 7 * u, 14 * u, 15 * u, IconWood * 0.9f);
        Box(c, 4 * u, 8 * u, 12 * u, 9 * u, IconWood * 0.8f);   // apron under the top
        Outline(c, new Rgb(60, 38, 20));
    }

    private static void FenceIcon(TileCanvas c)
    {
        float u = S / 16f;
        Box(c, 2 * u, 1 * u, 5 * u, 16 * u, IconWood);          // posts
        Box(c, 11 * u, 1 * u, 14 * u, 16 * u, IconWood);
        Box(c, 0, 4 * u, 16 * u, 6 * u, IconWood * 0.88f);      // rails
        Box(c, 0, 10 * u, 16 * u, 12 * u, IconWood * 0.88f);
        Outline(c, new Rgb(60, 38, 20));
    }

    /// <summary>A filled box in picture pixels [x0, x1) × [y0, y1), with wood grain and a lit top edge.</summary>
    private static void Box(TileCanvas c, float x0, float y0, float x1, float y1, Rgb col)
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
    private static void Outline(TileCanvas c, Rgb ink)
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
}
