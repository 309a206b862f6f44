/*
 * Presses the function keys in a running game and checks what they do to the interface: hiding it,
 * asking for a screenshot, and showing the position overlay. Results are read from the interface's
 * draw list, the screen's capture request and the scene's objects. OverlayText is also called
 * directly with chosen positions, and a last test compares screen rectangles so that the overlay
 * covers neither the frame counter nor the settings control.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>F1 hides the interface, F2 saves a screenshot and says so, F3 shows where the player is.</summary>
public class InterfaceKeysTests
{
    /// <summary>
    /// Builds a fresh list at each call, so 0 means that the interface draws nothing at that
    /// moment.
    /// </summary>
    private static int Drawn(GameSceneFixture game)
    {
        var list = new List<UiDrawCommand>();
        game.Engine.Ui.BuildDrawList(list);
        return list.Count;
    }

    [Fact]
    public void F1HidesTheInterfaceUntilAPanelAsksSomething()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        Assert.True(Drawn(game) > 0);
        game.Tap(Key.F1);
        Assert.Equal(0, Drawn(game));
        game.Tap(Key.Escape); // the exit question must be seen
        Assert.Equal("pnl_exit", game.Panels.curr_pnl);
        Assert.True(Drawn(game) > 0);
    }

    [Fact]
    public void F2AsksForAScreenshotInTheDataFolderAndSaysWhenItIsSaved()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        game.Tap(Key.F2);
        // The test takes the request in the host's place and writes no image; calling done with
        // true reports success, and the message is looked for only after that.
        Assert.True(game.Engine.Screen.TakeCaptureRequest(out var path, out var done));
        Assert.Equal(game.Host.DataDir, Path.GetDirectoryName(path));
        Assert.Matches(@"^screenshot_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", Path.GetFileName(path));
        done!(true);
        game.Host.Frames(1);
        var said = game.Engine.Scene.FindObjectsOfType<Text>().Select(t => t.text);
        Assert.Contains("screenshot saved: " + Path.GetFileName(path), said);
    }

    /// <summary>
    /// The chunk is named by its lowest corner, rounded down to a multiple of 16: -3 gives -16, 20
    /// gives 16, and -0.1 gives -16 where cutting off the fraction would give 0. The facing is the
    /// nearest quarter turn, so 181 is south and -80 is west.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, "chunk 0 0", "north +z")]
    [InlineData(-3f, 40f, 20f, 90f, "chunk -16 16", "east +x")]
    [InlineData(15.9f, 40f, -0.1f, 181f, "chunk 0 -16", "south -z")]
    [InlineData(0f, 0f, 0f, -80f, "chunk 0 0", "west -x")]
    public void TheOverlayNamesTheChunkAndTheFacing(float x, float y, float z, float yaw, string chunk, string facing)
    {
        var text = InterfaceKeys.OverlayText(60f, new Vector3(x, y, z), yaw, 16);
        Assert.Contains(chunk, text);
        Assert.Contains("facing " + facing, text);
        Assert.StartsWith("60 fps", text);
    }

    [Fact]
    public void F3TogglesTheOverlay()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        var overlay = game.Object("overlay");
        Assert.False(overlay.activeSelf);
        game.Tap(Key.F3);
        Assert.True(overlay.activeSelf);
        Assert.Contains("x 0.0", overlay.GetComponent<Text>()!.text);
        game.Tap(Key.F3);
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void TheOverlayTheFrameCounterAndTheSettingsControlLieClearOfEachOther()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        game.Tap(Key.F3);
        var settings = game.Object("btn_settings");
        // The caption is listed apart from its control because its rectangle need not lie inside
        // the control's.
        var parts = new (string Name, UiRect Rect)[]
        {
            ("overlay", game.Object("overlay").GetRectTransform().GetScreenRect()),
            ("fps", game.Object("fps").GetRectTransform().GetScreenRect()),
            ("settings", settings.GetRectTransform().GetScreenRect()),
            ("settings caption", settings.transform.Find("caption")!.gameObject.GetRectTransform().GetScreenRect()),
        };
        foreach (var a in parts)
        foreach (var b in parts)
        {
            // Ordering by name checks each pair once and keeps a rectangle from being compared
            // with itself.
            if (string.CompareOrdinal(a.Name, b.Name) >= 0) continue;
            // Two rectangles overlap only when they do so on both axes; the strict comparisons let
            // edges touch.
            bool overlap = a.Rect.x < b.Rect.max.X && b.Rect.x < a.Rect.max.X && a.Rect.y < b.Rect.max.Y && b.Rect.y < a.Rect.max.Y;
            Assert.False(overlap, $"{a.Name} {a.Rect} overlaps {b.Name} {b.Rect}");
        }
    }
}
