/*
 * Feeds WindowStats a hand-made run of frames and compares the JSON lines it reports. Frames go in
 * one at a time through FrameEnded, and Report then gives separate lines for standing still and
 * for walking. The percentile rule is tested apart from that, through the static Line method.
 */
using System.Numerics;
using Blockwright.Desktop;

namespace Blockwright.Tests.Desktop;

public class WindowStatsTests
{
    [Fact]
    public void OnlyFramesAfterTheDiscStandsCountSplitByWhetherThePlayerMoved()
    {
        var stats = new WindowStats();
        var here = new Vector3(1, 20, 1);
        stats.FrameEnded(false, false, null, 1, 10, 1);          // title screen
        stats.FrameEnded(true, false, here, 1, 10, 1);           // world streaming in
        stats.FrameEnded(true, true, here, 1, 10, 1);            // the disc stands: this frame still carried set-up
        for (int i = 0; i < 3; i++) stats.FrameEnded(true, true, here, 2, 500, 7);
        // Each step is one unit further than the last, so both frames differ from the position
        // before them and count as walking.
        for (int i = 1; i <= 2; i++) stats.FrameEnded(true, true, here + new Vector3(i, 0, 0), 3, 400, 6);

        var lines = stats.Report().ToList();
        Assert.Contains("{\"name\":\"window_triangles\",\"median\":500,\"p95\":500,\"p99\":500,\"max\":500,\"frames\":3}", lines);
        Assert.Contains("{\"name\":\"walk_draw_calls\",\"median\":6,\"p95\":6,\"p99\":6,\"max\":6,\"frames\":2}", lines);
        // Time and memory differ from run to run, so just the start of these lines is compared.
        Assert.Single(lines, l => l.StartsWith("{\"name\":\"window_disc_fill\",\"seconds\":", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("{\"name\":\"window_memory\",\"peak_rss_mb\":", StringComparison.Ordinal));
    }

    /// <summary>
    /// For four samples the median is the ceil(0.5 * 4) = 2nd, which is 2, and p95 is the ceil(0.95
    /// * 4) = 4th, which is 4. The input is unsorted on purpose.
    /// </summary>
    [Theory]
    // Nearest rank: the p-th percentile of n sorted samples is the ceil(p * n)-th.
    [InlineData(new double[] { 5 }, "\"median_ms\":5.00,\"p95_ms\":5.00,\"p99_ms\":5.00,\"max_ms\":5.00,\"frames\":1")]
    [InlineData(new double[] { 4, 1, 3, 2 }, "\"median_ms\":2.00,\"p95_ms\":4.00,\"p99_ms\":4.00,\"max_ms\":4.00,\"frames\":4")]
    public void PercentilesAreTakenByNearestRank(double[] samples, string expected) =>
        Assert.Equal("{\"name\":\"x\"," + expected + "}", WindowStats.Line("x", samples, "_ms"));
}
