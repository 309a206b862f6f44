/*
 * Checks the frame counter twice: with exact frame times on a bare engine, where every value is
 * predictable, and in the running game, where its text and place on the screen matter.
 */
using Blockwright.Platform.UI;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Services;

public class CountFPSTests
{
    [Fact]
    public void FramesOfOneSixtyFourthShow64InThe65thFrameAndCountAgainInThe66th()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("fps");
        var text = o.AddComponent<Text>();
        var counter = o.AddComponent<CountFPS>();
        // 64 steps of 1/64 add up to exactly 1 in binary floating point, so the timer can be
        // compared without a tolerance. Reaching 1 is not enough to show the count; the next frame
        // does that.
        t.Frames(64, 1f / 64f);
        Assert.Equal("", text.text);
        Assert.Equal(1f, counter.timer);
        t.Frames(1, 1f / 64f);
        Assert.Equal("64", text.text);
        Assert.Equal((0, 0f), (counter.frames, counter.timer));
        t.Frames(1, 1f / 64f);
        Assert.Equal(1, counter.frames);
    }

    [Fact]
    public void TheCounterSitsSmallInACornerOfTheRunningPanel()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        game.Host.Frames(70);
        var fps = game.Object("fps");
        Assert.Same(game.Object("pnl_running"), fps.transform.Parent!.gameObject);
        // Sixtieths do not add up exactly, so the count may be 60 or 61.
        Assert.Matches("^6[01]$", fps.GetComponent<Text>()!.text);
        var rect = fps.GetRectTransform().GetScreenRect();
        Assert.True(rect.x < 100 && rect.y + rect.height > 680, $"not in the top left corner: {rect}");
    }
}
