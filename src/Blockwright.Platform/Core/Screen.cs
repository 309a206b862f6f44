namespace Blockwright.Platform;

/// <summary>Size of the drawing surface in pixels; the host keeps it current. Also takes requests for screen captures.</summary>
public sealed class Screen
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;

    private readonly Queue<(string path, Action<bool>? done)> captures = new();

    /// <summary>
    /// Asks the host to save the next drawn frame as a PNG picture at path; done hears whether it
    /// was written. A host that draws nothing (tests) answers false when it takes the request.
    /// </summary>
    public void RequestCapture(string path, Action<bool>? done = null) => captures.Enqueue((path, done));

    /// <summary>For hosts: the oldest capture not yet taken.</summary>
    public bool TakeCaptureRequest(out string path, out Action<bool>? done)
    {
        if (captures.TryDequeue(out var c))
        {
            (path, done) = c;
            return true;
        }
        path = "";
        done = null;
        return false;
    }
}
