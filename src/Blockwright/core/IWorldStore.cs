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

    /// <summary>Reads the saved world of a folder of its own (a world of the world list); failures are reported, never thrown.</summary>
    void LoadData(string folder);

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
