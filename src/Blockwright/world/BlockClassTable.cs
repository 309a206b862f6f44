namespace Blockwright.World;

/// <summary>
/// Per block id (all 256), its drawing class, whether it leaves a neighbour's face visible, its shape
/// index and its atlas row: the block lists turned into tables once per rebuild, so the mesher
/// answers every membership question with one array read.
/// </summary>
public sealed class BlockClassTable
{
    private static readonly int[] EmptyRow = new int[12];

    public readonly BlockClass[] kind = new BlockClass[256];
    public readonly bool[] exposing = new bool[256];
    /// <summary>Whether the block darkens the corners of the cube faces beside it: cubes and books do, water, plants and furniture do not.</summary>
    public readonly bool[] occluding = new bool[256];
    /// <summary>See-through cubes that are foliage: a distant tree may be drawn as a solid crown of them.</summary>
    public readonly bool[] foliage = new bool[256];
    /// <summary>The light a block gives, 0 to 15 (<see cref="LampLight"/>); light passes through the exposing blocks only.</summary>
    public readonly byte[] glow = new byte[256];
    /// <summary>Index into the shape meshes for shaped blocks; -1 otherwise.</summary>
    public readonly int[] shape = new int[256];
    /// <summary>Atlas row per id; ids without a valid row show the empty tile (0, 0).</summary>
    public readonly int[][] rows = new int[256][];

    // The block lists of one rebuild; kept between rebuilds only to reuse their storage.
    private static readonly List<byte> see_through_blocks = new(7);
    private static readonly List<byte> exposing_blocks = new(14);
    private static readonly List<byte> shaped_blocks = new(4);

    /// <summary>
    /// Sets plant_blocks to the four plant ids, builds the see-through, exposing and shaped block
    /// lists from the catalogue, and fills the tables from them.
    /// </summary>
    /// <param name="idOf">The catalogue lookup: a name's block id, 0 when missing.</param>
    /// <param name="light">Per block id the light it gives (the catalogue's light marks); null: nothing gives light.</param>
    public void FillFromCatalogue(Func<string, byte> idOf, int water, int leaves, int window, List<byte> plant_blocks, int[][] uvtables,
        byte[]? light = null)
    {
        for (int b = 0; b < 256; b++) glow[b] = light != null && b < light.Length ? Math.Min(light[b], (byte)LampLight.MaxLevel) : (byte)0;
        glow[0] = 0;
        plant_blocks.Clear();
        plant_blocks.Add(idOf("plant_1"));
        plant_blocks.Add(idOf("plant_2"));
        plant_blocks.Add(idOf("plant_3"));
        plant_blocks.Add(idOf("plant_4"));

        see_through_blocks.Clear();
        see_through_blocks.Add(0);
        see_through_blocks.Add((byte)water);
        see_through_blocks.Add((byte)leaves);
        see_through_blocks.Add((byte)window);
        see_through_blocks.Add(idOf("window_2"));
        see_through_blocks.Add(idOf("leaves_2"));
        see_through_blocks.Add(idOf("leaves_3"));

        byte chair = idOf("chair"), table = idOf("table"), fence = idOf("fence");
        exposing_blocks.Clear();
        exposing_blocks.AddRange(see_through_blocks);
        exposing_blocks.AddRange(plant_blocks);
        exposing_blocks.Add(chair);
        exposing_blocks.Add(table);
        exposing_blocks.Add(fence);

        // Books stay out of the exposing list: they hide a neighbour's face like any opaque cube.
        shaped_blocks.Clear();
        shaped_blocks.Add(chair);
        shaped_blocks.Add(table);
        shaped_blocks.Add(fence);
        shaped_blocks.Add(idOf("books"));

        Fill(see_through_blocks, exposing_blocks, shaped_blocks, plant_blocks, water, uvtables,
            new[] { (byte)leaves, idOf("leaves_2"), idOf("leaves_3") });
    }

    /// <summary>Fills the tables; the first matching class wins: empty, water, plant, shaped, see-through, opaque.</summary>
    public void Fill(IReadOnlyList<byte> seeThrough, IReadOnlyList<byte> exposingBlocks, IReadOnlyList<byte> shaped,
        IReadOnlyList<byte> plants, int water, int[][] uvtables, IReadOnlyList<byte>? foliageBlocks = null)
    {
        for (int b = 0; b < 256; b++)
        {
            int shapeIndex = IndexOf(shaped, b);
            shape[b] = shapeIndex;
            kind[b] = b == 0 ? BlockClass.Empty
                : b == water ? BlockClass.Water
                : IndexOf(plants, b) >= 0 ? BlockClass.Plant
                : shapeIndex >= 0 ? BlockClass.Shaped
                : IndexOf(seeThrough, b) >= 0 ? BlockClass.SeeThrough
                : BlockClass.Opaque;
            exposing[b] = IndexOf(exposingBlocks, b) >= 0;
            foliage[b] = kind[b] == BlockClass.SeeThrough && foliageBlocks != null && IndexOf(foliageBlocks, b) >= 0;
            occluding[b] = kind[b] is BlockClass.Opaque or BlockClass.SeeThrough || (kind[b] == BlockClass.Shaped && !exposing[b]);
            var row = b < uvtables.Length ? uvtables[b] : null;
            rows[b] = row != null && row.Length >= 12 ? row : EmptyRow;
        }
    }

    private static int IndexOf(IReadOnlyList<byte> list, int b)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == b) return i;
        return -1;
    }
}
