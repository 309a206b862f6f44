// What a timed routine yields to wait until the frame's updates have all run.
namespace Blockwright.Platform;

/// <summary>Wait in a routine until every update of the frame has run.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
