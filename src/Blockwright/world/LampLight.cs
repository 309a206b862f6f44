// Light from lamps: flooded out of light-giving cells, one level less per cell, through open cells.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
    // Per block id: 1 (open, no light yet) when light goes through it, else 0 (shut).
    private readonly byte[] entry = new byte[256];
    private readonly byte[]?[] grids = new byte[9][];
    private int[] queue = new int[1024];
    private int queued;
    // The box (margin-buffer coordinates) that the sources' light can reach, brighter than Dim.
    private int minX, maxX, minZ, maxZ, minY, maxY;
    // Per column of that box ((bx - minX) * (maxZ - minZ + 1) + bz - minZ), at [2c] and [2c + 1]:
    // the lowest and highest height some source's light can reach there; lowest above highest
    // where none can. Bytes, as the face rows below: a build touches few cache lines.
    private byte[] columnRange = Array.Empty<byte>();
    // Per column of the chunk (x * sz + z), at [2c] and [2c + 1]: the lowest and highest height
    // whose faces can read light (see FaceRows); lowest above highest where none can.
    private byte[] rowsRange = Array.Empty<byte>();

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
        Span<byte> below = stackalloc byte[16], above = stackalloc byte[16];
        for (int b = 0; b < entry.Length; b++)
        {
            bool open = b < passes.Length && passes[b];
            entry[b] = open ? (byte)1 : (byte)0;
            if (open && b < 128) below[b & 15] |= (byte)(1 << (b >> 4));
            if (open && b >= 128) above[b & 15] |= (byte)(1 << ((b >> 4) - 8));
        }
        passLow = Vector128.Create((ReadOnlySpan<byte>)below);
        passHigh = Vector128.Create((ReadOnlySpan<byte>)above);
        for (int n = 0; n < 9; n++) grids[n] = null;
        grids[LampNeighbours.Centre] = g.IdArray;
        if (around != null)
            for (int n = 0; n < 9; n++)
                if (n != LampNeighbours.Centre && around.grids[n] is { } ng && ng.size_x == sx && ng.size_y == sy && ng.size_z == sz)
                    grids[n] = ng.IdArray;
        queued = 0;
        sourceCount = 0;
        boxX = 0;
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
    // Fully optimized at once, as the other loops of the flood below: they run once per chunk
    // build with light, seldom enough that tiered compilation would leave them for a long time
    // in their first, unoptimized code (or its on-stack replacement), which costs several times
    // the optimized loops in every such build.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        MarkFaceRows();
        if (queue.Length < volume + 8) queue = new int[volume + 8];
        SortSourcesBrightestFirst();
        // Every cell visited lies within the sources' reach, and every cell it looks at within one
        // step more: inside the box or its guard, so the steps need no bounds checks. The queue
        // stays in order, brightest first: a source joins it when its front has come down to one
        // level above the source's. So each cell is queued once, when it gets its brightest light,
        // and a queue as large as the box needs no check for room.
        ref byte lit = ref MemoryMarshal.GetArrayDataReference(light);
        ref int tail = ref MemoryMarshal.GetArrayDataReference(queue);
        int zStep = boxY, xStep = boxZ * boxY, q = 0, source = 0;
        for (int head = 0; ; head++)
        {
            while (source < sourceCount && (head == q || (Unsafe.Add(ref lit, Unsafe.Add(ref tail, head)) & 127) <= (sources[source] >> 24) + 2))
            {
                int p = sources[source++], own = (p >> 24) + 1;
                int s = Index((p & 255) - ox, ((p >> 16) & 255) - oy, ((p >> 8) & 255) - oz), was = light[s];
                if ((was & 127) >= own) continue;
                // A light-giving block that stops light keeps its own level: its neighbours' light does
                // not enter it. Marked by the top bit, which makes it read as brighter than any light.
                light[s] = (byte)(own | (was == 0 || was >= 128 ? 128 : 0));
                Unsafe.Add(ref tail, q++) = s;
            }
            if (head == q) break;
            int i = Unsafe.Add(ref tail, head);
            int v = Unsafe.Add(ref lit, i) & 127;
            // Cells this dim light their neighbours no brighter than Dim: they stop here.
            if (v <= Dim + 2) continue;
            // A neighbour takes light v - 2 (stored v - 1) when it is open (stored 1 or more) and
            // darker (stored below v - 1). Light of Dim + 1 lights nothing that shows, so cells
            // that take it are lit but not queued.
            int stored = v - 1, queues = stored > Dim + 2 ? 1 : 0;
            q = Spread(ref lit, ref tail, q, i + 1, stored, queues);
            q = Spread(ref lit, ref tail, q, i - 1, stored, queues);
            q = Spread(ref lit, ref tail, q, i + zStep, stored, queues);
            q = Spread(ref lit, ref tail, q, i - zStep, stored, queues);
            q = Spread(ref lit, ref tail, q, i + xStep, stored, queues);
            q = Spread(ref lit, ref tail, q, i - xStep, stored, queues);
        }
        queued = q;
        for (int s = 0; s < sourceCount; s++)
        {
            int p = sources[s];
            light[Index((p & 255) - ox, ((p >> 16) & 255) - oy, ((p >> 8) & 255) - oz)] &= 127;
        }
    }

    // Sources by level, brightest first (insertion: a chunk has a handful).
    private void SortSourcesBrightestFirst()
    {
        for (int a = 1; a < sourceCount; a++)
        {
            int p = sources[a], b = a - 1;
            for (; b >= 0 && (sources[b] >> 24) < (p >> 24); b--) sources[b + 1] = sources[b];
            sources[b + 1] = p;
        }
    }

    // An open neighbour darker than the light it would take gets it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Spread(ref byte lit, ref int tail, int q, int n, int stored, int queues)
    {
        ref byte cell = ref Unsafe.Add(ref lit, n);
        // Open and darker: stored light - 1 in 0 .. stored - 2; a shut cell (0) wraps round high.
        if ((uint)(cell - 1) >= (uint)(stored - 1)) return q;
        cell = (byte)stored;
        Unsafe.Add(ref tail, q) = n;
        return q + queues;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Index(int x, int y, int z) => (x * boxZ + z) * boxY + y;

    // Marks open (1) the cells the sources can light: per column of the box, the run of heights
    // within some source's reach, read from the grid that holds the column. The rest stays shut.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OpenReachableCells()
    {
        int columnsZ = maxZ - minZ + 1, columns = (maxX - minX + 1) * columnsZ;
        if (columnRange.Length < 2 * columns) columnRange = new byte[2 * columns];
        // Low 255, high 0: empty.
        MemoryMarshal.Cast<byte, ushort>(columnRange.AsSpan(0, 2 * columns)).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        int top = sy - 1;
        // Each source's reach is a diamond: its columns, each with the heights it reaches there.
        for (int s = 0; s < sourceCount; s++)
        {
            int p = sources[s], r = StepsLit(p >> 24), px = p & 255, pz = (p >> 8) & 255, py = (p >> 16) & 255;
            for (int bx = Math.Max(minX, px - r); bx <= Math.Min(maxX, px + r); bx++)
            {
                int across = r - Math.Abs(bx - px);
                for (int bz = Math.Max(minZ, pz - across); bz <= Math.Min(maxZ, pz + across); bz++)
                {
                    int left = across - Math.Abs(bz - pz), c = (bx - minX) * columnsZ + bz - minZ;
                    ref byte lo = ref columnRange[2 * c];
                    ref byte hi = ref Unsafe.Add(ref lo, 1);
                    lo = (byte)Math.Min(lo, Math.Max(0, py - left));
                    hi = (byte)Math.Max(hi, Math.Min(top, py + left));
                }
            }
        }
        ref byte pass = ref MemoryMarshal.GetArrayDataReference(entry);
        int vectorEnd = Math.Min(sy, oy + boxY);
        for (int bx = minX; bx <= maxX; bx++)
        {
            int x = bx - Margin, cx = x < 0 ? 0 : x < sx ? 1 : 2, lx = x - (cx - 1) * sx;
            for (int bz = minZ; bz <= maxZ; bz++)
            {
                int c = (bx - minX) * columnsZ + bz - minZ;
                int lo = columnRange[2 * c], hi = columnRange[2 * c + 1];
                if (lo > hi) continue;
                int z = bz - Margin, cz = z < 0 ? 0 : z < sz ? 1 : 2, lz = z - (cz - 1) * sz;
                // Chunks narrower than the margin leave columns beyond their neighbours: unknown, shut.
                if ((uint)lx >= (uint)sx || (uint)lz >= (uint)sz || grids[cx * 3 + cz] is not { } ids) continue;
                ref byte cells = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(ids), lx * strideX + lz * strideZ);
                ref byte into = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(light), Index(bx - ox, 0, bz - oz) - oy);
                int y = lo;
                // Sixteen cells at a time while they stay in the grid's column and the buffer's.
                // Those above hi lie beyond every source's reach: opening them changes nothing.
                if (Ssse3.IsSupported)
                    for (; y <= hi && y + 16 <= vectorEnd; y += 16)
                        OpenSixteen(Vector128.LoadUnsafe(ref cells, (nuint)y)).StoreUnsafe(ref into, (nuint)y);
                for (; y <= hi; y++) Unsafe.Add(ref into, y) = Unsafe.Add(ref pass, Unsafe.Add(ref cells, y));
            }
        }
    }

    // The entries (1 open, 0 shut) of sixteen block ids: bit (id >> 4) & 7 of the mask for id & 15
    // says whether the id lets light through, one mask for ids below 128 and one for the rest.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector128<byte> OpenSixteen(Vector128<byte> ids)
    {
        var low = ids & Vector128.Create((byte)15);
        var high = Sse2.ShiftRightLogical(ids.AsUInt16(), 4).AsByte() & Vector128.Create((byte)15);
        var open = (Ssse3.Shuffle(passLow, low) & Ssse3.Shuffle(bitBelow128, high)) | (Ssse3.Shuffle(passHigh, low) & Ssse3.Shuffle(bitAbove128, high));
        return Vector128.AndNot(Vector128<byte>.One, Vector128.Equals(open, Vector128<byte>.Zero));
    }

    private Vector128<byte> passLow, passHigh;
    private static readonly Vector128<byte> bitBelow128 = Vector128.Create((byte)1, 2, 4, 8, 16, 32, 64, 128, 0, 0, 0, 0, 0, 0, 0, 0);
    private static readonly Vector128<byte> bitAbove128 = Vector128.Create((byte)0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 4, 8, 16, 32, 64, 128);

    // Per column of the chunk, the heights of the cells whose faces can read light: a face's
    // corners read cells at most one step from its cell along each axis, so a cell's faces can be
    // lit only where a source reaches some cell of the three by three by three block around it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkFaceRows()
    {
        int columns = sx * sz;
        if (rowsRange.Length < 2 * columns) rowsRange = new byte[2 * columns];
        MemoryMarshal.Cast<byte, ushort>(rowsRange.AsSpan(0, 2 * columns)).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        ref byte range = ref MemoryMarshal.GetArrayDataReference(rowsRange);
        int top = sy - 1;
        for (int s = 0; s < sourceCount; s++)
        {
            int p = sources[s], r = StepsLit(p >> 24) + 1, px = (p & 255) - Margin, pz = ((p >> 8) & 255) - Margin, py = (p >> 16) & 255;
            for (int x = Math.Max(0, px - r); x <= Math.Min(sx - 1, px + r); x++)
            {
                // The reach one step further, and a step nearer along x and along z at once: the
                // three by three columns round this one hold the one nearest the source.
                int across = r - Math.Max(0, Math.Abs(x - px) - 1);
                int z0 = Math.Max(0, pz - across), z1 = Math.Min(sz - 1, pz + across);
                for (int z = z0; z <= z1; z++)
                {
                    int left = across - Math.Max(0, Math.Abs(z - pz) - 1);
                    ref byte lo = ref Unsafe.Add(ref range, 2 * (x * sz + z));
                    ref byte hi = ref Unsafe.Add(ref lo, 1);
                    lo = (byte)Math.Min(lo, Math.Max(0, py - left));
                    hi = (byte)Math.Max(hi, Math.Min(top, py + left));
                }
            }
        }
    }

    /// <summary>
    /// The heights [from, from + count) of chunk column (x, z) whose cells' faces can have lamp
    /// light (see <see cref="CornersInRows"/>); count 0 where none can. Faces elsewhere need no look.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public (int from, int count) FaceRows(int x, int z)
    {
        int c = x * sz + z;
        if (boxX == 0 || (uint)c >= (uint)(sx * sz)) return (0, 0);
        int lo = rowsRange[2 * c];
        return (lo, Math.Max(0, rowsRange[2 * c + 1] - lo + 1));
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

    /// <summary>
    /// Gives the vertices of each plant or water surface the light of its cell, unshaded; true when
    /// any of them is lit.
    /// </summary>
    /// <param name="cells">Per plant or surface, its cell (<see cref="Pack"/>); each owns the next <paramref name="vertices"/> vertices.</param>
    public bool LightCells(Span<byte> colours, ReadOnlySpan<int> cells, int vertices)
    {
        bool any = false;
        for (int p = 0; p < cells.Length && (p + 1) * vertices <= colours.Length; p++)
        {
            var (x, y, z, _) = Unpack(cells[p]);
            int lit = At(x, y, z);
            if (lit <= Dim) continue;
            colours.Slice(p * vertices, vertices).Fill((byte)(ShadeBuffer.White | lit << 2));
            any = true;
        }
        return any;
    }

    /// <summary>Vertices of a plant: two crossed planes, each seen from both sides.</summary>
    public const int PlantVertices = 16;

    /// <summary>Vertices of a water surface: one quad seen from above, one from below.</summary>
    public const int WaterVertices = 8;

    /// <summary>
    /// The lamp light of the four corners (4 bits each, v0 first) of face k of chunk-local cell
    /// (x, y, z): at each corner the brightest of the four cells in front of it, the one the face
    /// looks into and the three around that corner, so faces side by side share their corners'
    /// light and it runs smoothly across them. Light of <see cref="Dim"/> and below stays dark.
    /// Only for a cell within the heights <see cref="FaceRows"/> gives for its column, which all
    /// lie within a step of the box light can reach: read without a box test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CornersInRows(int x, int y, int z, int k) => CornersInside(Index(x + Margin - ox, y - oy, z + Margin - oz), k);

    // The same for a cell at buffer index i, at most one step outside the box: read without bounds
    // checks, every step staying inside the buffer there. The nine cells in front (the one the face
    // looks into, f, and those a step from it along the face's two axes, a and b) are read once;
    // each corner takes the brightest of the four in its quarter.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CornersInside(int i, int k)
    {
        ref int step = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(faceSteps), k * 4);
        ref byte f = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(light), i + step);
        int a = Unsafe.Add(ref step, 1), b = Unsafe.Add(ref step, 2);
        int centre = f, aLow = Unsafe.Add(ref f, -a), aHigh = Unsafe.Add(ref f, a);
        int bLow = Unsafe.Add(ref f, -b), bHigh = Unsafe.Add(ref f, b);
        // Without branches: the light round a face varies from face to face in no order a branch
        // predictor can learn, and as compare-and-jump (what Math.Max becomes here) the mispredicted
        // jumps cost several times the reads themselves in a real build.
        // Per row along a: the brightest of the low half and of the high half.
        int middleLow = Max(centre, aLow), middleHigh = Max(centre, aHigh);
        int lowLow = Max(bLow, Unsafe.Add(ref f, -a - b)), lowHigh = Max(bLow, Unsafe.Add(ref f, a - b));
        int highLow = Max(bHigh, Unsafe.Add(ref f, -a + b)), highHigh = Max(bHigh, Unsafe.Add(ref f, a + b));
        // Quarters: (low a, low b), (high a, low b), (low a, high b), (high a, high b).
        int q0 = Max(middleLow, lowLow), q1 = Max(middleHigh, lowHigh);
        int q2 = Max(middleLow, highLow), q3 = Max(middleHigh, highHigh);
        // Which corner (its shift, 4 bits a corner) each quarter is.
        int shifts = Unsafe.Add(ref step, 3);
        return Lit(q0) << (shifts & 15) | Lit(q1) << ((shifts >> 4) & 15) | Lit(q2) << ((shifts >> 8) & 15) | Lit(q3) << ((shifts >> 12) & 15);
    }

    // The larger of two stored cells (0 to 255), by arithmetic: the sign of the difference masks it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Max(int p, int q)
    {
        int d = p - q;
        return p - (d & (d >> 31));
    }

    // Stored 1 + light; light of Dim and below shows as none. Masked, not branched, as Max.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Lit(int stored) => (stored - 1) & ((Dim + 1 - stored) >> 31);

    // Per face k, at [k * 4]: the buffer steps from a cell to the cell in front of face k, and
    // along the face's two axes a and b (a before b of x, y, z); then, packed 4 bits each, the
    // shift of the corner in each quarter round the cell in front (low a low b, high a low b,
    // low a high b, high a high b).
    private readonly int[] faceSteps = new int[6 * 4];
    private int stepsDepth = -1, stepsHeight = -1;

    private int Step(int dx, int dy, int dz) => (dx * boxZ + dz) * boxY + dy;

    private void MakeCornerSteps()
    {
        if (stepsDepth == boxZ && stepsHeight == boxY) return;
        stepsDepth = boxZ;
        stepsHeight = boxY;
        Span<int> unit = stackalloc int[] { Step(1, 0, 0), Step(0, 1, 0), Step(0, 0, 1) };
        for (int k = 0; k < 6; k++)
        {
            var (nx, ny, nz) = CubeFaces.Neighbour[k];
            int normal = nx != 0 ? 0 : ny != 0 ? 1 : 2;
            int a = normal == 0 ? 1 : 0, b = normal == 2 ? 1 : 2;
            faceSteps[k * 4] = Step(nx, ny, nz);
            faceSteps[k * 4 + 1] = unit[a];
            faceSteps[k * 4 + 2] = unit[b];
            int shifts = 0;
            for (int c = 0; c < 4; c++)
            {
                var p = CubeFaces.Corners[k][c];
                int quarter = (Axis(p, a) > 0.5f ? 1 : 0) | (Axis(p, b) > 0.5f ? 2 : 0);
                shifts |= 4 * c << (4 * quarter);
            }
            faceSteps[k * 4 + 3] = shifts;
        }
    }

    private static float Axis(System.Numerics.Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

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
