// Looks at a path without opening it. Opening a FIFO for reading waits for a writer that may never
// come, and a device may never end, so the kind of a file must be known first; .NET tells files
// from folders only, so on Linux the kernel's statx call is asked directly (its record has the same
// layout on every architecture). Elsewhere the plain file API stands in.
using System.Runtime.InteropServices;

namespace Blockwright.Platform;

/// <summary>What is at a path, asked without opening it (links followed for the kind, and told apart).</summary>
public static class FileProbe
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint WantTypeModeSize = 0x1 | 0x2 | 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, RecordSize = 256;
    private const int TypeMask = 0xF000, TypeFifo = 0x1000, TypeCharDevice = 0x2000, TypeDirectory = 0x4000,
        TypeBlockDevice = 0x6000, TypeRegular = 0x8000, TypeLink = 0xA000, TypeSocket = 0xC000;
    private const int NoSuchEntry = 2, NotAFolder = 20, NotImplemented = 38;

    private static bool kernelAsked = OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, string path, int flags, uint mask, byte[] record);

    public static FileFacts Of(string path)
    {
        if (kernelAsked)
        {
            try
            {
                var record = new byte[RecordSize];
                var own = Ask(path, AtNoFollow, record, out bool answered);
                if (answered)
                {
                    if (own.Kind != FileKind.Unknown || !IsLinkMode(record)) return own;
                    var target = Ask(path, 0, record, out _);
                    return target with { IsLink = true };
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            kernelAsked = false;
        }
        return Managed(path);
    }

    /// <summary>One statx call; a link (not followed) comes back as Unknown with its mode left in the record.</summary>
    private static FileFacts Ask(string path, int flags, byte[] record, out bool answered)
    {
        answered = true;
        Array.Clear(record);
        if (StatX(AtCurrentFolder, path, flags, WantTypeModeSize, record) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == NotImplemented) answered = false;
            return new FileFacts(error is NoSuchEntry or NotAFolder ? FileKind.Missing : FileKind.Unknown, false, 0);
        }
        int type = BitConverter.ToUInt16(record, ModeOffset) & TypeMask;
        long size = BitConverter.ToInt64(record, SizeOffset);
        var kind = type switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypeFifo or TypeCharDevice or TypeBlockDevice or TypeSocket => FileKind.Special,
            _ => FileKind.Unknown,
        };
        return new FileFacts(kind, false, size);
    }

    private static bool IsLinkMode(byte[] record) => (BitConverter.ToUInt16(record, ModeOffset) & TypeMask) == TypeLink;

    private static FileFacts Managed(string path)
    {
        try
        {
            var info = new FileInfo(path);
            bool link = info.LinkTarget != null;
            if (Directory.Exists(path)) return new FileFacts(FileKind.Directory, link, 0);
            if (!info.Exists) return new FileFacts(FileKind.Missing, link, 0);
            return new FileFacts(FileKind.Regular, link, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileFacts(FileKind.Unknown, false, 0);
        }
    }
}
