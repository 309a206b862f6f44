namespace Blockwright.Platform;

/// <summary>Folders the game may write to. The persistent folder can be overridden (tests, automation).</summary>
public sealed class AppPaths
{
    public AppPaths(string? dataDir)
    {
        PersistentDataPath = dataDir ?? DefaultDataDir();
        Directory.CreateDirectory(PersistentDataPath);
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
