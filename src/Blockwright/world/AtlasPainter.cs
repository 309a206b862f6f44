/*
 * Fills every tile but the first with one flat, opaque colour worked out from its column and row.
 */
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>Paints the block atlas: a square texture of tiles, tile (0, 0) fully transparent.</summary>
public static class AtlasPainter
{
    public const int TilesPerSide = 16;
    public const int TileSize = 16;

    public static Texture Paint()
    {
        int size = TilesPerSide * TileSize;
        var tex = new Texture("atlas", size, size);
        for (int ty = 0; ty < TilesPerSide; ty++)
        for (int tx = 0; tx < TilesPerSide; tx++)
        {
            // Never written, so this tile keeps the new texture's initial pixels.
            if (tx == 0 && ty == 0) continue;
            // Index 15 gives at most 235, 225 and 195, within a byte; with 18 tiles per side red
            // would reach 261 and wrap to 5.
            byte r = (byte)(40 + tx * 13), g = (byte)(60 + ty * 11), b = (byte)(90 + (tx ^ ty) * 7);
            for (int y = 0; y < TileSize; y++)
            for (int x = 0; x < TileSize; x++)
                tex.SetPixel(tx * TileSize + x, ty * TileSize + y, r, g, b, 255);
        }
        return tex;
    }
}
