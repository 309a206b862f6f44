using System.Globalization;

namespace Blockwright.Core;

/// <summary>
/// Keeps a world on disk, as the start modes and the save controls ask it to; the persistence side
/// provides it on the game object, so the core reads and writes worlds without knowing the formats.
/// </summary>
public interface IWorldStore
{
    /// <summary>Reads the saved world of the persistent data folder into the running one; failures are reported, never thrown.</summary>
    void LoadData();

    /// <summary>Reads the saved world of a folder into the running one, at once, in this frame; failures are reported, never thrown.</summary>
    void LoadData(string folder);

    /// <summary>
    /// Reads the saved world of a folder into the running one: a small one at once, a big one on a
    /// worker thread while the frames go on. done runs on the main thread once the world is in
    /// (in this frame or a later one); erasing the world meanwhile drops the load, and done with it.
    /// </summary>
    void StartLoad(string folder, Action done);

    /// <summary>Writes the world into a folder; true when the world data file was written.</summary>
    /// <param name="culture">The number format; null is the player's current culture.</param>
    bool SaveData(string path, CultureInfo? culture = null);
}

/// <summary>Puts the prebuilt structure into a fresh world; provided by the persistence side on the game object.</summary>
public interface IStructureImport
{
    /// <summary>False when the import failed.</summary>
    bool AddStructure();
}
