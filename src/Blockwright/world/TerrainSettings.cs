namespace Blockwright.World;

/// <summary>Everything terrain generation reads: the chunk's origin, the seed, the world settings and block ids.</summary>
public record struct TerrainSettings
{
    public int x_offset, z_offset, seed;
    public float height_scale, detail_scale;
    public int base_y;
    public int level_snow, level_grass, level_water;
    /// <summary>The chunk lies in the flat area around the origin.</summary>
    public bool flat;
    public int flat_height;

    public int snow, grass, sand, dirt, dirt_top, water, trunk, leaves;
    public int plant_1, plant_2, plant_3, plant_4;

    /// <summary>The height noise; null means <see cref="Platform.Perlin.Noise"/>. Tests put a fixed field here.</summary>
    public Func<float, float, float>? noise;
}
