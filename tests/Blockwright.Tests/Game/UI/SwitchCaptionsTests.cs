using Blockwright.Platform.UI;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.UI;

public class SwitchCaptionsTests
{
    [Theory]
    [InlineData(320, 200)]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void CaptionsOfNeighbouringSwitchesKeepApart(int width, int height)
    {
        // Text cannot shrink with a tiny screen as the layout does: it wraps in its box instead,
        // so the boxes themselves must not reach into each other.
        using var game = new GameSceneFixture(e => (e.Screen.width, e.Screen.height) = (width, height));
        game.Panels.SetPanel("pnl_running");
        game.Host.Frames(1);
        string[] leftToRight = ["btn_sides", "btn_save", "btn_build", "btn_fly", "btn_run"];
        var boxes = leftToRight.Select(n => game.Object(n).transform.Find("caption")!.gameObject.GetRectTransform().GetScreenRect()).ToArray();
        for (int i = 1; i < boxes.Length; i++)
            Assert.True(boxes[i - 1].max.X < boxes[i].min.X, $"{leftToRight[i - 1]} {boxes[i - 1]} reaches {leftToRight[i]} {boxes[i]}");
    }
}
