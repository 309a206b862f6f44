// Light from lamps: flooded out of light-giving cells, one level less per cell, through open cells.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    private int sx, sy, sz, width, depth, strideX, strideZ;
    // The buffer's cells sit at (bx << zBits | bz) << yBits | y: shifts, not multiplications, take
    // a cell's index apart, and neighbours are fixed steps away.
    private int yBits, zBits;
    private byte[] light = Array.Empty<byte>();
    private bool[] passes = Array.Empty<bool>();
    // Per column of the buffer: which grid holds it (an index into grids, -1 when none is loaded)
    // and where the column starts in that grid's cells. Filled for the columns light can reach.
    private sbyte[] columnGrid = Array.Empty<sbyte>();
    private int[] columnStart = Array.Empty<int>();
    private readonly byte[]?[] grids = new byte[9][];
    private int[] queue = new int[1024];
    private int queued;
    // The box (buffer coordinates) that the sources' light can reach, brighter than Dim.
    private int minX, maxX, minZ, maxZ, minY, maxY;

    /// <summary>Whether a source was added since <see cref="Begin"/>.</summary>
    public bool Any => queued > 0;

    /// <summary>The box the light can have reached, in chunk-local coordinates (see <see cref="Reach"/>).</summary>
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
        strideX = g.StrideX;
        strideZ = g.StrideZ;
        width = sx + 2 * Margin;
        depth = sz + 2 * Margin;
        this.passes = passes;
        yBits = Bits(sy);
        zBits = Bits(depth);
        int columns = width << zBits, volume = columns << yBits;
        if (light.Length < volume) light = new byte[volume];
        if (columnGrid.Length < columns)
        {
            columnGrid = new sbyte[columns];
            columnStart = new int[columns];
        }
        for (int n = 0; n < 9; n++) grids[n] = null;
        grids[LampNeighbours.Centre] = g.IdArray;
        if (around != null)
            for (int n = 0; n < 9; n++)
                if (n != LampNeighbours.Centre && around.grids[n] is { } ng && ng.size_x == sx && ng.size_y == sy && ng.size_z == sz)
                    grids[n] = ng.IdArray;
        MakeCornerSteps();
        queued = 0;
        minX = minZ = minY = int.MaxValue;
        maxX = maxZ = maxY = int.MinValue;
    }

    /// <summary>A light-giving cell at chunk-local (x, y, z), margin included; cells outside the buffer are left out.</summary>
    public void AddSource(int x, int y, int z, int level)
    {
        int bx = x + Margin, bz = z + Margin;
        if ((uint)bx >= (uint)width || (uint)bz >= (uint)depth || (uint)y >= (uint)sy || level <= 0) return;
        level = Math.Min(level, MaxLevel);
        int i = (bx << zBits | bz) << yBits | y;
        if (light[i] >= level) return;
        light[i] = (byte)level;
        Push(i);
        // Light brighter than Dim goes at most this many steps.
        int r = Math.Max(0, level - Dim - 1);
        minX = Math.Min(minX, Math.Max(0, bx - r));
        maxX = Math.Max(maxX, Math.Min(width - 1, bx + r));
        minZ = Math.Min(minZ, Math.Max(0, bz - r));
        maxZ = Math.Max(maxZ, Math.Min(depth - 1, bz + r));
        minY = Math.Min(minY, Math.Max(0, y - r));
        maxY = Math.Max(maxY, Math.Min(sy - 1, y + r));
    }

    /// <summary>
    /// Spreads the sources' light: breadth first, so every cell ends at its brightest. Light stops
    /// above <see cref="Dim"/>: fainter light is not shown, so those cells are never visited.
    /// </summary>
    public void Flood()
    {
        if (queued == 0) return;
        for (int bx = minX; bx <= maxX; bx++)
        {
            int x = bx - Margin, cx = x < 0 ? 0 : x < sx ? 1 : 2, lx = x - (cx - 1) * sx;
            for (int bz = minZ; bz <= maxZ; bz++)
            {
                int z = bz - Margin, cz = z < 0 ? 0 : z < sz ? 1 : 2, lz = z - (cz - 1) * sz;
                int n = cx * 3 + cz, col = bx << zBits | bz;
                // Chunks narrower than the margin leave columns beyond their neighbours: unknown, dark.
                bool inside = (uint)lx < (uint)sx && (uint)lz < (uint)sz;
                columnGrid[col] = grids[n] != null && inside ? (sbyte)n : (sbyte)-1;
                columnStart[col] = lx * strideX + lz * strideZ;
            }
        }
        // Every cell visited is inside the box; reads there need no bounds checks.
        ref byte lit = ref MemoryMarshal.GetArrayDataReference(light);
        ref bool pass = ref MemoryMarshal.GetArrayDataReference(passes);
        ref sbyte grid = ref MemoryMarshal.GetArrayDataReference(columnGrid);
        ref int start = ref MemoryMarshal.GetArrayDataReference(columnStart);
        int yb = yBits, zb = zBits, yMask = (1 << yb) - 1, zMask = (1 << zb) - 1, zStep = 1 << yb, xStep = 1 << (yb + zb);
        for (int head = 0; head < queued; head++)
        {
            int i = queue[head];
            int level = Unsafe.Add(ref lit, i);
            if (level <= Dim + 1) continue;
            int y = i & yMask, col = i >> yb, bz = col & zMask, bx = col >> zb;
            byte next = (byte)(level - 1);
            // Up and down stay in the column: its grid is looked up once for both.
            int g = Unsafe.Add(ref grid, col);
            if (g >= 0)
            {
                ref byte ids = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(grids[g]!), Unsafe.Add(ref start, col) + y);
                if (y < maxY && Unsafe.Add(ref lit, i + 1) < next && Unsafe.Add(ref pass, Unsafe.Add(ref ids, 1)))
                {
                    Unsafe.Add(ref lit, i + 1) = next;
                    Push(i + 1);
                }
                if (y > minY && Unsafe.Add(ref lit, i - 1) < next && Unsafe.Add(ref pass, Unsafe.Add(ref ids, -1)))
                {
                    Unsafe.Add(ref lit, i - 1) = next;
                    Push(i - 1);
                }
            }
            if (bz < maxZ) Spread(ref lit, ref pass, ref grid, ref start, i + zStep, col + 1, y, next);
            if (bz > minZ) Spread(ref lit, ref pass, ref grid, ref start, i - zStep, col - 1, y, next);
            if (bx < maxX) Spread(ref lit, ref pass, ref grid, ref start, i + xStep, col + (1 << zb), y, next);
            if (bx > minX) Spread(ref lit, ref pass, ref grid, ref start, i - xStep, col - (1 << zb), y, next);
        }
    }

    /// <summary>
    /// The brightest light that is not shown: corners this dim stay dark. It is a faint glow (the
    /// shader's curve makes level 3 under a tenth of a lamp's light), and not flooding it saves
    /// the widest shells of cells.
    /// </summary>
    public const int Dim = 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Spread(ref byte lit, ref bool pass, ref sbyte grid, ref int start, int i, int col, int y, byte level)
    {
        if (Unsafe.Add(ref lit, i) >= level) return;
        int g = Unsafe.Add(ref grid, col);
        if (g < 0 || !Unsafe.Add(ref pass, Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(grids[g]!), Unsafe.Add(ref start, col) + y))) return;
        Unsafe.Add(ref lit, i) = level;
        Push(i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int i)
    {
        if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[queued++] = i;
    }

    // The bits that hold 0 .. n - 1.
    private static int Bits(int n)
    {
        int b = 0;
        while (1 << b < n) b++;
        return b;
    }

    /// <summary>
    /// Adds the light to faces written: each face's corners (see <see cref="Corners"/>) into its
    /// record and into the colour bytes of its four vertices (shade in bits 0-1, light in 2-5), and
    /// each shape's own vertices the light of its cell. Faces own four vertices each, in order; a
    /// shape's vertices lie before the first face written after it.
    /// </summary>
    /// <param name="shapes">Per shape: the number of faces written before it, its vertex count, its cell (<see cref="Pack"/>).</param>
    public void LightFaces(Span<ChunkSurface.Face> faces, Span<byte> colours, ReadOnlySpan<int> shapes)
    {
        int vertex = 0, next = 0;
        for (int f = 0; f < faces.Length; f++)
        {
            while (next < shapes.Length && shapes[next] == f)
            {
                var (x, y, z, _) = Unpack(shapes[next + 2]);
                int count = shapes[next + 1], lit = At(x, y, z);
                if (lit > 0)
                    for (int v = vertex; v < vertex + count && v < colours.Length; v++) colours[v] = (byte)((colours[v] & 3) | lit << 2);
                vertex += count;
                next += 3;
            }
            ref var face = ref faces[f];
            int lamp = Corners(face.x, face.y, face.z, face.k);
            if (lamp != 0 && vertex + 4 <= colours.Length)
            {
                face = face.WithLamp(lamp);
                ref byte c = ref colours[vertex];
                c = (byte)((c & 3) | (lamp & 15) << 2);
                Unsafe.Add(ref c, 1) = (byte)((Unsafe.Add(ref c, 1) & 3) | ((lamp >> 4) & 15) << 2);
                Unsafe.Add(ref c, 2) = (byte)((Unsafe.Add(ref c, 2) & 3) | ((lamp >> 8) & 15) << 2);
                Unsafe.Add(ref c, 3) = (byte)((Unsafe.Add(ref c, 3) & 3) | ((lamp >> 12) & 15) << 2);
            }
            vertex += 4;
        }
    }

    /// <summary>
    /// Gives each plant's vertices the light of its cell; true when any plant is lit.
    /// </summary>
    /// <param name="cells">Per plant, its cell (<see cref="Pack"/>); each plant owns the next 16 vertices.</param>
    public bool LightPlants(Span<byte> colours, ReadOnlySpan<int> cells)
    {
        bool any = false;
        for (int p = 0; p < cells.Length && (p + 1) * PlantVertices <= colours.Length; p++)
        {
            var (x, y, z, _) = Unpack(cells[p]);
            int lit = At(x, y, z);
            if (lit <= Dim) continue;
            colours.Slice(p * PlantVertices, PlantVertices).Fill((byte)(ShadeBuffer.White | lit << 2));
            any = true;
        }
        return any;
    }

    /// <summary>Vertices of a plant: two crossed planes, each seen from both sides.</summary>
    public const int PlantVertices = 16;

    /// <summary>
    /// The lamp light of the four corners (4 bits each, v0 first) of face k of chunk-local cell
    /// (x, y, z): at each corner the brightest of the four cells in front of it, the one the face
    /// looks into and the three around that corner, so faces side by side share their corners'
    /// light and it runs smoothly across them. Light of <see cref="Dim"/> and below stays dark.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Corners(int x, int y, int z, int k)
    {
        int bx = x + Margin, bz = z + Margin;
        // Cells read lie within two steps of the cell; beyond that of the box light can reach, all are dark.
        if (bx < minX - 2 || bx > maxX + 2 || bz < minZ - 2 || bz > maxZ + 2 || y < minY - 2 || y > maxY + 2) return 0;
        // Away from the column's ends every cell read is a fixed step away in the buffer.
        if (y > 1 && y < sy - 2) return CornersInside((bx << zBits | bz) << yBits | y, k);
        var (nx, ny, nz) = CubeFaces.Neighbour[k];
        var off = AmbientOcclusion.RingOffsets;
        var corner = AmbientOcclusion.CornerRing;
        int front = At(x + nx, y + ny, z + nz), packed = 0;
        for (int c = 0; c < 4; c++)
        {
            int level = front;
            for (int j = 0; j < 3; j++)
            {
                int o = (k * 8 + corner[(k * 4 + c) * 3 + j]) * 3;
                level = Math.Max(level, At(x + off[o], y + off[o + 1], z + off[o + 2]));
            }
            if (level > Dim) packed |= level << (4 * c);
        }
        return packed;
    }

    // The same for a cell at buffer index i, two or more cells from the column's ends: read
    // without bounds checks, every step staying inside the buffer there. The nine cells in front
    // are read once; each corner takes the cell across it and the two along its edges.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CornersInside(int i, int k)
    {
        ref byte cell = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(light), i);
        ref int step = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(ringSteps), k * 9);
        int f = Unsafe.Add(ref cell, step);
        int d0 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 1)), e01 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 2));
        int d1 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 3)), e12 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 4));
        int d2 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 5)), e23 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 6));
        int d3 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 7)), e30 = Unsafe.Add(ref cell, Unsafe.Add(ref step, 8));
        if ((f | d0 | e01 | d1 | e12 | d2 | e23 | d3 | e30) == 0) return 0;
        return Lit(Math.Max(Math.Max(f, d0), Math.Max(e30, e01)))
            | Lit(Math.Max(Math.Max(f, d1), Math.Max(e01, e12))) << 4
            | Lit(Math.Max(Math.Max(f, d2), Math.Max(e12, e23))) << 8
            | Lit(Math.Max(Math.Max(f, d3), Math.Max(e23, e30))) << 12;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Lit(int level) => level > Dim ? level : 0;

    // Per face k, at [k * 9]: the buffer steps from a cell to the cell in front of face k, then to
    // the eight cells around that one, in order round the face: across corner v0, along edge
    // v0-v1, across v1, along v1-v2, across v2, along v2-v3, across v3, along v3-v0.
    private readonly int[] ringSteps = new int[6 * 9];
    private int stepsDepth = -1, stepsHeight = -1;

    private int Step(int dx, int dy, int dz) => (dx << (yBits + zBits)) + (dz << yBits) + dy;

    private void MakeCornerSteps()
    {
        if (stepsDepth == zBits && stepsHeight == yBits) return;
        stepsDepth = zBits;
        stepsHeight = yBits;
        var off = AmbientOcclusion.RingOffsets;
        var corner = AmbientOcclusion.CornerRing;
        for (int k = 0; k < 6; k++)
        {
            var (nx, ny, nz) = CubeFaces.Neighbour[k];
            ringSteps[k * 9] = Step(nx, ny, nz);
            for (int c = 0; c < 4; c++)
            {
                int here = (k * 4 + c) * 3, after = (k * 4 + (c + 1) % 4) * 3;
                int across = corner[here + 2];
                // The edge from this corner to the next is the side cell both corners have.
                int along = corner[here] == corner[after] || corner[here] == corner[after + 1] ? corner[here] : corner[here + 1];
                ringSteps[k * 9 + 1 + 2 * c] = RingStep(off, k, across);
                ringSteps[k * 9 + 2 + 2 * c] = RingStep(off, k, along);
            }
        }
    }

    private int RingStep(sbyte[] off, int k, int r)
    {
        int o = (k * 8 + r) * 3;
        return Step(off[o], off[o + 1], off[o + 2]);
    }

    /// <summary>The light (0 to 15) of chunk-local cell (x, y, z); 0 outside the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int At(int x, int y, int z)
    {
        int bx = x + Margin, bz = z + Margin;
        if ((uint)bx >= (uint)width || (uint)bz >= (uint)depth || (uint)y >= (uint)sy) return 0;
        return light[(bx << zBits | bz) << yBits | y];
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
