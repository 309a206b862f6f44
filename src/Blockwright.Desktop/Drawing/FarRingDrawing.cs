// Keeps the far land's tiles built, uploaded and drawn: workers grow them, the frame uploads and draws.
using System.Diagnostics;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.World;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The far land from the streamed disc out to the horizon. Each frame on the main thread it reads
/// where the disc stands, lays the tiles out (<see cref="FarRing.Layout"/>), hands tiles whose
/// layout or edits changed to worker threads, nearest first, uploads what they finished within a
/// small time budget and draws the tiles in view. A tile keeps showing its old form until the new
/// one is up, so moving never opens a hole. The meshes are draw-only: nothing collides with them
/// or aims at them.
/// </summary>
public sealed class FarRingDrawing : SightPlan.ISource, IDisposable
{
    private sealed class Tile
    {
        public FarTileSpec spec;
        // Written by the main thread under the queue's lock; a worker copies them out with it.
        public int serial;
        public FarEdits edits = FarEdits.None;
        public bool queued;
        public bool removed;
        public int builtSerial = -1;
        // The face directions one after another in as few meshes as 16-bit indices allow: each
        // mesh is one vertex array to bind, and on a software renderer binding one costs as much
        // as drawing a few hundred triangles.
        public readonly RlMesh[] meshes = new RlMesh[FarTileQuads.Groups];
        public int meshCount;
        /// <summary>Per face direction: the mesh its quads are in (-1: none) and where they start in it.</summary>
        public readonly int[] meshOf = Enumerable.Repeat(-1, FarTileQuads.Groups).ToArray(), firstQuad = new int[FarTileQuads.Groups];
        public int low, high;
        public int triangles;
        public readonly int[] squares = new int[FarTileQuads.Squares];
        // Where each square's quads stand in each group's mesh, and what they bound (tile coordinates).
        public readonly int[][] first = NewGroups(), count = NewGroups();
        public readonly Vector3[] min = new Vector3[FarTileQuads.Squares], max = new Vector3[FarTileQuads.Squares];
        // What all its squares bound (tile coordinates; min above max when it has none).
        public Vector3 boundsMin, boundsMax;
        // This frame's box of each square in the sight lines, -1 when it is not asked about.
        public readonly int[] box = Enumerable.Repeat(-1, FarTileQuads.Squares).ToArray();

        private static int[][] NewGroups() => Enumerable.Range(0, FarTileQuads.Groups).Select(_ => new int[FarTileQuads.Squares]).ToArray();
    }

    private readonly record struct Done(Tile tile, int serial, FarTileQuads quads);

    // Upload no more than this per frame: the disc's own packing needs the frame too.
    private const double UploadBudgetMs = 3.0;

    private readonly Dictionary<(int, int), Tile> tiles = new();
    // The tiles nearest first: drawn in that order, nearer land hides what lies behind it before it is shaded.
    private readonly List<Tile> order = new();
    private readonly List<FarTileSpec> layout = new();
    private readonly List<Tile> queue = new();
    private readonly object gate = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Done> done = new();
    private readonly System.Collections.Concurrent.ConcurrentBag<FarTileQuads> spare = new();
    private readonly List<Thread> workers = new();
    private readonly FarRingShader shader = new();
    private RlMaterial material;
    private bool materialMade;
    private volatile bool stopping;
    private readonly SemaphoreSlim wake = new(0);

    // Inputs of the current layout.
    private FarTerrain terrain;
    private FarColours? colours;
    private int discX = int.MinValue, discZ, discRadius, laidHorizon = -1;
    private ChunkManager? streamer;
    // The edit log as last read.
    private ChangeLog? log;
    private long logVersion = -1;
    private FarEdits edits = FarEdits.None;
    private readonly Dictionary<(int, int), long> stamps = new();
    private readonly List<(int x, int z)> origins = new();
    private int pendingAt;
    private readonly List<(int, int)> touched = new();
    private const double EditBudgetMs = 3.0;
    private readonly Stopwatch budget = new();
    private readonly Vector3[] light = new Vector3[FarTileQuads.Groups];
    private readonly List<(int first, int count)> runs = new();
    // This frame's tiles that may show, nearest first.
    private readonly List<Tile> inView = new();
    // Counts every change of what the tiles hand to the sight lines: a tile uploaded or let go, the layout.
    private int sightVersion;

    /// <summary>Triangles handed to the driver in the last frame.</summary>
    public int Triangles { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>Every tile out to the horizon stands in its current form (false while there is no far land to draw).</summary>
    public bool Ready { get; private set; }

    public FarRingDrawing()
    {
        int n = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        for (int i = 0; i < n; i++)
        {
            var t = new Thread(Work) { IsBackground = true, Name = "far land " + i, Priority = ThreadPriority.BelowNormal };
            workers.Add(t);
            t.Start();
        }
    }

    /// <summary>Follows the game: the layout, the edit log, the finished tiles. Call once a frame before <see cref="Draw"/>.</summary>
    public void Update(Engine engine)
    {
        Ready = false;
        var core = GameCore.instance;
        int horizon = core?.GetComponent<HorizonDistance>()?.horizon_blocks ?? 0;
        if (streamer == null || streamer.gameObject.IsDestroyed) streamer = engine.Scene.FindObjectOfType<ChunkManager>();
        if (core == null || streamer == null || horizon <= 0 || GlobalVars.gamestate != GlobalVars.GAME_RUNNING || core.chunk_x_size <= 0)
        {
            if (tiles.Count > 0) ClearTiles();
            return;
        }
        int edge = core.chunk_x_size;
        var t = TerrainOf(core, streamer, edge);
        bool terrainChanged = t != terrain;
        if (terrainChanged || colours == null)
        {
            terrain = t;
            colours = ColoursOf(core, streamer);
        }
        FollowEdits(edge);

        int cx = (int)MathF.Floor(streamer.current_chunk.X / edge), cz = (int)MathF.Floor(streamer.current_chunk.Z / edge);
        // A wider disc is left out only as far as its chunks already stand.
        int radius = FarRing.RingRadius(discX == int.MinValue ? -1 : discRadius, streamer.Radius, streamer.FilledRadius);
        if (terrainChanged || cx != discX || cz != discZ || radius != discRadius || horizon != laidHorizon)
        {
            (discX, discZ, discRadius, laidHorizon) = (cx, cz, radius, horizon);
            Relayout(edge, horizon, terrainChanged);
            // Edited chunks that just left the disc are read now.
            logVersion = -1;
        }
        Upload();
        bool ready = true;
        foreach (var tile in tiles.Values)
            if (tile.builtSerial != tile.serial) { ready = false; break; }
        Ready = ready && tiles.Count > 0;
    }

    private static FarTerrain TerrainOf(GameCore core, ChunkManager streamer, int edge)
    {
        var s = Chunk.SettingsFor(core, 0, 0, edge, core.chunk_z_size > 0 ? core.chunk_z_size : edge);
        s.flat = false;
        int sizeY = streamer.chunk_template?.GetComponent<Chunk>()?.size_y ?? 100;
        return new FarTerrain(s, edge, core.flat_center, core.flat_center_size, sizeY);
    }

    private static FarColours ColoursOf(GameCore core, ChunkManager streamer)
    {
        var atlas = streamer.chunk_template?.GetComponent<MeshRenderer>()?.material?.texture;
        if (atlas == null || GameCore.uvtables.Length == 0) return new FarColours();
        return FarPalette.FromAtlas(atlas, Math.Max(1, core.uvsize), GameCore.uvtables, core.GetBlockIndex);
    }

    // Reads the chunks whose records changed since the last look; their tiles are built again. A
    // big log (a large world just loaded) is read a few milliseconds a frame; chunks inside the
    // disc wait until they leave it, so building near the player costs the far land nothing.
    private void FollowEdits(int edge)
    {
        var current = AddDelCubes.instance?.changes;
        if (!ReferenceEquals(current, log))
        {
            log = current;
            logVersion = -1;
        }
        if (log == null)
        {
            if (edits.Count > 0)
            {
                foreach (var (x, z) in edits.Origins) touched.Add((x, z));
                edits = FarEdits.None;
                foreach (var (x, z) in touched) Touch(x, z);
                touched.Clear();
            }
            stamps.Clear();
            origins.Clear();
            pendingAt = 0;
            return;
        }
        if (log.Version != logVersion)
        {
            logVersion = log.Version;
            log.ChunkOrigins(origins);
            pendingAt = 0;
            if (stamps.Count > 0)
            {
                var live = new HashSet<(int, int)>(origins);
                foreach (var key in stamps.Keys)
                    if (!live.Contains(key)) touched.Add(key);
                foreach (var key in touched) stamps.Remove(key);
            }
        }
        Dictionary<(int, int), FarChunkEdits>? map = null;
        if (touched.Count > 0)
        {
            map = edits.Copy();
            foreach (var key in touched) map.Remove(key);
        }
        budget.Restart();
        while (pendingAt < origins.Count && budget.Elapsed.TotalMilliseconds < EditBudgetMs)
        {
            var (x, z) = origins[pendingAt++];
            if (discX != int.MinValue && FarRing.ColumnInDisc(x, z, edge, discX, discZ, discRadius)) continue;
            long stamp = log.ChunkStamp(x, z);
            if (stamps.TryGetValue((x, z), out long old) && old == stamp) continue;
            stamps[(x, z)] = stamp;
            map ??= edits.Copy();
            var read = FarChunkEdits.From(log.OfChunk(x, z), edge);
            if (read != null) map[(x, z)] = read;
            else map.Remove((x, z));
            touched.Add((x, z));
        }
        if (map == null) return;
        edits = new FarEdits(map);
        // Only now, with the new snapshot in place, may workers take the tiles again.
        foreach (var (x, z) in touched) Touch(x, z);
        touched.Clear();
        lock (gate)
            foreach (var tile in queue) tile.edits = edits;
    }

    // The tile holding a changed chunk builds again.
    private void Touch(int x, int z)
    {
        int tx = FarTerrain.FloorDiv(x, FarRing.TileBlocks) * FarRing.TileBlocks, tz = FarTerrain.FloorDiv(z, FarRing.TileBlocks) * FarRing.TileBlocks;
        if (tiles.TryGetValue((tx, tz), out var tile)) Rebuild(tile, tile.spec);
    }

    private void Relayout(int edge, int horizon, bool all)
    {
        FarRing.Layout(discX, discZ, discRadius, edge, horizon, layout);
        var wanted = new HashSet<(int, int)>();
        foreach (var spec in layout)
        {
            wanted.Add((spec.x, spec.z));
            if (!tiles.TryGetValue((spec.x, spec.z), out var tile))
            {
                tile = new Tile { spec = spec };
                tiles[(spec.x, spec.z)] = tile;
                Rebuild(tile, spec);
            }
            else if (all || tile.spec.Key != spec.Key) Rebuild(tile, spec);
            else tile.spec.distance = spec.distance;
        }
        var gone = new List<(int, int)>();
        foreach (var (key, tile) in tiles)
            if (!wanted.Contains(key)) gone.Add(key);
        order.Clear();
        foreach (var spec in layout) order.Add(tiles[(spec.x, spec.z)]);
        sightVersion++;
        foreach (var key in gone)
        {
            var tile = tiles[key];
            tiles.Remove(key);
            lock (gate)
            {
                tile.removed = true;
                queue.Remove(tile);
            }
            Release(tile);
        }
    }

    private void Rebuild(Tile tile, in FarTileSpec spec)
    {
        lock (gate)
        {
            tile.spec = spec;
            tile.serial++;
            tile.edits = edits;
            if (tile.queued) return;
            tile.queued = true;
            queue.Add(tile);
        }
        wake.Release();
    }

    private void Work()
    {
        var mesher = new FarTileMesher();
        while (!stopping)
        {
            wake.Wait();
            if (stopping) return;
            Tile? tile = null;
            FarTileSpec spec;
            FarEdits e;
            FarTerrain t;
            FarColours? c;
            int serial;
            lock (gate)
            {
                for (int i = 0; i < queue.Count; i++)
                    if (tile == null || queue[i].spec.distance < tile.spec.distance) tile = queue[i];
                if (tile == null) continue;
                queue.Remove(tile);
                tile.queued = false;
                (spec, e, serial, t, c) = (tile.spec, tile.edits, tile.serial, terrain, colours);
            }
            if (c == null) continue;
            if (!spare.TryTake(out var quads)) quads = new FarTileQuads();
            try
            {
                mesher.Build(spec, t, e, c, quads);
                done.Enqueue(new Done(tile, serial, quads));
            }
            catch (Exception ex)
            {
                Console.WriteLine("far land tile failed: " + ex.Message);
                spare.Add(quads);
            }
        }
    }

    private void Upload()
    {
        budget.Restart();
        while (budget.Elapsed.TotalMilliseconds < UploadBudgetMs && done.TryDequeue(out var d))
        {
            var tile = d.tile;
            if (!tile.removed && d.serial == tile.serial && d.serial != tile.builtSerial)
            {
                Release(tile);
                UploadTile(tile, d.quads);
                tile.builtSerial = d.serial;
                sightVersion++;
            }
            spare.Add(d.quads);
        }
    }

    private static unsafe void UploadTile(Tile tile, FarTileQuads quads)
    {
        tile.low = quads.low;
        tile.high = quads.high;
        Array.Copy(quads.square_tops, tile.squares, tile.squares.Length);
        for (int k = 0; k < FarTileQuads.Groups; k++)
        {
            Array.Copy(quads.square_first[k], tile.first[k], FarTileQuads.Squares);
            Array.Copy(quads.square_count[k], tile.count[k], FarTileQuads.Squares);
        }
        Array.Copy(quads.square_min, tile.min, FarTileQuads.Squares);
        Array.Copy(quads.square_max, tile.max, FarTileQuads.Squares);
        tile.boundsMin = new Vector3(float.MaxValue);
        tile.boundsMax = new Vector3(float.MinValue);
        for (int sq = 0; sq < FarTileQuads.Squares; sq++)
        {
            if (tile.max[sq].X < tile.min[sq].X) continue;
            tile.boundsMin = Vector3.Min(tile.boundsMin, tile.min[sq]);
            tile.boundsMax = Vector3.Max(tile.boundsMax, tile.max[sq]);
        }
        tile.triangles = 0;
        for (int from = 0; from < FarTileQuads.Groups;)
        {
            if (quads.Quads(from) == 0)
            {
                from++;
                continue;
            }
            int end = from, n = 0;
            while (end < FarTileQuads.Groups && (end == from || (n + quads.Quads(end)) * 4 <= MaxMeshVertices)) n += quads.Quads(end++);
            UploadMesh(tile, quads, from, end, n);
            from = end;
        }
    }

    private const int MaxMeshVertices = 65536;

    // Groups from..end-1 of the tile, n quads in all, into the tile's next mesh. The vertex colour's
    // alpha is the face direction, which picks the direction's light in the shader.
    private static unsafe void UploadMesh(Tile tile, FarTileQuads quads, int from, int end, int n)
    {
        var rl = new RlMesh { VertexCount = n * 4, TriangleCount = n * 2 };
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12 * sizeof(float)));
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(n * 16));
        rl.Indices = (ushort*)Raylib.MemAlloc((uint)(n * 6 * sizeof(ushort)));
        int at = 0;
        for (int k = from; k < end; k++)
        {
            int count = quads.Quads(k);
            tile.meshOf[k] = count > 0 ? tile.meshCount : -1;
            tile.firstQuad[k] = at;
            var corners = quads.corners[k].Span;
            var cols = quads.colours[k].Span;
            var normal = CoordinateSpace.ToRaylib(FarTileQuads.Normals[k]);
            for (int g = 0; g < count; g++, at++)
            {
                for (int v = 0; v < 4; v++)
                {
                    var p = CoordinateSpace.ToRaylib(corners[g * 4 + v]);
                    int pi = (at * 4 + v) * 3;
                    rl.Vertices[pi] = p.X;
                    rl.Vertices[pi + 1] = p.Y;
                    rl.Vertices[pi + 2] = p.Z;
                    uint c = cols[g];
                    int ci = (at * 4 + v) * 4;
                    rl.Colors[ci] = (byte)c;
                    rl.Colors[ci + 1] = (byte)(c >> 8);
                    rl.Colors[ci + 2] = (byte)(c >> 16);
                    rl.Colors[ci + 3] = (byte)k;
                }
                // Front faces turn counter-clockwise toward the face's normal, as OpenGL culls.
                var a = CoordinateSpace.ToRaylib(corners[g * 4]);
                var b = CoordinateSpace.ToRaylib(corners[g * 4 + 1]);
                var cc = CoordinateSpace.ToRaylib(corners[g * 4 + 2]);
                bool ccw = Vector3.Dot(Vector3.Cross(b - a, cc - a), normal) > 0;
                int i0 = at * 4;
                var idx = rl.Indices + at * 6;
                if (ccw)
                {
                    idx[0] = (ushort)i0; idx[1] = (ushort)(i0 + 1); idx[2] = (ushort)(i0 + 2);
                    idx[3] = (ushort)i0; idx[4] = (ushort)(i0 + 2); idx[5] = (ushort)(i0 + 3);
                }
                else
                {
                    idx[0] = (ushort)i0; idx[1] = (ushort)(i0 + 2); idx[2] = (ushort)(i0 + 1);
                    idx[3] = (ushort)i0; idx[4] = (ushort)(i0 + 3); idx[5] = (ushort)(i0 + 2);
                }
            }
        }
        Raylib.UploadMesh(ref rl, false);
        // The vertex arrays go once on the GPU; the index array stays for indexed drawing.
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.Colors);
        rl.Vertices = null;
        rl.Colors = null;
        tile.meshes[tile.meshCount++] = rl;
        tile.triangles += n * 2;
    }

    private static void Release(Tile tile)
    {
        for (int i = 0; i < tile.meshCount; i++) Raylib.UnloadMesh(tile.meshes[i]);
        tile.meshCount = 0;
        Array.Fill(tile.meshOf, -1);
        tile.triangles = 0;
    }

    private void ClearTiles()
    {
        lock (gate)
        {
            foreach (var tile in tiles.Values)
            {
                tile.removed = true;
                Release(tile);
            }
            queue.Clear();
        }
        tiles.Clear();
        order.Clear();
        sightVersion++;
        discX = int.MinValue;
        laidHorizon = -1;
    }

    /// <summary>
    /// Draws the tiles in view. <paramref name="toSun"/> points toward the light in game space;
    /// fog and view position as the world shader has them this frame (Raylib space).
    /// </summary>
    /// <param name="sight">This frame's plan with <see cref="AddSight"/> in it: squares hidden behind nearer land are left out. Null draws them all.</param>
    public unsafe void Draw(in ViewCone view, Vector3 toSun, Vector3 sunColour, Vector3 ambient, Vector3 tint,
        Vector3 fogColour, Vector2 fogRange, Horizon? sight = null)
    {
        Triangles = 0;
        DrawCalls = 0;
        if (tiles.Count == 0 || !shader.Valid) return;
        if (!materialMade)
        {
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            materialMade = true;
        }
        shader.SetFrame(fogColour, fogRange, CoordinateSpace.ToRaylib(view.position));
        float horizon = laidHorizon + FarRing.TileBlocks * 0.5f;
        for (int k = 0; k < FarTileQuads.Groups; k++)
            light[k] = (ambient + sunColour * MathF.Max(0f, Vector3.Dot(FarTileQuads.Normals[k], toSun))) * tint;
        var cam = view.position;
        // A tile wholly out of view or past the horizon is passed over once, not once per face direction.
        inView.Clear();
        foreach (var tile in order)
        {
            if (tile.boundsMax.X < tile.boundsMin.X) continue;
            float x0 = tile.spec.x, z0 = tile.spec.z, x1 = x0 + FarRing.TileBlocks, z1 = z0 + FarRing.TileBlocks;
            float dx = MathF.Max(0f, MathF.Max(x0 - cam.X, cam.X - x1)), dz = MathF.Max(0f, MathF.Max(z0 - cam.Z, cam.Z - z1));
            if (dx * dx + dz * dz > horizon * horizon) continue;
            var origin = new Vector3(x0, 0, z0);
            var min = tile.boundsMin + origin;
            var max = tile.boundsMax + origin;
            if (view.MaySee((min + max) * 0.5f, (max - min).Length() * 0.5f)) inView.Add(tile);
        }
        shader.SetFaceLights(light);
        // Started at the first mesh drawn, and again after a mesh it cannot draw.
        RangeDraw.Batch batch = default;
        bool begun = false;
        foreach (var tile in inView)
        {
            var origin = new Vector3(tile.spec.x, 0, tile.spec.z);
            var m = CoordinateSpace.ToRaylib(Matrix4x4.CreateTranslation(origin));
            for (int part = 0; part < tile.meshCount; part++)
            {
                // The squares that may show: facing the camera, in view, not behind nearer land; drawn as runs of the index list.
                runs.Clear();
                for (int k = 0; k < FarTileQuads.Groups; k++)
                {
                    if (tile.meshOf[k] != part) continue;
                    var first = tile.first[k];
                    var count = tile.count[k];
                    int from = tile.firstQuad[k];
                    for (int sq = 0; sq < FarTileQuads.Squares; sq++)
                    {
                        if (count[sq] == 0) continue;
                        var min = tile.min[sq] + origin;
                        var max = tile.max[sq] + origin;
                        bool faces = k switch
                        {
                            FarTileQuads.Up => cam.Y > min.Y,
                            FarTileQuads.MinusX => cam.X < max.X,
                            FarTileQuads.PlusX => cam.X > min.X,
                            FarTileQuads.MinusZ => cam.Z < max.Z,
                            _ => cam.Z > min.Z,
                        };
                        if (!faces || !view.MaySee((min + max) * 0.5f, (max - min).Length() * 0.5f)) continue;
                        if (sight != null && tile.box[sq] >= 0 && sight.Hidden(tile.box[sq], min.Y, max.Y)) continue;
                        int at = (from + first[sq]) * 6, n = count[sq] * 6;
                        if (runs.Count > 0 && runs[^1].first + runs[^1].count == at) runs[^1] = (runs[^1].first, runs[^1].count + n);
                        else runs.Add((at, n));
                        Triangles += count[sq] * 2;
                    }
                }
                if (runs.Count == 0) continue;
                var mesh = tile.meshes[part];
                if (RangeDraw.Drawable(mesh))
                {
                    if (!begun) batch = RangeDraw.Batch.Begin(material);
                    begun = true;
                    batch.Draw(mesh, m, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs));
                }
                else
                {
                    if (begun) batch.End();
                    begun = false;
                    // Drawn whole: count what went.
                    Triangles -= RunTriangles();
                    Triangles += mesh.TriangleCount;
                    Raylib.DrawMesh(mesh, material, m);
                }
                DrawCalls++;
            }
        }
        if (begun) batch.End();
    }

    private int RunTriangles()
    {
        int n = 0;
        foreach (var r in runs) n += r.count / 3;
        return n;
    }

    /// <summary>Changes whenever a tile is uploaded or let go, or the layout moves.</summary>
    public int SightVersion => sightVersion;

    /// <summary>Every far square as land solid to its lowest top, then each square's ground as a box.</summary>
    public void AddSight(Horizon sight)
    {
        const int side = FarTileQuads.SquaresPerSide, size = FarTileQuads.SquareBlocks;
        foreach (var tile in order)
        {
            Array.Fill(tile.box, -1);
            if (tile.builtSerial < 0) continue;
            for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                int top = tile.squares[i * side + j];
                if (top <= 0) continue;
                float x = tile.spec.x + i * size, z = tile.spec.z + j * size;
                sight.AddOccluder(x, z, x + size, z + size, LandOccluders.Floor, top);
            }
            for (int sq = 0; sq < FarTileQuads.Squares; sq++)
            {
                if (tile.max[sq].X < tile.min[sq].X) continue;
                tile.box[sq] = sight.AddBox(tile.spec.x + tile.min[sq].X, tile.spec.z + tile.min[sq].Z, tile.spec.x + tile.max[sq].X, tile.spec.z + tile.max[sq].Z);
            }
        }
    }

    public unsafe void Dispose()
    {
        stopping = true;
        wake.Release(workers.Count);
        ClearTiles();
        if (materialMade)
        {
            // The shader is the far shader's own: unload only the material's maps.
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        shader.Dispose();
    }
}
