// Frame figures of the window (--stats): wall time, draw time, triangles and draw calls per frame.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Blockwright.Desktop;

/// <summary>
/// Collects one sample per frame once the streamed disc has first stood complete, split by whether
/// the player stood still or moved that frame, and prints each figure at the end as one JSON line
/// of the bench form. Frames before the disc stands say how fast the world loads, not how fast it
/// draws, so they are left out.
/// </summary>
public sealed class WindowStats
{
    private sealed class Series
    {
        public readonly List<double> frame = new(4096), draw = new(4096), triangles = new(4096), calls = new(4096), far = new(4096);
    }

    private readonly Series standing = new(), walking = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long lastFrameEnd;
    private bool discStood;
    private long runningSince = -1;
    private double discFillSeconds = -1;
    private double farReadySeconds = -1;
    private Vector3? lastPosition;

    /// <summary>
    /// Call at the end of every frame. <paramref name="running"/>: the world has started;
    /// <paramref name="discComplete"/>: no chunk waits to be built and the game runs;
    /// <paramref name="player"/>: where the player stands, null before there is one.
    /// </summary>
    /// <param name="farTriangles">Of the triangles, those of the far land.</param>
    /// <param name="farReady">The far land stands to the horizon.</param>
    public void FrameEnded(bool running, bool discComplete, Vector3? player, double drawMs, int triangles, int drawCalls,
        int farTriangles = 0, bool farReady = false)
    {
        long now = clock.ElapsedTicks;
        if (running && runningSince < 0) runningSince = now;
        if (farReady && farReadySeconds < 0 && runningSince >= 0) farReadySeconds = (double)(now - runningSince) / Stopwatch.Frequency;
        double frameMs = (now - lastFrameEnd) * 1000.0 / Stopwatch.Frequency;
        lastFrameEnd = now;
        bool moved = player.HasValue && lastPosition.HasValue && Vector3.DistanceSquared(player.Value, lastPosition.Value) > 1e-6f;
        lastPosition = player;
        if (!discStood)
        {
            // The frame that finds the disc complete still carried the last chunk's set-up.
            discStood = discComplete && player.HasValue;
            if (discStood && runningSince >= 0) discFillSeconds = (double)(now - runningSince) / Stopwatch.Frequency;
            return;
        }
        var s = moved ? walking : standing;
        s.frame.Add(frameMs);
        s.draw.Add(drawMs);
        s.triangles.Add(triangles);
        s.calls.Add(drawCalls);
        s.far.Add(farTriangles);
    }

    /// <summary>The JSON lines: window_* for standing frames, walk_* for frames in which the player moved.</summary>
    public IEnumerable<string> Report()
    {
        foreach (var (prefix, s) in new[] { ("window", standing), ("walk", walking) })
        {
            if (s.frame.Count == 0) continue;
            yield return Line(prefix + "_frame", s.frame, "_ms");
            yield return Line(prefix + "_draw", s.draw, "_ms");
            yield return Line(prefix + "_triangles", s.triangles, "");
            yield return Line(prefix + "_draw_calls", s.calls, "");
            if (prefix == "window") yield return Line("far_triangles", s.far, "");
        }
        if (standing.frame.Count == 0 && walking.frame.Count == 0)
            yield return "{\"name\":\"window_frame\",\"frames\":0}";
        if (discFillSeconds >= 0)
            yield return $"{{\"name\":\"window_disc_fill\",\"seconds\":{discFillSeconds.ToString("0.00", CultureInfo.InvariantCulture)}}}";
        if (farReadySeconds >= 0)
            yield return $"{{\"name\":\"far_rings_ready_s\",\"seconds\":{farReadySeconds.ToString("0.00", CultureInfo.InvariantCulture)}}}";
        yield return MemoryLine();
    }

    /// <summary>
    /// The most memory the process held at once (resident, what the machine had to give it) and
    /// the managed heap at the end, so a view distance can be checked against the memory it costs.
    /// </summary>
    public static string MemoryLine()
    {
        using var self = Process.GetCurrentProcess();
        var inv = CultureInfo.InvariantCulture;
        string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0", inv);
        return $"{{\"name\":\"window_memory\",\"peak_rss_mb\":{Mb(self.PeakWorkingSet64)},\"heap_mb\":{Mb(GC.GetTotalMemory(false))}}}";
    }

    /// <summary>Median, 95th and 99th percentile and maximum of the samples, the percentiles by nearest rank.</summary>
    public static string Line(string name, IReadOnlyList<double> samples, string unit)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        var inv = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString(unit.Length > 0 ? "0.00" : "0", inv);
        return $"{{\"name\":\"{name}\",\"median{unit}\":{F(Rank(0.5))},\"p95{unit}\":{F(Rank(0.95))},\"p99{unit}\":{F(Rank(0.99))},\"max{unit}\":{F(sorted[^1])},\"frames\":{sorted.Length}}}";
    }
}
