// Wall-clock frame times of a run, for the figures printed with --frame-stats.
using System.Diagnostics;
using System.Globalization;

namespace Blockwright.Desktop;

/// <summary>
/// Time between the starts of successive frames. The first two seconds' worth of frames are left
/// out: they load the scene and upload the world, and say nothing about the steady frame.
/// </summary>
public sealed class FrameTimes
{
    private const int WarmUpFrames = 120;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> millis = new();
    private double last = double.NaN;
    private int seen;

    public void Tick()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(last) && ++seen > WarmUpFrames) millis.Add(now - last);
        last = now;
    }

    public string Report()
    {
        if (millis.Count == 0) return "frame times: too few frames to measure";
        var sorted = millis.OrderBy(m => m).ToArray();
        double median = sorted[sorted.Length / 2];
        double mean = millis.Average();
        return string.Format(CultureInfo.InvariantCulture, "frame times: median {0:0.00} ms, mean {1:0.00} ms over {2} frames", median, mean, millis.Count);
    }
}
