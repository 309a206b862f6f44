/*
 * Tints one weave pattern with five base colours; Wool multiplies the base by factors close to 1,
 * so the chosen colour stays dominant.
 */
namespace Blockwright.World;

/// <summary>Wool in five colours.</summary>
internal static class WoolTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("wool_white", c => Wool(c, new Rgb(236, 236, 232))),
        new("wool_red", c => Wool(c, new Rgb(186, 44, 44))),
        new("wool_blue", c => Wool(c, new Rgb(50, 78, 170))),
        new("wool_yellow", c => Wool(c, new Rgb(232, 196, 52))),
        new("wool_green", c => Wool(c, new Rgb(76, 146, 58))),
    };

    private static void Wool(TileCanvas c, Rgb baseColour)
    {
        // Patches alternate by parity: pixel (0, 0) gives 0 and is lightened, (2, 0) gives 1 and
        // is darkened, (2, 2) is light again.
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            // A soft weave: alternating 2 × 2 patches, curly fibre noise, a faint seam round the edge.
            float weave = ((x / 2 + y / 2) & 1) == 0 ? 1.015f : 0.985f;
            // Fbm lies in 0..1, so fibre runs from 0.92 to 1.04.
            float fibre = 0.92f + 0.12f * c.Fbm(x, y, 16, 2, 231);
            var col = baseColour * weave * fibre * c.Jitter(x, y, 0.03f, 232);
            if (x == 0 || y == 0 || x == S - 1 || y == S - 1) col *= 0.88f;
            c.Set(x, y, col);
        }
    }
}
