// What the far land is grown from: the world's terrain inputs, read once, for any column of the world.
namespace Blockwright.World;

/// <summary>What the top of a far column is made of; picks its colour.</summary>
public enum FarSurface : byte
{
    Grass, Sand, Snow, Water, Canopy,
    /// <summary>A block the edit log put there; its colour is that block's.</summary>
    Edited,
}

/// <summary>
/// The terrain generator's inputs for the whole world rather than one chunk: the settings with
/// the chunk origin at zero (the generator adds origin and column before it turns them into a
/// float, so a world column gives the very same noise), the chunk edge and the flat centre, so
/// any column's top can be asked for without building its chunk. Immutable, shared by workers.
/// </summary>
public readonly record struct FarTerrain(TerrainSettings settings, int chunk_edge, bool flat_center, int flat_center_size, int size_y)
{
    /// <summary>
    /// The top of the ground of world column (x, z), as the generator grows it: one above the
    /// highest ground cell, or the water level over a lake; trees and plants left out.
    /// </summary>
    public int Ground(int x, int z, out FarSurface surface) => Ground(x, z, out surface, out _);

    /// <param name="treeTop">One above the tree's crown when the generator grows a tree on this column, else 0.</param>
    public int Ground(int x, int z, out FarSurface surface, out int treeTop)
    {
        var s = settings;
        int edge = Math.Max(1, chunk_edge);
        if (flat_center)
        {
            // The same test the chunk makes of its own origin, in whole chunks.
            int cx = FloorDiv(x, edge), cz = FloorDiv(z, edge);
            s.flat = MathF.Sqrt(cx * cx + (float)cz * cz) < flat_center_size;
        }
        int h = TerrainGenerator.ColumnHeight(s, x, z, out float f);
        int t = h < size_y ? h : size_y - 1;
        int y0 = t < 0 ? 0 : t;
        treeTop = 0;
        if (y0 > s.level_snow)
        {
            surface = FarSurface.Snow;
            return y0 + 1;
        }
        if (y0 < s.level_grass)
        {
            if (y0 + 1 < s.level_water)
            {
                surface = FarSurface.Water;
                return s.level_water;
            }
            surface = FarSurface.Sand;
            return y0 + 1;
        }
        surface = FarSurface.Grass;
        if (!s.flat && f > 0f && f <= 0.005f) treeTop = y0 + 6;
        return y0 + 1;
    }

    public static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
