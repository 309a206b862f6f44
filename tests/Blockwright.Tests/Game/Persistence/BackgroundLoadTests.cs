using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>A big saved world is read on a worker while the frames go on, behind a progress bar.</summary>
public class BackgroundLoadTests
{
    private const int Records = 20_000;

    /// <summary>A running world with many edits and a few objects, saved; the load then goes to the worker whatever its size.</summary>
    private static (GameSceneFixture g, List<string> saved) SavedBigWorld()
    {
        var g = new GameSceneFixture();
        g.StartEmpty();
        int edge = g.Core.chunk_x_size;
        for (int i = 0; i < Records; i++)
            g.Editor.changes.Add(new Blockwright.Editing.Change(new Vector3(i % 16, 20 + i / 4096, i / 16 % 16), new Vector2(edge * (i / 256 % 16 - 8), -edge), (byte)(1 + i % 40), (byte)(i % 4)));
        for (int t = 1; t <= 3; t++) ObjectManager.instance!.Spawn(t, new Vector3(t, 30, -t), Quaternion.Identity, false);
        g.Core.seed = 777;
        Assert.True(g.Core.SaveToPersistent());
        var saved = g.Editor.changes.Select(c => WorldFile.RecordLine(c, CultureInfo.InvariantCulture)).ToList();
        g.Core.GetComponent<Saves>()!.background_load_bytes = 0;
        return (g, saved);
    }

    private static bool Loaded(GameSceneFixture g)
    {
        var saves = g.Core.GetComponent<Saves>()!;
        var wall = Stopwatch.StartNew();
        while (saves.IsLoading && wall.Elapsed < TimeSpan.FromSeconds(30)) g.Host.Frames(1);
        return !saves.IsLoading;
    }

    [Fact]
    public void ContinueReturnsAtOnceTheFramesGoOnWithTheBarUpAndTheWorldComesWholeInALaterFrame()
    {
        var (g, saved) = SavedBigWorld();
        using var _ = g;
        byte[] world = File.ReadAllBytes(Path.Combine(g.Host.DataDir, "obdata.txt"));
        var bar = g.Object("load_progress").GetComponent<ProgressBar>()!;
        g.Core.seed = 1;

        g.Core.StartGameFromSave();
        Assert.True(bar.Shown);
        Assert.StartsWith(Saves.LoadingCaption, bar.caption!.text);
        Assert.Empty(g.Editor.changes);
        Assert.Empty(g.Engine.Scene.FindObjectsOfType<StandaloneObject>());
        Assert.NotEqual(GlobalVars.GAME_RUNNING, GlobalVars.gamestate); // nothing streams from the old seed meanwhile

        // The window answers: Escape brings up the exit question, and a save would replace the
        // world with the half-read one, so it waits.
        g.Engine.Input.Press(Key.Escape);
        g.Host.Frames(1);
        g.Engine.Input.Release(Key.Escape);
        Assert.Equal("pnl_exit", g.Panels.curr_pnl);
        if (g.Core.GetComponent<Saves>()!.IsLoading)
        {
            Assert.False(g.Core.SaveToPersistent());
            Assert.Equal(world, File.ReadAllBytes(Path.Combine(g.Host.DataDir, "obdata.txt")));
        }

        Assert.True(Loaded(g));
        Assert.False(bar.Shown);
        Assert.Equal(saved, g.Editor.changes.Select(c => WorldFile.RecordLine(c, CultureInfo.InvariantCulture)));
        Assert.Equal(777, g.Core.seed);
        Assert.Contains("seed: 777", g.Engine.Log.Lines);
        Assert.Contains($"Data read: {Records + 1}", g.Engine.Log.Lines);
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
        Assert.Equal(3, g.Engine.Scene.FindObjectsOfType<StandaloneObject>().Count);
        // The edit log is indexed as ever: an edit of a loaded cell replaces its record.
        var first = g.Editor.changes[0];
        g.Editor.DoChange(first.pos, first.chunk, 9, 0);
        Assert.Equal(Records, g.Editor.changes.Count);
    }

    [Fact]
    public void AWorldStartedWhileALoadRunsDropsTheLoad()
    {
        var (g, _) = SavedBigWorld();
        using var __ = g;
        g.Core.StartGameFromSave();
        g.Core.StartEmpty();
        Assert.False(g.Core.GetComponent<Saves>()!.IsLoading);
        Assert.False(g.Object("load_progress").activeSelf);
        g.Host.Frames(30);
        Assert.Empty(g.Editor.changes);
        Assert.Empty(g.Engine.Scene.FindObjectsOfType<StandaloneObject>());
        Assert.DoesNotContain(g.Engine.Log.Lines, l => l.StartsWith("Data read"));
    }
}
