namespace Blockwright.Platform;

/// <summary>Folders the game may write to. The persistent folder can be overridden (tests, automation).</summary>
public sealed class AppPaths
{
    /// <param name="dataDir">The data folder the host chose, or null for the user's data directory.</param>
    /// <param name="appName">The host's name for the application; needed when no data folder is given.</param>
    public AppPaths(string? dataDir, string? appName, HostLog? log = null)
    {
        if (dataDir == null && string.IsNullOrWhiteSpace(appName))
            throw new ArgumentException("the host gives either a data folder or the application's name");
        PersistentDataPath = dataDir ?? DefaultDataDir(appName!);
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game still runs; what it saves goes to a folder it can write, and the log says where.
            var fallback = Path.Combine(Path.GetTempPath(), appName ?? "data");
            log?.Write($"data folder {PersistentDataPath} not usable ({e.Message}); using {fallback}");
            PersistentDataPath = fallback;
            Directory.CreateDirectory(fallback);
        }
    }

    /// <summary>Where saves and preferences live.</summary>
    public string PersistentDataPath { get; }

    private static string DefaultDataDir(string appName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appName);
    }
}
