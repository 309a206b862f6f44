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
            int height = ColumnHeight(s, noise, x, z, out float f);
            // The flat area grows no trees; plants still grow there: they go by f alone.
            bool tree = !s.flat && f > 0f && f <= 0.005f;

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

    /// <summary>
    /// The surface height of column (x, z) of the chunk s describes, before it is clamped to the
    /// grid, and the height fraction f that picks trees and plants.
    /// </summary>
    public static int ColumnHeight(in TerrainSettings s, int x, int z, out float f) => ColumnHeight(s, s.noise ?? Perlin.Noise, x, z, out f);

    private static int ColumnHeight(in TerrainSettings s, Func<float, float, float> noise, int x, int z, out float f)
    {
        float n = noise((float)(s.x_offset + x + s.seed) / s.detail_scale, (float)(s.seed + z + s.z_offset) / s.detail_scale);
        float scaled = n * s.height_scale;
        int h = (int)MathF.Floor(scaled);
        f = scaled - h;
        return s.flat ? s.flat_height : s.base_y + h;
    }

    /// <summary>Draws from a new world's seeds at most this often looking for dry land at the origin.</summary>
    public const int MaxSeedDraws = 64;

    /// <summary>
    /// A seed for a new world: drawn again, up to <see cref="MaxSeedDraws"/> times in all, while
    /// the top of the column at the world origin (the first column of the chunk there, whose
    /// settings <paramref name="origin"/> are) lies at or below the water level, so the player, set down above the origin, lands
    /// on dry ground and not on a lake floor. The draws come from the caller's random source, so a
    /// seeded source still gives the same world every time. If every draw is wet, the last one stands.
    /// </summary>
    public static int DrySeed(TerrainSettings origin, Func<int> draw)
    {
        int seed = draw();
        for (int i = 1; i < MaxSeedDraws && !IsDryAtOrigin(origin with { seed = seed }); i++) seed = draw();
        return seed;
    }

    // The top of the surface cell is one above it; water fills the cells below level_water.
    private static bool IsDryAtOrigin(in TerrainSettings s) => Math.Max(0, ColumnHeight(s, 0, 0, out _)) + 1 > s.level_water;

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
