using System.Globalization;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.World;

/// <summary>
/// One column of the world, size_x x 100 x size_z cells. It names itself after its origin, generates
/// its terrain, lays the edit log over it and shows it through three meshes; the grid and meshing
/// live in <see cref="BlockGrid"/>, <see cref="TerrainGenerator"/> and <see cref="ChunkMesher"/>.
/// </summary>
public class Chunk : Behaviour
{
    public int size_x = 25;
    public int size_y = 100;
    public int size_z = 25;
    public int x_offset;
    public int z_offset;
    /// <summary>(x origin, 0, z origin): the edit log names a chunk by these.</summary>
    public Vector3 chunk_xyz;
    /// <summary>The chunk's grid coordinates: origin / edge on each axis, truncated toward zero.</summary>
    public Vector3 chunk_xyz_norm;

    public float height_scale;
    public float detail_scale;
    public int base_y;
    public int seed;
    public int BLOCK_OAK_TRUNK;
    public int BLOCK_LEAVES;
    public int BLOCK_WATER;
    public int BLOCK_WINDOW;

    /// <summary>Child that draws the water mesh.</summary>
    public SceneObject? water;
    /// <summary>Child that draws the plant mesh.</summary>
    public SceneObject? other_transparent;
    /// <summary>Ids of plant_1 to plant_4 from the first rebuild on; editing reads it.</summary>
    public List<byte> plant_blocks = new();

    [NotCloned] private BlockGrid? grid;
    /// <summary>Work the streamer prepared ahead for this chunk, handed over before its set-up; used there or dropped.</summary>
    [NotCloned] internal ChunkPreparer.Job? prepared;

    /// <summary>The set-up took its cells and meshes from work prepared ahead rather than making them itself.</summary>
    [NotCloned] public bool built_from_prepared;

    /// <summary>The cells; null until set-up.</summary>
    public BlockGrid? Grid => grid;

    [NotCloned] private ChunkSurface? surface;
    /// <summary>The cube faces of the solid mesh the chunk shows now, handed over with it; null until set-up.</summary>
    public ChunkSurface? Surface => surface;

    // One chunk is built at a time on the main thread, so every chunk shares these buffers.
    private static readonly ChunkMeshBuffers SharedBuffers = new();
    private static readonly BlockClassTable SharedClasses = new();

    /// <summary>A chunk is made only by the streamer of a live game core; without one it cannot build.</summary>
    private static GameCore Core => GameCore.instance ?? throw new InvalidOperationException("no game core to build a chunk for");

    public override void Start()
    {
        var core = Core;
        BLOCK_OAK_TRUNK = core.GetBlockIndex("trunk");
        BLOCK_LEAVES = core.GetBlockIndex("leaves");
        BLOCK_WATER = core.GetBlockIndex("water");
        BLOCK_WINDOW = core.GetBlockIndex("window");
        height_scale = core.height_scale;
        detail_scale = core.detail_scale;
        size_x = core.chunk_x_size;
        size_z = core.chunk_z_size;
        var p = transform.position;
        x_offset = (int)MathF.Floor(p.X);
        z_offset = (int)MathF.Floor(p.Z);
        base_y = core.base_y;
        gameObject.name = ChunkKey(x_offset, z_offset);
        chunk_xyz = new Vector3(x_offset, 0, z_offset);
        chunk_xyz_norm = new Vector3(x_offset / size_x, 0, z_offset / size_z);
        seed = core.seed;
        var job = prepared;
        prepared = null;
        if (job != null && Fits(job, core))
        {
            // The prepared cells are the generated terrain; the meshes are those of the bare terrain,
            // so they stand only while the log holds nothing for this chunk. Otherwise the log is laid
            // over the cells and the meshes are built here, as for a chunk made without help.
            grid = job.grid;
            built_from_prepared = true;
            // The worker saw no neighbours: lamp light, the chunk's own or from next door, is lit here.
            FindNeighbours();
            if (HasChanges() || job.surface is { Lamps.Length: > 0 } || ChunkMesher.NeighbourLampsReach(SharedNeighbours, size_x, size_z))
            {
                RebuildMesh();
                return;
            }
            // What a rebuild's block lists leave behind: the plant ids that editing reads.
            SharedClasses.FillFromCatalogue(core.GetBlockIndex, BLOCK_WATER, BLOCK_LEAVES, BLOCK_WINDOW, plant_blocks, GameCore.uvtables,
                GameCore.block_light);
            HandOver(job.solid!, job.water!, job.plants!, job.surface);
            RelightNeighbours(ReadOnlySpan<int>.Empty, cellsChanged: true);
            return;
        }
        if (job is { Done: true, grid: not null }) BlockGrid.Return(job.grid);
        grid = BlockGrid.Rent(size_x, size_y, size_z);
        GenerateChunkData();
        RebuildMesh();
    }

    // The job was made from exactly the inputs this chunk's own set-up would read now.
    private bool Fits(ChunkPreparer.Job job, GameCore core) =>
        job.Done && job.error == null && job.grid != null
        && job.size_x == size_x && job.size_y == size_y && job.size_z == size_z
        && job.settings == TerrainSettingsFor(core)
        && job.t == ChunkMeshes.TileShare(core)
        && ReferenceEquals(job.uvtables, GameCore.uvtables)
        && ReferenceEquals(job.shapes, SingleBlocks.instance?.meshes);

    /// <summary>Whether the edit log holds a record of this chunk.</summary>
    private bool HasChanges()
    {
        var log = AddDelCubes.instance?.changes;
        if (log == null) return false;
        var here = new Vector2(chunk_xyz.X, chunk_xyz.Z);
        foreach (var r in log.OfChunk(x_offset, z_offset))
            if (Vectors.Same(r.chunk, here)) return true;
        return false;
    }

    public override void OnDestroy()
    {
        // A destroyed chunk reads as empty from now on; its cells go to the next chunk built.
        if (grid != null) BlockGrid.Return(grid);
        grid = null;
    }

    /// <summary>The name of the chunk whose origin is (x, z): "x z" in plain decimal integers.</summary>
    public static string ChunkKey(int x, int z) =>
        x.ToString(CultureInfo.InvariantCulture) + " " + z.ToString(CultureInfo.InvariantCulture);

    // ---- cells ----

    public void SetBlocks(int x, int y, int z, int cube) => grid?.SetBlocks(x, y, z, cube);
    public byte GetBlocks(int x, int y, int z) => grid?.GetBlocks(x, y, z) ?? 0;
    public void SetBlocksRot(int x, int y, int z, int rot) => grid?.SetBlocksRot(x, y, z, rot);
    /// <summary>The cell's rotation byte; throws <see cref="IndexOutOfRangeException"/> outside the chunk.</summary>
    public byte GetBlocksRot(int x, int y, int z) => (grid ?? throw new IndexOutOfRangeException("chunk not set up")).GetBlocksRot(x, y, z);
    public void BlockRotate(int x, int y, int z) => grid?.BlockRotate(x, y, z);

    // ---- terrain ----

    /// <summary>Fills the grid from the seed, the chunk's origin and the world settings.</summary>
    public void GenerateChunkData()
    {
        if (grid == null) return;
        var s = TerrainSettingsFor(Core);
        TerrainGenerator.Generate(grid, s);
    }

    /// <summary>
    /// The generation inputs of a chunk at origin (x, z) with these edges, world settings read now:
    /// what its own set-up will read, for work done ahead of it.
    /// </summary>
    public static TerrainSettings SettingsFor(GameCore core, int xOffset, int zOffset, int sizeX, int sizeZ)
    {
        var norm = new Vector3(xOffset / sizeX, 0, zOffset / sizeZ);
        var s = Catalogue(core);
        s.x_offset = xOffset;
        s.z_offset = zOffset;
        s.seed = core.seed;
        s.height_scale = core.height_scale;
        s.detail_scale = core.detail_scale;
        s.base_y = core.base_y;
        s.flat = core.flat_center && norm.Length() < core.flat_center_size;
        return s;
    }

    /// <summary>The generation inputs of this chunk, world settings read now.</summary>
    public TerrainSettings TerrainSettingsFor(GameCore core)
    {
        var s = Catalogue(core);
        s.x_offset = x_offset;
        s.z_offset = z_offset;
        s.seed = seed;
        s.height_scale = height_scale;
        s.detail_scale = detail_scale;
        s.base_y = base_y;
        s.flat = core.flat_center && chunk_xyz_norm.Length() < core.flat_center_size;
        s.trunk = BLOCK_OAK_TRUNK;
        s.leaves = BLOCK_LEAVES;
        return s;
    }

    // The world's levels and the block ids terrain writes.
    private static TerrainSettings Catalogue(GameCore core) => new()
    {
        level_snow = core.level_snow,
        level_grass = core.level_grass,
        level_water = core.level_water,
        flat_height = core.flat_center_height,
        snow = core.GetBlockIndex("snow"),
        grass = core.GetBlockIndex("grass"),
        sand = core.GetBlockIndex("sand"),
        dirt = core.GetBlockIndex("dirt"),
        dirt_top = core.GetBlockIndex("dirt_top"),
        water = core.GetBlockIndex("water"),
        trunk = core.GetBlockIndex("trunk"),
        leaves = core.GetBlockIndex("leaves"),
        plant_1 = core.GetBlockIndex("plant_1"),
        plant_2 = core.GetBlockIndex("plant_2"),
        plant_3 = core.GetBlockIndex("plant_3"),
        plant_4 = core.GetBlockIndex("plant_4"),
    };

    /// <summary>Builds one tree on the surface cell (x, y, z).</summary>
    public void PlaceTree(int x, int y, int z)
    {
        if (grid != null) TerrainGenerator.PlaceTree(grid, x, y, z, BLOCK_OAK_TRUNK, BLOCK_LEAVES);
    }

    // ---- edit log ----

    /// <summary>Replays this chunk's records of the edit log into the grid, in log order.</summary>
    public void ApplyChanges()
    {
        var log = AddDelCubes.instance?.changes;
        if (log == null || grid == null) return;
        var here = new Vector2(chunk_xyz.X, chunk_xyz.Z);
        foreach (var r in log.OfChunk(x_offset, z_offset))
        {
            if (!Vectors.Same(r.chunk, here)) continue;
            int x = (int)r.pos.X, y = (int)r.pos.Y, z = (int)r.pos.Z;
            grid.SetBlocks(x, y, z, r.block);
            grid.SetBlocksRot(x, y, z, r.rot);
        }
    }

    // ---- meshes ----

    /// <summary>
    /// Replays the edit log, then builds all three meshes anew and hands them to the renderers and
    /// the collider. Neighbours whose lamp light the change may alter are rebuilt at the end of the
    /// frame (<see cref="RelightPending"/>).
    /// </summary>
    public void RebuildMesh() => Rebuild(cellsChanged: true);

    // cellsChanged: the cells may differ from the last build (an edit, the first build), which can
    // change the light of the neighbours; a rebuild only for light changes no cell.
    private void Rebuild(bool cellsChanged)
    {
        if (grid == null) return;
        LightPending.Remove(this);
        ApplyChanges();
        var core = Core;
        SharedClasses.FillFromCatalogue(core.GetBlockIndex, BLOCK_WATER, BLOCK_LEAVES, BLOCK_WINDOW, plant_blocks, GameCore.uvtables,
            GameCore.block_light);
        FindNeighbours();
        ChunkMesher.Build(grid, SharedClasses, ChunkMeshes.TileShare(core), SingleBlocks.instance?.meshes, SharedBuffers, SharedNeighbours);

        string name = gameObject.name;
        var before = surface;
        HandOver(ChunkMeshes.ToMesh(SharedBuffers.solid, name, shaded: true), ChunkMeshes.ToMesh(SharedBuffers.water, name, shaded: SharedBuffers.waterLit),
            ChunkMeshes.ToMesh(SharedBuffers.plants, name, shaded: SharedBuffers.plantsLit), SharedBuffers.surface.ToSurface());
        RelightNeighbours(before != null ? before.Lamps : ReadOnlySpan<int>.Empty, cellsChanged);
    }

    // ---- lamp light across chunk sides ----

    // Chunks whose light a neighbour's change may have altered; one rebuild each at the end of the
    // frame, however many changes asked for it. Main thread only, as every chunk build here is.
    private static readonly HashSet<Chunk> LightPending = new();
    private static readonly List<Chunk> Relighting = new();
    private static readonly LampNeighbours SharedNeighbours = new();
    private static readonly Chunk?[] Around = new Chunk?[9];

    /// <summary>
    /// Rebuilds the chunks whose lamp light changed with a neighbour this frame: a lamp set or taken
    /// within its reach, or a cell changed where their light falls. Called once a frame by the streamer.
    /// </summary>
    public static void RelightPending()
    {
        if (LightPending.Count == 0) return;
        Relighting.Clear();
        Relighting.AddRange(LightPending);
        LightPending.Clear();
        foreach (var c in Relighting)
            if (!c.gameObject.IsDestroyed && c.grid != null) c.Rebuild(cellsChanged: false);
        Relighting.Clear();
    }

    /// <summary>Forgets chunks waiting for light and the neighbours last looked at: they belong to an engine that is gone.</summary>
    public static void ResetLight()
    {
        LightPending.Clear();
        Relighting.Clear();
        SharedNeighbours.Clear();
        Array.Clear(Around);
    }

    /// <summary>Whether this chunk waits to be rebuilt for its neighbours' light.</summary>
    public bool WaitsForLight => LightPending.Contains(this);

    // The eight loaded chunks around this one, with their cells and surfaces.
    private void FindNeighbours()
    {
        SharedNeighbours.Clear();
        for (int dx = -1; dx <= 1; dx++)
        for (int dz = -1; dz <= 1; dz++)
        {
            int n = LampNeighbours.Index(dx, dz);
            Around[n] = null;
            if (n == LampNeighbours.Centre) continue;
            var o = Engine.Scene.Find(ChunkKey(x_offset + dx * size_x, z_offset + dz * size_z));
            var c = o?.GetComponent<Chunk>();
            if (c == null || c == this || c.grid == null) continue;
            Around[n] = c;
            SharedNeighbours.grids[n] = c.grid;
            SharedNeighbours.surfaces[n] = c.surface;
        }
    }

    // After a build: asks for the neighbours (found by FindNeighbours) whose light may have
    // changed: those that a lamp added or removed here reaches, and, when cells changed, those
    // whose light fell into this chunk or up to its side.
    private void RelightNeighbours(ReadOnlySpan<int> lampsBefore, bool cellsChanged)
    {
        var now = surface;
        if (now == null) return;
        bool lampsChanged = !lampsBefore.SequenceEqual(now.Lamps);
        if (!lampsChanged && !cellsChanged) return;
        for (int n = 0; n < 9; n++)
        {
            var c = Around[n];
            if (c == null || c.surface is not { } theirs || c.gameObject.IsDestroyed) continue;
            int dx = n / 3 - 1, dz = n % 3 - 1;
            // Their box in this chunk's coordinates, and this chunk's box in theirs.
            int x0 = dx * size_x, z0 = dz * size_z;
            bool relight = cellsChanged && theirs.Lit.Touches(-x0, -x0 + size_x - 1, -z0, -z0 + size_z - 1);
            if (!relight && lampsChanged)
                relight = AnyReaches(lampsBefore, x0, z0) || AnyReaches(now.Lamps, x0, z0);
            if (relight) LightPending.Add(c);
        }
    }

    private bool AnyReaches(ReadOnlySpan<int> lamps, int x0, int z0)
    {
        foreach (int p in lamps)
        {
            var (x, _, z, level) = LampLight.Unpack(p);
            if (LampLight.Reaches(x, z, level, x0 - 1, x0 + size_x, z0 - 1, z0 + size_z)) return true;
        }
        return false;
    }

    // The solid mesh is drawn by the chunk and is its collider; water and plants go to the two children.
    private void HandOver(Mesh solid, Mesh waterMesh, Mesh plantMesh, ChunkSurface? faces)
    {
        surface = faces;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.mesh = solid;
        var collider = GetComponent<MeshCollider>();
        if (collider != null) collider.sharedMesh = solid;
        var waterRenderer = water?.GetComponent<MeshRenderer>();
        if (waterRenderer != null) waterRenderer.mesh = waterMesh;
        var plantRenderer = other_transparent?.GetComponent<MeshRenderer>();
        if (plantRenderer != null) plantRenderer.mesh = plantMesh;
    }
}
