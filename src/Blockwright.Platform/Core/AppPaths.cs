// Where the game keeps what it saves. A data folder that cannot be made or written must never stop
// the game at start: it falls back to a private folder, or runs without keeping preferences, and
// says so once in the log.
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
        var wanted = dataDir ?? DefaultDataDir(appName!);
        PersistentDataPath = wanted;

        if (!TryMake(wanted, out var problem))
        {
            // A folder made new for this user alone (owner-only on Unix, a fresh random name): a fixed
            // name in the shared temporary folder could have been made first by someone else.
            try
            {
                var fallback = Directory.CreateTempSubdirectory(string.IsNullOrWhiteSpace(appName) ? "data-" : appName + "-").FullName;
                log?.Write($"data folder {wanted} not usable ({problem}); using {fallback}");
                PersistentDataPath = fallback;
            }
            catch (Exception e) when (IsFolderProblem(e))
            {
                CanKeepFiles = false;
                log?.Write($"data folder {wanted} not usable ({problem}) and no private folder could be made in the " +
                    $"temporary folder ({e.Message}); preferences will not be kept");
            }
            return;
        }

        // A folder that is there but cannot be written still serves what was saved in it before.
        if (!CanWriteIn(wanted, out var why))
        {
            CanKeepFiles = false;
            log?.Write($"data folder {wanted} is read-only ({why}); preferences will not be kept");
        }
    }

    /// <summary>Where saves and preferences live.</summary>
    public string PersistentDataPath { get; }

    /// <summary>False when nothing can be written to the data folder: preferences then live for this run only.</summary>
    public bool CanKeepFiles { get; } = true;

    private static bool TryMake(string folder, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (IsFolderProblem(e))
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Creates and removes a file of a name nobody else uses; the only sure test of a folder's write access.</summary>
    private static bool CanWriteIn(string folder, out string why)
    {
        why = "";
        try
        {
            var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (IsFolderProblem(e))
        {
            why = e.Message;
            return false;
        }
    }

    private static bool IsFolderProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static string DefaultDataDir(string appName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appName);
    }
}
