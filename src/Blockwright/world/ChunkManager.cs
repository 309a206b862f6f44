using System.Collections;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// Keeps a disc of chunks around the player: when the player enters another chunk (or a refresh is
/// asked for) it lists the missing chunks nearest first and drops those that fell outside; a timed
/// routine then clones one chunk per pace interval, so building the world never stalls a frame.
/// </summary>
public class ChunkManager : Behaviour
{
    public SceneObject? player;
    public SceneObject? chunk_template;
    public int chunk_x_size;
    public int chunk_z_size;
    public SceneObject? chunks_transform;
    public Vector3 current_chunk;
    public Vector3 previous_chunk;
    public Vector3 current_chunk_norm;
    /// <summary>Origins of the chunks still to build, nearest first.</summary>
    public List<Vector3> chunk_spawn_list = new();
    public float spawn_pace_secs;
    /// <summary>Side of the square neighbourhood, in chunks; the disc's radius is (this - 1) / 2.</summary>
    public int chunks_by_chunks;
    public bool need_refresh = true;
    public bool keep_spawning = true;
    /// <summary>
    /// Entries of the spawn list, from its start, whose cells and meshes are made ahead on worker
    /// threads; 0 makes every chunk in its own set-up. A chunk whose work is not ready when its turn
    /// comes is made in its set-up all the same: the order and the pace never wait for a worker.
    /// </summary>
    public int prepare_ahead;

    [NotCloned] private ChunkPreparer? preparer;

    /// <summary>The work prepared ahead; null while nothing is prepared ahead.</summary>
    public ChunkPreparer? Preparer => preparer;

    private readonly List<SceneObject> chunkObjects = new();
    private readonly DistanceOrder order = new();

    /// <summary>Streaming radius in whole chunks.</summary>
    public int Radius => (chunks_by_chunks - 1) / 2;

    /// <summary>
    /// The radius, in whole chunks, to which every chunk of the disc stands: the list is nearest
    /// first, so all chunks nearer than its first entry are built. While a wider disc fills this
    /// lags <see cref="Radius"/>; with a refresh asked for and the list not yet made again, nothing
    /// is known to stand (-1).
    /// </summary>
    public int FilledRadius
    {
        get
        {
            if (need_refresh) return -1;
            if (chunk_spawn_list.Count == 0 || chunk_x_size <= 0) return Radius;
            var q = chunk_spawn_list[0];
            long dx = (long)MathF.Round((q.X - current_chunk.X) / chunk_x_size), dz = (long)MathF.Round((q.Z - current_chunk.Z) / chunk_x_size);
            return Math.Min(Radius, FarRing.RadiusShortOf(dx * dx + dz * dz));
        }
    }

    /// <summary>An erased world is streamed afresh around the player.</summary>
    public override void Awake() => WorldEvents.Erased.Register(this, () => need_refresh = true);

    public override void Start()
    {
        chunk_spawn_list = new List<Vector3>();
        var core = GameCore.instance ?? throw new InvalidOperationException("the streamer needs the game core");
        chunk_x_size = core.chunk_x_size;
        chunk_z_size = core.chunk_z_size;
        StartCoroutine(SpawnChunks());
    }

    public override void OnApplicationQuit() => StopAllCoroutines();

    public override void OnDestroy() => preparer?.Clear();

    // Every frame, once the list is up to date: the next entries' work is started, nearest first.
    private void PlanAhead()
    {
        if (prepare_ahead <= 0)
        {
            preparer?.Clear();
            return;
        }
        preparer ??= new ChunkPreparer(prepare_ahead);
        preparer.ahead = prepare_ahead;
        preparer.Plan(chunk_spawn_list, GameCore.instance);
    }

    public override void Update()
    {
        Refresh();
        if (GlobalVars.gamestate == GlobalVars.GAME_RUNNING) PlanAhead();
    }

    // Lamp light that crossed into neighbours with this frame's edits is redrawn before the frame is.
    public override void LateUpdate() => Chunk.RelightPending();

    private void Refresh()
    {
        if (GlobalVars.gamestate != GlobalVars.GAME_RUNNING || player == null) return;

        // Inside the world's bounds every product below fits an int and every origin is an exact float.
        var p = player.transform.position;
        if (!WorldBounds.IsFinite(p)) return;
        p = WorldBounds.Clamp(p);
        int cx = (int)MathF.Floor(p.X / chunk_x_size);
        int cz = (int)MathF.Floor(p.Z / chunk_z_size);
        current_chunk = new Vector3(cx * chunk_x_size, 0, cz * chunk_z_size);
        current_chunk_norm = current_chunk / chunk_x_size;

        if (!Vectors.Same(current_chunk, previous_chunk)) need_refresh = true;
        if (!need_refresh) return;
        need_refresh = false;
        chunk_spawn_list.Clear();

        int r = Radius;
        for (int i = -r; i <= r; i++)
        for (int j = -r; j <= r; j++)
        {
            // From the integer grid coordinates, never by adding floats: far out a float sum lands
            // several candidates on one origin.
            int x = (cx + i) * chunk_x_size, z = cz * chunk_z_size + j * chunk_x_size;
            if (Engine.Scene.Find(Chunk.ChunkKey(x, z)) == null) chunk_spawn_list.Add(new Vector3(x, 0, z));
        }

        order.center = current_chunk;
        chunk_spawn_list.Sort(order);

        // The square's corners lie beyond the radius: cutting them leaves a disc, nearest first.
        float reach = r * chunk_x_size;
        int keep = 0;
        while (keep < chunk_spawn_list.Count && Vector3.Distance(current_chunk, chunk_spawn_list[keep]) <= reach) keep++;
        chunk_spawn_list.RemoveRange(keep, chunk_spawn_list.Count - keep);

        chunkObjects.Clear();
        Engine.Scene.FindGameObjectsWithTag("Chunk", chunkObjects);
        foreach (var o in chunkObjects)
        {
            var chunk = o.GetComponent<Chunk>();
            if (chunk != null && (current_chunk_norm - chunk.chunk_xyz_norm).Length() > r) Engine.Destroy(o);
        }

        previous_chunk = current_chunk;
    }

    private IEnumerator SpawnChunks()
    {
        WaitForSeconds? wait = null;
        while (keep_spawning)
        {
            if (chunk_spawn_list.Count > 0)
            {
                var q = chunk_spawn_list[0];
                // The player may have moved on since the list was made.
                var job = preparer?.Take((int)q.X, (int)q.Z);
                if (chunk_template != null && Vector3.Distance(current_chunk, q) <= Radius * chunk_x_size)
                {
                    var made = Engine.Instantiate(chunk_template, q, Quaternion.Identity, chunks_transform?.transform);
                    var chunk = made.GetComponent<Chunk>();
                    if (chunk != null) chunk.prepared = job;
                }
                else if (job is { Done: true, grid: not null })
                {
                    BlockGrid.Return(job.grid);
                }
                chunk_spawn_list.RemoveAt(0);
            }
            if (wait == null || wait.seconds != spawn_pace_secs) wait = new WaitForSeconds(spawn_pace_secs);
            yield return wait;
        }
    }

    private sealed class DistanceOrder : IComparer<Vector3>
    {
        public Vector3 center;

        public int Compare(Vector3 a, Vector3 b) =>
            Vector3.DistanceSquared(a, center).CompareTo(Vector3.DistanceSquared(b, center));
    }
}
