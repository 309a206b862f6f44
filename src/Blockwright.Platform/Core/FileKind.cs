// What sits at a path, as far as reading and replacing a file there is concerned.
namespace Blockwright.Platform;

public enum FileKind
{
    /// <summary>Nothing there, or a link that leads nowhere.</summary>
    Missing,
    /// <summary>A plain file, safe to open and read.</summary>
    Regular,
    Directory,
    /// <summary>A FIFO, a device or a socket: opening one may block forever or never reach an end.</summary>
    Special,
    /// <summary>The path could not be examined (a folder on the way cannot be searched).</summary>
    Unknown,
}
