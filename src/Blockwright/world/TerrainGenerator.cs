using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// Fills a chunk's grid from the seed: a noise height field with snow, grass or sand on top, dirt
/// below, water over low sand, and trees and plants picked by the fraction of the scaled height.
/// A pure function of its inputs, so a chunk built again comes back the same.
/// </summary>
public static class TerrainGenerator
{
    public static void Generate(BlockGrid g, in TerrainSettings s)
    {
        var noise = s.noise ?? Perlin.Noise;
        for (int z = 0; z < g.size_z; z++)
        for (int x = 0; x < g.size_x; x++)
        {
            float n = noise((float)(s.x_offset + x + s.seed) / s.detail_scale, (float)(s.seed + z + s.z_offset) / s.detail_scale);
            float scaled = n * s.height_scale;
            int h = (int)MathF.Floor(scaled);
            float f = scaled - h;

            int height = s.base_y + h;
            bool tree = f > 0f && f <= 0.005f;
            if (s.flat)
            {
                height = s.flat_height;
                tree = false; // plants still grow: they go by f alone
            }

            int t = height < g.size_y ? height : g.size_y - 1;
            int y0 = t < 0 ? 0 : t;

            if (y0 > s.level_snow)
            {
                g.SetBlocks(x, y0, z, s.snow);
            }
            else if (y0 < s.level_grass)
            {
                g.SetBlocks(x, y0, z, s.sand);
            }
            else
            {
                g.SetBlocks(x, y0, z, s.grass);
                if (tree) PlaceTree(g, x, y0, z, s.trunk, s.leaves);
                int plant = PlantFor(f, s);
                if (plant >= 0) g.SetBlocks(x, y0 + 1, z, plant);
            }

            if (t >= 1)
            {
                if (g.GetBlocks(x, y0, z) == s.grass) g.SetBlocks(x, y0, z, s.dirt_top);
                for (int y = y0 - 1; y >= 1; y--) g.SetBlocks(x, y, z, s.dirt);
            }

            if (g.GetBlocks(x, y0, z) == s.sand)
                for (int y = y0 + 1; y < s.level_water; y++) g.SetBlocks(x, y, z, s.water);
        }
    }

    // The plant windows: lower bound excluded, upper included; -1 for none.
    private static int PlantFor(float f, in TerrainSettings s)
    {
        if (f > 0.055f && f <= 0.06f) return s.plant_1;
        if (f > 0.065f && f <= 0.07f) return s.plant_2;
        if (f > 0.075f && f <= 0.08f) return s.plant_3;
        if (f > 0.085f && f <= 0.09f) return s.plant_4;
        return -1;
    }

    /// <summary>A two-cell trunk on the surface cell (x, y, z) under a crown of leaves; cells outside the grid are dropped.</summary>
    public static void PlaceTree(BlockGrid g, int x, int y, int z, int trunk, int leaves)
    {
        g.SetBlocks(x, y + 1, z, trunk);
        g.SetBlocks(x, y + 2, z, trunk);
        for (int layer = 3; layer <= 4; layer++)
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
            g.SetBlocks(x + dx, y + layer, z + dz, leaves);
        g.SetBlocks(x, y + 5, z, leaves);
    }
}
