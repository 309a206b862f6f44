using System.Diagnostics;
using Blockwright.Platform;

namespace Blockwright.Tests.Support;

/// <summary>
/// A fresh folder for file-system cases, removed afterwards with every permission given back first,
/// so a case that made something read-only never leaves it behind.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));

    public ScratchFolder() => Directory.CreateDirectory(Path);

    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>Root reads and writes through any permission, so permission cases cannot be shown as root.</summary>
    public static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>An engine on this folder, made on another thread so that a start that hangs fails the case instead of the run.</summary>
    public Engine StartEngine(string? dataDir = null, string? appName = null)
    {
        var start = Task.Run(() => new Engine(new EngineOptions { DataDir = dataDir ?? Path, AppName = appName, AdvertsEnabled = false }));
        Assert.True(start.Wait(TimeSpan.FromSeconds(30)), "the engine never finished starting");
        return start.Result;
    }

    /// <summary>Sets Unix permissions; nothing on Windows, where the permission cases are skipped.</summary>
    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public const UnixFileMode OwnerAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>What the file system says is at the path itself ("fifo", "symbolic link", "regular file", ...).</summary>
    public static string KindOf(string path)
    {
        var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { UseShellExecute = false, RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    /// <summary>Leftover temporary files anywhere under the folder.</summary>
    public string[] TemporaryFiles() =>
        Directory.Exists(Path) ? Directory.GetFiles(Path, "*.tmp", SearchOption.AllDirectories) : [];

    public void Dispose()
    {
        try
        {
            foreach (var dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Append(Path))
                SetMode(dir, OwnerAll);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
