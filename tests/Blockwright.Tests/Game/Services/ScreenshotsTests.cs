using Blockwright.Platform;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Services;

public class ScreenshotsTests
{
    private static (TestEngine t, Screenshots shots, SceneObject canvas) Setup(bool dev)
    {
        var t = new TestEngine(isEditor: dev);
        var canvas = t.Engine.CreateObject("Canvas");
        var shots = t.Engine.CreateObject("Screenshots").AddComponent<Screenshots>();
        shots.canvas_obj = canvas;
        t.Frames(1);
        return (t, shots, canvas);
    }

    private static void Press(TestEngine t, Key key)
    {
        t.Engine.Input.Press(key);
        t.Frames(1);
        t.Engine.Input.Release(key);
        t.Frames(1);
    }

    [Fact]
    public void NumberedCapturesCountFromZeroAndNameTheScreen()
    {
        var (t, shots, _) = Setup(dev: true);
        using var _t = t;
        t.Engine.Screen.width = 1280;
        t.Engine.Screen.height = 720;
        for (int i = 0; i < 3; i++) Press(t, Key.K);
        Assert.Equal(new[] { "Blockwright_1280x720_0_.png", "Blockwright_1280x720_1_.png", "Blockwright_1280x720_2_.png" }, t.Engine.Captures.Taken);
        Assert.Contains("screen saved: Blockwright_1280x720_2_.png", t.Engine.Log.Lines);
        Assert.Equal(3, shots.scr_i);
    }

    [Fact]
    public void TheCleanCaptureHidesTheInterfaceForItsFrameOnly()
    {
        var (t, _, canvas) = Setup(dev: true);
        using var _t = t;
        t.Engine.Input.Press(Key.L);
        t.Frames(1);
        // The frame just run is the one written: drawn without the interface.
        Assert.False(canvas.activeSelf);
        t.Engine.Input.Release(Key.L);
        t.Frames(1);
        Assert.True(canvas.activeSelf);
        Press(t, Key.L);
        Assert.Equal(new[] { "Blockwright_feature.png", "Blockwright_feature.png" }, t.Engine.Captures.Taken);
        Assert.Contains("screen saved: Blockwright_feature.png", t.Engine.Log.Lines);
    }

    [Fact]
    public void WithoutTheDevelopmentFlagTheKeysDoNothing()
    {
        var (t, _, canvas) = Setup(dev: false);
        using var _t = t;
        Press(t, Key.K);
        Press(t, Key.L);
        Assert.Empty(t.Engine.Captures.Taken);
        Assert.True(canvas.activeSelf);
    }
}
