// Starts the real desktop binary, walks into a lake and checks that the view under water is tinted.
namespace Blockwright.Tests.Desktop;

public class UnderWaterWindowTests
{
    /// <summary>
    /// With the random source seeded 2 the player starts on a shore with a lake ahead: walking in for
    /// 2.5 s and sinking leaves the eye under water. Sand and the sky would show red in the picture;
    /// under water nearly all of it is blue-green.
    /// </summary>
    [Fact]
    public void UnderWaterTheViewIsBlueGreen()
    {
        var (wrapper, reason) = DesktopProcess.WindowLauncher();
        if (wrapper == null) Assert.Skip(reason!);

        var dir = Path.Combine(Path.GetTempPath(), "blockwright-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var run = DesktopProcess.Run(wrapper, [
                "--data-dir", dir, "--autostart", "empty", "--seed", "2", "--adverts", "off", "--fixed-dt", "0.016666",
                "--hold", "W:1:2.5", "--frames", "420", "--screenshot", shot,
            ]);
            Assert.True(run.ExitCode == 0, run.ToString());
            var image = PngReader.Read(shot);

            // The view between the top controls and the quick bar.
            int sampled = 0, blueGreen = 0;
            for (int y = image.Height / 6; y < image.Height * 4 / 5; y += 8)
            for (int x = 8; x < image.Width; x += 8)
            {
                var (r, g, b, _) = image[x, y];
                sampled++;
                if (g > r + 30 && b > r + 30) blueGreen++;
            }
            Assert.True(blueGreen * 10 >= sampled * 9, $"{blueGreen} of {sampled} samples blue-green\n{run}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
