using System.Globalization;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;

namespace Blockwright.Persistence;

/// <summary>
/// Saves a world as two text files and reads it back: the world data file (seed, flat-centre
/// settings, the player's pose, the edit log) and the objects file (every placed thing, character
/// and vehicle). The terrain itself is never stored; it grows again from the seed.
/// </summary>
public sealed class Saves : Behaviour, IWorldStore
{
    /// <summary>The controls that continue the saved world: usable only when a world data file exists.</summary>
    public List<SceneObject> load_buttons = new();

    /// <summary>How much a continue control fades while there is nothing to continue.</summary>
    public const float DisabledAlpha = 0.4f;

    public override void Start() =>
        SetLoadButtons(File.Exists(Path.Combine(Engine.Paths.PersistentDataPath, SaveFiles.WorldFileName)));

    /// <summary>
    /// Writes path/obdata.txt and path/npcdata.txt. Both go to flushed temporary files first and are
    /// moved over the old pair only when both are written, objects first, so that a failed or cut
    /// save never puts a new world beside old objects. True when the world data file was saved.
    /// </summary>
    /// <param name="culture">The number format; null is the player's current culture.</param>
    public bool SaveData(string path, CultureInfo? culture = null) => SaveData(path, announce: true, culture);

    /// <param name="announce">False keeps it quiet: the outcome is only logged, for saves the player did not ask for.</param>
    public bool SaveData(string path, bool announce, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        var worldLines = WorldFile.Write(Snapshot(), culture);
        var objectLines = ObjectsFile.Write(PlacedObjects(), culture);
        string worldPath = Path.Combine(path, SaveFiles.WorldFileName);
        string objectsPath = Path.Combine(path, SaveFiles.ObjectsFileName);

        string? worldTemp = null, objectsTemp = null;
        bool worldSaved = false, objectsSaved = false;
        try
        {
            Directory.CreateDirectory(path);
            worldTemp = SaveFiles.WriteTemp(worldPath, worldLines);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{worldPath}: {e.Message}"); }
        try
        {
            Directory.CreateDirectory(path);
            objectsTemp = SaveFiles.WriteTemp(objectsPath, objectLines);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{objectsPath}: {e.Message}"); }

        if (worldTemp != null && objectsTemp != null)
        {
            try
            {
                SaveFiles.Commit(objectsTemp, objectsPath);
                objectsSaved = true;
                SaveFiles.Commit(worldTemp, worldPath);
                worldSaved = true;
            }
            catch (Exception e) when (SaveFiles.IsFileFault(e)) { Log.Write($"{path}: {e.Message}"); }
        }
        SaveFiles.Discard(worldSaved ? null : worldTemp);
        SaveFiles.Discard(objectsSaved ? null : objectsTemp);

        if (worldSaved)
        {
            if (announce) Core?.ShowMessage("world data saved");
            SetLoadButtons(true);
        }
        else
        {
            Log.Write("write data error");
            if (announce) Core?.ShowMessage("write data error");
        }
        if (!objectsSaved)
        {
            Log.Write("write characters error");
            if (announce) Core?.ShowMessage("write characters error");
        }
        return worldSaved;
    }

    /// <summary>Reads and applies both files of the persistent data folder; a failing file is reported and the other still read.</summary>
    public void LoadData() => LoadData(Engine.Paths.PersistentDataPath);

    /// <summary>Reads and applies both files of a world's folder; a failing file is reported and the other still read.</summary>
    public void LoadData(string dir)
    {
        var inv = CultureInfo.InvariantCulture;
        try
        {
            var lines = SaveFiles.ReadLines(Path.Combine(dir, SaveFiles.WorldFileName));
            Log.Write("Data read: " + (lines.Count - 1).ToString(inv));
            if (!ReadBlocksFromArray(lines)) Fail("load error");
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            Log.Write($"{SaveFiles.WorldFileName}: {e.Message}");
            Fail("load error");
        }
        try
        {
            var lines = SaveFiles.ReadLines(Path.Combine(dir, SaveFiles.ObjectsFileName));
            Log.Write("Objects read: " + lines.Count.ToString(inv));
            if (!ReadNPCsFromArray(lines)) Fail("objects load error");
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            Log.Write($"{SaveFiles.ObjectsFileName}: {e.Message}");
            Fail("objects load error");
        }
    }

    /// <summary>
    /// Applies the lines of a world data file: the header sets the seed (and the flat-centre settings
    /// when it holds them), the pose line places the player 2 units above the stored position and
    /// sets the look, every further line appends an edit record. Stops at the first bad line, keeping
    /// what came before it; false then.
    /// </summary>
    public bool ReadBlocksFromArray(IReadOnlyList<string> lines, CultureInfo? culture = null)
    {
        var r = WorldFile.Read(lines, culture ?? CultureInfo.CurrentCulture);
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
            // Files from a time when chunks had another edge still land on their cells.
            int ex = core?.chunk_x_size ?? 0, ez = core?.chunk_z_size ?? 0;
            foreach (var change in r.changes) editor.changes.Add(CellArithmetic.Rehome(change, ex, ez));
        }
        if (r.error == null) return true;
        Log.Write("world data " + r.error);
        return false;
    }

    /// <summary>
    /// Places the objects of an objects file exactly where they were saved, within the objects
    /// limit. Stops at the first bad line, keeping the objects placed before it; false then.
    /// </summary>
    public bool ReadNPCsFromArray(IReadOnlyList<string> lines, CultureInfo? culture = null)
    {
        var r = ObjectsFile.Read(lines, culture ?? CultureInfo.CurrentCulture);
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
