/*
 * Checks that the view distance, held in blocks, is read from a stored preference and carried into
 * the streamer's chunk count and the camera's fog and far plane. Most tests go through Make, which
 * wires a ViewDistance to a small world and runs one frame, then they act on the component
 * directly or by tapping F4. The last test starts a whole game scene instead, because it reads the
 * text on the canvas.
 */
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class ViewDistanceTests
{
    /// <summary>
    /// The preference has to be written before the frame runs, since the tests expect the stored
    /// value to be in force on return; null leaves the key unset. The caller owns the returned
    /// fixture and must dispose it.
    /// </summary>
    private static (WorldFixture w, ViewDistance view, Camera camera) Make(int? stored)
    {
        var w = new WorldFixture(edge: 32, chunksByChunks: 3);
        if (stored is int v) w.Engine.Prefs.SetInt(ViewDistance.PrefKey, v);
        var camera = w.Player.AddComponent<Camera>();
        var view = w.Core.gameObject.AddComponent<ViewDistance>();
        view.streamer = w.Streamer;
        view.view_camera = camera;
        w.Host.Frames(1);
        return (w, view, camera);
    }

    [Theory]
    [InlineData(null, 128)]
    [InlineData(64, 64)]
    [InlineData(192, 192)]
    [InlineData(256, 256)]
    [InlineData(100, 128)] // not a choice: the default
    [InlineData(-64, 128)]
    public void TheStoredChoiceSetsTheDiscAndTheFog(int? stored, int expected)
    {
        var (w, view, camera) = Make(stored);
        using var _ = w;
        Assert.Equal(expected, view.view_blocks);
        // The disc reaches the distance in whole 32-block chunks.
        Assert.Equal(2 * (expected / 32) + 1, w.Streamer.chunks_by_chunks);
        // For 192 blocks the radius is 6 chunks and the width 13: six on either side of the
        // player's own.
        Assert.Equal(expected / 32, w.Streamer.Radius);
        // The fog is whole before the disc's ragged edge and the far plane lies beyond it.
        Assert.InRange(camera.fogEnd, expected - 32, expected - 1);
        Assert.InRange(camera.fogStart, 0.3f * expected, camera.fogEnd - 1);
        Assert.True(camera.farClipPlane > expected);
    }

    [Fact]
    public void ChoosingStoresTheValueAndStepsRoundTheChoices()
    {
        var (w, view, camera) = Make(192);
        using var _ = w;
        var seen = new List<int>();
        // Four steps from 192 wrap past 256 to 64 and end on 192 again, so each choice is seen
        // once.
        for (int i = 0; i < 4; i++)
        {
            view.Next();
            seen.Add(view.view_blocks);
            Assert.Equal(view.view_blocks, w.Engine.Prefs.GetInt(ViewDistance.PrefKey));
        }
        Assert.Equal(new[] { 256, 64, 128, 192 }, seen);

        view.Choose(64);
        Assert.Equal(5, w.Streamer.chunks_by_chunks);
        // No frame has run since Choose, so the request to refresh is still pending here.
        Assert.True(w.Streamer.need_refresh);
        float fogAt64 = camera.fogEnd;
        view.Choose(300); // not a choice: nothing changes
        Assert.Equal((64, 5, fogAt64), (view.view_blocks, w.Streamer.chunks_by_chunks, camera.fogEnd));
        Assert.Equal(64, w.Engine.Prefs.GetInt(ViewDistance.PrefKey));
    }

    [Fact]
    public void TheF4KeyStepsTheViewOnlyInARunningGame()
    {
        var (w, view, _) = Make(null);
        using var _ = w;
        w.Host.Tap(Key.F4);
        Assert.Equal(128, view.view_blocks);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        w.Host.Tap(Key.F4);
        Assert.Equal(192, view.view_blocks);
    }

    [Fact]
    public void TheF4KeySaysTheNewDistanceForAMoment()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        game.Engine.Input.Press(Key.F4);
        game.Host.Frames(1);
        // Press and release fall in separate frames, so the key counts as one step, from 128 to
        // 192.
        game.Engine.Input.Release(Key.F4);
        game.Host.Frames(1);
        // Collects the texts afresh on each call, so the same check serves before and after the
        // message goes.
        bool Said()
        {
            var texts = new List<Blockwright.Platform.UI.Text>();
            game.Core.canvas!.GetComponentsInChildren(texts);
            return texts.Any(t => t.text == "view distance 192 blocks");
        }
        Assert.True(Said());
        Assert.Equal(192, game.Engine.Prefs.GetInt(ViewDistance.PrefKey));
        game.Host.Frames(240);
        Assert.False(Said());
    }
}
