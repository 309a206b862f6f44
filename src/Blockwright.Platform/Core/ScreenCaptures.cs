namespace Blockwright.Platform;

/// <summary>One capture asked for; done once the host wrote the frame (or, headless, noted it).</summary>
public sealed class CaptureRequest(string fileName)
{
    public string FileName { get; } = fileName;
    public bool IsDone { get; internal set; }
    public bool Succeeded { get; internal set; }
}

/// <summary>
/// Screen captures into named picture files. A capture shows the frame in which it was asked for,
/// as drawn: the desktop host writes the pending ones after drawing that frame; without a host
/// that draws, the engine completes them at the next frame and writes nothing. The folder of a
/// name without one is the host's choice.
/// </summary>
public sealed class ScreenCaptures
{
    private readonly List<CaptureRequest> pending = new();
    private readonly List<string> taken = new();

    /// <summary>Set by a host that draws frames and writes the pictures itself.</summary>
    public bool HostDraws { get; set; }

    /// <summary>Names of every capture completed so far, in order.</summary>
    public IReadOnlyList<string> Taken => taken;

    public CaptureRequest Capture(string fileName)
    {
        var request = new CaptureRequest(fileName);
        pending.Add(request);
        return request;
    }

    /// <summary>The host writes every pending capture of the frame it has just drawn.</summary>
    public void WritePending(Func<string, bool> write)
    {
        if (pending.Count == 0) return;
        var now = pending.ToArray();
        pending.Clear();
        foreach (var r in now)
        {
            r.Succeeded = write(r.FileName);
            r.IsDone = true;
            taken.Add(r.FileName);
        }
    }

    internal void BeginFrame()
    {
        if (!HostDraws) WritePending(static _ => true);
    }
}
