// Which chunk draw meshes and regions are stale, and which regions to pack this frame: no GPU work here.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The chunks' solid meshes are drawn in regions of 4 × 4 chunks (see <see cref="ChunkRegions"/>).
/// This keeps the books: every frame the chunks on show are offered, each with its surface or its
/// plant mesh; a chunk that came, went or was rebuilt gets its draw mesh derived again, and so does
/// a chunk beside it (its border faces depend on the neighbour), and one that crosses into or out of
/// its far form (<see cref="FarForm"/>). Regions holding such a chunk wait to be packed, nearest
/// first: the nearest always, further ones while the frame's packing time lasts. Packing itself is
/// the uploader's.
/// </summary>
public sealed class RegionBook
{
    public const int RegionChunks = 4;
    /// <summary>
    /// Regions within one square of this many blocks share one origin and so one transform: the
    /// corner two chunks share then lands on exactly the same pixel in both, and no crack opens
    /// along their border (where the chunk mesh's own border faces used to hide one). Coordinates
    /// up to this size keep the merged quads' overlap exact in single precision.
    /// </summary>
    public const int AnchorBlocks = 2048;

    /// <summary>What a chunk draws into its region: its solid blocks, or its plants (cut-out, seen from both sides).</summary>
    public enum Layer { Solid, Plants }

    public const int Layers = 2;

    /// <summary>One chunk's offer for one frame.</summary>
    /// <param name="owner">The chunk itself: a new owner at the same place is a new chunk.</param>
    /// <param name="key">The chunk's origin (x, z) in blocks.</param>
    /// <param name="edge">The chunk's edge in blocks, which sets the region's span.</param>
    /// <param name="surface">The solid layer's faces; null for plants.</param>
    /// <param name="mesh">The layer's mesh: the solid mesh the surface came with (its shapes are read from it), or the plant mesh.</param>
    public readonly record struct ChunkOffer(object owner, (int x, int z) key, int edge, Vector3 origin, ChunkSurface? surface, Mesh mesh, Material? material);

    /// <summary>A chunk in one layer, with its draw mesh and what it was derived from.</summary>
    public sealed class Entry
    {
        public ChunkOffer offer;
        public long seen;
        public readonly DrawBuffers buffers = new();
        /// <summary>Drawn in its far form, and in its fogged form (<see cref="FarForm"/>).</summary>
        public bool far, fogged;
        internal bool built;
        internal ChunkSurface? builtSurface;
        internal int meshId, meshVersion;
        internal HiddenFaceFilter.Neighbours neighbours;

        /// <summary>Times its draw mesh was derived, for tests and figures.</summary>
        public int Derived { get; internal set; }
    }

    public sealed class Region
    {
        public (int, int) key;
        public Vector3 origin;
        /// <summary>Where the region's coordinates start: shared by all regions within one anchor cell.</summary>
        public Vector3 anchor;
        /// <summary>Per layer, the chunks of the last pack, in packing order.</summary>
        public readonly List<Entry>[] members = { new(), new() };
        public bool dirty;
    }

    /// <summary>Where packed regions go: the GPU in the window, a list in tests.</summary>
    public interface IUploader
    {
        /// <summary>Replaces what the region shows of the layer with the draw meshes of these chunks (none: nothing).</summary>
        void Upload(Region region, Layer layer, List<Entry> chunks);

        /// <summary>The region holds no chunk any more and is forgotten.</summary>
        void Drop(Region region);
    }

    /// <summary>
    /// Packing time per frame: the nearest waiting region is always packed (an edit beside the
    /// player shows at once), further ones only while the frame has spent less than this, so
    /// streaming never piles several packs into one frame.
    /// </summary>
    public double packBudgetMs = 1.0;

    private readonly System.Diagnostics.Stopwatch packClock = new();
    // One table per layer. Their order, and the regions', is the order things are packed and drawn in.
    private readonly Dictionary<(int, int), Entry>[] entries = { new(), new() };
    private readonly Dictionary<(int, int), Region> regions = new();
    private readonly List<(int, int)> gone = new();
    private readonly List<Region> dirty = new();
    private readonly ChunkDrawMesher mesher = new();
    private readonly bool filter, merge;
    private long frame;
    private int lastEdge = 16;

    /// <param name="filter">Leave out the faces neighbouring chunks hide.</param>
    /// <param name="merge">Merge equal faces, and draw far chunks in their far form.</param>
    public RegionBook(bool filter = true, bool merge = true)
    {
        this.filter = filter;
        this.merge = merge;
    }

    /// <summary>One tile's share of the atlas, from the surfaces offered (1 / 16 until one is).</summary>
    public float TileShare { get; private set; } = 1f / 16f;

    /// <summary>The regions, in the order they are drawn.</summary>
    public IEnumerable<Region> Regions => regions.Values;

    /// <summary>The chunk at key in the layer; null when none was offered.</summary>
    public Entry? EntryAt(Layer layer, (int, int) key) => entries[(int)layer].GetValueOrDefault(key);

    /// <summary>Regions waiting to be packed.</summary>
    public int Waiting
    {
        get
        {
            int n = 0;
            foreach (var r in regions.Values)
                if (r.dirty) n++;
            return n;
        }
    }

    /// <summary>Starts a frame: every chunk still on show is offered again before <see cref="Update"/>.</summary>
    public void BeginFrame() => frame++;

    public void Offer(Layer layer, in ChunkOffer offer)
    {
        var table = entries[(int)layer];
        if (!table.TryGetValue(offer.key, out var e) || e.offer.owner != offer.owner)
        {
            if (e != null) MarkRegion(offer.key);
            e = new Entry();
            table[offer.key] = e;
        }
        e.offer = offer;
        e.seen = frame;
        if (offer.surface != null) TileShare = offer.surface.tileShare;
    }

    /// <summary>Notices chunks that came, went or changed, and packs the regions that need it, nearest first.</summary>
    /// <param name="fogStart">Where the loaded land's own fog begins, in blocks from the camera (nearer than the far land's fog): beyond it chunks take their fogged form.</param>
    public void Update(Vector3 camera, IUploader uploader, float fogStart = float.PositiveInfinity)
    {
        Forget(Layer.Solid);
        Forget(Layer.Plants);
        // Plants before solids, as the regions have always been made in: it sets the order they are drawn in.
        Notice(Layer.Plants, camera, fogStart);
        Notice(Layer.Solid, camera, fogStart);

        dirty.Clear();
        foreach (var region in regions.Values)
            if (region.dirty) dirty.Add(region);
        if (dirty.Count == 0) return;
        dirty.Sort((a, b) => Distance(a, camera).CompareTo(Distance(b, camera)));
        packClock.Restart();
        for (int i = 0; i < dirty.Count && (i == 0 || packClock.Elapsed.TotalMilliseconds < packBudgetMs); i++) Pack(dirty[i], uploader);
    }

    // Chunks not offered this frame are gone; where a solid one stood, its neighbours' border faces may show again.
    private void Forget(Layer layer)
    {
        var table = entries[(int)layer];
        gone.Clear();
        foreach (var (key, e) in table)
            if (e.seen != frame) gone.Add(key);
        foreach (var key in gone)
        {
            table.Remove(key);
            MarkRegion(key);
            if (layer == Layer.Solid) MarkNeighbours(key);
        }
    }

    // A chunk whose draw mesh no longer matches what it would be derived from now.
    private void Notice(Layer layer, Vector3 camera, float fogStart)
    {
        foreach (var (key, e) in entries[(int)layer])
        {
            var o = e.offer;
            var around = layer == Layer.Solid ? NeighboursOf(key, o.edge) : default;
            float nearest = FarForm.NearestDistance(o.origin, o.surface?.sizeX ?? o.edge, o.surface?.sizeZ ?? o.edge, camera);
            bool far = layer == Layer.Solid && merge && o.surface != null && FarForm.Wants(e.far, nearest);
            bool fogged = merge && (layer == Layer.Plants || far) && FarForm.WantsFogged(e.fogged, nearest, fogStart);
            if (e.built && ReferenceEquals(e.builtSurface, o.surface) && e.meshId == o.mesh.Id && e.meshVersion == o.mesh.Version
                && e.neighbours == around && e.far == far && e.fogged == fogged) continue;
            e.far = far;
            e.fogged = fogged;
            e.built = false;
            MarkRegion(key);
        }
    }

    // From the region's centre, so the region the player stands in comes first.
    private float Distance(Region r, Vector3 camera)
    {
        float half = lastEdge * RegionChunks * 0.5f;
        return Vector2.DistanceSquared(new Vector2(r.origin.X + half, r.origin.Z + half), new Vector2(camera.X, camera.Z));
    }

    private void Pack(Region region, IUploader uploader)
    {
        region.dirty = false;
        for (int layer = 0; layer < Layers; layer++)
        {
            var members = region.members[layer];
            members.Clear();
            foreach (var (key, e) in entries[layer])
                if (RegionOf(key, e.offer.edge) == region.key) members.Add(e);
            foreach (var e in members)
                if (!e.built) Derive((Layer)layer, e);
            uploader.Upload(region, (Layer)layer, members);
        }
        if (region.members[0].Count == 0 && region.members[1].Count == 0)
        {
            regions.Remove(region.key);
            uploader.Drop(region);
        }
    }

    private void Derive(Layer layer, Entry e)
    {
        var o = e.offer;
        if (layer == Layer.Solid && o.surface != null)
        {
            var around = NeighboursOf(o.key, o.edge);
            mesher.Build(o.surface, o.mesh, around, e.buffers, filter, merge, e.far, e.fogged);
            e.neighbours = around;
        }
        else
        {
            e.buffers.Clear();
            // Beyond the fog start plants are left out: single pixels in the haze.
            if (!e.fogged) ChunkDrawMesher.CopyTriangles(o.mesh, e.buffers.groups[DrawBuffers.OtherGroup]);
        }
        e.buffers.TrimExcess();
        e.builtSurface = o.surface;
        e.meshId = o.mesh.Id;
        e.meshVersion = o.mesh.Version;
        e.built = true;
        e.Derived++;
    }

    private static (int, int) RegionOf((int x, int z) key, int edge)
    {
        int span = edge * RegionChunks;
        return ((int)Math.Floor((double)key.x / span), (int)Math.Floor((double)key.z / span));
    }

    private void MarkRegion((int, int) chunkKey)
    {
        int edge = entries[(int)Layer.Solid].TryGetValue(chunkKey, out var e) ? e.offer.edge : lastEdge;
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

    // A solid chunk went: the faces of the chunks beside it toward it may show again.
    private void MarkNeighbours((int x, int z) key)
    {
        int edge = lastEdge;
        var solid = entries[(int)Layer.Solid];
        foreach (var n in new[] { (key.x, key.z - edge), (key.x, key.z + edge), (key.x + edge, key.z), (key.x - edge, key.z) })
            if (solid.TryGetValue(n, out var e)) e.built = false;
    }

    private ChunkSurface? SurfaceAt((int x, int z) key, int dx, int dz, int edge) =>
        entries[(int)Layer.Solid].TryGetValue((key.x + dx * edge, key.z + dz * edge), out var e) ? e.offer.surface : null;

    private HiddenFaceFilter.Neighbours NeighboursOf((int, int) key, int edge) =>
        new(SurfaceAt(key, 0, -1, edge), SurfaceAt(key, 0, 1, edge), SurfaceAt(key, 1, 0, edge), SurfaceAt(key, -1, 0, edge));

    /// <summary>Forgets every chunk and region (the uploader releases its own).</summary>
    public void Clear()
    {
        regions.Clear();
        foreach (var table in entries) table.Clear();
    }
}
