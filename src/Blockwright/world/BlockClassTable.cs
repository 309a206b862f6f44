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
    /// <summary>Index into the shape meshes for shaped blocks; -1 otherwise.</summary>
    public readonly int[] shape = new int[256];
    /// <summary>Atlas row per id; ids without a valid row show the empty tile (0, 0).</summary>
    public readonly int[][] rows = new int[256][];

    /// <summary>Fills the tables; the first matching class wins: empty, water, plant, shaped, see-through, opaque.</summary>
    public void Fill(IReadOnlyList<byte> seeThrough, IReadOnlyList<byte> exposingBlocks, IReadOnlyList<byte> shaped,
        IReadOnlyList<byte> plants, int water, int[][] uvtables)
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
