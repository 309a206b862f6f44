using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Core;

/// <summary>
/// The game scene's central behaviour: world settings, the block catalogue, and the operations that
/// start, erase and save a world. Everyone reaches it through <see cref="instance"/>. It sits at the
/// base of the game and knows no subsystem above it: what a start or an erase means to music,
/// adverts, the streamer or the editor, they say themselves by subscribing to <see cref="WorldEvents"/>;
/// reading and writing worlds goes through the <see cref="IWorldStore"/> and
/// <see cref="IStructureImport"/> on its object.
/// </summary>
public class GameCore : Behaviour
{
    public static GameCore? instance => Singleton<GameCore>.Current;

    /// <summary>The atlas table: row i holds the 12 tile numbers of block id i. Shared by every chunk.</summary>
    public static int[][] uvtables = Array.Empty<int[]>();
    /// <summary>Per block id (all 256), the light the block gives, 0 to 15: the atlas table's light marks.</summary>
    public static byte[] block_light = new byte[256];

    public TextAsset? uvfile;
    /// <summary>The block catalogue; the index of a name is its block id.</summary>
    public List<string> block_names = new();
    public int seed;
    public Material? inventory_material;
    public int uvsize;

    public int chunk_x_size;
    public int chunk_z_size;
    /// <summary>How far the controller lifts a player who fell below the world; not the chunk height.</summary>
    public int chunk_y_size;

    public SceneObject? player;
    /// <summary>Template of one on-screen message.</summary>
    public SceneObject? message;
    /// <summary>The canvas messages are shown on.</summary>
    public SceneObject? canvas;
    /// <summary>The title panel's start controls by start mode ("empty"), so hosts can press one as a player would.</summary>
    public Dictionary<string, Button> start_controls = new();

    public float height_scale;
    public float detail_scale;
    public int base_y;
    public int level_snow;
    public int level_grass;
    public int level_water;

    public bool flat_center;
    public int flat_center_size;
    public int flat_center_height;
    public bool flat_center_override;

    public bool paused;

    /// <summary>True once the behaviour had its first frame, so hosts know the scene is ready to start a world.</summary>
    public bool IsStarted { get; private set; }

    public override void Awake()
    {
        Singleton<GameCore>.Claim(this);
        ParseUVTables();
    }

    public override void OnDestroy() => Singleton<GameCore>.Release(this);

    /// <summary>Forgets the atlas table until the next core reads one.</summary>
    public static void ResetTables()
    {
        uvtables = Array.Empty<int[]>();
        block_light = new byte[256];
    }

    public override void Start() => IsStarted = true;

    /// <summary>True once a start mode of this scene got its world running; a failed import leaves it false.</summary>
    public bool WorldStarted { get; private set; }

    /// <summary>Reads <see cref="uvfile"/> into <see cref="block_names"/> and <see cref="uvtables"/>, replacing both.</summary>
    public void ParseUVTables()
    {
        var light = new List<byte>();
        var (names, rows) = AtlasTable.Parse(uvfile?.text ?? "", Log.Write, light);
        block_names = names;
        uvtables = rows;
        var byId = new byte[256];
        for (int i = 0; i < Math.Min(light.Count, 256); i++) byId[i] = light[i];
        block_light = byId;
    }

    /// <summary>The block id of a name; 0 (the empty block) when the catalogue lacks it.</summary>
    public byte GetBlockIndex(string? str)
    {
        if (str == null) return 0;
        // Ids are bytes: names past the 256th cannot be addressed and count as missing.
        int n = Math.Min(block_names.Count, 256);
        for (int i = 0; i < n; i++)
            if (string.Equals(block_names[i], str, StringComparison.Ordinal)) return (byte)i;
        return 0;
    }

    /// <summary>
    /// Shows a short on-screen message: a fading label above the middle of the screen. Messages are
    /// not queued; two at once stand on top of each other and fade on their own, but equal ones within
    /// a moment are one label with a count.
    /// </summary>
    public void ShowMessage(string str)
    {
        if (message == null || canvas == null)
        {
            Log.Write("message: " + str);
            return;
        }
        var repeats = Blockwright.UI.MessageRepeats.On(canvas);
        if (repeats.Repeat(str)) return;
        var label = Engine.Instantiate(message, Vector3.Zero, Quaternion.Identity);
        label.transform.SetParent(canvas.transform, true);
        label.GetRectTransform().anchoredPosition = new Vector2(0, 85);
        var text = label.GetComponent<Text>();
        if (text != null) text.text = str;
        repeats.Showing(str, label);
    }

    /// <summary>Deletes every stored preference and says so; the world and panel stay as they are.</summary>
    public void ResetPrefs()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        ShowMessage("prefs reset");
    }

    /// <summary>Deletes every stored preference and restarts the game flow from the first scene.</summary>
    public void DelPrefs()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        Engine.LoadScene("init");
    }

    /// <summary>Ends the application.</summary>
    public void Quit() => Engine.Quit();

    /// <summary>Starts a new world with a fresh random seed, the player above the origin.</summary>
    public void StartEmpty()
    {
        if (!flat_center_override) flat_center = false;
        EraseWorld();
        Func<int> draw = () => Engine.Random.Range(0, 100000);
        seed = GetComponent<ISeedChooser>()?.ChooseSeed(draw) ?? draw();
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        WorldStarted = true;
        if (player != null) player.transform.SetPositionAndRotation(new Vector3(0, 40, 0), Quaternion.Identity);
        Log.Write("start");
        WorldEvents.Started.Raise(StartMode.Empty);
    }

    /// <summary>
    /// Removes the current world: every chunk and every placed object, all at once so the streamer's
    /// existence test cannot find them; then tells <see cref="WorldEvents.Erased"/>, on which the
    /// editor empties the edit log and the streamer rebuilds.
    /// </summary>
    public void EraseWorld()
    {
        guest = false;
        foreach (var chunk in Engine.Scene.FindGameObjectsWithTag("Chunk")) Engine.DestroyImmediate(chunk);
        foreach (var npc in Engine.Scene.FindGameObjectsWithTag("NPC")) Engine.DestroyImmediate(npc);
        WorldEvents.Erased.Raise();
    }

    // ---- worlds that last: prebuilt structures, continuing and saving ----

    /// <summary>
    /// Starts a world holding the prebuilt structure on a flat centre. The structure may bring its
    /// own seed, flat-centre values and player pose; otherwise they stay. A failed import ends here.
    /// </summary>
    public void StartWithStructures()
    {
        flat_center = true;
        EraseWorld();
        var structures = GetComponent<IStructureImport>();
        if (structures != null && !structures.AddStructure())
        {
            Log.Write("structure import failed");
            return;
        }
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        WorldStarted = true;
        WorldEvents.Started.Raise(StartMode.Structures);
    }

    /// <summary>
    /// Continues the saved world; a missing or damaged file is reported by the loader and the world
    /// starts anyway. A big world is read on a worker and starts in a later frame.
    /// </summary>
    public void StartGameFromSave() => StartGameFromSave(Engine.Paths.PersistentDataPath);

    /// <summary>Continues the world saved in a folder of its own (the world list's worlds), as <see cref="StartGameFromSave()"/>.</summary>
    public void StartGameFromSave(string folder)
    {
        flat_center = false;
        EraseWorld();
        var store = GetComponent<IWorldStore>();
        if (store != null) store.StartLoad(folder, () => SavedWorldLoaded(folder));
        else SavedWorldLoaded(null);
    }

    // The saved world is in: at once for a small save, in a later frame for one read on a worker.
    private void SavedWorldLoaded(string? folder)
    {
        if (folder != null) WorldEvents.Loaded.Raise(folder);
        Log.Write("seed: " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        WorldStarted = true;
        WorldEvents.Started.Raise(StartMode.Save);
    }

    /// <summary>
    /// True while the world is one joined over the network: it is its host's, and nothing of it is
    /// ever saved here (no save, no autosave, no save on the way out).
    /// </summary>
    public bool guest { get; private set; }

    /// <summary>
    /// Starts a world joined over the network, whose seed, flat centre and edit log the joining
    /// side has just put in place (after <see cref="EraseWorld"/>): the player above the origin,
    /// and the world marked as a guest, so it is never saved here.
    /// </summary>
    public void StartJoined()
    {
        guest = true;
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        WorldStarted = true;
        if (player != null) player.transform.SetPositionAndRotation(new Vector3(0, 40, 0), Quaternion.Identity);
        Log.Write("joined a shared world");
        WorldEvents.Started.Raise(StartMode.Joined);
    }

    /// <summary>
    /// Saves the world into the persistent data folder and, when the world data file was written,
    /// tells <see cref="WorldEvents.Saved"/>. True then.
    /// </summary>
    public bool SaveToPersistent()
    {
        string folder = Engine.Paths.PersistentDataPath;
        if (guest) return false;
        WorldEvents.Saving.Raise();
        bool saved = GetComponent<IWorldStore>()?.SaveData(folder) ?? false;
        if (saved) WorldEvents.Saved.Raise(folder);
        return saved;
    }

    /// <summary>
    /// Development save into the authoring folder, in the form a template world is read from: in
    /// the invariant number format, as the template is read on every player's machine.
    /// </summary>
    public void SaveEdit()
    {
        WorldEvents.Saving.Raise();
        GetComponent<IWorldStore>()?.SaveData(EditorAssetsPath, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The editor's pause: stops game time, or lets it run again.</summary>
    public void TogglePause()
    {
        paused = !paused;
        Time.timeScale = paused ? 0f : 1f;
    }

    /// <summary>The authoring editor's project folder, relative to where the game runs.</summary>
    public const string EditorAssetsPath = "./Assets";
}
