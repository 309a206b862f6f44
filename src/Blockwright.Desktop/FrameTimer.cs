// Wall time of the window's frames, for comparing what a change costs (--frame-times).
using System.Diagnostics;
using System.Globalization;

namespace Blockwright.Desktop;

/// <summary>
/// Takes the wall time between the ends of consecutive frames (game step, drawing and the buffer
/// swap together) and reports the median and mean. The first frames are left out: they load the
/// scene and stream the first chunks, which says nothing about a running frame.
/// </summary>
public sealed class FrameTimer
{
    private readonly int skip;
    private readonly List<double> millis = new(4096);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long last;
    private int seen;

    public FrameTimer(int skip = 60) => this.skip = skip;

    public void FrameEnded()
    {
        long now = clock.ElapsedTicks;
        if (seen++ >= skip) millis.Add((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
    }

    public string Report()
    {
        if (millis.Count == 0) return $"frame time: no frames after the first {skip}";
        var sorted = millis.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2], mean = sorted.Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"frame time: median {median:0.00} ms, mean {mean:0.00} ms over {sorted.Length} frames (the first {skip} left out)");
    }
}
