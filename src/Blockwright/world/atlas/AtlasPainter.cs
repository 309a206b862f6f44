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

    /// <summary>Every tile painter, group by group; each paints the tile its block's name gets from the atlas table.</summary>
    private static readonly TilePainter[][] Groups =
    {
        TerrainTiles.Painters, TreeTiles.Painters, PlantTiles.Painters, MasonryTiles.Painters, WoodTiles.Painters,
        WoolTiles.Painters, GlassTiles.Painters, FixtureTiles.Painters, IconTiles.Painters,
    };

    /// <summary>Where each painter paints: its block, face and tile.</summary>
    public static IEnumerable<(string block, int face, int c, int r)> Placements()
    {
        foreach (var group in Groups)
        foreach (var p in group)
        {
            var (c, r) = AtlasTiles.Of(p.Block, p.Face);
            yield return (p.Block, p.Face, c, r);
        }
    }

    public static Texture Paint()
    {
        int size = TilesPerSide * TileSize;
        var tex = new Texture("atlas", size, size) { pointFilter = true };
        var c = new TileCanvas(tex);
        foreach (var group in Groups)
        foreach (var p in group)
        {
            var (col, row) = AtlasTiles.Of(p.Block, p.Face);
            c.At(col, row);
            p.Paint(c);
        }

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
}
