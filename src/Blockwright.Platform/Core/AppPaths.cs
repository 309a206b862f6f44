namespace Blockwright.Platform;

/// <summary>Folders the game may write to. The persistent folder can be overridden (tests, automation).</summary>
public sealed class AppPaths
{
    public AppPaths(string? dataDir, HostLog? log = null)
    {
        PersistentDataPath = dataDir ?? DefaultDataDir();
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game still runs; what it saves goes to a folder it can write, and the log says where.
            var fallback = Path.Combine(Path.GetTempPath(), "Blockwright");
            log?.Write($"data folder {PersistentDataPath} not usable ({e.Message}); using {fallback}");
            PersistentDataPath = fallback;
            Directory.CreateDirectory(fallback);
        }
    }

    /// <summary>Where saves and preferences live.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The authoring folder, used only by the development save.</summary>
    public string ProjectAssetsPath => "./Assets";

    private static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Blockwright");
    }
}
