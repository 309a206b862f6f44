// A timed routine while it runs; stopping it ends it before its next step.
using System.Collections;

namespace Blockwright.Platform;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator body;
    internal double resumeAt;
    internal long resumeFrame;
    internal bool atEndOfFrame;
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    public void Stop() => IsRunning = false;
}
