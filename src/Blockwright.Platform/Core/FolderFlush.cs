// Makes the renames in a folder durable. A rename is seen whole by every reader at once, but it
// reaches the disk with the folder's own record: a save that must outlive a power cut flushes the
// folder after its moves. .NET cannot open a folder, so on Linux the kernel is asked directly;
// elsewhere nothing is done and the file system's own journal is trusted.
using System.Runtime.InteropServices;

namespace Blockwright.Platform;

public static class FolderFlush
{
    private const int ReadOnly = 0;
    private static bool kernelAsked = OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Sync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>Flushes the folder's entries to the disk; false when it could not (never throws).</summary>
    public static bool Of(string folder)
    {
        if (!kernelAsked) return false;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return false;
            bool done = Sync(fd) == 0;
            Close(fd);
            return done;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            kernelAsked = false;
            return false;
        }
    }
}
