// What a timed routine yields to wait some game seconds.
namespace Blockwright.Platform;

/// <summary>Wait in a routine for this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}
