/*
 * Checks where the engine keeps its data, and what it logs, when the wanted folder cannot be made
 * or cannot be written. Each test starts an engine on such a folder, changes a preference and
 * saves twice, then looks at the log, the chosen path and the files left behind. TMPDIR belongs to
 * the whole process, so the first test puts it back in a finally block.
 */
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Platform.Core;

public class AppPathsTests
{
    private const string NotKept = "preferences will not be kept";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnusableDataFolderFallsBackToAPrivateFolderOrRunsWithoutKeepingPreferences(bool temporaryFolderUsable)
    {
        using var scratch = new ScratchFolder();
        var blocker = scratch["a-file"];
        File.WriteAllText(blocker, "not a folder");
        // No folder can be made beneath a plain file, so this path fails whatever the user's
        // rights; the temporary folder is spoiled in the same way below.
        var wanted = Path.Combine(blocker, "data");
        var temporary = Environment.GetEnvironmentVariable("TMPDIR");
        if (!temporaryFolderUsable) Environment.SetEnvironmentVariable("TMPDIR", Path.Combine(blocker, "tmp"));
        string? fallback = null;
        try
        {
            var engine = scratch.StartEngine(dataDir: wanted, appName: "Blockwright");
            var data = engine.Paths.PersistentDataPath;
            engine.Prefs.SetInt("launches", 1);
            engine.Prefs.Save();
            // Saved twice so that a report made on each save would show up as a second log line.
            engine.Prefs.Save();

            if (temporaryFolderUsable)
            {
                fallback = data;
                Assert.Single(engine.Log.Lines, l => l.StartsWith($"data folder {wanted} not usable") && l.Contains(data));
                // A folder of its own, that nobody else can have made first or can look into.
                Assert.NotEqual(Path.Combine(Path.GetTempPath(), "Blockwright"), data.TrimEnd('/'));
                if (!OperatingSystem.IsWindows()) Assert.Equal(ScratchFolder.OwnerAll, File.GetUnixFileMode(data));
                Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
            }
            else
            {
                Assert.Single(engine.Log.Lines, l => l.Contains(NotKept));
                // The check above ignores lines that do not match; this one shows that nothing
                // else was logged.
                Assert.Single(engine.Log.Lines);
                Assert.Equal(1, engine.Prefs.GetInt("launches")); // kept for this run
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TMPDIR", temporary);
            // The fallback lies outside the scratch folder, so the test removes it itself. It
            // stays null when no fallback was expected or the start threw.
            if (fallback != null) Directory.Delete(fallback, recursive: true);
        }
    }

    [Theory]
    [InlineData("write permission taken away")]
    [InlineData("/sys")] // a folder nobody writes in, root included
    public void AReadOnlyDataFolderIsReportedOnceAndTheGameGoesOn(string folder)
    {
        // The first case describes a state, not a path: it uses the scratch folder with its write
        // permission removed. The other case is the folder's own path.
        bool permission = folder.StartsWith("write");
        Assert.SkipWhen(permission && (ScratchFolder.IsRoot || OperatingSystem.IsWindows()), "root writes through any permission");
        Assert.SkipWhen(!permission && !Directory.Exists(folder), "no such folder here");
        using var scratch = new ScratchFolder();
        var data = permission ? scratch.Path : folder;
        if (permission)
        {
            File.WriteAllText(scratch["prefs.json"], "{\"launches\": 4}");
            // Read and execute still let the stored file be found and opened, so the value 4 must
            // load although nothing new can be created.
            ScratchFolder.SetMode(scratch.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        var engine = scratch.StartEngine(dataDir: data);
        if (permission) Assert.Equal(4, engine.Prefs.GetInt("launches"));
        engine.Prefs.SetInt("launches", 5);
        engine.Prefs.Save();
        engine.Prefs.Save();

        Assert.Equal(data, engine.Paths.PersistentDataPath); // what was saved there can still be loaded
        Assert.Single(engine.Log.Lines, l => l.StartsWith($"data folder {data} is read-only") && l.Contains(NotKept));
        Assert.Single(engine.Log.Lines);
        if (permission)
        {
            // With the mode restored the folder can be cleaned up, and the listing shows that
            // neither save left a temporary file.
            ScratchFolder.SetMode(scratch.Path, ScratchFolder.OwnerAll);
            Assert.Equal(["prefs.json"], Directory.GetFiles(scratch.Path).Select(Path.GetFileName));
        }
    }
}
