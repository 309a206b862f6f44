// Draws the chunks' solid meshes in batches of 4 × 4 chunks, from derived draw meshes.
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.World;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// On a software renderer every draw call and every triangle costs the main thread, so the
/// chunks' solid meshes are not drawn one by one: each chunk gets a draw mesh
/// (<see cref="ChunkDrawMesher"/>), and the draw meshes of 4 × 4 neighbouring chunks are packed into
/// one region, uploaded per face direction. A region is packed again when one of its chunks comes,
/// goes or is rebuilt, or when a chunk beside one of them does (its border faces depend on the
/// neighbour). Regions outside the view are skipped, and so is every direction group the camera
/// can only see from behind.
/// </summary>
public sealed class ChunkRegions : IDisposable
{
    public const int RegionChunks = 4;
    /// <summary>
    /// Regions within one square of this many blocks share one origin and so one transform: the
    /// corner two chunks share then lands on exactly the same pixel in both, and no crack opens
    /// along their border (where the chunk mesh's own border faces used to hide one). Coordinates
    /// up to this size keep the merged quads' overlap exact in single precision.
    /// </summary>
    public const int AnchorBlocks = 2048;
    /// <summary>
    /// Packing time per frame: the nearest waiting region is always packed (an edit beside the
    /// player shows at once), further ones only while the frame has spent less than this, so
    /// streaming never piles several packs into one frame.
    /// </summary>
    private const double PackBudgetMs = 1.0;
    private readonly System.Diagnostics.Stopwatch packClock = new();

    private sealed class ChunkEntry
    {
        public Chunk chunk = null!;
        public MeshRenderer renderer = null!;
        public int meshId, meshVersion;
        public (int, int, int, int) neighbourMeshes;
        public readonly DrawBuffers buffers = new();
        public bool built;
        /// <summary>Drawn in its far form (<see cref="FarForm"/>).</summary>
        public bool far;
        public long seen;
        public Vector3 origin;
    }

    private sealed class Region
    {
        public (int, int) key;
        public Vector3 origin;
        /// <summary>Where the region's coordinates start: shared by all regions within one anchor cell.</summary>
        public Vector3 anchor;
        public readonly List<ChunkEntry> chunks = new();
        public readonly List<RegionPacker.Part>[] parts = Enumerable.Range(0, DrawBuffers.Groups).Select(_ => new List<RegionPacker.Part>()).ToArray();
        public readonly List<PlantEntry> plantChunks = new();
        public readonly List<RegionPacker.Part>[] plantParts = Enumerable.Range(0, DrawBuffers.Groups).Select(_ => new List<RegionPacker.Part>()).ToArray();
        public Vector3 plantMin, plantMax;
        public Blockwright.Platform.Material? plantMaterial;
        public Vector3 min, max;
        public bool dirty;
        public Blockwright.Platform.Material? material;
    }

    /// <summary>A chunk's plant mesh, drawn from both sides: copied into the region as it is.</summary>
    private sealed class PlantEntry
    {
        public Chunk chunk = null!;
        public MeshRenderer renderer = null!;
        public int meshId, meshVersion;
        public readonly DrawBuffers buffers = new();
        public bool built;
        public long seen;
        public Vector3 origin;
    }

    private readonly Dictionary<(int, int), ChunkEntry> chunks = new();
    private readonly Dictionary<(int, int), PlantEntry> plants = new();
    private readonly Dictionary<(int, int), Region> regions = new();
    private readonly List<(int, int)> gone = new();
    private readonly List<Region> dirty = new();
    private readonly ChunkDrawMesher mesher = new();
    private readonly BlockClassTable classes = new();
    private readonly List<byte> plantIds = new();
    private readonly RegionPacker packer = new();
    private readonly bool filter, merge;
    private long frame;
    private float tileShare = 1f / 16f;

    public int Triangles { get; private set; }
    public int DrawCalls { get; private set; }

    /// <param name="vertexColours">False draws the chunks white, without their corner shading (for comparison).</param>
    public ChunkRegions(bool filter = true, bool merge = true, bool vertexColours = true)
    {
        this.filter = filter;
        this.merge = merge;
        packer.vertexColours = vertexColours;
    }

    public void BeginFrame() => frame++;

    /// <summary>Takes a chunk's plant renderer into the regions; false for any other renderer, which the caller draws.</summary>
    public bool TryOfferPlants(SceneObject o, MeshRenderer r)
    {
        var chunk = o.transform.Parent?.gameObject.GetComponent<Chunk>();
        if (chunk == null || chunk.other_transparent != o || chunk.Grid == null || r.mesh == null) return false;
        var key = (chunk.x_offset, chunk.z_offset);
        if (!plants.TryGetValue(key, out var e) || e.chunk != chunk)
        {
            if (e != null) MarkRegion(key);
            e = new PlantEntry { chunk = chunk };
            plants[key] = e;
        }
        e.renderer = r;
        e.seen = frame;
        e.origin = chunk.transform.position;
        return true;
    }

    /// <summary>Takes a chunk's own renderer into the regions; false for any other renderer, which the caller draws.</summary>
    public bool TryOffer(SceneObject o, MeshRenderer r)
    {
        var chunk = o.GetComponent<Chunk>();
        if (chunk == null || chunk.Grid == null || r.mesh == null) return false;
        var key = (chunk.x_offset, chunk.z_offset);
        if (!chunks.TryGetValue(key, out var e) || e.chunk != chunk)
        {
            if (e != null) MarkRegion(key);
            e = new ChunkEntry { chunk = chunk };
            chunks[key] = e;
        }
        e.renderer = r;
        e.seen = frame;
        e.origin = o.transform.position;
        return true;
    }

    /// <summary>Notices chunks that came, went or changed, and packs the regions that need it, nearest first.</summary>
    public void Update(Vector3 camera)
    {
        gone.Clear();
        foreach (var (key, e) in chunks)
            if (e.seen != frame) gone.Add(key);
        foreach (var key in gone)
        {
            chunks.Remove(key);
            MarkRegion(key);
            MarkNeighbours(key);
        }
        gone.Clear();
        foreach (var (key, e) in plants)
            if (e.seen != frame) gone.Add(key);
        foreach (var key in gone)
        {
            plants.Remove(key);
            MarkRegion(key);
        }
        foreach (var (key, e) in plants)
        {
            var mesh = e.renderer.mesh!;
            if (e.built && e.meshId == mesh.Id && e.meshVersion == mesh.Version) continue;
            e.built = false;
            MarkRegion(key);
        }
        foreach (var (key, e) in chunks)
        {
            var mesh = e.renderer.mesh!;
            var around = NeighbourMeshes(key, e.chunk.size_x);
            bool far = merge && FarForm.Wants(e.far, FarForm.NearestDistance(e.origin, e.chunk.size_x, e.chunk.size_z, camera));
            if (e.built && e.meshId == mesh.Id && e.meshVersion == mesh.Version && e.neighbourMeshes == around && e.far == far) continue;
            e.far = far;
            e.built = false;
            MarkRegion(key);
        }

        dirty.Clear();
        foreach (var region in regions.Values)
            if (region.dirty) dirty.Add(region);
        if (dirty.Count == 0) return;
        dirty.Sort((a, b) => Distance(a, camera).CompareTo(Distance(b, camera)));
        if (GameCore.instance is { } core)
        {
            tileShare = core.uvsize > 0 ? 1f / core.uvsize : 1f;
            classes.FillFromCatalogue(core.GetBlockIndex, core.GetBlockIndex("water"), core.GetBlockIndex("leaves"), core.GetBlockIndex("window"), plantIds, GameCore.uvtables);
        }
        packClock.Restart();
        for (int i = 0; i < dirty.Count && (i == 0 || packClock.Elapsed.TotalMilliseconds < PackBudgetMs); i++) Pack(dirty[i]);
    }

    // From the region's centre, so the region the player stands in comes first.
    private float Distance(Region r, Vector3 camera)
    {
        float half = lastEdge * RegionChunks * 0.5f;
        return Vector2.DistanceSquared(new Vector2(r.origin.X + half, r.origin.Z + half), new Vector2(camera.X, camera.Z));
    }

    private void Pack(Region region)
    {
        region.dirty = false;
        region.chunks.Clear();
        foreach (var (key, e) in chunks)
            if (RegionOf(key, e.chunk.size_x) == region.key) region.chunks.Add(e);
        foreach (var e in region.chunks)
        {
            if (e.built) continue;
            var mesh = e.renderer.mesh!;
            var key = (e.chunk.x_offset, e.chunk.z_offset);
            var around = new HiddenFaceFilter.Neighbours(
                GridAt(key, 0, -1, e.chunk.size_x), GridAt(key, 0, 1, e.chunk.size_x),
                GridAt(key, 1, 0, e.chunk.size_x), GridAt(key, -1, 0, e.chunk.size_x));
            mesher.Build(mesh, e.chunk.Grid!, classes, around, tileShare, e.buffers, filter, merge, e.far);
            e.buffers.TrimExcess();
            e.meshId = mesh.Id;
            e.meshVersion = mesh.Version;
            e.neighbourMeshes = NeighbourMeshes(key, e.chunk.size_x);
            e.built = true;
        }
        region.material = region.chunks.Count > 0 ? region.chunks[0].renderer.material : null;
        packer.Pack(region.chunks.ConvertAll(e => (e.buffers, e.origin - region.anchor)), tileShare, region.parts, out region.min, out region.max);

        region.plantChunks.Clear();
        foreach (var (key, e) in plants)
            if (RegionOf(key, e.chunk.size_x) == region.key) region.plantChunks.Add(e);
        foreach (var e in region.plantChunks)
        {
            if (e.built) continue;
            var mesh = e.renderer.mesh!;
            e.buffers.Clear();
            ChunkDrawMesher.CopyTriangles(mesh, e.buffers.groups[DrawBuffers.OtherGroup]);
            e.buffers.TrimExcess();
            e.meshId = mesh.Id;
            e.meshVersion = mesh.Version;
            e.built = true;
        }
        region.plantMaterial = region.plantChunks.Count > 0 ? region.plantChunks[0].renderer.material : null;
        packer.Pack(region.plantChunks.ConvertAll(e => (e.buffers, e.origin - region.anchor)), tileShare, region.plantParts, out region.plantMin, out region.plantMax);
        if (region.chunks.Count == 0 && region.plantChunks.Count == 0) regions.Remove(region.key);
    }

    /// <summary>Draws every region that may show with the given material slot and shader; counts what it hands over.</summary>
    public unsafe void Draw(in ViewCone view, ref RlMaterial material, WorldShader shader, TextureCache textures)
    {
        Triangles = 0;
        DrawCalls = 0;
        shader.SetTileSpan(tileShare - 2f * QuadWriter.UvInset);
        if (merge) shader.SetShadeFade(FarForm.ShadeFadeStart, FarForm.ShadeFadeEnd);
        bool flushedFirst = false;
        foreach (var region in regions.Values)
        {
            if (!flushedFirst && Triangles >= DriverFlush.FirstBatch)
            {
                DriverFlush.Now();
                flushedFirst = true;
            }
            if (region.material == null) continue;
            var min = region.anchor + region.min;
            var max = region.anchor + region.max;
            if (max.X < min.X || !view.MaySee((min + max) * 0.5f, (max - min).Length() * 0.5f)) continue;
            var mat = region.material;
            SetMaterial(ref material, mat, textures);
            shader.SetDraw(0.5f, mat.lit, false, false);
            var m = CoordinateSpace.ToRaylib(Matrix4x4.CreateTranslation(region.anchor));
            for (int k = 0; k < DrawBuffers.Groups; k++)
            foreach (var part in region.parts[k])
            {
                if (!FacingCull.MayFace(k, region.anchor + part.min, region.anchor + part.max, view.position)) continue;
                Raylib.DrawMesh(part.mesh, material, m);
                Triangles += part.mesh.TriangleCount;
                DrawCalls++;
            }
        }
        DriverFlush.Now();
        // Plants: cut-out and seen from both sides, so no facing test and no back-face culling.
        Rlgl.DisableBackfaceCulling();
        foreach (var region in regions.Values)
        {
            if (region.plantMaterial is not { } mat) continue;
            var min = region.anchor + region.plantMin;
            var max = region.anchor + region.plantMax;
            if (max.X < min.X || !view.MaySee((min + max) * 0.5f, (max - min).Length() * 0.5f)) continue;
            SetMaterial(ref material, mat, textures);
            shader.SetDraw(0.5f, mat.lit, true, false);
            var m = CoordinateSpace.ToRaylib(Matrix4x4.CreateTranslation(region.anchor));
            foreach (var part in region.plantParts[DrawBuffers.OtherGroup])
            {
                if (!view.MaySee(region.anchor + (part.min + part.max) * 0.5f, (part.max - part.min).Length() * 0.5f)) continue;
                Raylib.DrawMesh(part.mesh, material, m);
                Triangles += part.mesh.TriangleCount;
                DrawCalls++;
            }
        }
        Rlgl.EnableBackfaceCulling();
        shader.SetTileSpan(0f);
        shader.SetShadeFade(0f, 0f);
    }

    private static unsafe void SetMaterial(ref RlMaterial material, Blockwright.Platform.Material mat, TextureCache textures)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(mat.texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
            (byte)(Math.Clamp(mat.color.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(mat.color.g, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(mat.color.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(mat.color.a, 0f, 1f) * 255f + 0.5f));
    }

    private (int, int) RegionOf((int x, int z) key, int edge)
    {
        int span = edge * RegionChunks;
        return ((int)Math.Floor((double)key.x / span), (int)Math.Floor((double)key.z / span));
    }

    private void MarkRegion((int, int) chunkKey)
    {
        int edge = chunks.TryGetValue(chunkKey, out var e) ? e.chunk.size_x : lastEdge;
        var rk = RegionOf(chunkKey, edge);
        if (!regions.TryGetValue(rk, out var region))
        {
            var origin = new Vector3(rk.Item1 * edge * RegionChunks, 0, rk.Item2 * edge * RegionChunks);
            region = new Region
            {
                key = rk, origin = origin,
                anchor = new Vector3(MathF.Round(origin.X / AnchorBlocks) * AnchorBlocks, 0, MathF.Round(origin.Z / AnchorBlocks) * AnchorBlocks),
            };
            regions[rk] = region;
        }
        region.dirty = true;
        lastEdge = edge;
    }

    private int lastEdge = 16;

    private void MarkNeighbours((int x, int z) key)
    {
        int edge = lastEdge;
        foreach (var n in new[] { (key.x, key.z - edge), (key.x, key.z + edge), (key.x + edge, key.z), (key.x - edge, key.z) })
            if (chunks.TryGetValue(n, out var e)) e.built = false;
    }

    private BlockGrid? GridAt((int x, int z) key, int dx, int dz, int edge) =>
        chunks.TryGetValue((key.x + dx * edge, key.z + dz * edge), out var e) ? e.chunk.Grid : null;

    private int MeshAt((int x, int z) key, int dx, int dz, int edge) =>
        chunks.TryGetValue((key.x + dx * edge, key.z + dz * edge), out var e) && e.renderer.mesh != null ? e.renderer.mesh.Id : 0;

    private (int, int, int, int) NeighbourMeshes((int, int) key, int edge) =>
        (MeshAt(key, 0, -1, edge), MeshAt(key, 0, 1, edge), MeshAt(key, 1, 0, edge), MeshAt(key, -1, 0, edge));

    public void Dispose()
    {
        foreach (var region in regions.Values)
        {
            RegionPacker.Release(region.parts);
            RegionPacker.Release(region.plantParts);
        }
        regions.Clear();
        chunks.Clear();
    }
}
