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
/// chunk bright enough to show. The buffer holds only the box the lamps' light can reach (and two
/// cells around it, so corners read next to the box need no bounds checks): a dense few tens of
/// kilobytes that stay in the cache, where the whole chunk and margin would be half a megabyte read
/// in scattered lines. Only the cells within a lamp's reach are read from the chunk's grid and its
/// neighbours' grids, so a chunk with one lamp costs a few thousand cells, and one with none nothing.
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
    // The buffer covers the box light can reach and Guard cells round it, from margin-buffer cell
    // (ox, oy, oz) on, y fastest, then z, then x: cell (bx, y, bz) sits at
    // ((bx - ox) * boxZ + bz - oz) * boxY + y - oy, and its neighbours a fixed step away. Each cell
    // holds 0 when light cannot enter it (a block that stops light, a grid not loaded, or a cell the
    // lamps cannot reach), else 1 + its light: the flood's one test, "open and darker than this",
    // is then a single unsigned comparison, and the cells round the box stop it without bounds checks.
    // boxX is 0 while nothing is flooded, so every cell reads dark.
    private int ox, oy, oz, boxX, boxY, boxZ;
    // Corners read cells one step from a face's cell in each direction, and only faces whose cell
    // lies within one step of the box can read light: two cells of dark around the box are enough.
    private const int Guard = 2;
    // Light-giving cells added before the flood, packed as bx | bz << 8 | y << 16 | level << 24.
    private int[] sources = new int[16];
    private int sourceCount;
    private byte[] light = Array.Empty<byte>();
    private bool[] passes = Array.Empty<bool>();
    private readonly byte[]?[] grids = new byte[9][];
    private int[] queue = new int[1024];
    private int queued;
    // The box (margin-buffer coordinates) that the sources' light can reach, brighter than Dim.
    private int minX, maxX, minZ, maxZ, minY, maxY;

    /// <summary>Whether a source was added since <see cref="Begin"/>.</summary>
    public bool Any => sourceCount > 0;

    /// <summary>The box the light can have reached, in chunk-local coordinates (see <see cref="Reach"/>).</summary>
    public Reach Reached => sourceCount > 0 ? new(minX - Margin, maxX - Margin, minZ - Margin, maxZ - Margin) : Reach.None;

    /// <summary>
    /// Starts the light of a chunk: its own cells and, where they are loaded, its neighbours' (a
    /// missing neighbour lets no light through).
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
        for (int n = 0; n < 9; n++) grids[n] = null;
        grids[LampNeighbours.Centre] = g.IdArray;
        if (around != null)
            for (int n = 0; n < 9; n++)
                if (n != LampNeighbours.Centre && around.grids[n] is { } ng && ng.size_x == sx && ng.size_y == sy && ng.size_z == sz)
                    grids[n] = ng.IdArray;
        queued = 0;
        sourceCount = 0;
        boxX = 0;
        litFaces = litVertex = litShape = 0;
        minX = minZ = minY = int.MaxValue;
        maxX = maxZ = maxY = int.MinValue;
    }

    /// <summary>A light-giving cell at chunk-local (x, y, z), margin included; cells outside the buffer are left out.</summary>
    public void AddSource(int x, int y, int z, int level)
    {
        int bx = x + Margin, bz = z + Margin;
        if ((uint)bx >= (uint)width || (uint)bz >= (uint)depth || (uint)y >= (uint)sy || level <= 0) return;
        level = Math.Min(level, MaxLevel);
        if (sourceCount == sources.Length) Array.Resize(ref sources, sources.Length * 2);
        sources[sourceCount++] = bx | bz << 8 | y << 16 | level << 24;
        int r = StepsLit(level);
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
        if (sourceCount == 0) return;
        ox = minX - Guard;
        oz = minZ - Guard;
        oy = minY - Guard;
        boxX = maxX - minX + 1 + 2 * Guard;
        boxZ = maxZ - minZ + 1 + 2 * Guard;
        boxY = maxY - minY + 1 + 2 * Guard;
        int volume = boxX * boxZ * boxY;
        if (light.Length < volume) light = new byte[volume];
        light.AsSpan(0, volume).Clear();
        MakeCornerSteps();
        OpenReachableCells();
        for (int s = 0; s < sourceCount; s++)
        {
            int p = sources[s], v = (p >> 24) + 1;
            int i = Index((p & 255) - ox, ((p >> 16) & 255) - oy, ((p >> 8) & 255) - oz), was = light[i];
            if ((was & 127) >= v) continue;
            // A light-giving block that stops light keeps its own level: its neighbours' light does
            // not enter it. Marked by the top bit, which makes it read as brighter than any light.
            light[i] = (byte)(v | (was == 0 || was >= 128 ? 128 : 0));
            Push(i);
        }
        // Every cell visited lies within the sources' reach, and every cell it looks at within one
        // step more: inside the box or its guard, so the steps need no bounds checks.
        ref byte lit = ref MemoryMarshal.GetArrayDataReference(light);
        int zStep = boxY, xStep = boxZ * boxY;
        for (int head = 0; head < queued; head++)
        {
            if (queued + 6 > queue.Length) Array.Resize(ref queue, queue.Length * 2);
            ref int tail = ref MemoryMarshal.GetArrayDataReference(queue);
            int i = Unsafe.Add(ref tail, head);
            int v = Unsafe.Add(ref lit, i) & 127;
            // Cells this dim light their neighbours no brighter than Dim: they stop here.
            if (v <= Dim + 2) continue;
            // A neighbour takes light v - 2 (stored v - 1) when it is open (stored 1 or more) and
            // darker (stored below v - 1).
            int q = queued, next = v - 2, stored = v - 1;
            q = Spread(ref lit, ref tail, q, i + 1, next, stored);
            q = Spread(ref lit, ref tail, q, i - 1, next, stored);
            q = Spread(ref lit, ref tail, q, i + zStep, next, stored);
            q = Spread(ref lit, ref tail, q, i - zStep, next, stored);
            q = Spread(ref lit, ref tail, q, i + xStep, next, stored);
            q = Spread(ref lit, ref tail, q, i - xStep, next, stored);
            queued = q;
        }
        for (int s = 0; s < sourceCount; s++)
        {
            int p = sources[s];
            light[Index((p & 255) - ox, ((p >> 16) & 255) - oy, ((p >> 8) & 255) - oz)] &= 127;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Spread(ref byte lit, ref int tail, int q, int n, int next, int stored)
    {
        ref byte cell = ref Unsafe.Add(ref lit, n);
        int w = cell;
        // Open and darker: w - 1 in 0 .. next - 1; a shut cell (0) wraps round high.
        if ((uint)(w - 1) >= (uint)next) return q;
        cell = (byte)stored;
        Unsafe.Add(ref tail, q) = n;
        return q + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Index(int x, int y, int z) => (x * boxZ + z) * boxY + y;

    // Marks open (1) the cells the sources can light: per column of the box, the run of heights
    // within some source's reach, read from the grid that holds the column. The rest stays shut.
    private void OpenReachableCells()
    {
        ref byte pass = ref Unsafe.As<bool, byte>(ref MemoryMarshal.GetArrayDataReference(passes));
        for (int bx = minX; bx <= maxX; bx++)
        {
            int x = bx - Margin, cx = x < 0 ? 0 : x < sx ? 1 : 2, lx = x - (cx - 1) * sx;
            for (int bz = minZ; bz <= maxZ; bz++)
            {
                int z = bz - Margin, cz = z < 0 ? 0 : z < sz ? 1 : 2, lz = z - (cz - 1) * sz;
                // Chunks narrower than the margin leave columns beyond their neighbours: unknown, shut.
                if ((uint)lx >= (uint)sx || (uint)lz >= (uint)sz || grids[cx * 3 + cz] is not { } ids) continue;
                int lo = int.MaxValue, hi = int.MinValue;
                for (int s = 0; s < sourceCount; s++)
                {
                    int p = sources[s];
                    int left = StepsLit(p >> 24) - Math.Abs((p & 255) - bx) - Math.Abs(((p >> 8) & 255) - bz);
                    if (left < 0) continue;
                    int y = (p >> 16) & 255;
                    lo = Math.Min(lo, y - left);
                    hi = Math.Max(hi, y + left);
                }
                lo = Math.Max(lo, 0);
                hi = Math.Min(hi, sy - 1);
                if (lo > hi) continue;
                ref byte cells = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(ids), lx * strideX + lz * strideZ);
                ref byte into = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(light), Index(bx - ox, 0, bz - oz) - oy);
                for (int y = lo; y <= hi; y++) Unsafe.Add(ref into, y) = Unsafe.Add(ref pass, Unsafe.Add(ref cells, y));
            }
        }
    }

    // How many steps light of this level goes while it stays brighter than Dim.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int StepsLit(int level) => Math.Max(0, level - Dim - 1);

    /// <summary>
    /// The brightest light that is not shown: corners this dim stay dark. It is a faint glow (the
    /// shader's curve makes level 3 under a tenth of a lamp's light), and not flooding it saves
    /// the widest shells of cells.
    /// </summary>
    public const int Dim = 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int i)
    {
        if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[queued++] = i;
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
        litFaces = litVertex = litShape = 0;
        LightNewFaces(faces, colours, shapes);
    }

    // Where the last call of LightNewFaces stopped: the next face, its first vertex, the next shape entry.
    private int litFaces, litVertex, litShape;

    /// <summary>
    /// <see cref="LightFaces"/> for the faces written since the last call (all of them after
    /// <see cref="Flood"/>): the build lights each stretch of faces right after writing it, while
    /// the faces and their colours are still in the cache, instead of reading them all again after.
    /// </summary>
    public void LightNewFaces(Span<ChunkSurface.Face> faces, Span<byte> colours, ReadOnlySpan<int> shapes)
    {
        int vertex = litVertex, next = litShape;
        for (int f = litFaces; f < faces.Length; f++)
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
        litFaces = Math.Max(litFaces, faces.Length);
        litVertex = vertex;
        litShape = next;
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
        // Cells read lie within one step of the cell along each axis; beyond that of the box light
        // can reach, all are dark. Within it they lie in the box or its guard: no bounds checks.
        if (boxX == 0 || bx < minX - 1 || bx > maxX + 1 || bz < minZ - 1 || bz > maxZ + 1 || y < minY - 1 || y > maxY + 1) return 0;
        return CornersInside(Index(bx - ox, y - oy, bz - oz), k);
    }

    // The same for a cell at buffer index i, at most one step outside the box: read without bounds
    // checks, every step staying inside the buffer there. The nine cells in front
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
        // Cells hold 1 + their light: below Dim + 2 all nine are too dim to show.
        if ((f | d0 | e01 | d1 | e12 | d2 | e23 | d3 | e30) < Dim + 2) return 0;
        return Lit(Math.Max(Math.Max(f, d0), Math.Max(e30, e01)))
            | Lit(Math.Max(Math.Max(f, d1), Math.Max(e01, e12))) << 4
            | Lit(Math.Max(Math.Max(f, d2), Math.Max(e12, e23))) << 8
            | Lit(Math.Max(Math.Max(f, d3), Math.Max(e23, e30))) << 12;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Lit(int stored) => stored > Dim + 1 ? stored - 1 : 0;

    // Per face k, at [k * 9]: the buffer steps from a cell to the cell in front of face k, then to
    // the eight cells around that one, in order round the face: across corner v0, along edge
    // v0-v1, across v1, along v1-v2, across v2, along v2-v3, across v3, along v3-v0.
    private readonly int[] ringSteps = new int[6 * 9];
    private int stepsDepth = -1, stepsHeight = -1;

    private int Step(int dx, int dy, int dz) => (dx * boxZ + dz) * boxY + dy;

    private void MakeCornerSteps()
    {
        if (stepsDepth == boxZ && stepsHeight == boxY) return;
        stepsDepth = boxZ;
        stepsHeight = boxY;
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
        int bx = x + Margin - ox, bz = z + Margin - oz, by = y - oy;
        if ((uint)bx >= (uint)boxX || (uint)bz >= (uint)boxZ || (uint)by >= (uint)boxY) return 0;
        return Math.Max(0, light[(bx * boxZ + bz) * boxY + by] - 1);
    }

    /// <summary>Forgets the light, leaving the buffer for the next chunk (whose flood clears it first).</summary>
    public void End()
    {
        queued = 0;
        sourceCount = 0;
        boxX = 0;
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
