// Runs the desktop binary for what only the window shows: captures written to files, sun shadows.
namespace Blockwright.Tests.Desktop;

public class DesktopServicesTests
{
    /// <summary>
    /// The random name keeps runs apart, so no test finds preferences or pictures left by another.
    /// </summary>
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blockwright-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The extra arguments follow the shared ones.
    /// </summary>
    private static DesktopRun Game(string wrapper, string dir, params string[] extra) => DesktopProcess.Run(wrapper, [
        "--data-dir", dir, "--autostart", "empty", "--seed", "5", "--fixed-dt", "0.0166", "--adverts", "off", "--sound", "off", .. extra,
    ]);

    [Fact]
    public void TheDevelopmentCaptureKeyWritesTheNamedPictureWithSoundSwitchedOff()
    {
        var (wrapper, reason) = DesktopProcess.WindowLauncher();
        if (wrapper == null) Assert.Skip(reason!);
        var dir = NewDir();
        try
        {
            // 120 frames of 0.0166 s make about 1.99 s, so a press at 1 s lasting 0.1 s falls well
            // inside the run.
            var run = Game(wrapper, dir, "--dev", "--hold", "K:1:0.1", "--frames", "120");
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("sound off: switched off on the command line", run.Output);
            Assert.Contains("screen saved: Blockwright_1280x720_0_.png", run.Output);
            var image = PngReader.Read(Path.Combine(dir, "Blockwright_1280x720_0_.png"));
            Assert.Equal((1280, 720), (image.Width, image.Height));
        }
        finally
        {
            // A directory that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The settings control's caption sits over the sky at the top left: each of its white pixels
    /// has a dark one within two pixels, the rim that keeps it readable over snow, sky or water.
    /// </summary>
    [Fact]
    public void ALightCaptionOverTheSkyHasADarkRim()
    {
        var (wrapper, reason) = DesktopProcess.WindowLauncher();
        if (wrapper == null) Assert.Skip(reason!);
        var dir = NewDir();
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var run = Game(wrapper, dir, "--frames", "60", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, run.ToString());
            var image = PngReader.Read(shot);
            // "settings (O)" under its control, 96 pixels wide from the left edge, at 1280 x 720.
            int white = 0, bare = 0;
            for (int y = 88; y < 118; y++)
            for (int x = 0; x < 100; x++)
            {
                if (!Bright(image[x, y])) continue;
                white++;
                bool rimmed = false;
                for (int dy = -2; dy <= 2 && !rimmed; dy++)
                for (int dx = -2; dx <= 2 && !rimmed; dx++)
                    rimmed = Dark(image[Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y + dy, 0, image.Height - 1)]);
                if (!rimmed) bare++;
            }
            Assert.True(white > 40, $"only {white} white pixels where the caption should be");
            Assert.True(bare == 0, $"{bare} of {white} white caption pixels have no dark pixel beside them");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static bool Bright((byte r, byte g, byte b, byte a) p) => p.r > 220 && p.g > 220 && p.b > 220;
    private static bool Dark((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b < 150;

    /// <summary>
    /// With the sound drivers pointed at nothing (no ALSA configuration, no sound server) the device
    /// cannot open: the game says so once, and none of the drivers' own lines reach the terminal.
    /// </summary>
    [Fact]
    public void AStartWithoutAnAudioDeviceSaysSoOnceAndTheDriversStayQuiet()
    {
        var (wrapper, reason) = DesktopProcess.WindowLauncher();
        if (wrapper == null) Assert.Skip(reason!);
        var dir = NewDir();
        try
        {
            var noDevice = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = Path.Combine(dir, "no-alsa.conf"), ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-pulse") };
            var run = DesktopProcess.Run(wrapper, noDevice, "--data-dir", dir, "--autostart", "empty", "--seed", "5", "--fixed-dt", "0.0166", "--adverts", "off", "--frames", "30");
            Assert.True(run.ExitCode == 0, run.ToString());
            var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l == "sound off: no audio device");
            Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.OrdinalIgnoreCase) || l.Contains("AUDIO:", StringComparison.Ordinal)
                || l.Contains("miniaudio", StringComparison.OrdinalIgnoreCase) || l.Contains("pulse", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The same world, pose and frame with shadows off and on: the shadows only darken (beside
    /// trees and walls), and they darken a fair part of the picture.
    /// </summary>
    [Fact]
    public void SunShadowsDarkenPartsOfThePictureAndLightenNothing()
    {
        var (wrapper, reason) = DesktopProcess.WindowLauncher();
        if (wrapper == null) Assert.Skip(reason!);
        var dirs = new[] { NewDir(), NewDir() };
        try
        {
            // Preferences must be in place before the binary starts. Both files agree except for
            // the shadows entry, so that is the only setting that differs between the pictures.
            File.WriteAllText(Path.Combine(dirs[0], "prefs.json"), "{\"launches\": 5}");
            File.WriteAllText(Path.Combine(dirs[1], "prefs.json"), "{\"launches\": 5, \"shadows\": 1}");
            var images = new PngImage[2];
            for (int i = 0; i < 2; i++)
            {
                var shot = Path.Combine(dirs[i], "shot.png");
                // The run lasts about 3.98 s, so the look from 2.5 s to 3 s is over before the
                // last frame.
                var run = Game(wrapper, dirs[i], "--hold", "MouseLeft:2:0.1", "--look", "600:133:2.5:0.5", "--frames", "240", "--screenshot", shot);
                Assert.True(run.ExitCode == 0, run.ToString());
                images[i] = PngReader.Read(shot);
            }
            int darker = 0, lighter = 0, total = images[0].Width * images[0].Height;
            for (int y = 0; y < images[0].Height; y++)
            for (int x = 0; x < images[0].Width; x++)
            {
                var (r0, g0, b0, _) = images[0][x, y];
                var (r1, g1, b1, _) = images[1][x, y];
                // Compares the sum of the three channels. A change of up to 36, or 12 per channel
                // on average, counts as neither darker nor lighter.
                int d = (r1 + g1 + b1) - (r0 + g0 + b0);
                if (d < -36) darker++;
                else if (d > 36) lighter++;
            }
            // At 1280x720 there are 921600 pixels: more than 9216 must darken, and fewer than 921
            // may lighten.
            Assert.True(darker > total / 100, $"only {darker} of {total} pixels in shadow");
            Assert.True(lighter < total / 1000, $"{lighter} pixels got lighter with shadows on");
        }
        finally
        {
            foreach (var dir in dirs)
            {
                // Each directory has its own try, so an IOException on the first still lets the
                // second be deleted.
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
