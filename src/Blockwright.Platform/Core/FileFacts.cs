// What the engine learns about a path before it opens anything there.
namespace Blockwright.Platform;

/// <summary>The kind of what a path leads to (links followed), whether the path itself is a link, and the size.</summary>
public readonly record struct FileFacts(FileKind Kind, bool IsLink, long Size);
