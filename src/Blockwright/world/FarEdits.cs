// The edit log as the far land needs it: per edited chunk, each edited column's cells by height.
using Blockwright.Editing;

namespace Blockwright.World;

/// <summary>
/// One chunk's edited cells, column by column, lowest first, one per cell (the log's last record
/// of a cell wins, as at replay). Read from the log on the main thread, then only read, so
/// workers share it freely.
/// </summary>
public sealed class FarChunkEdits
{
    public readonly int edge;
    // Per column x + z * edge, where its cells start in ys/blocks; one more at the end.
    private readonly int[] first;
    private readonly int[] ys;
    private readonly byte[] blocks;

    private FarChunkEdits(int edge, int[] first, int[] ys, byte[] blocks)
    {
        this.edge = edge;
        this.first = first;
        this.ys = ys;
        this.blocks = blocks;
    }

    public int Cells => ys.Length;

    /// <summary>Whether column (x, z) of the chunk holds an edited cell.</summary>
    public bool Edited(int x, int z)
    {
        int c = x + z * edge;
        return first[c + 1] > first[c];
    }

    /// <summary>
    /// The top of column (x, z) after its edits, given the top of its ground as generated: the
    /// highest cell that holds a block, where cells below <paramref name="ground"/> are ground
    /// unless an edit emptied them. Returns the top (one above that cell) and the block there,
    /// 0 when the top is still the generated ground's own cell.
    /// </summary>
    public int Top(int x, int z, int ground, byte dirt, out byte block)
    {
        int c = x + z * edge;
        int from = first[c], to = first[c + 1];
        block = 0;
        int terrain = ground;
        int placed = int.MinValue;
        byte placedBlock = 0;
        // Highest first: the first block met is the highest placed; empties at the ground's top eat it downward.
        for (int i = to - 1; i >= from; i--)
        {
            int y = ys[i];
            if (blocks[i] != 0)
            {
                if (placed == int.MinValue)
                {
                    placed = y + 1;
                    placedBlock = blocks[i];
                }
            }
            else if (y == terrain - 1) terrain--;
        }
        if (placed != int.MinValue && placed >= terrain)
        {
            block = placedBlock;
            return placed;
        }
        if (terrain < ground) block = dirt;
        return terrain;
    }

    /// <summary>
    /// The records of one chunk, in log order, as columns; null when none lies inside the chunk's
    /// columns. Cells are whole numbers of the chunk (x and z in 0..edge-1).
    /// </summary>
    public static FarChunkEdits? From(IEnumerable<Change> records, int edge)
    {
        var cells = new List<(int col, int y, int order, byte block)>();
        int order = 0;
        foreach (var r in records)
        {
            int x = (int)MathF.Round(r.pos.X), y = (int)MathF.Round(r.pos.Y), z = (int)MathF.Round(r.pos.Z);
            order++;
            if ((uint)x >= (uint)edge || (uint)z >= (uint)edge) continue;
            cells.Add((x + z * edge, y, order, r.block));
        }
        if (cells.Count == 0) return null;
        cells.Sort(static (a, b) => a.col != b.col ? a.col.CompareTo(b.col) : a.y != b.y ? a.y.CompareTo(b.y) : a.order.CompareTo(b.order));
        // One per cell: the last of each run of equal cells.
        int n = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            if (i + 1 < cells.Count && cells[i + 1].col == cells[i].col && cells[i + 1].y == cells[i].y) continue;
            cells[n++] = cells[i];
        }
        var first = new int[edge * edge + 1];
        var ys = new int[n];
        var blocks = new byte[n];
        for (int i = 0; i < n; i++)
        {
            first[cells[i].col + 1]++;
            ys[i] = cells[i].y;
            blocks[i] = cells[i].block;
        }
        for (int c = 0; c < edge * edge; c++) first[c + 1] += first[c];
        return new FarChunkEdits(edge, first, ys, blocks);
    }
}

/// <summary>
/// Every edited chunk's <see cref="FarChunkEdits"/>, by chunk origin. A snapshot: a change makes a
/// new one that shares the chunks that stayed, so a build running on a worker keeps the one it started with.
/// </summary>
public sealed class FarEdits
{
    /// <summary>No edits.</summary>
    public static FarEdits None => new(new Dictionary<(int, int), FarChunkEdits>());

    private readonly Dictionary<(int, int), FarChunkEdits> chunks;

    public FarEdits(Dictionary<(int, int), FarChunkEdits> chunks) => this.chunks = chunks;

    public int Count => chunks.Count;

    public FarChunkEdits? Of(int originX, int originZ) => chunks.GetValueOrDefault((originX, originZ));

    public IEnumerable<(int x, int z)> Origins => chunks.Keys;

    /// <summary>The chunks as a new table, for the next snapshot.</summary>
    public Dictionary<(int, int), FarChunkEdits> Copy() => new(chunks);

    /// <summary>A copy with one chunk replaced (null drops it).</summary>
    public FarEdits With(int originX, int originZ, FarChunkEdits? edits)
    {
        var copy = new Dictionary<(int, int), FarChunkEdits>(chunks);
        if (edits == null) copy.Remove((originX, originZ));
        else copy[(originX, originZ)] = edits;
        return new FarEdits(copy);
    }

    /// <summary>A snapshot of every chunk of the log, for a world just started or loaded.</summary>
    public static FarEdits Read(ChangeLog log, int edge)
    {
        var map = new Dictionary<(int, int), FarChunkEdits>();
        foreach (var (x, z) in log.ChunkOrigins())
        {
            var e = FarChunkEdits.From(log.OfChunk(x, z), edge);
            if (e != null) map[(x, z)] = e;
        }
        return new FarEdits(map);
    }
}
