using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class HorizonDistanceTests
{
    [Theory]
    [InlineData(null, 1024)]
    [InlineData(0, 0)]
    [InlineData(512, 512)]
    [InlineData(2048, 2048)]
    [InlineData(700, 1024)] // not a choice: the default
    public void TheStoredHorizonCarriesTheFogOutToIt(int? stored, int expected)
    {
        using var w = new WorldFixture(edge: 32, chunksByChunks: 3);
        if (stored is int v) w.Engine.Prefs.SetInt(HorizonDistance.PrefKey, v);
        var camera = w.Player.AddComponent<Camera>();
        var view = w.Core.gameObject.AddComponent<ViewDistance>();
        view.streamer = w.Streamer;
        view.view_camera = camera;
        var horizon = w.Core.gameObject.AddComponent<HorizonDistance>();
        w.Host.Frames(1);
        Assert.Equal(expected, horizon.horizon_blocks);
        // Far chunks are simplified from where the loaded land's own fog starts, whatever the horizon.
        Assert.Equal(ViewDistance.Fog(view.view_blocks, 32).start, camera.discFogStart);
        if (expected == 0)
        {
            // No far land: the fog closes in where the disc ends, as it always did.
            Assert.Equal(ViewDistance.Fog(view.view_blocks, 32), (camera.fogStart, camera.fogEnd, camera.farClipPlane));
            return;
        }
        Assert.Equal(expected, camera.fogEnd);
        Assert.True(camera.fogStart > view.view_blocks, "the disc lies clear of the fog");
        Assert.True(camera.farClipPlane > expected);

        // Stepping through the choices stores each and moves the fog with it.
        horizon.Next();
        int next = HorizonDistance.Choices[(Array.IndexOf(HorizonDistance.Choices, expected) + 1) % HorizonDistance.Choices.Length];
        Assert.Equal(next, w.Engine.Prefs.GetInt(HorizonDistance.PrefKey, -1));
        Assert.Equal(next == 0 ? ViewDistance.Fog(view.view_blocks, 32).end : next, camera.fogEnd);
    }
}
