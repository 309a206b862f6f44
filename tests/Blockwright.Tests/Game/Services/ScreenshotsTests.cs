/*
 * Checks the capture keys by playing the drawing host: the service asks for a capture during a
 * frame, and the test takes the request, records the file name and reports back whether the write
 * worked. Numbered captures and the clean one without the interface differ in their key, their
 * file name and what happens to the canvas. Leaving a request unanswered shows what the service
 * does while it waits.
 */
using Blockwright.Platform;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Services;

public class ScreenshotsTests
{
    /// <summary>A capture service with the test as its host: each frame it takes the requests and answers them.</summary>
    private sealed class Setup : IDisposable
    {
        public readonly TestEngine T;
        public readonly Screenshots Shots;
        public readonly SceneObject Canvas;
        public readonly List<string> Taken = new();
        public bool Writes = true;

        public Setup(bool dev)
        {
            T = new TestEngine(isEditor: dev);
            Canvas = T.Engine.CreateObject("Canvas");
            Shots = T.Engine.CreateObject("Screenshots").AddComponent<Screenshots>();
            Shots.canvas_obj = Canvas;
            // This first frame starts the component before any key is pressed.
            Frame();
        }

        /// <summary>One frame, then what a drawing host does after it: write the captures asked for.</summary>
        public void Frame()
        {
            T.Frames(1);
            // The loop empties the queue, so no request is left over to be counted in a later
            // frame.
            while (T.Engine.Screen.TakeCaptureRequest(out var path, out var done))
            {
                Assert.Equal(T.DataDir, Path.GetDirectoryName(path));
                Taken.Add(Path.GetFileName(path));
                // The callback carries the outcome; with Writes set to false the service is told
                // that the file was not written.
                done?.Invoke(Writes);
            }
        }

        /// <summary>
        /// The second frame, with the key up, makes the next press count as a new one and gives the
        /// canvas time to come back.
        /// </summary>
        public void Press(Key key)
        {
            T.Engine.Input.Press(key);
            Frame();
            T.Engine.Input.Release(key);
            Frame();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void NumberedCapturesCountFromZeroAndNameTheScreen()
    {
        using var s = new Setup(dev: true);
        s.T.Engine.Screen.width = 1280;
        s.T.Engine.Screen.height = 720;
        for (int i = 0; i < 3; i++) s.Press(Key.K);
        Assert.Equal(new[] { "Blockwright_1280x720_0_.png", "Blockwright_1280x720_1_.png", "Blockwright_1280x720_2_.png" }, s.Taken);
        Assert.Contains("screen saved: Blockwright_1280x720_2_.png", s.T.Engine.Log.Lines);
        // The counter holds the next number to use, so after files 0, 1 and 2 it stands at 3.
        Assert.Equal(3, s.Shots.scr_i);
    }

    [Fact]
    public void TheCleanCaptureHidesTheInterfaceUntilItsFrameIsWritten()
    {
        using var s = new Setup(dev: true);
        s.T.Engine.Input.Press(Key.L);
        // The engine's frame is run directly, not through Frame, because Frame would answer the
        // request at once and the waiting state could not be seen.
        s.T.Frames(1);
        // The frame just run is the one the host writes: drawn without the interface.
        Assert.False(s.Canvas.activeSelf);
        Assert.True(s.T.Engine.Screen.TakeCaptureRequest(out var path, out var done));
        s.T.Frames(3);
        Assert.False(s.Canvas.activeSelf); // not written yet
        done!(true);
        s.T.Engine.Input.Release(Key.L);
        // The canvas returns in a frame after the callback, not inside it.
        s.Frame();
        Assert.True(s.Canvas.activeSelf);
        Assert.Equal("Blockwright_feature.png", Path.GetFileName(path));
        s.Press(Key.L);
        // The first capture was taken by hand and never entered the list, so a single name here
        // stands for the second one.
        Assert.Equal(new[] { "Blockwright_feature.png" }, s.Taken); // the same file again
        Assert.Contains("screen saved: Blockwright_feature.png", s.T.Engine.Log.Lines);
    }

    [Fact]
    public void AFailedWriteIsNotReportedAsSaved()
    {
        using var s = new Setup(dev: true);
        s.Writes = false;
        s.Press(Key.K);
        Assert.Contains(s.T.Engine.Log.Lines, l => l.StartsWith("screen not saved: ", StringComparison.Ordinal));
        Assert.DoesNotContain(s.T.Engine.Log.Lines, l => l.StartsWith("screen saved: ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheDevelopmentFlagTheKeysDoNothing()
    {
        // The service is attached as usual; only the engine's editor flag differs from the other
        // tests.
        using var s = new Setup(dev: false);
        s.Press(Key.K);
        s.Press(Key.L);
        Assert.Empty(s.Taken);
        Assert.True(s.Canvas.activeSelf);
    }
}
