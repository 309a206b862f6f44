using System.Globalization;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;

namespace Blockwright.Persistence;

/// <summary>
/// Puts a prebuilt structure into a fresh world as edit records, never touching a chunk: each chunk
/// replays its part when it is built, and the structure is saved with the world like any edit. The
/// source is a structure voxel text or, without one, a template world in the save-file formats.
/// </summary>
public sealed class Structures : Behaviour, IStructureImport
{
    public TextAsset? qef_u_data_file;
    public TextAsset? changes_data_file;
    public TextAsset? npc_data_file;
    /// <summary>Added to every voxel x and z, in blocks.</summary>
    public int x_off;
    public int z_off;

    /// <summary>Imports the voxel text if there is one, else the template world, else nothing. False when the import failed.</summary>
    public bool AddStructure()
    {
        if (qef_u_data_file != null) return AddQubicleStructure();
        if (changes_data_file != null) return AddMyStructure();
        return true;
    }

    /// <summary>Appends a record per voxel of the voxel text; stops at the first bad line, keeping what came before.</summary>
    public bool AddQubicleStructure()
    {
        var core = GetComponent<GameCore>() ?? GameCore.instance;
        var editor = GetComponent<AddDelCubes>() ?? AddDelCubes.instance;
        if (core == null || editor == null || qef_u_data_file == null) return false;
        var at = new VoxelText.Placement(x_off, z_off, core.chunk_x_size, core.chunk_z_size, core.flat_center_height);
        var r = VoxelText.Read(qef_u_data_file.text, at, core.GetBlockIndex);
        editor.changes.AddRange(r.changes);
        if (r.outside > 0) Log.Write($"structure {qef_u_data_file.name}: {r.outside.ToString(CultureInfo.InvariantCulture)} voxels outside the world left out");
        if (r.error == null) return true;
        Log.Write($"structure {qef_u_data_file.name} {r.error}");
        return false;
    }

    /// <summary>
    /// Applies the template world's world data, then its objects, with the save readers. A template
    /// ships with the game, so its numbers are in the invariant format (the development save writes
    /// them so) and read the same on every player's machine, whatever the culture there.
    /// </summary>
    public bool AddMyStructure()
    {
        var saves = GetComponent<Saves>();
        if (saves == null || changes_data_file == null) return false;
        var c = CultureInfo.InvariantCulture;
        if (!saves.ReadBlocksFromArray(SaveText.AssetLines(changes_data_file.text), c)) return false;
        if (npc_data_file == null)
        {
            Log.Write("structure objects missing");
            return false;
        }
        return saves.ReadNPCsFromArray(SaveText.AssetLines(npc_data_file.text), c);
    }
}
