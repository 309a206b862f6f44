// Runs the desktop binary for what only the window does for worlds: the picture taken on the way out, and Continue with nothing saved.
using Blockwright.Persistence;

namespace Blockwright.Tests.Desktop;

public class DesktopWorldsTests
{
    /// <summary>
    /// The frame budget ends the run with a world open: it is saved on the way out, with a small
    /// picture of the scene that the world list reads back; a second run's Continue opens it, and
    /// with no world at all Continue ends the run with exit code 3.
    /// </summary>
    [Fact]
    public void TheWorldIsSavedWithItsPictureOnTheWayOutAndContinueWithNothingSavedExitsWith3()
    {
        var (wrapper, reason) = DesktopProcess.WindowLauncher();
        if (wrapper == null) Assert.Skip(reason!);
        var dir = Path.Combine(Path.GetTempPath(), "blockwright-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string[] common = ["--data-dir", dir, "--seed", "5", "--fixed-dt", "0.0166", "--adverts", "off", "--sound", "off", "--frames", "120"];
        try
        {
            var nothing = DesktopProcess.Run(wrapper, [.. common, "--autostart", "save"]);
            Assert.True(nothing.ExitCode == 3, nothing.ToString());

            var run = DesktopProcess.Run(wrapper, [.. common, "--autostart", "empty"]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("saved on the way out", run.Output);
            var world = Assert.Single(Directory.GetDirectories(Path.Combine(dir, WorldFolders.WorldsFolderName)));
            Assert.True(File.Exists(Path.Combine(world, SaveFiles.WorldFileName)));
            var picture = WorldPicture.Load(Path.Combine(world, WorldFolders.PictureFileName));
            Assert.NotNull(picture);
            Assert.Equal((320, 180), (picture.width, picture.height));
            // The scene alone: sky and land, not one flat colour, and no panel over it.
            var colours = new HashSet<int>();
            for (int i = 0; i < picture.pixels.Length; i += 4 * 37) colours.Add(picture.pixels[i] << 16 | picture.pixels[i + 1] << 8 | picture.pixels[i + 2]);
            Assert.True(colours.Count > 50, $"{colours.Count} colours");

            var again = DesktopProcess.Run(wrapper, [.. common, "--autostart", "save"]);
            Assert.True(again.ExitCode == 0, again.ToString());
            Assert.Contains("seed: ", again.Output);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
