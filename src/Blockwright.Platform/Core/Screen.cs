namespace Blockwright.Platform;

/// <summary>Size of the drawing surface in pixels; the host keeps it current. Also takes requests for screen captures.</summary>
public sealed class Screen
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;

    private readonly Queue<(string path, Action<bool>? done)> captures = new();
    private readonly Queue<(string path, int width, Action<bool>? done)> sceneCaptures = new();

    /// <summary>
    /// Asks the host to save the next drawn frame as a PNG picture at path; done hears whether it
    /// was written. A host that draws nothing (tests) answers false when it takes the request.
    /// </summary>
    public void RequestCapture(string path, Action<bool>? done = null) => captures.Enqueue((path, done));

    /// <summary>
    /// Asks for a picture of the next drawn scene alone, before the interface is drawn over it,
    /// scaled down to at most maxWidth pixels across (0: as drawn).
    /// </summary>
    public void RequestSceneCapture(string path, int maxWidth, Action<bool>? done = null) => sceneCaptures.Enqueue((path, maxWidth, done));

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

    /// <summary>For hosts: the oldest scene capture not yet taken.</summary>
    public bool TakeSceneCaptureRequest(out string path, out int maxWidth, out Action<bool>? done)
    {
        if (sceneCaptures.TryDequeue(out var c))
        {
            (path, maxWidth, done) = c;
            return true;
        }
        path = "";
        maxWidth = 0;
        done = null;
        return false;
    }

    /// <summary>True while any capture waits for a drawn frame.</summary>
    public bool HasCaptureRequests => captures.Count > 0 || sceneCaptures.Count > 0;
}
