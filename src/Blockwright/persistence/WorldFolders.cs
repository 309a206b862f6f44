using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Blockwright.Persistence;

/// <summary>What the world list knows of one world: its folder, the name shown, its seed and when it was last played.</summary>
/// <param name="Folder">The folder holding the save pair: the data folder itself for the pair saved there before worlds had folders.</param>
/// <param name="InDataFolder">The pair lies directly in the data folder.</param>
public sealed record WorldEntry(string Folder, string Name, int? Seed, DateTime? LastPlayed, bool InDataFolder)
{
    public string Picture => Path.Combine(Folder, WorldFolders.PictureFileName);
}

/// <summary>
/// The file side of the world list, plain functions: a typed name made into a folder name every
/// file system takes, a free folder name beside the others, the small information file of a world
/// and the seed read from its world data file.
/// </summary>
public static class WorldFolders
{
    public const string WorldsFolderName = "worlds";
    public const string InfoFileName = "world.json";
    public const string PictureFileName = "picture.png";
    /// <summary>In the worlds folder: which world the pair in the data folder was last saved for.</summary>
    public const string DataFolderOwnerFileName = "data-folder-world.txt";
    /// <summary>The name shown for the pair in the data folder until the player gives it one.</summary>
    public const string DataFolderWorldName = "Saved world";

    /// <summary>Longest folder name made from a typed name; file systems take 255 bytes, and a path has to fit too.</summary>
    public const int MaxFolderName = 60;
    /// <summary>Longest name kept as typed.</summary>
    public const int MaxName = 60;

    // Refused by Windows file systems, and the separators everywhere; the names Windows keeps for devices.
    private static readonly char[] Refused = "<>:\"/\\|?*".ToCharArray();
    private static readonly IReadOnlySet<string> DeviceNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>
    /// A folder name for a typed world name: refused and control characters become "_", leading and
    /// trailing blanks and dots go, device names get a "_", and it is cut to a length every file
    /// system takes. Always one plain path segment, never "." or "..", never empty.
    /// </summary>
    public static string SafeFolderName(string typed)
    {
        var sb = new StringBuilder(typed.Length);
        foreach (char c in typed.Normalize(NormalizationForm.FormC))
            sb.Append(char.IsControl(c) || Array.IndexOf(Refused, c) >= 0 || char.IsSurrogate(c) ? '_' : c);
        string name = sb.ToString().Trim().Trim('.', ' ');
        if (name.Length > MaxFolderName) name = name[..MaxFolderName].TrimEnd('.', ' ');
        if (name.Length == 0) return "world";
        string stem = name.Split('.')[0].TrimEnd();
        if (DeviceNames.Contains(stem)) name = "_" + name;
        return name;
    }

    /// <summary>A typed name as it is kept and shown: control characters out, blanks trimmed, at most <see cref="MaxName"/> characters.</summary>
    public static string CleanName(string typed)
    {
        var sb = new StringBuilder();
        foreach (char c in typed)
            if (!char.IsControl(c)) sb.Append(c);
        string name = sb.ToString().Trim();
        return name.Length > MaxName ? name[..MaxName].TrimEnd() : name;
    }

    /// <summary>The name of a world made at that moment without a typed name: its date and time, as its folder name too.</summary>
    public static string DateName(DateTime when) => when.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The first of name, "name (2)", "name (3)" ... that is not taken; taken compares as file
    /// systems that ignore case do, so a world never lands in another's folder anywhere.
    /// </summary>
    public static string FreeName(string name, Func<string, bool> taken)
    {
        if (!taken(name)) return name;
        for (int i = 2; ; i++)
        {
            string suffix = $" ({i.ToString(CultureInfo.InvariantCulture)})";
            string stem = name.Length + suffix.Length > MaxFolderName ? name[..(MaxFolderName - suffix.Length)].TrimEnd() : name;
            if (!taken(stem + suffix)) return stem + suffix;
        }
    }

    /// <summary>The folder for a world under the worlds folder, or null when the name would lead anywhere else.</summary>
    public static string? InsideWorlds(string worldsFolder, string folderName)
    {
        string root = Path.GetFullPath(worldsFolder);
        string full = Path.GetFullPath(Path.Combine(root, folderName));
        return string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The small information file of a world.</summary>
    public sealed class Info
    {
        public string? name { get; set; }
        public DateTime? played { get; set; }
    }

    /// <summary>Reads a world's information file; a missing, oversized or damaged one reads as empty.</summary>
    public static Info ReadInfo(string folder)
    {
        try
        {
            var file = new FileInfo(Path.Combine(folder, InfoFileName));
            if (!file.Exists || file.Length > 16 * 1024) return new Info();
            return JsonSerializer.Deserialize<Info>(File.ReadAllText(file.FullName)) ?? new Info();
        }
        catch (Exception e) when (e is JsonException || SaveFiles.IsFileFault(e)) { return new Info(); }
    }

    /// <summary>Writes a world's information file through a flushed temporary file.</summary>
    public static void WriteInfo(string folder, Info info) =>
        WriteSmall(Path.Combine(folder, InfoFileName), JsonSerializer.Serialize(info));

    /// <summary>A small text file written to a flushed temporary file and moved over the old one.</summary>
    public static void WriteSmall(string path, string text)
    {
        SaveFiles.WriteTemp(path, new[] { text });
        File.Move(path + SaveFiles.TempSuffix, path, overwrite: true);
    }

    /// <summary>The seed on the header line of a world data file; null when there is none to read.</summary>
    public static int? ReadSeed(string folder)
    {
        try
        {
            var file = new FileInfo(Path.Combine(folder, SaveFiles.WorldFileName));
            if (!file.Exists) return null;
            using var reader = new StreamReader(file.FullName, Encoding.UTF8);
            var buffer = new char[256];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            string head = new string(buffer, 0, n).Split('\n', '\r')[0];
            var fields = head.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return fields.Length > 0 && int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.CurrentCulture, out int seed) ? seed : null;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { return null; }
    }
}
