// Starts the real desktop binary in a window and checks the picture it leaves and its option handling.
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Desktop;

public class DesktopWindowTests
{
    /// <summary>
    /// The game after an empty start, and the renderer's own test scene (which needs no game code):
    /// both must show a textured world below the horizon. When only the game row fails, look at the
    /// game's scene; when both fail, at the renderer.
    /// </summary>
    [Theory]
    [InlineData("game")]
    [InlineData("village")]
    [InlineData("debug")]
    public void WindowShowsTerrainBelowTheSky(string scene)
    {
        var (wrapper, reason) = DesktopProcess.WindowLauncher();
        if (wrapper == null) Assert.Skip(reason!);

        var dir = Path.Combine(Path.GetTempPath(), "blockwright-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            string[] start = scene switch
            {
                "game" => ["--autostart", "empty"],
                "village" => ["--autostart", "structures"],
                _ => ["--debug-scene"],
            };
            var run = DesktopProcess.Run(wrapper, [
                // A fixed seed and frame time make the picture the same on every run: some random
                // worlds put the player on a hill top looking over a fogged valley.
                "--data-dir", dir, .. start, "--seed", "5", "--frames", "300", "--fixed-dt", "0.0166", "--adverts", "off", "--screenshot", shot,
            ]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(File.Exists(shot), "no screenshot written\n" + run);

            var image = PngReader.Read(shot);
            var sky = scene == "debug" ? new Camera().backgroundColor : GameSkyColour();
            AssertShowsTerrain(image, sky, run.ToString());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    [InlineData("--hold", "W:later:3")]
    [InlineData("--hold", "NoSuchKey:1:3")]
    [InlineData("--adverts", "maybe")]
    [InlineData("--ao", "half")]
    [InlineData("--sound", "loud")]
    [InlineData("--consent-url")]
    [InlineData("--fixed-dt")]
    public void BadOptionsPrintTheUsageAndExitWithTwo(params string[] args)
    {
        // Options are read before any window opens, so this needs no display.
        var run = DesktopProcess.Run("", args);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("usage:", run.Output);
    }

    /// <summary>The sky the game clears to: its main camera's background, read from the real scene headless.</summary>
    private static Color GameSkyColour()
    {
        using var t = new TestEngine();
        GameBoot.Install(t.Engine);
        t.RunUntil(() => t.Engine.Scene.MainCamera != null, maxFrames: 30);
        return t.Engine.Scene.MainCamera?.backgroundColor ?? new Camera().backgroundColor;
    }

    private static void AssertShowsTerrain(PngImage image, Color sky, string log)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            var (r, g, b, _) = image[x, y];
            colours.Add(r << 16 | g << 8 | b);
        }
        // Textures, light and fog give thousands; a blank or flat-shaded frame has a few hundred at most.
        Assert.True(colours.Count >= 1000, $"only {colours.Count} distinct colours\n{log}");

        int sr = (int)MathF.Round(sky.r * 255f), sg = (int)MathF.Round(sky.g * 255f), sb = (int)MathF.Round(sky.b * 255f);
        int sampled = 0, ground = 0;
        for (int y = image.Height / 2; y < image.Height; y += 8)
        for (int x = 4; x < image.Width; x += 8)
        {
            var (r, g, b, _) = image[x, y];
            int diff = Math.Max(Math.Abs(r - sr), Math.Max(Math.Abs(g - sg), Math.Abs(b - sb)));
            sampled++;
            if (diff > 16) ground++;
        }
        Assert.True(ground * 10 >= sampled * 6, $"only {ground} of {sampled} samples in the lower half differ from the sky ({sr}, {sg}, {sb})\n{log}");
    }
}
