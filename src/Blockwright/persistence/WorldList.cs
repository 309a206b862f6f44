using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Persistence;

/// <summary>
/// Every world in a folder of its own under "worlds" in the data folder, each with its save pair,
/// the ".bak" pair, a small picture from its last save and an information file (the name as typed,
/// when it was last played). It knows the world now open, starts worlds into their folders and
/// saves them there.
///
/// The pair directly in the data folder stays what it always was: the save control and Ctrl+S
/// write it, and the title's Continue reads it while no world of the list was ever played. A pair
/// there that no world of the list wrote (saved before worlds had folders) is listed as a world of
/// its own, played and saved in place; before anything would write over it for another world it is
/// copied into a folder of its own, so it is never lost.
/// </summary>
public sealed class WorldList : Behaviour
{
    public static WorldList? instance => Singleton<WorldList>.Current;

    /// <summary>Width of the picture kept with a world, in pixels.</summary>
    public const int PictureWidth = 320;
    /// <summary>More worlds than this are not listed (a folder full of folders must not stall the title).</summary>
    public const int MaxListed = 500;

    /// <summary>
    /// The folder of the world now open; null before a world had one (a world started some other
    /// way than through the list gets one at its first save) and after leaving it.
    /// </summary>
    public string? Current { get; private set; }

    /// <summary>A world runs: one was started and not left since (to the title, or quitting without saving).</summary>
    public bool IsOpen => !left && core is { WorldStarted: true, guest: false } && GlobalVars.gamestate == GlobalVars.GAME_RUNNING;
    private bool left;

    private GameCore? core => GetComponent<GameCore>() ?? GameCore.instance;
    private Saves? saves => GetComponent<Saves>();

    public string DataFolder => Engine.Paths.PersistentDataPath;
    public string WorldsFolder => Path.Combine(DataFolder, WorldFolders.WorldsFolderName);

    /// <summary>True while one of the list's own starts runs, which chose the world's folder itself.</summary>
    private bool starting;
    /// <summary>A world started during the list's own start (a failed import starts none).</summary>
    private bool startedNow;

    public override void Awake()
    {
        Singleton<WorldList>.Claim(this);
        // Any start opens a world; one the list did not make itself (the core's start modes called
        // directly) must never be saved into the folder of the world before it, so it gets a new
        // one at its first save, or the folder it was read from.
        WorldEvents.Loaded.Register(this, folder =>
        {
            if (!starting) Current = folder;
        });
        WorldEvents.Started.Register(this, mode =>
        {
            if (!starting && mode != StartMode.Save) Current = null;
            left = false;
            startedNow = true;
        });
    }
    public override void OnDestroy() => Singleton<WorldList>.Release(this);

    /// <summary>Continue is usable while any world is there to continue, in a folder or in the data folder.</summary>
    public override void Start() => RefreshContinue();

    public void RefreshContinue()
    {
        if (saves != null && List().Count > 0) saves.SetLoadButtons(true);
        else saves?.SetLoadButtons(File.Exists(Path.Combine(DataFolder, SaveFiles.WorldFileName)));
    }

    // ---- the list ----

    /// <summary>Every world with a save, the one played last first.</summary>
    public List<WorldEntry> List()
    {
        var worlds = new List<WorldEntry>();
        if (DataFolderPairIsItsOwn()) worlds.Add(Describe(DataFolder, inDataFolder: true));
        try
        {
            if (Directory.Exists(WorldsFolder))
                foreach (var dir in Directory.EnumerateDirectories(WorldsFolder).Take(MaxListed))
                {
                    // Links are never followed: a world is a real folder inside the worlds folder.
                    if (new DirectoryInfo(dir).LinkTarget != null) continue;
                    if (File.Exists(Path.Combine(dir, SaveFiles.WorldFileName))) worlds.Add(Describe(dir, inDataFolder: false));
                }
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{WorldsFolder}: {e.Message}"); }
        // The pair in the data folder leads while it is the only kind there is (as before worlds had folders).
        return worlds.OrderByDescending(w => w.LastPlayed ?? DateTime.MinValue).ThenBy(w => w.InDataFolder ? 0 : 1).ToList();
    }

    private static WorldEntry Describe(string folder, bool inDataFolder)
    {
        var info = WorldFolders.ReadInfo(folder);
        DateTime? played = info.played;
        if (played == null)
        {
            try { played = File.GetLastWriteTimeUtc(Path.Combine(folder, SaveFiles.WorldFileName)); }
            catch (Exception e) when (SaveFiles.IsFileFault(e)) { }
        }
        string name = !string.IsNullOrWhiteSpace(info.name) ? WorldFolders.CleanName(info.name)
            : inDataFolder ? WorldFolders.DataFolderWorldName : Path.GetFileName(folder);
        return new WorldEntry(folder, name, WorldFolders.ReadSeed(folder), played, inDataFolder);
    }

    /// <summary>The pair in the data folder is a world of its own: no world of the list saved it there.</summary>
    public bool DataFolderPairIsItsOwn()
    {
        if (!File.Exists(Path.Combine(DataFolder, SaveFiles.WorldFileName))) return false;
        string? owner = DataFolderOwner();
        return owner == null || !Directory.Exists(owner);
    }

    /// <summary>The folder of the world that last wrote the pair in the data folder, when one did.</summary>
    private string? DataFolderOwner()
    {
        try
        {
            string file = Path.Combine(WorldsFolder, WorldFolders.DataFolderOwnerFileName);
            if (!File.Exists(file) || new FileInfo(file).Length > 1024) return null;
            string name = File.ReadAllText(file).Trim();
            return name.Length == 0 ? null : WorldFolders.InsideWorlds(WorldsFolder, name);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { return null; }
    }

    // ---- starting worlds ----

    /// <summary>
    /// Makes the folder of a new world, named as typed (made safe) or by the date and time, never
    /// one that is there already; false when it could not be made (the world still starts, and
    /// saving it reports why).
    /// </summary>
    public string NewFolder(string? typed, DateTime now)
    {
        string shown = WorldFolders.CleanName(typed ?? "");
        if (shown.Length == 0) shown = WorldFolders.DateName(now);
        string name = WorldFolders.FreeName(WorldFolders.SafeFolderName(shown), Taken);
        string folder = WorldFolders.InsideWorlds(WorldsFolder, name) ?? Path.Combine(WorldsFolder, "world");
        try
        {
            Directory.CreateDirectory(folder);
            WorldFolders.WriteInfo(folder, new WorldFolders.Info { name = shown, played = now.ToUniversalTime() });
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"world folder {folder} not made: {e.Message}"); }
        return folder;
    }

    private bool Taken(string name)
    {
        string? folder = WorldFolders.InsideWorlds(WorldsFolder, name);
        if (folder == null || Directory.Exists(folder) || File.Exists(folder)) return true;
        // Case-blind file systems see "Castle" and "castle" as one.
        try
        {
            return Directory.Exists(WorldsFolder)
                && Directory.EnumerateFileSystemEntries(WorldsFolder).Any(e => string.Equals(Path.GetFileName(e), name, StringComparison.OrdinalIgnoreCase));
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { return false; }
    }

    /// <summary>A new random world in a new folder (the title's New world, or the list's with a typed name).</summary>
    public void StartNew(string? typed = null)
    {
        var c = core;
        if (c == null) return;
        Current = NewFolder(typed, DateTime.Now);
        left = false;
        Starting(c.StartEmpty);
    }

    /// <summary>The village in a new folder. A failed import leaves no world open.</summary>
    public void StartVillage(string? typed = null)
    {
        var c = core;
        if (c == null) return;
        string folder = NewFolder(typed, DateTime.Now);
        Starting(c.StartWithStructures);
        if (startedNow) Current = folder;
        else TryDeleteEmpty(folder);
    }

    /// <summary>The title's Continue: the world played last; with none in the list, the pair of the data folder as always.</summary>
    public void ContinueLast()
    {
        var last = List().FirstOrDefault();
        if (last != null) Open(last);
        else
        {
            // Nothing to continue: what the save pair's loader says of a missing file.
            Starting(() => core?.StartGameFromSave());
            Current = DataFolder;
        }
    }

    /// <summary>Continues a world of the list from its folder, and counts it as played now.</summary>
    public void Open(WorldEntry world)
    {
        var c = core;
        if (c == null) return;
        Starting(() =>
        {
            if (world.InDataFolder) c.StartGameFromSave();
            else c.StartGameFromSave(world.Folder);
        });
        Current = world.Folder;
        TouchPlayed(world.Folder);
    }

    private void Starting(Action start)
    {
        starting = true;
        startedNow = false;
        try { start(); }
        finally { starting = false; }
    }

    /// <summary>Leaves the open world (to the title, or quitting without saving): nothing saves it from here on.</summary>
    public void Close()
    {
        Current = null;
        left = true;
    }

    // ---- saving ----

    /// <summary>
    /// A save the player asked for: the pair in the data folder, as the save control always wrote
    /// it, and the open world's own folder. True when the data folder's world file was written.
    /// </summary>
    public bool SaveAsked()
    {
        var c = core;
        if (c == null) return false;
        string? folder = IsOpen ? FolderOfOpenWorld() : null;
        bool inDataFolder = folder != null && SameFolder(folder, DataFolder);
        if (folder != null && !inDataFolder && !KeepDataFolderWorld()) return SaveWorld(announce: true);

        bool saved = c.SaveToPersistent();
        if (folder == null) return saved;
        if (inDataFolder)
        {
            if (saved) AfterSave(DataFolder);
            return saved;
        }
        if (saved) ClaimDataFolder(folder);
        SaveWorld(announce: false);
        return saved;
    }

    /// <summary>
    /// Saves the open world into its folder alone: the autosave and the save on the way out, one
    /// pair written. Announce shows the outcome; otherwise it is only logged. True when saved.
    /// </summary>
    public bool SaveWorld(bool announce)
    {
        var s = saves;
        if (!IsOpen || s == null) return false;
        string folder = FolderOfOpenWorld();
        bool saved = s.SaveData(folder, announce);
        if (saved)
        {
            AfterSave(folder);
            WorldEvents.Saved.Raise(folder);
        }
        return saved;
    }

    /// <summary>The open world's folder; a world started some other way than through the list gets one now.</summary>
    private string FolderOfOpenWorld() => Current ??= NewFolder(null, DateTime.Now);

    private void AfterSave(string folder)
    {
        TouchPlayed(folder);
        string picture = Path.Combine(folder, WorldFolders.PictureFileName);
        // The host writes by the name's ending, so the temporary picture ends in ".png" too.
        string temp = Path.Combine(folder, "picture.saving.png");
        Engine.Screen.RequestSceneCapture(temp, PictureWidth, ok =>
        {
            try
            {
                if (ok) File.Move(temp, picture, overwrite: true);
                else if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{picture}: {e.Message}"); }
        });
    }

    /// <summary>Notes a world as played now; the list and Continue go by it.</summary>
    private void TouchPlayed(string folder)
    {
        try
        {
            var info = WorldFolders.ReadInfo(folder);
            info.played = DateTime.UtcNow;
            WorldFolders.WriteInfo(folder, info);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{folder}: {e.Message}"); }
    }

    /// <summary>Records which world the pair in the data folder now belongs to.</summary>
    private void ClaimDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(WorldsFolder);
            WorldFolders.WriteSmall(Path.Combine(WorldsFolder, WorldFolders.DataFolderOwnerFileName), Path.GetFileName(folder));
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{WorldsFolder}: {e.Message}"); }
    }

    /// <summary>
    /// Before the data folder's pair is written for another world: a pair there that is a world of
    /// its own is copied into a folder of its own first. False when that copy failed, so the pair
    /// must stay as it is.
    /// </summary>
    private bool KeepDataFolderWorld()
    {
        if (!DataFolderPairIsItsOwn()) return true;
        // A save cut short there is settled first, so the copy is of one whole pair.
        SavePair.Recover(DataFolder, Log.Write);
        var own = Describe(DataFolder, inDataFolder: true);
        string folder = NewFolder(own.Name, DateTime.Now);
        try
        {
            foreach (var name in new[] { SaveFiles.WorldFileName, SaveFiles.ObjectsFileName })
                foreach (var file in new[] { name, name + SavePair.BackupSuffix })
                    CopyIfThere(Path.Combine(DataFolder, file), Path.Combine(folder, file));
            CopyIfThere(own.Picture, Path.Combine(folder, WorldFolders.PictureFileName));
            WorldFolders.WriteInfo(folder, new WorldFolders.Info { name = own.Name, played = own.LastPlayed });
            ClaimDataFolder(folder);
            Log.Write($"the world saved in the data folder is kept in {folder} too");
            return true;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            Log.Write($"the world saved in the data folder could not be copied into {folder} ({e.Message}); it stays as it is");
            return false;
        }
    }

    private static void CopyIfThere(string from, string to)
    {
        if (!File.Exists(from)) return;
        string temp = to + SaveFiles.TempSuffix;
        File.Copy(from, temp, overwrite: true);
        using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
        File.Move(temp, to, overwrite: true);
    }

    // ---- renaming and deleting ----

    /// <summary>Gives a world another name to show; its folder stays. False when the name is empty or could not be kept.</summary>
    public bool Rename(WorldEntry world, string typed)
    {
        string name = WorldFolders.CleanName(typed);
        if (name.Length == 0) return false;
        try
        {
            var info = WorldFolders.ReadInfo(world.Folder);
            info.name = name;
            info.played ??= world.LastPlayed;
            WorldFolders.WriteInfo(world.Folder, info);
            return true;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            Log.Write($"{world.Folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Deletes a world: its folder, or for the pair in the data folder the files of that world
    /// there. The pair in the data folder goes too when it was this world's. False when something
    /// could not be deleted.
    /// </summary>
    public bool Delete(WorldEntry world)
    {
        try
        {
            if (world.InDataFolder)
            {
                DeleteDataFolderPair();
                DeleteIfThere(Path.Combine(DataFolder, WorldFolders.InfoFileName));
                DeleteIfThere(Path.Combine(DataFolder, WorldFolders.PictureFileName));
            }
            else
            {
                // Only ever a folder directly inside the worlds folder.
                string? folder = WorldFolders.InsideWorlds(WorldsFolder, Path.GetFileName(world.Folder));
                if (folder == null || !SameFolder(folder, world.Folder)) return false;
                if (DataFolderOwner() is { } owner && SameFolder(owner, folder))
                {
                    DeleteDataFolderPair();
                    DeleteIfThere(Path.Combine(WorldsFolder, WorldFolders.DataFolderOwnerFileName));
                }
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            if (Current != null && SameFolder(Current, world.Folder)) Current = null;
            return true;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            Log.Write($"{world.Folder}: {e.Message}");
            return false;
        }
        finally { RefreshContinue(); }
    }

    private void DeleteDataFolderPair()
    {
        DeleteIfThere(Path.Combine(DataFolder, SavePair.RecordName));
        foreach (var name in new[] { SaveFiles.WorldFileName, SaveFiles.ObjectsFileName })
        {
            DeleteIfThere(Path.Combine(DataFolder, name));
            DeleteIfThere(Path.Combine(DataFolder, name + SavePair.BackupSuffix));
        }
    }

    private static void DeleteIfThere(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    private static void TryDeleteEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !File.Exists(Path.Combine(folder, SaveFiles.WorldFileName))) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
