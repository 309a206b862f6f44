using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// Works ahead of the streamer: generates the cells and builds the meshes of the next entries of the
/// spawn list on a worker thread, so that the frame in which a chunk object appears only hands them
/// over. One long-lived thread serves every streamer of the process, one job after another: a job
/// takes a few milliseconds and the streamer takes one chunk a frame, and large arrays made on many
/// pool threads at once were seen to leave the main thread's frames slower long after. A job takes everything it reads at the moment it is planned (terrain inputs, block tables,
/// shape meshes, which nobody changes) and writes only its own grid and meshes; the main thread
/// looks at them once the job says it is done. The edit log is never read here: a chunk with records
/// in the log replays them and meshes on the main thread as it always has (see <see cref="Chunk"/>).
/// </summary>
public sealed class ChunkPreparer
{
    public sealed class Job
    {
        public readonly int x, z, size_x, size_y, size_z;
        public readonly TerrainSettings settings;
        public readonly float t;
        public readonly int[][] uvtables;
        public readonly IReadOnlyList<Mesh?>? shapes;
        internal readonly BlockClassTable classes;
        internal bool queued;
        internal volatile bool cancelled;

        public BlockGrid? grid;
        public Mesh? solid, water, plants;
        public ChunkSurface? surface;
        public Exception? error;
        private volatile bool done;

        internal Job(int x, int z, int sizeX, int sizeY, int sizeZ, in TerrainSettings settings, BlockClassTable classes, float t,
            int[][] uvtables, IReadOnlyList<Mesh?>? shapes)
        {
            this.x = x;
            this.z = z;
            size_x = sizeX;
            size_y = sizeY;
            size_z = sizeZ;
            this.settings = settings;
            this.classes = classes;
            this.t = t;
            this.uvtables = uvtables;
            this.shapes = shapes;
        }

        /// <summary>The grid and meshes are ready (or the job failed); read them only after this is true.</summary>
        public bool Done => done;

        internal void Run()
        {
            try
            {
                if (cancelled) return;
                var g = BlockGrid.Rent(size_x, size_y, size_z);
                TerrainGenerator.Generate(g, settings);
                var buffers = WorkerBuffers ??= new ChunkMeshBuffers();
                ChunkMesher.Build(g, classes, t, shapes, buffers);
                string name = Chunk.ChunkKey(x, z);
                solid = ChunkMeshes.ToMesh(buffers.solid, name, shaded: true);
                water = ChunkMeshes.ToMesh(buffers.water, name);
                plants = ChunkMeshes.ToMesh(buffers.plants, name, shaded: buffers.plantsLit);
                surface = buffers.surface.ToSurface();
                grid = g;
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done = true;
            }
        }
    }

    [ThreadStatic] private static ChunkMeshBuffers? WorkerBuffers;

    private static readonly Queue<Job> Queue = new();
    private static Thread? Worker;

    private static void Enqueue(Job job)
    {
        job.queued = true;
        lock (Queue)
        {
            Queue.Enqueue(job);
            Monitor.Pulse(Queue);
            if (Worker != null) return;
            Worker = new Thread(Work) { IsBackground = true, Name = "chunk preparer", Priority = ThreadPriority.BelowNormal };
            Worker.Start();
        }
    }

    private static void Work()
    {
        while (true)
        {
            Job job;
            lock (Queue)
            {
                while (Queue.Count == 0) Monitor.Wait(Queue);
                job = Queue.Dequeue();
            }
            job.Run();
        }
    }

    private readonly Dictionary<(int, int), Job> jobs = new();
    private readonly List<(int, int)> drop = new();
    private readonly HashSet<(int, int)> wanted = new();
    private readonly List<byte> scratchPlants = new(4);

    /// <summary>How many entries of the spawn list, from its start, are being prepared.</summary>
    public int ahead;
    public ChunkPreparer(int ahead) => this.ahead = ahead;

    /// <summary>Jobs planned and not yet taken.</summary>
    public int Count => jobs.Count;

    /// <summary>
    /// Keeps jobs for the first entries of the list and for nothing else: a job for an entry that a
    /// refresh dropped is forgotten (skipped, or finished into nothing). Queues jobs in list order,
    /// nearest first.
    /// </summary>
    public void Plan(IReadOnlyList<Vector3> list, GameCore? core)
    {
        wanted.Clear();
        int n = Math.Min(ahead, list.Count);
        for (int i = 0; i < n; i++) wanted.Add(((int)list[i].X, (int)list[i].Z));
        drop.Clear();
        foreach (var key in jobs.Keys)
            if (!wanted.Contains(key)) drop.Add(key);
        foreach (var key in drop) Forget(key);
        if (core == null || n == 0) return;

        for (int i = 0; i < n; i++)
        {
            var key = ((int)list[i].X, (int)list[i].Z);
            if (jobs.ContainsKey(key)) continue;
            var job = Make(core, key.Item1, key.Item2);
            jobs[key] = job;
            Enqueue(job);
        }
    }

    /// <summary>The job of the chunk at (x, z), removed from the plan; null when there is none.</summary>
    public Job? Take(int x, int z)
    {
        if (!jobs.Remove((x, z), out var job)) return null;
        return job;
    }

    /// <summary>Forgets every job (a world erased, the streamer gone).</summary>
    public void Clear()
    {
        drop.Clear();
        drop.AddRange(jobs.Keys);
        foreach (var key in drop) Forget(key);
    }

    /// <summary>Blocks until every planned job has finished; for tests that need the prepared path every time.</summary>
    public void WaitForStarted()
    {
        foreach (var job in jobs.Values)
        {
            var j = job;
            SpinWait.SpinUntil(() => j.Done);
        }
    }

    private void Forget((int, int) key)
    {
        if (!jobs.Remove(key, out var job)) return;
        job.cancelled = true;
        // A finished job's grid goes back for reuse; a running one keeps writing its own until it ends.
        if (job.Done && job.grid != null) BlockGrid.Return(job.grid);
    }

    private Job Make(GameCore core, int x, int z)
    {
        int sx = core.chunk_x_size, sz = core.chunk_z_size, sy = 100;
        var settings = Chunk.SettingsFor(core, x, z, sx, sz);
        var classes = new BlockClassTable();
        classes.FillFromCatalogue(core.GetBlockIndex, core.GetBlockIndex("water"), core.GetBlockIndex("leaves"), core.GetBlockIndex("window"),
            scratchPlants, GameCore.uvtables, GameCore.block_light);
        return new Job(x, z, sx, sy, sz, settings, classes, ChunkMeshes.TileShare(core), GameCore.uvtables, SingleBlocks.instance?.meshes);
    }
}
