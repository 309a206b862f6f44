/*
 * Paints the tiles of gold, the lamp and the furnace pixel by pixel. AtlasPainter walks Painters,
 * moves the canvas to the tile that the atlas table gives the block and face, then calls the
 * painter, so the code here works in tile pixels from 0 to S - 1, with y growing downward. Both
 * furnace faces start from FurnaceStone; the front then draws its opening and fire over it.
 */
namespace Blockwright.World;

/// <summary>Blocks of metal and fire: gold, the lamp and the furnace.</summary>
internal static class FixtureTiles
{
    private const int S = AtlasPainter.TileSize;

    /// <summary>
    /// A block name that is not in the atlas table makes the tile lookup throw while the atlas is
    /// painted.
    /// </summary>
    public static readonly TilePainter[] Painters =
    {
        new("gold", Gold),
        new("lamp", Lamp),
        new("furnace", CubeFaces.MinusZ, FurnaceFront),
        new("furnace", CubeFaces.PlusX, FurnaceSide),
    };

    private static void Gold(TileCanvas c)
    {
        int bevel = Math.Max(2, S / 12);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float brushed = c.Smooth(x, y, 16, 2, 251);
            var col = new Rgb(232, 184, 48) * (0.92f + 0.14f * brushed) * c.Jitter(x, y, 0.02f, 252);
            int edge = Math.Min(Math.Min(x, y), Math.Min(S - 1 - x, S - 1 - y));
            // The bevel replaces the brushed colour. The diagonal x + y = S - 1 parts light from
            // shade: with S = 32, (0, 5) is lit and (31, 5) is dark.
            if (edge < bevel) col = x + y < S - 1 ? new Rgb(255, 232, 124) : new Rgb(168, 116, 22);
            // A soft diagonal shine across the face.
            float shine = MathF.Abs(x - y - S * 0.1f);
            if (edge >= bevel && shine < S * 0.06f) col = col * 1.07f + new Rgb(8, 8, 4);
            c.Set(x, y, col);
        }
    }

    private static void Lamp(TileCanvas c)
    {
        int frame = Math.Max(2, S / 12), bar = Math.Max(1, S / 32);
        float mid = (S - 1) * 0.5f;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool border = x < frame || y < frame || x >= S - frame || y >= S - frame;
            // With S = 32 the middle is 15.5, so each bar covers pixels 15 and 16.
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
            // Distance is a fraction of the tile side, so the glow would run out at 0.625; the
            // glass corners lie at about 0.6 and keep a trace.
            float glow = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) * 1.6f, 0f, 1f);
            var light = new Rgb(255, 214, 120).Lerp(new Rgb(255, 252, 232), glow) * c.Jitter(x, y, 0.02f, 301);
            c.Set(x, y, light);
        }
    }

    private static void FurnaceFront(TileCanvas c)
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
            // Tested last, so the dark rim on the top and left covers any flame colour.
            if (x == x0 || y == y0) col = new Rgb(40, 40, 42);
            c.Set(x, y, col);
        }
        for (int x = x0; x < x1; x++)
        {
            // A dark lintel above and a light sill below. With S = 32 the sill is row 28, where it
            // replaces FurnaceStone's lower groove.
            c.Set(x, y0 - 1, new Rgb(60, 60, 62));
            c.Set(x, y1, new Rgb(170, 170, 170));
        }
        // A vent slot above the fire.
        for (int y = S / 4; y < S / 4 + Math.Max(2, S / 12); y++)
        for (int x = S / 3; x < S * 2 / 3; x++) c.Set(x, y, new Rgb(36, 34, 34));
    }

    private static void FurnaceSide(TileCanvas c) => FurnaceStone(c);

    private static void FurnaceStone(TileCanvas c)
    {
        int band = Math.Max(2, S / 10);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            var col = TerrainTiles.StoneAt(c, x, y, 351) * 0.92f;
            if (y < band || y >= S - band) col = TerrainTiles.StoneAt(c, x, y, 352) * 1.08f;
            // The groove is the first row inside each band, rows 3 and 28 when S = 32, so it
            // darkens the body stone.
            if (y == band || y == S - band - 1) col *= 0.7f;
            if (x == 0 || y == 0) col *= 1.1f;
            if (x == S - 1 || y == S - 1) col *= 0.75f;
            c.Set(x, y, col);
        }
    }
}
