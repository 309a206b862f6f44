using System.Text.Json;
using Blockwright.Persistence;

namespace Blockwright.UI;

/// <summary>
/// The name a player goes by in shared worlds, remembered between launches in a small file of the
/// data folder (the preference store keeps numbers only). Read as plain text and cleaned like any
/// name: a damaged or oversized file reads as no name.
/// </summary>
public static class PlayerName
{
    public const string FileName = "player.json";

    private sealed class Stored
    {
        public string? name { get; set; }
    }

    public static string Read(string dataFolder)
    {
        try
        {
            var file = new FileInfo(Path.Combine(dataFolder, FileName));
            if (!file.Exists || file.Length > 4096) return "";
            return NetText.Clean(JsonSerializer.Deserialize<Stored>(File.ReadAllText(file.FullName))?.name, NetText.MaxName);
        }
        catch (Exception e) when (e is JsonException || SaveFiles.IsFileFault(e)) { return ""; }
    }

    /// <summary>Keeps the name for the next launch; false when the data folder would not take it.</summary>
    public static bool Write(string dataFolder, string name)
    {
        string clean = NetText.Clean(name, NetText.MaxName);
        if (clean.Length == 0 || clean == Read(dataFolder)) return true;
        try
        {
            WorldFolders.WriteSmall(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(new Stored { name = clean }));
            return true;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { return false; }
    }
}
