using System.Globalization;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.UI;

namespace Blockwright.Persistence;

/// <summary>
/// Saves a world as two text files and reads it back: the world data file (seed, flat-centre
/// settings, the player's pose, the edit log) and the objects file (every placed thing, character
/// and vehicle). The terrain itself is never stored; it grows again from the seed. The pair is
/// replaced as one (<see cref="SavePair"/>), and a big world is read on a worker thread behind a
/// progress bar while the game keeps drawing.
/// </summary>
public sealed class Saves : Behaviour, IWorldStore
{
    /// <summary>The controls that continue the saved world: usable only when a world data file exists.</summary>
    public List<SceneObject> load_buttons = new();

    /// <summary>How much a continue control fades while there is nothing to continue.</summary>
    public const float DisabledAlpha = 0.4f;

    /// <summary>Save files larger than this together (about 50,000 edits) are read on a worker thread.</summary>
    public long background_load_bytes = 1 << 20;

    /// <summary>Shown while a world loads on the worker.</summary>
    public ProgressBar? progress;

    public const string LoadingCaption = "loading world";

    // Folders whose pair failed to load in this run: their next save keeps that pair aside as
    // damaged instead of rotating the last good pair out of the backups.
    [NotCloned] private HashSet<string> damagedFolders = new();
    [NotCloned] private Loading? loading;

    // A start or an erase drops a load still running: its world would land in the next one.
    public override void Awake() => WorldEvents.Erased.Register(this, CancelLoad);

    public override void Start()
    {
        // An unfinished save is settled before anything looks at the pair.
        string dir = Engine.Paths.PersistentDataPath;
        SavePair.Recover(dir, Log.Write);
        SetLoadButtons(File.Exists(Path.Combine(dir, SaveFiles.WorldFileName)));
    }

    public override void OnDestroy() => CancelLoad();

    /// <summary>
    /// Writes path/obdata.txt and path/npcdata.txt as one commit: after any failure or kill the
    /// folder holds the old pair or the new one, never one of each. True when the pair was saved.
    /// </summary>
    /// <param name="culture">The number format; null is the player's current culture.</param>
    public bool SaveData(string path, CultureInfo? culture = null) => SaveData(path, announce: true, culture);

    /// <param name="announce">False keeps it quiet: the outcome is only logged, for saves the player did not ask for.</param>
    public bool SaveData(string path, bool announce, CultureInfo? culture = null)
    {
        if (Core is { guest: true })
        {
            // A world joined over the network is its host's to save.
            Log.Write("not saved: a shared world is saved by its host");
            if (announce) Core.ShowMessage("a shared world is saved by its host");
            return false;
        }
        if (loading != null)
        {
            // What stands in the edit log now is a world half read: saving it would replace the save.
            Log.Write("not saved: the world is still loading");
            if (announce) Core?.ShowMessage("world still loading");
            return false;
        }
        culture ??= CultureInfo.CurrentCulture;
        var worldLines = WorldFile.Lines(Snapshot(), culture);
        var objectLines = ObjectsFile.Write(PlacedObjects(), culture);
        string key = FolderKey(path);
        bool saved = false;
        try
        {
            SavePair.Commit(path, worldLines, objectLines, damagedFolders.Contains(key), Log.Write);
            saved = true;
            damagedFolders.Remove(key);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{path}: {e.Message}"); }

        if (saved)
        {
            if (announce) Core?.ShowMessage("world data saved");
            SetLoadButtons(true);
            return true;
        }
        Log.Write("write data error");
        if (announce) Core?.ShowMessage("write data error");
        Log.Write("write characters error");
        if (announce) Core?.ShowMessage("write characters error");
        return false;
    }

    /// <summary>Reads and applies both files of the persistent data folder; a failing file is reported and the other still read.</summary>
    public void LoadData() => LoadData(Engine.Paths.PersistentDataPath);

    /// <summary>Reads and applies both save files of a folder at once, in this frame.</summary>
    public void LoadData(string folder)
    {
        CancelLoad();
        SavePair.Recover(folder, Log.Write);
        Apply(ReadPair(folder, CultureInfo.CurrentCulture, ChunkEdges(), null, CancellationToken.None), folder);
    }

    /// <summary>
    /// Continues the world saved in a folder: a small pair is read at once; a big one on a worker
    /// thread, with the progress bar up and nothing streaming or moving until its world is applied
    /// in a later frame. done runs on the main thread once the world is there. A new start or erase
    /// (<see cref="CancelLoad"/>) drops a load still running.
    /// </summary>
    public void StartLoad(string folder, Action done)
    {
        CancelLoad();
        SavePair.Recover(folder, Log.Write);
        long size = 0;
        foreach (var name in SavePair.Names)
            if (SaveFiles.Refusal(Path.Combine(folder, name), out long bytes) == null) size += bytes;
        if (size <= background_load_bytes)
        {
            Apply(ReadPair(folder, CultureInfo.CurrentCulture, ChunkEdges(), null, CancellationToken.None), folder);
            done?.Invoke();
            return;
        }
        var l = new Loading(folder, done, size);
        var culture = CultureInfo.CurrentCulture;
        var edges = ChunkEdges();
        l.task = Task.Run(() => ReadPair(folder, culture, edges, l, l.cancel.Token));
        loading = l;
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        progress?.Show(LoadingCaption, 0);
    }

    /// <summary>True while a world is read on the worker thread.</summary>
    public bool IsLoading => loading != null;

    /// <summary>Drops a load still running on the worker; nothing of it is applied.</summary>
    public void CancelLoad()
    {
        if (loading == null) return;
        loading.cancel.Cancel();
        loading = null;
        progress?.Hide();
    }

    public override void Update()
    {
        var l = loading;
        if (l == null) return;
        if (!l.task!.IsCompleted)
        {
            progress?.Show(LoadingCaption, l.Fraction);
            return;
        }
        loading = null;
        progress?.Hide();
        if (l.task.IsCompletedSuccessfully) Apply(l.task.Result, l.folder);
        else
        {
            Log.Write($"{l.folder}: {l.task.Exception?.GetBaseException().Message}");
            Fail("load error");
        }
        l.done?.Invoke();
    }

    public override void OnApplicationQuit() => CancelLoad();

    // ---- reading: plain work that runs on the main thread or on a worker ----

    /// <summary>Both files as read: the world's and the objects' results, or why a file could not be read.</summary>
    private sealed class PairRead
    {
        public WorldRead? world;
        public int worldLines;
        public string? worldFault;
        public bool worldMissing;
        public ChangeLog? log;
        public ObjectsRead? objects;
        public int objectLines;
        public string? objectsFault;
        public bool objectsMissing;
    }

    /// <summary>A load on the worker: where, what to run after, and how far it has read.</summary>
    private sealed class Loading(string folder, Action? done, long total)
    {
        public readonly string folder = folder;
        public readonly Action? done = done;
        public readonly CancellationTokenSource cancel = new();
        public Task<PairRead>? task;
        private long read;
        private readonly long total = Math.Max(1, total);

        public float Fraction => (float)Math.Min(1.0, Interlocked.Read(ref read) / (double)total);

        public void Add(long bytes) => Interlocked.Add(ref read, bytes);
    }

    private static PairRead ReadPair(string folder, CultureInfo culture, (int x, int z) edges, Loading? progress, CancellationToken cancel)
    {
        var p = new PairRead();
        try
        {
            string path = Path.Combine(folder, SaveFiles.WorldFileName);
            var reader = new WorldFile.Reader(culture);
            Action<string> add = reader.Add;
            if (progress != null)
            {
                // On the worker the log is built whole, indexes and all, so the frame that takes it
                // has nothing to do. Sized from a first count of the lines, its indexes never regrow,
                // and the records pass through a small batch instead of a list of them all.
                var log = p.log = new ChangeLog();
                log.EnsureCapacity(Math.Max(0, CountLineFeeds(path, cancel) - 2));
                var batch = reader.result.changes;
                add = line =>
                {
                    reader.Add(line);
                    if (batch.Count >= LoadBatch) MoveInto(log, batch, edges);
                };
            }
            ReadLines(path, add, progress, cancel);
            if (p.log != null)
            {
                MoveInto(p.log, reader.result.changes, edges);
                p.log.TrimExcess();
            }
            p.world = reader.result;
            p.worldLines = reader.Lines;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            p.worldFault = $"{SaveFiles.WorldFileName}: {e.Message}";
            p.worldMissing = e is FileNotFoundException || !SaveFiles.Taken(Path.Combine(folder, SaveFiles.WorldFileName));
        }
        cancel.ThrowIfCancellationRequested();
        try
        {
            var reader = new ObjectsFile.Reader(culture);
            ReadLines(Path.Combine(folder, SaveFiles.ObjectsFileName), reader.Add, progress, cancel);
            p.objects = reader.result;
            p.objectLines = reader.Lines;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            p.objectsFault = $"{SaveFiles.ObjectsFileName}: {e.Message}";
            p.objectsMissing = !SaveFiles.Taken(Path.Combine(folder, SaveFiles.ObjectsFileName));
        }
        return p;
    }

    private const int LoadBatch = 1 << 14;

    // Files from a time when chunks had another edge still land on their cells.
    private static void MoveInto(ChangeLog log, List<Change> batch, (int x, int z) edges)
    {
        for (int i = 0; i < batch.Count; i++) log.Add(CellArithmetic.Rehome(batch[i], edges.x, edges.z));
        batch.Clear();
    }

    /// <summary>
    /// About how many lines a save file has, counted without making strings: its line feeds. Only
    /// a size for the log to start with; a file of lone carriage returns just grows it as it goes.
    /// </summary>
    private static int CountLineFeeds(string path, CancellationToken cancel)
    {
        using var reader = SaveFiles.OpenLines(path, out _);
        var stream = reader.BaseStream;
        var buffer = new byte[1 << 16];
        int lines = 0, n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            lines += buffer.AsSpan(0, n).Count((byte)'\n');
        }
        return lines;
    }

    private static void ReadLines(string path, Action<string> add, Loading? progress, CancellationToken cancel)
    {
        using var reader = SaveFiles.OpenLines(path, out _);
        var stream = (SaveFiles.LimitedStream)reader.BaseStream;
        int n = 0;
        long told = 0;
        while (reader.ReadLine() is { } line)
        {
            add(line);
            if (progress != null && (++n & 0xFFF) == 0)
            {
                cancel.ThrowIfCancellationRequested();
                long at = stream.Position64;
                progress.Add(at - told);
                told = at;
            }
        }
        progress?.Add(stream.Position64 - told);
    }

    // ---- applying: on the main thread ----

    private void Apply(PairRead p, string folder)
    {
        var inv = CultureInfo.InvariantCulture;
        bool damaged = false;
        if (p.world != null)
        {
            Log.Write("Data read: " + (p.worldLines - 1).ToString(inv));
            if (!ApplyWorld(p.world, p.log))
            {
                Fail("load error");
                damaged = true;
            }
        }
        else
        {
            Log.Write(p.worldFault!);
            Fail("load error");
            damaged |= !p.worldMissing;
        }
        if (p.objects != null)
        {
            Log.Write("Objects read: " + p.objectLines.ToString(inv));
            if (!ApplyObjects(p.objects))
            {
                Fail("objects load error");
                damaged = true;
            }
        }
        else
        {
            Log.Write(p.objectsFault!);
            Fail("objects load error");
            damaged |= !p.objectsMissing;
        }
        // A pair that did not load whole is kept aside at the next save; a missing file is no damage.
        if (damaged) damagedFolders.Add(FolderKey(folder));
        else damagedFolders.Remove(FolderKey(folder));
    }

    /// <summary>
    /// Applies the lines of a world data file: the header sets the seed (and the flat-centre settings
    /// when it holds them), the pose line places the player 2 units above the stored position and
    /// sets the look, every further line appends an edit record. Stops at the first bad line, keeping
    /// what came before it; false then.
    /// </summary>
    public bool ReadBlocksFromArray(IReadOnlyList<string> lines, CultureInfo? culture = null) =>
        ApplyWorld(WorldFile.Read(lines, culture ?? CultureInfo.CurrentCulture), null);

    /// <param name="built">The records already rehomed into a log of their own (a load on the worker), or null to take them from r.</param>
    private bool ApplyWorld(WorldRead r, ChangeLog? built)
    {
        var core = Core;
        if (core != null)
        {
            if (r.seed is int seed) core.seed = seed;
            if (r.flat_center is bool flat) core.flat_center = flat;
            if (r.flat_center_height is int height) core.flat_center_height = height;
            if (r.flat_center_size is int size) core.flat_center_size = size;
            var player = core.player;
            if (player != null && r.position is { } p) player.transform.position = p + new System.Numerics.Vector3(0, 2, 0);
            var controller = player?.GetComponent<FPController>();
            if (controller != null)
            {
                if (r.camera_rot is { } camera) controller.m_CameraTargetRot = camera;
                if (r.body_rot is { } body) controller.m_CharacterTargetRot = body;
            }
        }
        var editor = Editor;
        if (editor != null)
        {
            if (built != null) editor.changes.TakeOver(built);
            else
            {
                // Files from a time when chunks had another edge still land on their cells.
                var (ex, ez) = ChunkEdges();
                foreach (var change in r.changes) editor.changes.Add(CellArithmetic.Rehome(change, ex, ez));
            }
        }
        if (r.rounded > 0) Log.Write($"world data: {r.rounded.ToString(CultureInfo.InvariantCulture)} records off the whole numbers put on their cells");
        if (r.skipped > 0) Log.Write($"world data: {r.skipped.ToString(CultureInfo.InvariantCulture)} records beyond any world left out");
        if (r.error == null) return true;
        Log.Write("world data " + r.error);
        return false;
    }

    /// <summary>
    /// Places the objects of an objects file exactly where they were saved, within the objects
    /// limit. Stops at the first bad line, keeping the objects placed before it; false then.
    /// </summary>
    public bool ReadNPCsFromArray(IReadOnlyList<string> lines, CultureInfo? culture = null) =>
        ApplyObjects(ObjectsFile.Read(lines, culture ?? CultureInfo.CurrentCulture));

    private bool ApplyObjects(ObjectsRead r)
    {
        var objects = ObjectManager.instance;
        if (objects != null)
            foreach (var o in r.objects) objects.Spawn(o.template, o.position, Euler.FromEuler(o.euler), false);
        if (r.error == null) return true;
        Log.Write("objects " + r.error);
        return false;
    }

    /// <summary>Makes every continue control usable or not, and look it.</summary>
    public void SetLoadButtons(bool usable)
    {
        foreach (var o in load_buttons)
        {
            if (o == null || o.IsDestroyed) continue;
            var button = o.GetComponent<Button>();
            if (button != null) button.interactable = usable;
            var group = o.GetComponent<CanvasGroup>();
            if (group != null) group.alpha = usable ? 1f : DisabledAlpha;
        }
    }

    private void Fail(string message)
    {
        Log.Write(message);
        Core?.ShowMessage(message);
    }

    private static string FolderKey(string folder) => Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);

    private (int x, int z) ChunkEdges()
    {
        var core = Core;
        return (core?.chunk_x_size ?? 0, core?.chunk_z_size ?? 0);
    }

    private WorldData Snapshot()
    {
        var core = Core;
        var data = new WorldData { changes = (IReadOnlyList<Change>?)Editor?.changes ?? Array.Empty<Change>() };
        if (core == null) return data;
        data.seed = core.seed;
        data.flat_center = core.flat_center;
        data.flat_center_height = core.flat_center_height;
        data.flat_center_size = core.flat_center_size;
        if (core.player != null)
        {
            data.position = core.player.transform.position;
            var controller = core.player.GetComponent<FPController>();
            if (controller != null)
            {
                data.camera_rot = controller.m_CameraTargetRot;
                data.body_rot = controller.m_CharacterTargetRot;
            }
        }
        return data;
    }

    private List<SavedObject> PlacedObjects()
    {
        var list = new List<SavedObject>();
        foreach (var marker in Engine.Scene.FindObjectsOfType<StandaloneObject>())
        {
            var t = marker.transform;
            list.Add(new SavedObject(marker.block_index, t.position, Euler.ToEuler(t.rotation)));
        }
        return list;
    }

    private GameCore? Core => GetComponent<GameCore>() ?? GameCore.instance;
    private AddDelCubes? Editor => GetComponent<AddDelCubes>() ?? AddDelCubes.instance;
}
