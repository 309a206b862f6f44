// Light from lamps: flooded out of light-giving cells, one level less per cell, through open cells.
using System.Runtime.CompilerServices;

namespace Blockwright.World;

/// <summary>
/// The light of a chunk's cells and of a margin around it, in a buffer reused from chunk to chunk.
/// A light-giving cell holds its level (up to 15); each step to a neighbouring cell that lets light
/// through (an exposing block: air, glass, leaves, water, plants, furniture) costs one level, so
/// light reaches at most 14 cells. The margin is as wide as light reaches, so every lamp that can
/// light a cell of the chunk lies in it, and light that leaves the margin never comes back into the
/// chunk bright enough to show. The buffer is touched only where light falls: cells are read from
/// the chunk's grid and its neighbours' grids as the light reaches them, and wiped again afterwards,
/// so a chunk with one lamp costs a few thousand cells, and one with none costs nothing.
/// </summary>
public sealed class LampLight
{
    public const int MaxLevel = 15;
    /// <summary>Cells of margin on each side across the ground: as far as the brightest light reaches.</summary>
    public const int Margin = MaxLevel;

    /// <summary>
    /// The box (chunk-local, margin included) of the cells lamp light fell on: a neighbour's edit
    /// inside it can change the light. Min above max when no light fell.
    /// </summary>
    public readonly record struct Reach(int minX, int maxX, int minZ, int maxZ)
    {
        public static readonly Reach None = new(int.MaxValue, int.MinValue, int.MaxValue, int.MinValue);
        public bool Any => minX <= maxX;

        /// <summary>Whether the box comes within one cell of the box [x0, x1] × [z0, z1].</summary>
        public bool Touches(int x0, int x1, int z0, int z1) => Any && minX <= x1 + 1 && maxX >= x0 - 1 && minZ <= z1 + 1 && maxZ >= z0 - 1;
    }

    /// <summary>A light-giving cell of a chunk (coordinates below 256) and its level, in one int.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Pack(int x, int y, int z, int level) => x | z << 8 | y << 16 | level << 24;

    public static (int x, int y, int z, int level) Unpack(int p) => (p & 255, (p >> 16) & 255, (p >> 8) & 255, (p >> 24) & 15);

    /// <summary>
    /// Whether light of this level from (x, z) can reach the box [x0, x1] × [z0, z1] or the cells
    /// right around it (a face's corners read the cells just in front of it).
    /// </summary>
    public static bool Reaches(int x, int z, int level, int x0, int x1, int z0, int z1)
    {
        int dx = Math.Max(0, Math.Max(x0 - x, x - x1)), dz = Math.Max(0, Math.Max(z0 - z, z - z1));
        return dx + dz <= level;
    }

    private int sx, sy, sz, width, depth;
    private byte[] light = Array.Empty<byte>();
    private bool[] passes = Array.Empty<bool>();
    // Per column of the buffer: which grid holds it (an index into grids, -1 when none is loaded)
    // and where the column starts in that grid's cells.
    private sbyte[] columnGrid = Array.Empty<sbyte>();
    private int[] columnStart = Array.Empty<int>();
    private readonly byte[]?[] grids = new byte[9][];
    private int[] queue = new int[1024];
    private int queued;
    private int minX, maxX, minZ, maxZ;

    /// <summary>Whether light fell anywhere since <see cref="Begin"/>.</summary>
    public bool Any => queued > 0;

    /// <summary>Where light fell, in chunk-local coordinates (see <see cref="Reach"/>).</summary>
    public Reach Reached => queued > 0 ? new(minX - Margin, maxX - Margin, minZ - Margin, maxZ - Margin) : Reach.None;

    /// <summary>
    /// Starts the light of a chunk: its own cells and, where they are loaded, its neighbours' (a
    /// missing neighbour lets no light through). The buffer must be empty, as <see cref="End"/> leaves it.
    /// </summary>
    /// <param name="passes">Per block id: whether light goes through it.</param>
    public void Begin(BlockGrid g, LampNeighbours? around, bool[] passes)
    {
        sx = g.size_x;
        sy = g.size_y;
        sz = g.size_z;
        width = sx + 2 * Margin;
        depth = sz + 2 * Margin;
        this.passes = passes;
        int volume = width * depth * sy;
        if (light.Length < volume) light = new byte[volume];
        if (columnGrid.Length < width * depth)
        {
            columnGrid = new sbyte[width * depth];
            columnStart = new int[width * depth];
        }
        for (int n = 0; n < 9; n++) grids[n] = null;
        grids[LampNeighbours.Centre] = g.IdArray;
        if (around != null)
            for (int n = 0; n < 9; n++)
                if (n != LampNeighbours.Centre && around.grids[n] is { } ng && ng.size_x == sx && ng.size_y == sy && ng.size_z == sz)
                    grids[n] = ng.IdArray;
        for (int bx = 0; bx < width; bx++)
        {
            int x = bx - Margin, cx = x < 0 ? 0 : x < sx ? 1 : 2, lx = x - (cx - 1) * sx;
            for (int bz = 0; bz < depth; bz++)
            {
                int z = bz - Margin, cz = z < 0 ? 0 : z < sz ? 1 : 2, lz = z - (cz - 1) * sz;
                int n = cx * 3 + cz, col = bx * depth + bz;
                columnGrid[col] = grids[n] != null ? (sbyte)n : (sbyte)-1;
                columnStart[col] = lx * g.StrideX + lz * g.StrideZ;
            }
        }
        queued = 0;
        minX = minZ = int.MaxValue;
        maxX = maxZ = int.MinValue;
    }

    /// <summary>A light-giving cell at chunk-local (x, y, z), margin included; cells outside the buffer are left out.</summary>
    public void AddSource(int x, int y, int z, int level)
    {
        int bx = x + Margin, bz = z + Margin;
        if ((uint)bx >= (uint)width || (uint)bz >= (uint)depth || (uint)y >= (uint)sy || level <= 0) return;
        level = Math.Min(level, MaxLevel);
        int i = (bx * depth + bz) * sy + y;
        if (light[i] >= level) return;
        light[i] = (byte)level;
        Push(i, bx, bz);
    }

    /// <summary>Spreads the sources' light: breadth first, so every cell ends at its brightest.</summary>
    public void Flood()
    {
        int column = sy, row = depth * sy;
        for (int head = 0; head < queued; head++)
        {
            int i = queue[head];
            int level = light[i];
            if (level <= 1) continue;
            int y = i % sy, col = i / sy, bz = col % depth, bx = col / depth;
            byte next = (byte)(level - 1);
            if (y + 1 < sy) Spread(i + 1, col, y + 1, next, bx, bz);
            if (y > 0) Spread(i - 1, col, y - 1, next, bx, bz);
            if (bz + 1 < depth) Spread(i + column, col + 1, y, next, bx, bz + 1);
            if (bz > 0) Spread(i - column, col - 1, y, next, bx, bz - 1);
            if (bx + 1 < width) Spread(i + row, col + depth, y, next, bx + 1, bz);
            if (bx > 0) Spread(i - row, col - depth, y, next, bx - 1, bz);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Spread(int i, int col, int y, byte level, int bx, int bz)
    {
        if (light[i] >= level) return;
        int n = columnGrid[col];
        if (n < 0 || !passes[grids[n]![columnStart[col] + y]]) return;
        light[i] = level;
        Push(i, bx, bz);
    }

    private void Push(int i, int bx, int bz)
    {
        if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[queued++] = i;
        if (bx < minX) minX = bx;
        if (bx > maxX) maxX = bx;
        if (bz < minZ) minZ = bz;
        if (bz > maxZ) maxZ = bz;
    }

    /// <summary>The light (0 to 15) of chunk-local cell (x, y, z); 0 outside the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int At(int x, int y, int z)
    {
        int bx = x + Margin, bz = z + Margin;
        if ((uint)bx >= (uint)width || (uint)bz >= (uint)depth || (uint)y >= (uint)sy) return 0;
        return light[(bx * depth + bz) * sy + y];
    }

    /// <summary>Wipes the cells light fell on, leaving the buffer empty for the next chunk.</summary>
    public void End()
    {
        for (int q = 0; q < queued; q++) light[queue[q]] = 0;
        queued = 0;
    }
}

/// <summary>
/// The eight chunks around one, as its light needs them: their cells (null where none is loaded)
/// and their surfaces, which list their light-giving cells. Index (dx + 1) * 3 + (dz + 1) for the
/// neighbour dx, dz chunks away.
/// </summary>
public sealed class LampNeighbours
{
    public const int Centre = 4;

    public readonly BlockGrid?[] grids = new BlockGrid?[9];
    public readonly ChunkSurface?[] surfaces = new ChunkSurface?[9];

    public void Clear()
    {
        Array.Clear(grids);
        Array.Clear(surfaces);
    }

    public static int Index(int dx, int dz) => (dx + 1) * 3 + (dz + 1);
}
