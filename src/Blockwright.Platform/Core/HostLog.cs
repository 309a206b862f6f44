namespace Blockwright.Platform;

/// <summary>Diagnostic lines of the game. Tests read <see cref="Lines"/>; the desktop host echoes them.</summary>
public sealed class HostLog
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        lines.Add(line);
        if (lines.Count > 10_000) lines.RemoveRange(0, 5_000);
        LineWritten?.Invoke(line);
    }

    public bool Contains(string line) => lines.Contains(line);
    public void Clear() => lines.Clear();
}
