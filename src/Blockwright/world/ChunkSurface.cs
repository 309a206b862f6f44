// What a chunk shows of its solid blocks, as faces: the mesher's own list, handed beside the solid mesh.
namespace Blockwright.World;

/// <summary>
/// Every cube face the mesher wrote into a chunk's solid mesh, in the order it wrote them, with the
/// cell, direction, tile and corner shading it knew when writing; where in the solid mesh the shaped
/// blocks' own triangles lie; and which cells on each of the chunk's four sides hide the face of a
/// cube right against them in the next chunk. Whoever draws the chunk differently from its mesh
/// (hidden faces left out, faces merged, far land) reads this instead of taking the mesh apart, and
/// needs neither the grid nor the block tables. A surface never changes: a rebuild makes a new one.
/// </summary>
public sealed class ChunkSurface
{
    /// <summary>
    /// Face k (<see cref="CubeFaces"/> numbering) of cell (x, y, z), showing atlas tile (c, r). Ten
    /// bytes: a chunk keeps thousands of them for as long as it stands, and a wide view hundreds of
    /// chunks. The atlas has 16 × 16 tiles, so a byte holds a tile's column and row.
    /// </summary>
    public readonly struct Face
    {
        public const byte Flipped = 1, Opaque = 2, Foliage = 4;
        /// <summary>Every corner at the open level: the light of a face with nothing around it.</summary>
        public const byte FullyLit = 0xFF;

        public readonly byte x, y, z, k, c, r;
        /// <summary>Corner levels of v0..v3 in bits 0-1, 2-3, 4-5, 6-7 (see <see cref="AmbientOcclusion.Colours"/>).</summary>
        public readonly byte light;
        /// <summary>
        /// <see cref="Flipped"/>: the quad is cut along v1–v3; <see cref="Opaque"/>: the face of an opaque cube, which neighbours can hide;
        /// <see cref="Foliage"/>: the face of a see-through foliage cube (leaves).
        /// </summary>
        public readonly byte flags;
        /// <summary>Lamp light (0 to 15) of corners v0..v3 in bits 0-3, 4-7, 8-11, 12-15 (see <see cref="LampLight"/>).</summary>
        public readonly ushort lamp;

        public Face(int x, int y, int z, int k, int c, int r, int light, int flags, int lamp = 0)
        {
            this.lamp = (ushort)lamp;
            this.x = (byte)x;
            this.y = (byte)y;
            this.z = (byte)z;
            this.k = (byte)k;
            this.c = (byte)c;
            this.r = (byte)r;
            this.light = (byte)light;
            this.flags = (byte)flags;
        }

        public bool IsFlipped => (flags & Flipped) != 0;
        public bool IsOpaque => (flags & Opaque) != 0;
        public bool IsFoliage => (flags & Foliage) != 0;

        /// <summary>The level (0 shut in to 3 open) of corner i.</summary>
        public int Level(int i) => (light >> (2 * i)) & 3;

        /// <summary>The lamp light (0 to 15) of corner i.</summary>
        public int Lamp(int i) => (lamp >> (4 * i)) & 15;

        /// <summary>Corner i's vertex colour: its shade and its lamp light (<see cref="AmbientOcclusion.Palette"/>).</summary>
        public int Colour(int i) => Level(i) | Lamp(i) << 2;

        /// <summary>The same face under other lamp light.</summary>
        public Face WithLamp(int lamp) => new(x, y, z, k, c, r, light, flags, lamp);
    }

    /// <summary>Cells along each axis of the grid the faces lie in.</summary>
    public readonly int sizeX, sizeY, sizeZ;
    /// <summary>One tile's share of the atlas the tiles are numbered in, 1 / uvsize.</summary>
    public readonly float tileShare;

    private readonly Face[] faces;
    private readonly int[] shapes;
    private readonly int[] lamps;
    private readonly LampLight.Reach reach;
    private readonly ulong[] covers;
    private readonly int sideWords;
    private readonly byte[] solidRuns;

    private ChunkSurface(int sizeX, int sizeY, int sizeZ, float tileShare, Face[] faces, int[] shapes, ulong[] covers, int sideWords,
        byte[] solidRuns, int[] lamps, LampLight.Reach reach)
    {
        this.solidRuns = solidRuns;
        this.lamps = lamps;
        this.reach = reach;
        this.sizeX = sizeX;
        this.sizeY = sizeY;
        this.sizeZ = sizeZ;
        this.tileShare = tileShare;
        this.faces = faces;
        this.shapes = shapes;
        this.covers = covers;
        this.sideWords = sideWords;
    }

    public ReadOnlySpan<Face> Faces => faces;

    /// <summary>The light-giving cells of the chunk, packed as <see cref="LampLight.Pack"/> does: its neighbours light themselves by them.</summary>
    public ReadOnlySpan<int> Lamps => lamps;

    /// <summary>Where lamp light (the chunk's own or its neighbours') fell when the faces were lit; empty when none did.</summary>
    public LampLight.Reach Lit => reach;

    /// <summary>Pairs (first index, index count) of the solid mesh's triangle list that are shape meshes (furniture), not cube faces.</summary>
    public ReadOnlySpan<int> ShapeTriangles => shapes;

    /// <summary>
    /// Whether the cell on side k of the chunk (−z, +z, +x or −x) at position along (x on the z sides,
    /// z on the x sides) and height y hides a face turned toward it: the rule the mesher applies inside
    /// a chunk. Outside the side nothing hides.
    /// </summary>
    public bool Covers(int k, int along, int y)
    {
        int width = k is CubeFaces.MinusZ or CubeFaces.PlusZ ? sizeX : sizeZ;
        if ((uint)along >= (uint)width || (uint)y >= (uint)sizeY) return false;
        int bit = along * sizeY + y;
        return (covers[Side(k) * sideWords + (bit >> 6)] >> (bit & 63) & 1) != 0;
    }

    /// <summary>
    /// The lowest run of cells in column (x, z) that are all cubes hiding what lies behind them:
    /// from cell bottom up to (not including) cell top; (0, 0) for a column without one or outside
    /// the grid. Heights stop at 255. However the column was dug or built above the run, nothing can
    /// be seen through it; a cave or a tunnel ends it where it starts.
    /// </summary>
    public (int bottom, int top) SolidRun(int x, int z)
    {
        if ((uint)x >= (uint)sizeX || (uint)z >= (uint)sizeZ) return (0, 0);
        int n = 2 * (x * sizeZ + z);
        return (solidRuns[n], solidRuns[n + 1]);
    }

    private static int Side(int k) => k switch
    {
        CubeFaces.MinusZ => 0,
        CubeFaces.PlusZ => 1,
        CubeFaces.PlusX => 2,
        CubeFaces.MinusX => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(k), "only the four sides border other chunks"),
    };

    /// <summary>The mesher's side of the hand-over: filled while the mesh is written, reused from chunk to chunk.</summary>
    public sealed class Builder
    {
        /// <summary>Cell coordinates are kept in a byte each: a larger grid gets no surface, and is drawn as its mesh.</summary>
        public const int MaxEdge = 256;

        public readonly GrowBuffer<Face> faces = new();
        public readonly GrowBuffer<int> shapes = new();
        /// <summary>The light-giving cells met while the faces were written (<see cref="LampLight.Pack"/>).</summary>
        public readonly GrowBuffer<int> lamps = new();
        /// <summary>Where lamp light fell; set once the faces are lit.</summary>
        public LampLight.Reach reach;
        private ulong[] covers = Array.Empty<ulong>();
        private byte[] solidRuns = Array.Empty<byte>();
        private int sizeX, sizeY, sizeZ, sideWords;
        private float tileShare;
        private bool fits;

        /// <summary>Starts a surface of the grid: its sides' covering cells are read here, the faces come as they are written.</summary>
        public void Begin(BlockGrid g, bool[] exposing, float t)
        {
            faces.Clear();
            shapes.Clear();
            lamps.Clear();
            reach = LampLight.Reach.None;
            fits = g.size_x <= MaxEdge && g.size_y <= MaxEdge && g.size_z <= MaxEdge;
            if (!fits) return;
            sizeX = g.size_x;
            sizeY = g.size_y;
            sizeZ = g.size_z;
            tileShare = t;
            sideWords = (Math.Max(sizeX, sizeZ) * sizeY + 63) >> 6;
            if (covers.Length != 4 * sideWords) covers = new ulong[4 * sideWords];
            else Array.Clear(covers);
            if (solidRuns.Length != 2 * sizeX * sizeZ) solidRuns = new byte[2 * sizeX * sizeZ];
            if (sizeX == 0 || sizeY == 0 || sizeZ == 0) return;
            // Columns run along y in storage, so each side is read a column at a time.
            var data = g.Ids;
            for (int x = 0; x < sizeX; x++)
            for (int z = 0; z < sizeZ; z++)
            {
                int column = x * g.StrideX + z * g.StrideZ, y = 0;
                while (y < sizeY && y < 255 && exposing[data[column + y]]) y++;
                int bottom = y;
                while (y < sizeY && y < 255 && !exposing[data[column + y]]) y++;
                int n = 2 * (x * sizeZ + z);
                solidRuns[n] = (byte)(y > bottom ? bottom : 0);
                solidRuns[n + 1] = (byte)(y > bottom ? y : 0);
            }
            for (int a = 0; a < sizeX; a++)
            {
                Side(data, exposing, 0, a, a * g.StrideX);
                Side(data, exposing, 1, a, a * g.StrideX + (sizeZ - 1) * g.StrideZ);
            }
            for (int a = 0; a < sizeZ; a++)
            {
                Side(data, exposing, 2, a, (sizeX - 1) * g.StrideX + a * g.StrideZ);
                Side(data, exposing, 3, a, a * g.StrideZ);
            }
        }

        private void Side(ReadOnlySpan<byte> data, bool[] exposing, int side, int along, int column)
        {
            int first = side * sideWords * 64 + along * sizeY;
            for (int y = 0; y < sizeY; y++)
                if (!exposing[data[column + y]])
                {
                    int bit = first + y;
                    covers[bit >> 6] |= 1UL << (bit & 63);
                }
        }

        /// <summary>A copy of what was gathered since <see cref="Begin"/>; null for a grid too large to list.</summary>
        public ChunkSurface? ToSurface() =>
            fits ? new(sizeX, sizeY, sizeZ, tileShare, faces.ToArray(), shapes.ToArray(), (ulong[])covers.Clone(), sideWords, (byte[])solidRuns.Clone(),
                lamps.ToArray(), reach) : null;
    }
}
